/*
 * Draws the interface system's commands in list order, so later ones cover earlier ones. An image
 * becomes triangles in the shared shape buffer, which DrawTriangles scales, turns and places; a
 * text is laid out line by line, and a line with coloured runs is drawn piece by piece. Commands
 * measure y upwards from the bottom of the screen while Raylib measures it downwards, so both
 * paths subtract from the screen height at the end.
 */
using System.Numerics;
using Raylib_cs;
using Ragblade.Engine;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Rendering;

namespace Ragblade.Desktop;

/// <summary>
/// Draws the interface canvases over the scene: images as flat shapes (rectangles, rounded rectangles,
/// circles, rings, arrows, triangles) turned and cut to their fill, and texts line by line in the colours
/// of their runs. The draw commands, the shape buffer and the text buffer are kept, so a frame allocates nothing.
/// </summary>
public sealed class CanvasDrawer : IOverlayDrawer
{
    private const float LineSpacing = 1.15f;

    private readonly List<UIDrawCommand> _commands = new();
    private readonly ShapeGeometry _shape = new();

    /// <summary>Over the screen texts.</summary>
    public int Order => 10;

    /// <summary>Commands drawn in the last frame (images and texts).</summary>
    public int DrawnCount { get; private set; }

    public void Draw(Runtime runtime, RenderRegistry registry, OverlayContext context)
    {
        DrawnCount = 0;
        InterfaceSystem? ui = runtime.GetSystem<InterfaceSystem>();
        if (ui == null) return;
        ui.CollectDrawCommands(_commands);
        if (_commands.Count == 0) return;
        // Draws what earlier layers left in the batch before the culling state changes, because
        // batched triangles take the state in force when the batch is drawn.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _commands.Count; i++)
        {
            UIDrawCommand cmd = _commands[i];
            // Invisible commands are passed over and do not enter the count.
            if (cmd.Color.W <= 0f) continue;
            if (cmd.Kind == UIDrawKind.Image) DrawImage(cmd, context.Height);
            else if (cmd.Text != null) DrawText(cmd, context);
            DrawnCount++;
        }
        // The shapes must leave the batch while culling is still off; flushed later, those wound
        // the other way would vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawImage(in UIDrawCommand cmd, int screenHeight)
    {
        SpriteLayer[]? layers = cmd.Sprite?.Layers;
        if (layers != null && layers.Length > 0)
        {
            // Each layer overwrites the one shape buffer, so it is drawn before the next is built.
            // A layered sprite returns from here without its fill settings being used.
            for (int i = 0; i < layers.Length; i++)
            {
                SpriteLayer layer = layers[i];
                _shape.BuildLayer(layer, cmd.Size);
                DrawTriangles(cmd, cmd.Color * layer.Color, screenHeight);
            }
            return;
        }
        // A radial fill cuts the shape by angle; the other cases are cut to the rectangle that
        // FilledPart gives.
        if (cmd.ImageType == ImageType.Filled && cmd.FillMethod == FillMethod.Radial360)
            _shape.BuildRadial(cmd.Sprite, cmd.Size, cmd.FillAmount, cmd.FillOrigin, cmd.FillClockwise);
        else
        {
            (Vector2 min, Vector2 max) = cmd.FilledPart();
            _shape.Build(cmd.Sprite, cmd.Size, min, max);
        }
        DrawTriangles(cmd, cmd.Color, screenHeight);
    }

    private void DrawTriangles(in UIDrawCommand cmd, Vector4 tint, int screenHeight)
    {
        ReadOnlySpan<Vector2> points = _shape.Triangles;
        if (points.IsEmpty) return;
        Color color = Colors.From(tint);
        Vector2 half = cmd.Size * 0.5f;
        float angle = cmd.Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        // Makes room for all the vertices before Begin, so the batch need not be flushed in the
        // middle of the shape.
        Rlgl.CheckRenderBatchLimit(points.Length);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < points.Length; i++)
        {
            // Points are in units of half the size. With size 200 by 100, centre (270, 480) and a
            // turn of 90 degrees, point (1, 0) becomes (100, 0), then (270, 580), and is drawn at
            // y 380 on a screen 960 high.
            Vector2 p = points[i] * half;
            float x = cmd.Center.X + p.X * cos - p.Y * sin;
            float y = cmd.Center.Y + p.X * sin + p.Y * cos;
            Rlgl.Vertex2f(x, screenHeight - y);
        }
        Rlgl.End();
    }

    private static void DrawText(in UIDrawCommand cmd, OverlayContext context)
    {
        UIText text = cmd.Text!;
        string plain = text.PlainText;
        float size = cmd.FontSize;
        // Written as a negated comparison so that a NaN size is turned away too.
        if (plain.Length == 0 || !(size > 0f)) return;
        TextDrawer drawer = context.Text;
        IReadOnlyList<TextRun> runs = text.Runs;

        int lines = 1;
        for (int i = 0; i < plain.Length; i++) if (plain[i] == '\n') lines++;
        float lineHeight = size * LineSpacing;
        // The last line adds its bare size without spacing: three lines at size 20 take 20 + 2 *
        // 23 = 66.
        float blockHeight = size + (lines - 1) * lineHeight;

        float left = cmd.Center.X - cmd.Size.X * 0.5f, right = cmd.Center.X + cmd.Size.X * 0.5f;
        float bottom = cmd.Center.Y - cmd.Size.Y * 0.5f, top = cmd.Center.Y + cmd.Size.Y * 0.5f;
        // The alignment's number is read as row * 3 + column, rows from the top and columns from
        // the left, so 5 is row 1, column 2: middle right. Reordering that enum would break this.
        int row = (int)cmd.Alignment / 3, column = (int)cmd.Alignment % 3;
        float blockTop = row switch
        {
            0 => top,
            1 => cmd.Center.Y + blockHeight * 0.5f,
            _ => bottom + blockHeight,
        };

        int lineStart = 0;
        for (int line = 0; line < lines; line++)
        {
            // After a trailing newline the start equals the text's length, which IndexOf accepts;
            // the last line is then empty.
            int lineEnd = plain.IndexOf('\n', lineStart);
            if (lineEnd < 0) lineEnd = plain.Length;
            ReadOnlySpan<char> chars = plain.AsSpan(lineStart, lineEnd - lineStart);
            float width = drawer.Measure(chars, size).X;
            float x = column switch
            {
                0 => left,
                1 => cmd.Center.X - width * 0.5f,
                _ => right - width,
            };
            // Raylib places text by its top-left corner, y down.
            float y = context.Height - (blockTop - line * lineHeight);
            if (runs.Count == 0) drawer.DrawAt(chars, new Vector2(x, y), size, Colors.From(cmd.Color));
            else DrawRuns(cmd, drawer, plain, runs, lineStart, lineEnd, x, y, size);
            lineStart = lineEnd + 1;
        }
    }

    private static void DrawRuns(in UIDrawCommand cmd, TextDrawer drawer, string plain, IReadOnlyList<TextRun> runs,
        int lineStart, int lineEnd, float x, float y, float size)
    {
        float spacing = size * drawer.SpacingRatio;
        for (int r = 0; r < runs.Count; r++)
        {
            TextRun run = runs[r];
            // Cuts the run to this line: a run over 3..10 on a line over 5..8 draws 5..8, and a
            // run wholly outside is skipped. Characters that no run covers are not drawn.
            int start = System.Math.Max(run.Start, lineStart), end = System.Math.Min(run.Start + run.Length, lineEnd);
            if (end <= start) continue;
            // The run starts after the measured text before it plus one letter gap, which
            // separates it from the preceding character.
            float offset = start > lineStart ? drawer.Measure(plain.AsSpan(lineStart, start - lineStart), size).X + spacing : 0f;
            drawer.DrawAt(plain.AsSpan(start, end - start), new Vector2(x + offset, y), size, Colors.From(cmd.RunColor(run)));
        }
    }
}
