using Ragblade.Engine.Scene;

namespace Ragblade.Engine.Interface;

/// <summary>
/// Fades and blocks a whole branch of the interface: the alphas of nested groups multiply down the hierarchy.
/// A group with <see cref="BlocksRaycasts"/> false lets pointer presses pass through everything under it.
/// An alpha of 0 still blocks (a transparent full-screen panel is a common touch area).
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool BlocksRaycasts = true;

    /// <summary>The product of this group's alpha and every enabled group above it.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float alpha = 1f;
            for (Transform? t = Transform; t != null; t = t.Parent)
            {
                CanvasGroup? g = t.SceneObject.GetComponent<CanvasGroup>();
                if (g != null && g.Enabled) alpha *= g.Alpha;
            }
            return alpha;
        }
    }
}
