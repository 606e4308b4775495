using Ragblade.Engine.Scene;

/// <summary>Base of components with editor-only helpers; it adds nothing at run time.</summary>
public class EditorBehaviour : Component
{
}
