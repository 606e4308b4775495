using Ragblade.Engine.Serialization;

/// <summary>
/// A level object whose state is remembered per level, under its identifier in the level file's
/// <see cref="LevelData.Collected"/> map (unique within the level).
/// </summary>
public abstract class ProgressObject : CollisionObject
{
    [Serialized] protected string _instanceID = "";

    public string InstanceID => _instanceID;
}
