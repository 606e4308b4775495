using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Ragblade.Engine.Physics;

/// <summary>
/// Makes the contacts that begin in a world step join the solver in an order of their own, so two runs of
/// the same input give the same result bit for bit. The simulation walks its candidate pairs in the order
/// of a hash set seeded anew by every process, and its solver's result depends on the order in which
/// contacts were made. Before each world step the pairs the step will find touching for the first time
/// are worked out the way the simulation does (same filters, same test, same poses) and their contacts are
/// made in the order of the two shapes' ids; the step then fills them in.
/// </summary>
internal sealed class ContactOrder
{
    private const float EpaThreshold = 0.02f;

    private static readonly Comparison<NewPair> s_byIds = static (x, y) =>
        x.IdA != y.IdA ? x.IdA.CompareTo(y.IdA) : x.IdB.CompareTo(y.IdB);

    private readonly World _world;
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> _collect;
    private readonly List<NewPair> _pairs = new(32);

    public ContactOrder(World world)
    {
        _world = world;
        _collect = Collect;
    }

    public void BeforeStep()
    {
        _pairs.Clear();
        // Without an awake body the step makes no contact at all.
        if (_world.RigidBodies.ActiveCount == 0) return;
        _world.DynamicTree.EnumerateOverlaps(_collect, false);
        // One new contact has no order to keep among new ones.
        if (_pairs.Count < 2) return;
        _pairs.Sort(s_byIds);
        for (int i = 0; i < _pairs.Count; i++)
        {
            NewPair p = _pairs[i];
            _world.GetOrCreateArbiter(p.IdA, p.IdB, p.BodyA, p.BodyB, out _);
        }
    }

    /// <summary>The simulation's own test of a pair, up to where it would make the pair's contact.</summary>
    private void Collect(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return;
        if (!PhysicsSystem.MayCollide(a, b) || a.IsTrigger || b.IsTrigger) return;
        if (b.ShapeId < a.ShapeId) (a, b) = (b, a);
        Jitter2.Dynamics.RigidBody bodyA = a.RigidBody, bodyB = b.RigidBody;
        ref RigidBodyData da = ref bodyA.Data;
        ref RigidBodyData db = ref bodyB.Data;
        if (!da.IsActive && !db.IsActive) return;
        if (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic) return;
        if (_world.GetArbiter(a.ShapeId, b.ShapeId, out _)) return;

        RigidBodyShape sa = a, sb = b;
        if (!NarrowPhase.MprEpa(in sa, in sb, in da.Orientation, in db.Orientation, in da.Position, in db.Position,
                out _, out _, out _, out _, EpaThreshold)) return;
        _pairs.Add(new NewPair(a.ShapeId, b.ShapeId, bodyA, bodyB));
    }

    private readonly record struct NewPair(ulong IdA, ulong IdB, Jitter2.Dynamics.RigidBody BodyA, Jitter2.Dynamics.RigidBody BodyB);
}
