namespace BController.BaseBehaviours;

/// <summary>A behaviour's outgoing connections, tested in list order.</summary>
[Serializable]
public class BehaviourControllerConnections
{
    public BaseBehaviour? Behaviour;
    public List<BehaviourConnection> Connections = new();

    /// <summary>For content, which sets the fields itself.</summary>
    public BehaviourControllerConnections() { }

    public BehaviourControllerConnections(BaseBehaviour behaviour) => Behaviour = behaviour;

    public int Count => Connections.Count;

    public BehaviourConnection this[int index] => Connections[index];

    public List<BehaviourConnection>.Enumerator GetEnumerator() => Connections.GetEnumerator();
}
