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
/// The pairs are found from the shapes' own boxes (where they are now), sorted along one axis, rather than
/// by walking the simulation's candidate pairs, whose boxes fast bodies stretch along their sweep: the two
/// find the same pairs (see <see cref="FindNewPairs"/>), the sorted boxes for far fewer tests.
/// </summary>
internal sealed class ContactOrder
{
    private const float EpaThreshold = 0.02f;

    /// <summary>Shapes closer than this along the line between them are always given the full test.</summary>
    private const float SeparationMargin = 1e-3f;

    private static readonly Comparison<NewPair> s_byIds = static (x, y) =>
        x.IdA != y.IdA ? x.IdA.CompareTo(y.IdA) : x.IdB.CompareTo(y.IdB);

    private readonly World _world;
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> _collect;
    private List<NewPair> _pairs = new(256);
    private List<NewPair> _walked = new(256);
    // The awake shapes by the low end of their own boxes (widened by the margin) along the axis of the step's sweep.
    private readonly SortedBoxes _awake = new();
    // Counts this world's steps, so that a shape's tight box is worked out once in each.
    private long _step;

    public ContactOrder(World world)
    {
        _world = world;
        _collect = Collect;
    }

    /// <summary>
    /// While set, every pass also walks the simulation's candidate pairs, as the step itself will, and counts
    /// the pairs the two searches disagree on in <see cref="Disagreements"/> (for tests: it costs a whole walk).
    /// </summary>
    internal bool CheckedByWalk { get; set; }

    /// <summary>Pairs that one search found and the other did not, over all passes since the check was set.</summary>
    internal int Disagreements { get; private set; }

    public void BeforeStep()
    {
        _pairs.Clear();
        _step++;
        FindNewPairs();
        if (CheckedByWalk) CompareWithWalk();
        // One new contact has no order to keep among new ones.
        if (_pairs.Count < 2) return;
        _pairs.Sort(s_byIds);
        for (int i = 0; i < _pairs.Count; i++)
        {
            NewPair p = _pairs[i];
            _world.GetOrCreateArbiter(p.IdA, p.IdB, p.BodyA, p.BodyB, out _);
        }
    }

    private void CompareWithWalk()
    {
        (_pairs, _walked) = (_walked, _pairs);
        _pairs.Clear();
        if (AwakeShapes() > 0) _world.DynamicTree.EnumerateOverlaps(_collect, false);
        (_pairs, _walked) = (_walked, _pairs);
        _pairs.Sort(s_byIds);
        _walked.Sort(s_byIds);
        int i = 0, j = 0;
        while (i < _pairs.Count || j < _walked.Count)
        {
            int order = i == _pairs.Count ? 1 : j == _walked.Count ? -1 : s_byIds(_pairs[i], _walked[j]);
            if (order == 0) { i++; j++; continue; }
            Disagreements++;
            if (order < 0) i++;
            else j++;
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
    /// The pairs the simulation's walk over its candidate pairs will make new contacts for. That walk meets a
    /// pair when the tree's filter lets it through and the two broad-phase boxes overlap; the pair then needs an
    /// awake side, and its own boxes within the margin (<see cref="BoxesApart"/>) before anything else is tested.
    /// So only shapes of awake bodies, by their own boxes, and what those boxes reach matter. A pair whose
    /// broad-phase boxes overlap is always among the candidates: each box lies inside its leaf of the tree, and
    /// the tree keeps every pair of overlapping leaves until they part. The boxes here are those every such pair
    /// overlaps in: an awake shape's own box widened by the margin, and a resting shape's broad-phase box, which
    /// holds its own box (a resting body moves only through the simulation's setters, which refresh it).
    /// Awake shapes are sorted along the axis they spread most on; each resting shape (the level's statics and
    /// sleeping bodies, usually the many) looks up the awake boxes it can reach in them, unsorted itself.
    /// </summary>
    private void FindNewPairs()
    {
        var bodies = _world.RigidBodies;
        int active = bodies.ActiveCount;
        if (active == 0) return;
        _awake.Clear();
        for (int i = 0; i < active; i++)
        {
            Jitter2.Dynamics.RigidBody body = bodies[i];
            var shapes = body.Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                if (shapes[s] is not ColliderShape shape || shape.IsTrigger) continue;
                JBoundingBox box = TightBox(shape, in body.Data);
                box.Min -= new JVector(SeparationMargin);
                box.Max += new JVector(SeparationMargin);
                _awake.Add(shape, in box);
            }
        }
        // Without an awake shape the step makes no contact at all.
        if (_awake.Count == 0) return;
        int axis = _awake.WidestAxis();
        _awake.Sort(axis);

        Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> filter = _world.DynamicTree.Filter;
        // Awake pairs: each awake box against those starting within it along the axis.
        for (int i = 0; i < _awake.Count; i++)
        {
            ref readonly SortedBoxes.Entry a = ref _awake[i];
            for (int j = i + 1; j < _awake.Count && _awake.Low(j) <= a.High; j++)
                Consider(a.Shape, in a.Box, _awake[j].Shape, in _awake[j].Box, filter);
        }

        // Awake and resting pairs: the awake boxes that can reach a resting box start at most the widest awake
        // box's length before it (and a little more, for rounding).
        JBoundingBox all = _awake.Bounds;
        for (int i = active; i < bodies.Count; i++)
        {
            var shapes = bodies[i].Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                if (shapes[s] is not ColliderShape shape || shape.IsTrigger) continue;
                JBoundingBox box = shape.WorldBoundingBox;
                if (JBoundingBox.Disjoint(in box, in all)) continue;
                (float low, float high) = SortedBoxes.Span(in box, axis);
                float reach = _awake.Widest + SeparationMargin + MathF.Abs(low) * 1e-6f;
                for (int j = _awake.FirstFrom(low - reach); j < _awake.Count && _awake.Low(j) <= high; j++)
                {
                    ref readonly SortedBoxes.Entry a = ref _awake[j];
                    if (a.High >= low) Consider(a.Shape, in a.Box, shape, in box, filter);
                }
            }
        }
    }

    /// <summary>A pair whose boxes meet on the sweep's axis: the rest of the walk's own tests, then <see cref="Collect"/>.</summary>
    private void Consider(ColliderShape sa, in JBoundingBox a, ColliderShape sb, in JBoundingBox b, Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> filter)
    {
        if (JBoundingBox.Disjoint(in a, in b)) return;
        if (JBoundingBox.Disjoint(sa.WorldBoundingBox, sb.WorldBoundingBox)) return;
        if (filter != null && !filter(sa, sb)) return;
        Collect(sa, sb);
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

    /// <summary>Shapes with their boxes, sorted by the low end of the boxes along one axis.</summary>
    private sealed class SortedBoxes
    {
        public struct Entry
        {
            public ColliderShape Shape;
            public JBoundingBox Box;
            public float Low, High;
        }

        private Entry[] _items = new Entry[256];
        private float[] _lows = new float[256];

        public int Count { get; private set; }

        public ref readonly Entry this[int i] => ref _items[i];

        public float Low(int i) => _lows[i];

        /// <summary>The box around all the boxes.</summary>
        public JBoundingBox Bounds { get; private set; }

        /// <summary>The longest box along the axis of the last sort.</summary>
        public float Widest { get; private set; }

        public void Clear() => Count = 0;

        public void Add(ColliderShape shape, in JBoundingBox box)
        {
            if (Count == _items.Length)
            {
                Array.Resize(ref _items, Count * 2);
                Array.Resize(ref _lows, Count * 2);
            }
            _items[Count].Shape = shape;
            _items[Count].Box = box;
            Bounds = Count == 0 ? box : new JBoundingBox(JVector.Min(Bounds.Min, box.Min), JVector.Max(Bounds.Max, box.Max));
            Count++;
        }

        /// <summary>The axis along which the boxes' centres spread the most, so that fewest boxes overlap along it.</summary>
        public int WidestAxis()
        {
            JVector sum = JVector.Zero, squares = JVector.Zero;
            for (int i = 0; i < Count; i++)
            {
                JVector centre = (_items[i].Box.Min + _items[i].Box.Max) * 0.5f;
                sum += centre;
                squares += new JVector(centre.X * centre.X, centre.Y * centre.Y, centre.Z * centre.Z);
            }
            float n = Count;
            JVector mean = sum * (1f / n);
            float vx = squares.X / n - mean.X * mean.X, vy = squares.Y / n - mean.Y * mean.Y, vz = squares.Z / n - mean.Z * mean.Z;
            return vx >= vy ? (vx >= vz ? 0 : 2) : (vy >= vz ? 1 : 2);
        }

        public static (float Low, float High) Span(in JBoundingBox box, int axis) => axis switch
        {
            0 => (box.Min.X, box.Max.X),
            1 => (box.Min.Y, box.Max.Y),
            _ => (box.Min.Z, box.Max.Z),
        };

        public void Sort(int axis)
        {
            float widest = 0f;
            for (int i = 0; i < Count; i++)
            {
                ref Entry item = ref _items[i];
                (item.Low, item.High) = Span(in item.Box, axis);
                widest = MathF.Max(widest, item.High - item.Low);
                _lows[i] = item.Low;
            }
            Widest = widest;
            Array.Sort(_lows, _items, 0, Count);
        }

        /// <summary>The first item whose box starts at <paramref name="low"/> or later.</summary>
        public int FirstFrom(float low)
        {
            int lo = 0, hi = Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (_lows[mid] < low) lo = mid + 1;
                else hi = mid;
            }
            return lo;
        }
    }
}
