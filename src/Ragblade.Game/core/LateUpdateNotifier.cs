using Ragblade.Engine.Scene;

/// <summary>Tells whether the frame's regular updates are over (true from the after-frame work on).</summary>
public class LateUpdateNotifier : Component
{
    public static bool IsLateUpdate { get; private set; }

    protected override void OnFrame() => IsLateUpdate = false;

    protected override void OnAfterFrame() => IsLateUpdate = true;

    // Without a notifier the flag must read false, or every WaitForLateUpdate would hang.
    protected override void OnDestroyed() => IsLateUpdate = false;
}
