/*
 * Draws the registry's live, enabled texts in list order, so later ones cover earlier ones.
 */
using Ragblade.Engine;
using Ragblade.Engine.Rendering;

namespace Ragblade.Desktop;

/// <summary>Draws the enabled <see cref="ScreenText"/> lines.</summary>
public sealed class ScreenTextDrawer : IOverlayDrawer
{
    public int Order => 0;

    public void Draw(Runtime runtime, RenderRegistry registry, OverlayContext context)
    {
        IReadOnlyList<ScreenText> texts = registry.Texts;
        for (int i = 0; i < texts.Count; i++)
        {
            ScreenText t = texts[i];
            if (t.IsDestroyed || !t.IsActiveAndEnabled) continue;
            // Position.Y counts up from the screen's bottom, so the height is needed to flip it:
            // 720 high, Y 20, box 30 gives top 670.
            context.Text.Draw(t.Text, t.Position, t.FontSize, t.AlignX, Colors.From(t.Color), context.Height);
        }
    }
}
