using Ragblade.Engine.Scene;

/// <summary>The common parent of objects that leave their owner's hierarchy (debris, effects, bars, coins).</summary>
public class TrashCollector : Component
{
    public static TrashCollector? Instance { get; private set; }
    public static new Transform? Transform { get; private set; }

    protected override void OnCreate()
    {
        Instance = this;
        Transform = base.Transform;
    }
}
