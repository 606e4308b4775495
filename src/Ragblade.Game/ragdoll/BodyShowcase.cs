using Ragblade.Engine.Input;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// A development stand for a body template: clones the body where it stands and puts it in a ragdoll mode.
/// Keys, answered in every build: F limp, A active, S static, K cut the body apart (head, upper body and
/// middle in turn on successive bodies), B a fresh body. Space belongs to the body's ragdoll controller.
/// </summary>
public class BodyShowcase : Component
{
    [Serialized] private SceneObject? _body;
    [Serialized] private RagdollMode _startMode = RagdollMode.ActiveRagdoll;
    [Serialized] private float _staticSpeed = 2f;

    private SceneObject? _current;
    private RagdollController? _controller;
    private int _cuts;

    public SceneObject? Current => _current;
    public RagdollController? Controller => _controller;

    protected override void OnFirstFrame() => Spawn();

    protected override void OnFrame()
    {
        if (Input.GetDevelopmentKeyDown(Key.B)) Spawn();
        if (_controller == null || _current == null || !_current.ActiveSelf) return;
        if (Input.GetDevelopmentKeyDown(Key.F)) _controller.SetRagdollMode(RagdollMode.FullRagdoll, 1f, false);
        if (Input.GetDevelopmentKeyDown(Key.A)) _controller.SetRagdollMode(RagdollMode.ActiveRagdoll, 1f, false);
        if (Input.GetDevelopmentKeyDown(Key.S)) _controller.SetRagdollMode(RagdollMode.Static, _staticSpeed, true);
        if (Input.GetDevelopmentKeyDown(Key.K)) Cut();
    }

    private void Spawn()
    {
        if (_body == null) return;
        if (_current != null) SceneObject.Destroy(_current);
        _current = SceneObject.Clone(_body, Transform.Position, Transform.Rotation);
        _controller = _current.GetComponentInChildren<RagdollController>();
        _controller?.SetRagdollMode(_startMode, 1f, false);
    }

    private void Cut()
    {
        DamageBehaviour? damage = _current!.GetComponent<DamageBehaviour>();
        if (damage == null) return;
        // An upright blow at the head, a level one at the chest, a slanted one at the hips.
        (string bone, float angle) = (_cuts++ % 3) switch
        {
            0 => ("Head", 10f),
            1 => ("Chest", 90f),
            _ => ("Hips", 45f),
        };
        RagdolledBone? struck = null;
        foreach (RagdolledBone b in _controller!.RagdolledBones)
            if (b.Name == bone) struck = b;
        if (struck != null) damage.DisconnectMesh(struck, angle);
        else damage.DisconnectMesh();
        _current.SetActive(false);
    }
}
