namespace BController.BaseBehaviours;

/// <summary>The state a behaviour graph starts in.</summary>
public class EnterBehaviour : BaseBehaviour
{
}
