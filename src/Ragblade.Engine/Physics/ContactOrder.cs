using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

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

    /// <summary>Shapes closer than this along the line between them are always given the full test.</summary>
    private const float SeparationMargin = 1e-3f;

    /// <summary>
    /// Up to this many awake shapes, asking the tree around each of them is cheaper than walking the
    /// simulation's whole pair set (a fixed 16,384 slots at least); both find the same pairs.
    /// </summary>
    private const int QueryLimit = 64;

    private static readonly Comparison<NewPair> s_byIds = static (x, y) =>
        x.IdA != y.IdA ? x.IdA.CompareTo(y.IdA) : x.IdB.CompareTo(y.IdB);

    private readonly World _world;
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> _collect;
    private readonly List<NewPair> _pairs = new(256);
    private readonly List<IDynamicTreeProxy> _hits = new(256);
    // Counts this world's steps, so that a shape's tight box is worked out once in each.
    private long _step;

    public ContactOrder(World world)
    {
        _world = world;
        _collect = Collect;
    }

    public void BeforeStep()
    {
        _pairs.Clear();
        _step++;
        int awakeShapes = AwakeShapes();
        // Without an awake body the step makes no contact at all.
        if (awakeShapes == 0) return;
        if (awakeShapes <= QueryLimit) QueryAroundAwakeShapes();
        else _world.DynamicTree.EnumerateOverlaps(_collect, false);
        // One new contact has no order to keep among new ones.
        if (_pairs.Count < 2) return;
        _pairs.Sort(s_byIds);
        for (int i = 0; i < _pairs.Count; i++)
        {
            NewPair p = _pairs[i];
            _world.GetOrCreateArbiter(p.IdA, p.IdB, p.BodyA, p.BodyB, out _);
        }
    }

    /// <summary>Whether the last pass found that the two shapes begin touching in the step (shape ids, either order).</summary>
    internal bool Found(ulong idA, ulong idB)
    {
        if (idB < idA) (idA, idB) = (idB, idA);
        for (int i = 0; i < _pairs.Count; i++)
            if (_pairs[i].IdA == idA && _pairs[i].IdB == idB) return true;
        return false;
    }

    /// <summary>How many pairs the last pass found beginning to touch.</summary>
    internal int FoundCount => _pairs.Count;

    private int AwakeShapes()
    {
        var bodies = _world.RigidBodies;
        int count = 0;
        for (int i = 0; i < bodies.ActiveCount; i++) count += bodies[i].Shapes.Count;
        return count;
    }

    /// <summary>
    /// The pairs the simulation's walk would meet, found from the awake side: a pair's boxes overlap, and
    /// every box lies inside its leaf of the tree, so each shape's query finds the other. A pair of two
    /// awake shapes is taken once, from the shape with the smaller id.
    /// </summary>
    private void QueryAroundAwakeShapes()
    {
        DynamicTree tree = _world.DynamicTree;
        Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> filter = tree.Filter;
        var bodies = _world.RigidBodies;
        for (int i = 0; i < bodies.ActiveCount; i++)
        {
            var shapes = bodies[i].Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                RigidBodyShape shape = shapes[s];
                JBoundingBox box = shape.WorldBoundingBox;
                _hits.Clear();
                tree.Query(_hits, in box);
                for (int h = 0; h < _hits.Count; h++)
                {
                    IDynamicTreeProxy other = _hits[h];
                    if (ReferenceEquals(other, shape)) continue;
                    if (other is RigidBodyShape o && o.RigidBody.IsActive && o.ShapeId < shape.ShapeId) continue;
                    if ((filter != null && !filter(shape, other)) || JBoundingBox.Disjoint(in box, other.WorldBoundingBox)) continue;
                    Collect(shape, other);
                }
            }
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
        if (BoxesApart(a, in da, b, in db) || Apart(a, b, in da, in db)) return;
        if (_world.GetArbiter(a.ShapeId, b.ShapeId, out _)) return;

        RigidBodyShape sa = a, sb = b;
        if (!NarrowPhase.MprEpa(in sa, in sb, in da.Orientation, in db.Orientation, in da.Position, in db.Position,
                out _, out _, out _, out _, EpaThreshold)) return;
        _pairs.Add(new NewPair(a.ShapeId, b.ShapeId, bodyA, bodyB));
    }

    /// <summary>
    /// Whether the shapes' own boxes (where they are now, not stretched along their sweep as the broad phase's
    /// are) lie more than a millimetre apart along some axis: then the shapes cannot overlap. Each shape's box is
    /// worked out once a step.
    /// </summary>
    private bool BoxesApart(ColliderShape a, in RigidBodyData da, ColliderShape b, in RigidBodyData db)
    {
        ref readonly JBoundingBox ba = ref TightBox(a, in da);
        ref readonly JBoundingBox bb = ref TightBox(b, in db);
        return ba.Max.X + SeparationMargin < bb.Min.X || bb.Max.X + SeparationMargin < ba.Min.X
            || ba.Max.Y + SeparationMargin < bb.Min.Y || bb.Max.Y + SeparationMargin < ba.Min.Y
            || ba.Max.Z + SeparationMargin < bb.Min.Z || bb.Max.Z + SeparationMargin < ba.Min.Z;
    }

    private ref readonly JBoundingBox TightBox(ColliderShape shape, in RigidBodyData data)
    {
        if (shape.TightBoxStep != _step)
        {
            shape.CalculateBoundingBox(in data.Orientation, in data.Position, out shape.TightBox);
            shape.TightBoxStep = _step;
        }
        return ref shape.TightBox;
    }

    /// <summary>
    /// Whether the two shapes are plainly apart: their reaches towards each other, along the line between their
    /// bodies' centres, fall short of the distance between them by more than a millimetre. Such shapes cannot
    /// overlap, so the simulation's overlap test would find nothing; most candidate pairs (boxes swept wide
    /// by fast bodies) are settled here for two support points instead of a whole test.
    /// </summary>
    private static bool Apart(RigidBodyShape a, RigidBodyShape b, in RigidBodyData da, in RigidBodyData db)
    {
        JVector d = db.Position - da.Position;
        float distance = d.Length();
        if (!(distance > SeparationMargin) || !float.IsFinite(distance)) return false;
        JVector n = d * (1f / distance);
        JVector.ConjugatedTransform(in n, in da.Orientation, out JVector towardsB);
        JVector back = -n;
        JVector.ConjugatedTransform(in back, in db.Orientation, out JVector towardsA);
        a.SupportMap(in towardsB, out JVector reachA);
        b.SupportMap(in towardsA, out JVector reachB);
        return JVector.Dot(in reachA, in towardsB) + JVector.Dot(in reachB, in towardsA) < distance - SeparationMargin;
    }

    private readonly record struct NewPair(ulong IdA, ulong IdB, Jitter2.Dynamics.RigidBody BodyA, Jitter2.Dynamics.RigidBody BodyB);
}
