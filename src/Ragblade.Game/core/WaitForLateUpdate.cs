using Ragblade.Engine.Routines;

/// <summary>A routine wait that ends at the first poll after a frame's regular updates.</summary>
public class WaitForLateUpdate : IWaitCondition
{
    public bool KeepWaiting => LateUpdateNotifier.IsLateUpdate;
}
