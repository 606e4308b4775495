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
        int axis = _awake.Sort();

        Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> filter = _world.DynamicTree.Filter;
        // Awake pairs: each awake box against those starting within it along the axis. The loops read the boxes
        // in their sorted order, straight through, and look at a pair's shapes only once its boxes overlap.
        ReadOnlySpan<JBoundingBox> boxes = _awake.InOrder;
        ReadOnlySpan<float> lows = _awake.SortedLows, highs = _awake.SortedHighs;
        ReadOnlySpan<ColliderShape> sorted = _awake.SortedShapes;
        int count = boxes.Length;
        for (int k = 0; k < count; k++)
        {
            ref readonly JBoundingBox a = ref boxes[k];
            float high = highs[k];
            for (int m = k + 1; m < count && lows[m] <= high; m++)
            {
                if (JBoundingBox.Disjoint(in a, in boxes[m])) continue;
                Overlapping(sorted[k], sorted[m], filter);
            }
        }

        // Awake and resting pairs: the awake boxes that can reach a resting box start at most the widest awake
        // box's length before it (and a little more, for rounding).
        JBoundingBox all = _awake.Bounds;
        for (int i = active; i < bodies.Count; i++)
        {
            var resting = bodies[i].Shapes;
            for (int s = 0; s < resting.Count; s++)
            {
                if (resting[s] is not ColliderShape shape || shape.IsTrigger) continue;
                JBoundingBox box = shape.WorldBoundingBox;
                if (JBoundingBox.Disjoint(in box, in all)) continue;
                (float low, float high) = SortedBoxes.Span(in box, axis);
                float reach = _awake.Widest + SeparationMargin + MathF.Abs(low) * 1e-6f;
                for (int m = _awake.FirstFrom(low - reach); m < count && lows[m] <= high; m++)
                {
                    if (highs[m] < low || JBoundingBox.Disjoint(in boxes[m], in box)) continue;
                    Overlapping(sorted[m], shape, filter);
                }
            }
        }
    }

    /// <summary>A pair whose own boxes (widened, or broad-phase) overlap: the rest of the walk's own tests, then <see cref="Collect"/>.</summary>
    private void Overlapping(ColliderShape sa, ColliderShape sb, Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> filter)
    {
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
        if (BoxesApart(a, in da, b, in db)) return;
        // A pair in contact already makes no new one (a third of a pile's close pairs are): asked before the
        // support points of the plain-apart test, which it spares them.
        if (_world.GetArbiter(a.ShapeId, b.ShapeId, out _)) return;
        if (Apart(a, b, in da, in db)) return;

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

    /// <summary>
    /// Shapes with their boxes, in the order of the low ends of the boxes along one axis. The shapes are added
    /// in the same order step after step while the same bodies are awake, and move little between two steps:
    /// the last step's order, kept, is then nearly the right one, and is put right by moving the few out of
    /// place instead of sorting afresh.
    /// </summary>
    private sealed class SortedBoxes
    {
        private ColliderShape[] _shapes = new ColliderShape[256];
        private ColliderShape[] _lastShapes = new ColliderShape[256];
        private JBoundingBox[] _boxes = new JBoundingBox[256];
        private float[] _highs = new float[256];
        // The sorted order: the low ends, and which shape each belongs to.
        private float[] _lows = new float[256];
        private int[] _order = new int[256];
        private int _lastCount = -1;
        private int _axis = -1;
        // The boxes, their shapes and their high ends in the sorted order, for the pair loops to read straight through.
        private JBoundingBox[] _sortedBoxes = new JBoundingBox[256];
        private ColliderShape[] _sortedShapes = new ColliderShape[256];
        private float[] _sortedHighs = new float[256];

        /// <summary>The boxes in the sorted order (after <see cref="Sort"/>), and their shapes, low ends and high ends.</summary>
        public ReadOnlySpan<JBoundingBox> InOrder => _sortedBoxes.AsSpan(0, Count);
        public ReadOnlySpan<ColliderShape> SortedShapes => _sortedShapes.AsSpan(0, Count);
        public ReadOnlySpan<float> SortedLows => _lows.AsSpan(0, Count);
        public ReadOnlySpan<float> SortedHighs => _sortedHighs.AsSpan(0, Count);

        public int Count { get; private set; }

        /// <summary>The box around all the boxes.</summary>
        public JBoundingBox Bounds { get; private set; }

        /// <summary>The longest box along the axis of the last sort.</summary>
        public float Widest { get; private set; }

        public void Clear()
        {
            (_shapes, _lastShapes) = (_lastShapes, _shapes);
            _lastCount = Count;
            Count = 0;
        }

        public void Add(ColliderShape shape, in JBoundingBox box)
        {
            if (Count == _shapes.Length)
            {
                int size = Count * 2;
                Array.Resize(ref _shapes, size);
                Array.Resize(ref _lastShapes, size);
                Array.Resize(ref _boxes, size);
                Array.Resize(ref _highs, size);
                Array.Resize(ref _lows, size);
                Array.Resize(ref _order, size);
                Array.Resize(ref _sortedBoxes, size);
                Array.Resize(ref _sortedShapes, size);
                Array.Resize(ref _sortedHighs, size);
            }
            _shapes[Count] = shape;
            _boxes[Count] = box;
            Bounds = Count == 0 ? box : new JBoundingBox(JVector.Min(Bounds.Min, box.Min), JVector.Max(Bounds.Max, box.Max));
            Count++;
        }

        public static (float Low, float High) Span(in JBoundingBox box, int axis) => axis switch
        {
            0 => (box.Min.X, box.Max.X),
            1 => (box.Min.Y, box.Max.Y),
            _ => (box.Min.Z, box.Max.Z),
        };

        /// <summary>Sorts along the axis the boxes' centres spread most on (kept while about as good), and returns it.</summary>
        public int Sort()
        {
            int axis = ChooseAxis();
            bool reorder = axis == _axis && Count == _lastCount && _shapes.AsSpan(0, Count).SequenceEqual(_lastShapes.AsSpan(0, Count));
            _axis = axis;
            float widest = 0f;
            for (int i = 0; i < Count; i++)
            {
                (float low, float high) = Span(in _boxes[i], axis);
                _highs[i] = high;
                widest = MathF.Max(widest, high - low);
                if (!reorder)
                {
                    _lows[i] = low;
                    _order[i] = i;
                }
            }
            Widest = widest;
            if (!reorder)
            {
                Array.Sort(_lows, _order, 0, Count);
                Arrange();
                return axis;
            }
            for (int k = 0; k < Count; k++) _lows[k] = Span(in _boxes[_order[k]], axis).Low;
            for (int k = 1; k < Count; k++)
            {
                float low = _lows[k];
                int shape = _order[k];
                int m = k - 1;
                while (m >= 0 && _lows[m] > low)
                {
                    _lows[m + 1] = _lows[m];
                    _order[m + 1] = _order[m];
                    m--;
                }
                _lows[m + 1] = low;
                _order[m + 1] = shape;
            }
            Arrange();
            return axis;
        }

        private void Arrange()
        {
            for (int k = 0; k < Count; k++)
            {
                int i = _order[k];
                _sortedBoxes[k] = _boxes[i];
                _sortedShapes[k] = _shapes[i];
                _sortedHighs[k] = _highs[i];
            }
        }

        private int ChooseAxis()
        {
            JVector sum = JVector.Zero, squares = JVector.Zero;
            for (int i = 0; i < Count; i++)
            {
                JVector centre = (_boxes[i].Min + _boxes[i].Max) * 0.5f;
                sum += centre;
                squares += new JVector(centre.X * centre.X, centre.Y * centre.Y, centre.Z * centre.Z);
            }
            float n = Count;
            JVector mean = sum * (1f / n);
            JVector spread = new(squares.X / n - mean.X * mean.X, squares.Y / n - mean.Y * mean.Y, squares.Z / n - mean.Z * mean.Z);
            int best = spread.X >= spread.Y ? (spread.X >= spread.Z ? 0 : 2) : (spread.Y >= spread.Z ? 1 : 2);
            // Changing the axis means sorting afresh: only for a clearly better one.
            if (_axis >= 0 && Component(spread, _axis) * 1.25f >= Component(spread, best)) return _axis;
            return best;
        }

        private static float Component(in JVector v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

        /// <summary>The first place in the sorted order whose box starts at <paramref name="low"/> or later.</summary>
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
