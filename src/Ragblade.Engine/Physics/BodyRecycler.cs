using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ragblade.Engine.Physics;

/// <summary>
/// Makes and removes the simulation's bodies for one world, reusing the objects of removed bodies, so a
/// pooled object that comes and goes (a cannon ball, an effect) allocates nothing. A body is removed from
/// the world exactly as before; when one is needed again, a removed one is put back into the world the way
/// the simulation adds a body it has just made (its memory slot, its id, its place in the body list and
/// its island all taken at that moment, its settings those of a new body). So the world holds the same
/// bodies in the same order as if it had made a new one, and every later step goes exactly as it would.
/// </summary>
internal sealed class BodyRecycler
{
    private static readonly Action<PartitionedSet<Island>, Stack<Island>, JBody> s_islandForNewBody =
        typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper", throwOnError: true)!
            .GetMethod("BodyAdded", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!
            .CreateDelegate<Action<PartitionedSet<Island>, Stack<Island>, JBody>>();

    private readonly World _world;
    private readonly Stack<JBody> _spare = new();
    // The settings a new body starts with, read from the first one this world made.
    private Settings _fresh;
    private bool _hasFresh;

    public BodyRecycler(World world) => _world = world;

    /// <summary>Removed bodies waiting to be used again.</summary>
    public int SpareCount => _spare.Count;

    /// <summary>A body in the world, awake and with a new body's settings: a reused one when there is one.</summary>
    public JBody Create()
    {
        if (!_spare.TryPop(out JBody? body))
        {
            body = _world.CreateRigidBody();
            if (!_hasFresh)
            {
                _fresh = Settings.Of(body);
                _hasFresh = true;
            }
            return body;
        }
        _fresh.ApplyTo(body);
        InternalShapes(body).Clear();
        InternalConnections(body).Clear();
        // An emptied set still remembers its freed slots, which would change the order it is walked in.
        InternalContacts(body).Clear();
        InternalConstraints(body).Clear();
        // What making a body does, in the same order: a cleared memory slot, its pose and mass, a new id,
        // awake, then its place in the body list and an island of its own.
        Handle(body) = Memory(_world).Allocate(active: true, clear: true);
        body.Data.Orientation = JQuaternion.Identity;
        SetDefaultMassInertia(body);
        Id(body) = World.RequestId();
        body.Data._lockFlag = 0;
        body.Data.IsActive = true;
        Bodies(_world).Add(body, active: true);
        s_islandForNewBody(Islands(_world), IslandPool(_world), body);
        AddToActiveList(_world, body.Island);
        return body;
    }

    /// <summary>
    /// Makes the code of the accessors to the simulation's members below on the calling thread (each is
    /// made at its first call, which the first level's bodies otherwise pay on the main thread), by reading
    /// what they reach on <paramref name="body"/> of <paramref name="world"/> and writing the same back; the
    /// body's mass is set to its default. For a throwaway world, as the physics' warm-up makes.
    /// </summary>
    public static void PrepareAccessors(World world, JBody body)
    {
        Settings.Of(body).ApplyTo(body);
        _ = InternalShapes(body).Count + InternalConnections(body).Count + InternalContacts(body).Count + InternalConstraints(body).Count;
        _ = Handle(body);
        _ = Id(body);
        _ = Memory(world);
        _ = Bodies(world);
        _ = Islands(world);
        _ = IslandPool(world);
        SetDefaultMassInertia(body);
    }

    /// <summary>Takes a body out of the world and keeps its object for <see cref="Create"/>.</summary>
    public void Remove(JBody body)
    {
        if (_world.IsDisposed || !body.IsValid || body.World != _world) return;
        _world.Remove(body);
        body.Tag = null;
        if (!PhysicsSettings.ReuseRemovedBodies) return;
        // The world lets go of a body with no shape, joint or contact left; one that still holds any is not reused.
        if (InternalShapes(body).Count == 0 && InternalConnections(body).Count == 0 && InternalContacts(body).Count == 0 && InternalConstraints(body).Count == 0)
            _spare.Push(body);
    }

    /// <summary>Every setting a body has of its own, outside its memory slot.</summary>
    private struct Settings
    {
        private float _restitution, _friction, _sleepTime, _linearSleep, _angularSleep, _sleepAfter, _linearDamping, _angularDamping;
        private int _islandMarker;
        private JVector _force, _torque;
        private bool _gravity, _ccd;

        public static Settings Of(JBody b) => new()
        {
            _restitution = Restitution(b),
            _friction = Friction(b),
            _islandMarker = IslandMarker(b),
            _sleepTime = SleepTime(b),
            _linearSleep = LinearSleepThreshold(b),
            _angularSleep = AngularSleepThreshold(b),
            _sleepAfter = SleepAfter(b),
            _linearDamping = LinearDamping(b),
            _angularDamping = AngularDamping(b),
            _force = Force(b),
            _torque = Torque(b),
            _gravity = Gravity(b),
            _ccd = Ccd(b),
        };

        public readonly void ApplyTo(JBody b)
        {
            Restitution(b) = _restitution;
            Friction(b) = _friction;
            IslandMarker(b) = _islandMarker;
            SleepTime(b) = _sleepTime;
            LinearSleepThreshold(b) = _linearSleep;
            AngularSleepThreshold(b) = _angularSleep;
            SleepAfter(b) = _sleepAfter;
            LinearDamping(b) = _linearDamping;
            AngularDamping(b) = _angularDamping;
            Force(b) = _force;
            Torque(b) = _torque;
            Gravity(b) = _gravity;
            Ccd(b) = _ccd;
            Tag(b) = null;
            BeginCollide(b) = null;
            EndCollide(b) = null;
        }
    }

    // ---- the simulation's own members that making a body touches ----

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memRigidBodies")]
    private static extern ref PartitionedBuffer<RigidBodyData> Memory(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "bodies")]
    private static extern ref PartitionedSet<JBody> Bodies(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islands")]
    private static extern ref PartitionedSet<Island> Islands(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "AddToActiveList")]
    private static extern void AddToActiveList(World world, Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SetDefaultMassInertia")]
    private static extern void SetDefaultMassInertia(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handle")]
    private static extern ref JHandle<RigidBodyData> Handle(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "RigidBodyId")]
    private static extern ref ulong Id(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    private static extern ref List<RigidBodyShape> InternalShapes(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> InternalConnections(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> InternalContacts(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConstraints")]
    private static extern ref HashSet<Constraint> InternalConstraints(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "restitution")]
    private static extern ref float Restitution(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "friction")]
    private static extern ref float Friction(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalIslandMarker")]
    private static extern ref int IslandMarker(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalSleepTime")]
    private static extern ref float SleepTime(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactiveThresholdLinearSq")]
    private static extern ref float LinearSleepThreshold(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactiveThresholdAngularSq")]
    private static extern ref float AngularSleepThreshold(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deactivationTimeThreshold")]
    private static extern ref float SleepAfter(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "linearDampingMultiplier")]
    private static extern ref float LinearDamping(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "angularDampingMultiplier")]
    private static extern ref float AngularDamping(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "force")]
    private static extern ref JVector Force(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "torque")]
    private static extern ref JVector Torque(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<AffectedByGravity>k__BackingField")]
    private static extern ref bool Gravity(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "enableCcd")]
    private static extern ref bool Ccd(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<Tag>k__BackingField")]
    private static extern ref object? Tag(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "BeginCollide")]
    private static extern ref Action<Arbiter>? BeginCollide(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "EndCollide")]
    private static extern ref Action<Arbiter>? EndCollide(JBody body);
}
