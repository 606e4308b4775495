namespace Ragblade.Engine.Input;

/// <summary>The window's size in pixels and its safe area (the whole window on the desktop).</summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;

    /// <summary>x, y (from the bottom-left), width, height in pixels.</summary>
    public (float X, float Y, float Width, float Height) SafeArea { get; private set; } = (0, 0, 540, 960);

    public event Action<int, int>? Resized;

    public void SetSize(int width, int height)
    {
        width = System.Math.Max(0, width);
        height = System.Math.Max(0, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        SafeArea = (0, 0, width, height);
        Resized?.Invoke(width, height);
    }
}
