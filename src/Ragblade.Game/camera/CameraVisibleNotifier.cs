using Ragblade.Engine.Scene;

/// <summary>Reports when its object comes into any camera's view and when it leaves every camera's view.</summary>
public class CameraVisibleNotifier : Component
{
    public event BoolHandler? VisibleChanged;

    public bool IsVisible { get; private set; }

    protected override void OnFirstFrame() => VisibleChanged?.Invoke(false);

    protected override void OnBecameVisible()
    {
        VisibleChanged?.Invoke(true);
        IsVisible = true;
    }

    protected override void OnBecameInvisible()
    {
        VisibleChanged?.Invoke(false);
        IsVisible = false;
    }
}
