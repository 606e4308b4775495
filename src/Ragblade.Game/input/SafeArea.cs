using System.Numerics;
using Ragblade.Engine.Input;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;

/// <summary>
/// Fits its interface rectangle to the part of the screen that notches and rounded corners leave free,
/// again whenever the screen's size or safe area changes.
/// </summary>
public class SafeArea : Component
{
    private (float X, float Y, float Width, float Height) _fitted = (-1f, -1f, -1f, -1f);
    private int _fittedWidth = -1;
    private int _fittedHeight = -1;

    protected override void OnCreate() => UpdateSafeArea();

    protected override void OnFrame()
    {
        if (Screen.Width != _fittedWidth || Screen.Height != _fittedHeight || Screen.SafeArea != _fitted) UpdateSafeArea();
    }

    public void UpdateSafeArea()
    {
        int width = Screen.Width, height = Screen.Height;
        (float X, float Y, float Width, float Height) area = Screen.SafeArea;
        _fitted = area;
        _fittedWidth = width;
        _fittedHeight = height;
        UIRect? rect = GetComponent<UIRect>();
        // Nothing to fit into a screen without area; the anchors stay as they were.
        if (rect == null || width <= 0 || height <= 0) return;
        rect.SetAnchors(
            new Vector2(area.X / width, area.Y / height),
            new Vector2((area.X + area.Width) / width, (area.Y + area.Height) / height));
    }
}
