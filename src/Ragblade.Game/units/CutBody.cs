using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// The root of a ready-made ragdoll of body pieces. A clone is posed after the dying body bone by bone
/// (matched by name), and a tenth of a second later it goes limp, leaves for the trash collector and
/// throws its pieces apart.
/// </summary>
public class CutBody : Component
{
    [Serialized] private Transform? _root;
    [Serialized] private Transform[] _toTrashBodies = Array.Empty<Transform>();
    [Serialized] private PushData[] _pushDatas = Array.Empty<PushData>();

    private List<Transform> _children = new();

    protected override void OnCreate() => _children = new List<Transform>();

    public void SetPiers(Transform target)
    {
        Gather(target);
        SetTransform(_root ?? Transform);
        Invoke("Set", 0.1f);
    }

    /// <summary>Poses <paramref name="tr"/> and then every transform below it, parents before children.</summary>
    public void SetTransform(Transform tr)
    {
        SetPeir(tr);
        for (int i = 0; i < tr.ChildCount; i++) SetTransform(tr.GetChild(i));
    }

    /// <summary>Copies the world pose of the first gathered bone with the same name; a piece without a namesake stays put.</summary>
    public void SetPeir(Transform tr)
    {
        string name = tr.Name;
        for (int i = 0; i < _children.Count; i++)
        {
            Transform bone = _children[i];
            if (bone.Name != name) continue;
            tr.Position = bone.Position;
            tr.Rotation = bone.Rotation;
            return;
        }
    }

    private void Gather(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            _children.Add(child);
            Gather(child);
        }
    }

    private void Set()
    {
        if (_toTrashBodies.Length == 0) throw new InvalidOperationException($"Cut body '{SceneObject.Name}' needs at least one piece to hand to the trash collector.");
        GetComponent<RagdollController>()?.SetRagdollMode(RagdollMode.FullRagdoll, 1f, false);
        Transform? trash = TrashCollector.Transform;
        for (int i = 0; i < _toTrashBodies.Length; i++) _toTrashBodies[i].SetParent(trash, keepWorld: true);
        for (int i = 0; i < _pushDatas.Length; i++) _pushDatas[i].Push();
        Transform.SetParent(_toTrashBodies[0], keepWorld: true);
        Transform.LocalPosition = System.Numerics.Vector3.Zero;
    }
}
