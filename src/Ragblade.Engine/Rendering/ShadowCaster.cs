using Ragblade.Engine.Scene;

namespace Ragblade.Engine.Rendering;

/// <summary>
/// Makes everything drawn under this object one soft shadow on the ground (a character: one shadow for the
/// whole body, stretching as it lies down, rather than one per limb). Without it, each moving body casts its
/// own; with it a standing prop casts one too.
/// </summary>
public sealed class ShadowCaster : Component
{
    /// <summary>How dark the shadow is at its middle when the caster touches the ground, 0 to 1.</summary>
    public float Darkness = 0.62f;
}
