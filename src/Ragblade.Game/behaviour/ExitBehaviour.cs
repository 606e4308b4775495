namespace BController.BaseBehaviours;

/// <summary>A state that ends the moment it is entered.</summary>
public class ExitBehaviour : BaseBehaviour
{
    public override void OnEnter() => Deactivate(false);
}
