using System.Numerics;
using Ragblade.Engine.Input;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// Keeps what an object draws in the world (its sprites: the gate's counter boards) whole on the screen and
/// out from under the top bar while it stays near its place. Each frame, once the camera has moved, it slides
/// the shortest way that clears the screen's edges and every piece of the top bar (below a piece, or beside it),
/// by at most <see cref="_reach"/> world units along its own axes: what it belongs to still carries it off the
/// screen when that leaves.
/// </summary>
public class KeptOnScreen : Component
{
    /// <summary>How far it may slide from its place, along its own right and up, either way.</summary>
    [Serialized] private Vector2 _reach = new(4f, 5f);

    /// <summary>The gap kept to the screen's edges and to the top bar, as a share of the screen's height.</summary>
    [Serialized] private float _margin = 0.015f;

    private readonly List<SpriteRenderer> _sprites = new();
    private Vector3 _home;

    protected override void OnCreate()
    {
        _home = Transform.LocalPosition;
        SceneObject.GetComponentsInChildren(_sprites, includeInactive: true);
    }

    protected override void OnAfterFrame()
    {
        Camera? camera = Camera.Main;
        if (camera != null) Keep(camera);
    }

    /// <summary>Places the object for what this camera shows now: at its place, or slid clear.</summary>
    public void Keep(Camera camera)
    {
        Transform.LocalPosition = _home;
        if (Screen.Width <= 0 || Screen.Height <= 0 || !Drawn(camera, out RectF drawn)) return;
        float margin = _margin * Screen.Height;
        var area = new RectF(margin, margin, Screen.Width - 2f * margin, Screen.Height - 2f * margin);
        Vector3 at = Transform.Position;
        Vector3 s = camera.WorldToScreenPoint(at);
        // The reach in pixels at the object's depth: a slide that needs more is not one it can make.
        float acrossPixels = MathF.Abs(camera.WorldToScreenPoint(at + Transform.Right * _reach.X).X - s.X);
        float upPixels = MathF.Abs(camera.WorldToScreenPoint(at + Transform.Up * _reach.Y).Y - s.Y);
        Vector2 shift = ClearShift(drawn, area, margin, new Vector2(acrossPixels, upPixels) + new Vector2(0.5f));
        if (shift == Vector2.Zero) return;

        Vector3 world = camera.ScreenToWorldPoint(new Vector3(s.X + shift.X, s.Y + shift.Y, s.Z)) - at;
        Vector3 right = Transform.Right, up = Transform.Up;
        float along = Math.Clamp(Vector3.Dot(world, right), -_reach.X, _reach.X);
        float rise = Math.Clamp(Vector3.Dot(world, up), -_reach.Y, _reach.Y);
        Transform.Position = at + right * along + up * rise;
    }

    /// <summary>The screen bounds of the sprites shown; false when none shows or one lies behind the camera.</summary>
    private bool Drawn(Camera camera, out RectF drawn)
    {
        drawn = default;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < _sprites.Count; i++)
        {
            SpriteRenderer sprite = _sprites[i];
            if (sprite.IsDestroyed || !sprite.IsActiveAndEnabled) continue;
            (Vector3 right, Vector3 up) = sprite.WorldAxes(camera);
            Vector3 centre = sprite.Transform.Position;
            for (int corner = 0; corner < 4; corner++)
            {
                Vector3 p = centre + ((corner & 1) == 0 ? -right : right) + ((corner & 2) == 0 ? -up : up);
                Vector3 s = camera.WorldToScreenPoint(p);
                if (s.Z <= 0f) return false;
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
        }
        if (min.X > max.X) return false;
        drawn = RectF.FromMinMax(min, max);
        return true;
    }

    /// <summary>
    /// The shortest slide, in pixels and no longer than <paramref name="reach"/> on either axis, that puts the
    /// rectangle inside the area and clear of every piece of the top bar (grown by the margin): inside the area
    /// first, then below, left or right of a piece it still meets, or below the whole bar. Inside the area alone
    /// when nothing within reach clears.
    /// </summary>
    private static Vector2 ClearShift(RectF rect, RectF area, float margin, Vector2 reach)
    {
        Vector2 inside = IntoArea(rect, area, Vector2.Zero);
        if (IsClear(rect, inside, margin)) return inside;
        Vector2 best = inside;
        float bestLength = float.MaxValue;
        RectF moved = Offset(rect, inside);
        for (int i = 0; i < TopBar.Count; i++)
        {
            if (!TopBar.CoverAt(i, Screen.Height, out RectF cover)) continue;
            cover = Grown(cover, margin);
            if (!Overlaps(moved, cover)) continue;
            Try(inside + new Vector2(0f, cover.Y - (moved.Y + moved.Height)));
            Try(inside + new Vector2(cover.X - (moved.X + moved.Width), 0f));
            Try(inside + new Vector2(cover.X + cover.Width - moved.X, 0f));
        }
        Try(inside + new Vector2(0f, TopBar.Bottom(Screen.Height) - margin - (moved.Y + moved.Height)));
        return best;

        void Try(Vector2 shift)
        {
            shift = IntoArea(rect, area, shift);
            float length = shift.Length();
            if (length < bestLength && MathF.Abs(shift.X) <= reach.X && MathF.Abs(shift.Y) <= reach.Y && IsClear(rect, shift, margin))
            {
                best = shift;
                bestLength = length;
            }
        }
    }

    /// <summary>The shift, added to the one given, that brings the rectangle inside the area (centred on an axis where it is wider).</summary>
    private static Vector2 IntoArea(RectF rect, RectF area, Vector2 shift)
    {
        RectF r = Offset(rect, shift);
        return shift + new Vector2(Into(r.X, r.Width, area.X, area.Width), Into(r.Y, r.Height, area.Y, area.Height));

        static float Into(float start, float size, float areaStart, float areaSize)
        {
            if (size >= areaSize) return areaStart + (areaSize - size) * 0.5f - start;
            if (start < areaStart) return areaStart - start;
            float over = start + size - (areaStart + areaSize);
            return over > 0f ? -over : 0f;
        }
    }

    private static bool IsClear(RectF rect, Vector2 shift, float margin)
    {
        RectF moved = Offset(rect, shift);
        for (int i = 0; i < TopBar.Count; i++)
            if (TopBar.CoverAt(i, Screen.Height, out RectF cover) && Overlaps(moved, Grown(cover, margin))) return false;
        return true;
    }

    private static RectF Offset(RectF r, Vector2 by) => new(r.X + by.X, r.Y + by.Y, r.Width, r.Height);

    private static RectF Grown(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    private static bool Overlaps(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
