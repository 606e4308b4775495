using System.Numerics;
using Effects;
using Ragblade.Engine.Math;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// A barrel that explodes when it breaks: every enemy within the blast is hurt and thrown once, then, a
/// moment later, every loose body in range (its own pieces, cut limbs) is blown away and the barrel goes.
/// The hero is never hurt or thrown by the blast's first step.
/// </summary>
public class ExplosiveBarrel : Destructable
{
    private const float SecondBlastDelay = 0.1f;

    [Serialized] private float _exploseRadius;
    [Serialized] private float _exploseForce;
    [Serialized] private float _damage;
    [Serialized] private int _layers;

    private List<Collider> _found = new();
    private List<Unit> _hitUnits = new();

    public float ExploseRadius => _exploseRadius;

    protected override void OnCreate()
    {
        base.OnCreate();
        _found = new List<Collider>();
        _hitUnits = new List<Unit>();
    }

    public override void Destruct()
    {
        base.Destruct();
        Explose();
    }

    public void Explose()
    {
        Vector3 centre = Transform.Position;
        Physics.OverlapSphere(centre, _exploseRadius, _layers, _found);
        GameEfectsManager.Instance?.CreateEffect(EffectType.BarrelExplosion, centre);
        GameSounds.Play(GameSound.Explosion);
        // A unit shows the blast many colliders; it is hurt and thrown once, for the first one found.
        _hitUnits.Clear();
        for (int i = 0; i < _found.Count; i++)
        {
            Collider collider = _found[i];
            Unit? unit = collider.SceneObject.GetComponent<UnitTrigger>()?.Unit;
            if (unit == null || unit.IsDestroyed || unit is PlayerCharacter || _hitUnits.Contains(unit)) continue;
            _hitUnits.Add(unit);
            unit.GetLineDamage(_damage);
            unit.Push(Away(centre, collider.Transform.Position) * _exploseForce);
        }
        _hitUnits.Clear();
        // The barrel's object is already off: the delayed call still fires for an inactive object.
        Invoke(nameof(ExploseDelay), SecondBlastDelay);
    }

    private void ExploseDelay()
    {
        Vector3 centre = Transform.Position;
        Physics.OverlapSphere(centre, _exploseRadius, _layers, _found);
        for (int i = 0; i < _found.Count; i++)
        {
            Collider collider = _found[i];
            RigidBody? body = collider.SceneObject.GetComponent<RigidBody>();
            if (body == null) continue;
            body.Velocity = Away(centre, collider.Transform.Position) * _exploseForce;
        }
        _found.Clear();
        SceneObject.Destroy(SceneObject);
    }

    // The blast throws along the play plane: a body a little in front of or behind the barrel would
    // otherwise be shot out of the side view. What sits right at the centre has no direction to fly in
    // and is left where it is, never given a NaN.
    private static Vector3 Away(Vector3 centre, Vector3 position)
    {
        Vector3 away = position - centre;
        away.Z = 0f;
        return Vec.Normalized(away);
    }
}
