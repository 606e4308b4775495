using System.Numerics;
using Ragblade.Engine.Input;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// Switches every ragdolled bone of one character between limp, chasing the animation and locked onto it,
/// hands its settings to the bones and pushes the whole body. Space (a development key, answered in every
/// build) knocks the body back to zero strength and lets it rise into its animation again.
/// </summary>
public class RagdollController : Component
{
    [Serialized] private RagdolledBoneSettings _boneSettings = new();
    [Serialized] private RagdolledBone? _rootBone;

    private List<RagdolledBone> _ragdolledBones = new();
    private List<StaticBone> _staticBones = new();

    public RagdollMode RagdollMode { get; private set; } = RagdollMode.Default;
    public RagdolledBone? RootBone => _rootBone;
    public List<RagdolledBone> RagdolledBones => _ragdolledBones;

    protected override void OnCreate()
    {
        RagdollMode = RagdollMode.Default;
        _ragdolledBones = new List<RagdolledBone>();
        _staticBones = new List<StaticBone>();
        SceneObject.GetComponentsInChildren(_ragdolledBones);
        SceneObject.GetComponentsInChildren(_staticBones);
        SetBoneSettings();
    }

    protected override void OnFrame()
    {
        if (!Input.GetDevelopmentKeyDown(Key.Space)) return;
        SetBoneSettings();
        ResetBones();
        // A body cut into pieces (the T key, dismemberment) has bones with no animated twin: they stay limp.
        for (int i = 0; i < _ragdolledBones.Count; i++)
            if (_ragdolledBones[i].HasTwin) _ragdolledBones[i].SetActiveRagdoll();
        for (int i = 0; i < _staticBones.Count; i++)
            if (_staticBones[i].HasTwin) _staticBones[i].SetAnimate(true);
    }

    public void SetRagdollMode(RagdollMode ragdollMode, float speed, bool withActive)
    {
        if (ragdollMode == RagdollMode) return;
        switch (ragdollMode)
        {
            case RagdollMode.Static:
            case RagdollMode.Default:
                for (int i = 0; i < _ragdolledBones.Count; i++) _ragdolledBones[i].SetStatic(speed, withActive);
                for (int i = 0; i < _staticBones.Count; i++) _staticBones[i].SetAnimate(true);
                break;
            case RagdollMode.ActiveRagdoll:
                for (int i = 0; i < _ragdolledBones.Count; i++) _ragdolledBones[i].SetActiveRagdoll();
                for (int i = 0; i < _staticBones.Count; i++) _staticBones[i].SetAnimate(true);
                break;
            case RagdollMode.FullRagdoll:
                for (int i = 0; i < _ragdolledBones.Count; i++) _ragdolledBones[i].SetFullRagdoll();
                for (int i = 0; i < _staticBones.Count; i++) _staticBones[i].SetAnimate(false);
                break;
        }
        RagdollMode = ragdollMode;
    }

    /// <summary>The same impulse on every bone: a body of more bones takes more momentum in all.</summary>
    public void Push(Vector3 direction)
    {
        for (int i = 0; i < _ragdolledBones.Count; i++) _ragdolledBones[i].Rigidbody.AddForce(direction, ForceMode.Impulse);
    }

    public void ResetBones()
    {
        for (int i = 0; i < _ragdolledBones.Count; i++) _ragdolledBones[i].ResetBone();
    }

    public void SetBoneSettings()
    {
        for (int i = 0; i < _ragdolledBones.Count; i++) _ragdolledBones[i].SetSettings(_boneSettings);
    }
}
