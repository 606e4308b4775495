using System.Numerics;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Serialization;

/// <summary>
/// A large enemy that stands its ground: it takes one hit and one knock per approach (ready again once
/// the hero leaves its near area), shows its skin's icon on its off-screen arrow, and at death stays
/// where it fell as a grey full ragdoll.
/// </summary>
public class BossEnemy : Enemy
{
    [Serialized] private SkinSelector? _skinSelector;
    [Serialized] private RagdolledBone? _hips;
    [Serialized] private float _velocityMultiplier = 1f;
    [Serialized] private SerializableDictionary<SkinType, ArrowIconSpriteType> _skinTypeIconTypePeirs = new();

    private bool _isRedyToDamage = true;
    private bool _isRedyToPush = true;

    public bool IsReadyToDamage => _isRedyToDamage;
    public bool IsReadyToPush => _isRedyToPush;
    public SkinSelector? SkinSelector => _skinSelector;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (_ragdollController == null) return;
        _ragdollController.SetRagdollMode(RagdollMode.ActiveRagdoll, 1f, false);
        List<RagdolledBone> bones = _ragdollController.RagdolledBones;
        for (int i = 0; i < bones.Count; i++)
        {
            EnemyBone bone = bones[i].GetComponent<EnemyBone>() ?? bones[i].SceneObject.AddComponent<EnemyBone>();
            bone.SetEnemy(this);
        }
    }

    protected override void OnGameViewShown()
    {
        base.OnGameViewShown();
        if (_arrow is not IconArrow icon || _skinSelector == null) return;
        // A skin without an icon keeps the arrow's own picture; throwing here would stop the view's later listeners.
        if (_skinTypeIconTypePeirs.ContainsKey(_skinSelector.SelectedSkin)) icon.SetSprite(_skinTypeIconTypePeirs[_skinSelector.SelectedSkin]);
        else Log.Warning($"Boss '{SceneObject.Name}' has no arrow icon for skin '{_skinSelector.SelectedSkin}'");
    }

    public override void GetDamage(float damage, ref bool isKilled)
    {
        if (!_isRedyToDamage) return;
        base.GetDamage(damage, ref isKilled);
        _isRedyToDamage = false;
    }

    public override void OnVelocityAdded(Vector3 velocity, RagdolledBone ragdolledBone)
    {
        if (!_isRedyToPush) return;
        ragdolledBone.AddVelocity(velocity * _velocityMultiplier);
        _isRedyToPush = false;
    }

    /// <summary>A whole-body push moves the hips; the boss keeps its feet (its ragdoll mode is not changed).</summary>
    public override void Push(Vector3 velocity) => _hips?.AddVelocity(velocity);

    protected override void OnPlayerOutFar(PlayerCharacter playerCharacter)
    {
        base.OnPlayerOutFar(playerCharacter);
        // The health bar's delayed red fill runs under the boss as its key: leaving cancels it.
        CoroutineSupprot.StopSupprotCoroutine(this);
    }

    protected override void OnPlayerOutNear(PlayerCharacter playerCharacter)
    {
        base.OnPlayerOutNear(playerCharacter);
        _isRedyToDamage = true;
        _isRedyToPush = true;
    }

    protected override void OnDie(Unit unit)
    {
        _ragdollController?.SetRagdollMode(RagdollMode.FullRagdoll, 1f, false);
        _skinSelector?.ToGrayScaleSelected();
        if (_arrow != null && !_arrow.IsDestroyed) _arrow.Deactivate();
    }
}
