using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Rendering;

namespace Ragblade.Desktop;

/// <summary>
/// Draws the enabled <see cref="WorldText"/> lines over the scene, under the interface: each is centred
/// vertically on its object's projected place and sized by how tall its world height looks from the camera.
/// </summary>
public sealed class WorldTextDrawer : IOverlayDrawer
{
    public int Order => -10;

    public void Draw(Runtime runtime, RenderRegistry registry, OverlayContext context)
    {
        Camera? camera = Camera.Main;
        if (camera == null) return;
        IReadOnlyList<WorldText> texts = registry.WorldTexts;
        for (int i = 0; i < texts.Count; i++)
        {
            WorldText t = texts[i];
            if (t.IsDestroyed || !t.IsActiveAndEnabled || t.Text.Length == 0) continue;
            Vector3 at = t.Transform.Position;
            Vector3 p = camera.WorldToScreenPoint(at);
            if (p.Z <= camera.Near) continue;
            Vector3 up = camera.WorldToScreenPoint(at + camera.Transform.TransformDirection(Vector3.UnitY) * t.WorldHeight);
            float size = MathF.Abs(up.Y - p.Y);
            if (size < 4f) continue;
            context.Text.Draw(t.Text, new Vector2(p.X, p.Y - size * 0.5f), size, t.AlignX, Colors.From(t.Color), context.Height);
        }
    }
}
