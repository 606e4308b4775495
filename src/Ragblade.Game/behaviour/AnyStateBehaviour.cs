namespace BController.BaseBehaviours;

/// <summary>A state that stays active: its connections are checked whenever the graph is, and firing one never ends it.</summary>
public class AnyStateBehaviour : BaseBehaviour
{
    public override void UpdateState()
    {
        IsActive = true;
        base.UpdateState();
        IsActive = true;
    }

    // Leaving would stop its per-frame work and run its exit hooks while it goes on being a state.
    protected override bool LeavesOn(BehaviourConnection c) => false;
}
