using System.Numerics;
using Ragblade.Engine.Input;

namespace Ragblade.Engine.Hosting;

/// <summary>
/// The host without a window or drawing, on a fixed frame time (1/60 s unless told): the same inputs give
/// the same run. Tests and `--headless` runs use it; input is scripted.
/// </summary>
public sealed class HeadlessHost : Host
{
    public HeadlessHost(Runtime runtime, float frameTime = 1f / 60f, int width = 540, int height = 960)
        : base(runtime, new NoWindow(width, height), new NoRenderer(), new FixedClock(frameTime))
    {
        runtime.Screen.SetSize(width, height);
    }

    public NoWindow NoWindow => (NoWindow)Window;

    /// <summary>Presses the pointer at the start of the next frame.</summary>
    public void PressPointer(Vector2 position) => Script.PointerDown(FramesRun, position.X, position.Y);
    public void MovePointer(Vector2 position) => Script.PointerMove(FramesRun, position.X, position.Y);
    public void ReleasePointer(Vector2 position) => Script.PointerUp(FramesRun, position.X, position.Y);
    public void PressKey(Key key) => Script.KeyDown(FramesRun, key);
    public void ReleaseKey(Key key) => Script.KeyUp(FramesRun, key);
    public void TapKey(Key key) => Script.KeyTap(FramesRun, key);

    public void Resize(int width, int height)
    {
        NoWindow.Width = width;
        NoWindow.Height = height;
    }
}
