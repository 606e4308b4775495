using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;

/// <summary>
/// Marks a piece of the interface along the top of the screen (the level's number, the progress bar, the
/// restart and vibration buttons, the coins). What the player has to see during play keeps clear of the pieces
/// on the screen: off-screen arrows stay below <see cref="Bottom"/>, the lowest edge of them all, and the gate's
/// counter slides out from under each piece's rectangle (<see cref="CoverAt"/>).
/// </summary>
public class TopBar : Component
{
    private static readonly List<TopBar> s_shown = new();

    private UIRect[] _rects = Array.Empty<UIRect>();
    private Ragblade.Engine.Runtime? _runtime;

    /// <summary>The pieces shown now (active in the scene), in the order they were shown.</summary>
    public static int Count => s_shown.Count;

    protected override void OnCreate() => _rects = GetComponentsInChildren<UIRect>(includeInactive: true).ToArray();

    protected override void OnEnable()
    {
        _runtime = Ragblade.Engine.Runtime.Current;
        // Pieces left by a runtime that ended without unloading its scenes are forgotten.
        s_shown.RemoveAll(bar => bar._runtime != _runtime);
        if (!s_shown.Contains(this)) s_shown.Add(this);
    }

    protected override void OnDisable() => s_shown.Remove(this);

    protected override void OnDestroyed() => s_shown.Remove(this);

    /// <summary>
    /// What the piece at <paramref name="index"/> covers of a screen of that height: the bounds of its shown
    /// rectangles (its children's included, like the progress bar's circles); false when it covers nothing
    /// there (slid above the screen, collapsed to nothing, or destroyed).
    /// </summary>
    public static bool CoverAt(int index, float screenHeight, out RectF cover)
    {
        cover = default;
        TopBar bar = s_shown[index];
        return !bar.IsDestroyed && bar._runtime == Ragblade.Engine.Runtime.Current && bar.Covers(screenHeight, out cover);
    }

    /// <summary>The lowest edge, in pixels from the bottom, of every piece on a screen of that height; the screen's top when none shows.</summary>
    public static float Bottom(float screenHeight)
    {
        float bottom = screenHeight;
        for (int i = 0; i < s_shown.Count; i++)
            if (CoverAt(i, screenHeight, out RectF cover)) bottom = MathF.Min(bottom, cover.Y);
        return bottom;
    }

    private bool Covers(float screenHeight, out RectF cover)
    {
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (int i = 0; i < _rects.Length; i++)
        {
            UIRect rect = _rects[i];
            if (rect.IsDestroyed || !rect.SceneObject.ActiveInHierarchy) continue;
            RectF r = rect.ScreenRect;
            if (r.Width <= 0f || r.Height <= 0f) continue;
            xMin = MathF.Min(xMin, r.X);
            yMin = MathF.Min(yMin, r.Y);
            xMax = MathF.Max(xMax, r.X + r.Width);
            yMax = MathF.Max(yMax, r.Y + r.Height);
        }
        cover = xMin < xMax ? new RectF(xMin, yMin, xMax - xMin, yMax - yMin) : default;
        // A piece waiting above the screen to slide in hides nothing yet.
        return xMin < xMax && yMin < screenHeight;
    }
}
