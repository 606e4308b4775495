using System.Numerics;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Input;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// Finds the screen's proportion and how many world units one pixel spans, so that a drag of a given
/// length aims equally far on every screen. The factors follow the window: they are worked out again
/// when its size changes, and a window with no area (minimised) keeps the last ones.
/// </summary>
public class AdaptiveScreen : Component
{
    public static AdaptiveScreen? Instance { get; private set; }

    public Vector3 Normailize;
    public float XNormilize;
    public float YNormilize;

    [Serialized] private Canvas? _canvas;

    private int _computedWidth = -1;
    private int _computedHeight = -1;

    public Canvas? Canvas => _canvas;

    /// <summary>Raised after the factors were worked out again for a new screen size.</summary>
    public event SimpleHandler? ScreenUpdated;

    protected override void OnCreate() => Instance = this;

    protected override void OnFirstFrame() => UpdateScreen();

    protected override void OnFrame()
    {
        if (Screen.Width != _computedWidth || Screen.Height != _computedHeight) UpdateScreen();
    }

    public void UpdateScreen()
    {
        int width = Screen.Width, height = Screen.Height;
        _computedWidth = width;
        _computedHeight = height;
        // A minimised window has no pixels to divide by; the last factors stay until it comes back.
        if (width <= 0 || height <= 0) return;
        Vector2 size = CameraSizePortrait();
        XNormilize = size.X / width;
        YNormilize = size.Y / height;
        Normailize = new Vector3(size.X / width, size.Y / height, 0f);
        ScreenUpdated?.Invoke();
    }

    /// <summary>
    /// The main camera's visible world size (width, height) for the recognised screen proportion, or the
    /// screen's pixel size when no proportion is recognised.
    /// </summary>
    public Vector2 CameraSizePortrait()
    {
        int width = Screen.Width, height = Screen.Height;
        for (int a = 1; a <= 39; a++)
        {
            for (int b = 1; b <= 39; b++)
            {
                if (System.Math.Abs(height / a - width / b) >= 5) continue;
                Log.Info($"Screen has {a}:{b}");
                float s = OrthographicSize();
                return new Vector2(2f * s / a * b, 2f * s);
            }
        }
        Log.Info("Screen proportions not recognized");
        return new Vector2(width, height);
    }

    private static float OrthographicSize()
    {
        Camera? camera = Camera.Main;
        if (camera != null) return camera.OrthographicSize;
        Log.Warning("AdaptiveScreen: no main camera; using an orthographic size of 5.");
        return 5f;
    }
}
