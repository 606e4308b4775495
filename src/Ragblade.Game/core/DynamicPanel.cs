using Ragblade.Engine.Scene;

/// <summary>The common parent of moving interface pieces (flying coins).</summary>
public class DynamicPanel : Component
{
    public static new Transform? Transform { get; private set; }

    protected override void OnCreate() => Transform = base.Transform;
}
