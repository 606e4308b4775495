using Ragblade.Engine.Serialization;

/// <summary>Marks a collider as belonging to a unit, so an area query can find the unit behind it.</summary>
public class UnitTrigger : EditorBehaviour
{
    [Serialized] private Unit? _unit;

    public Unit? Unit => _unit;
}
