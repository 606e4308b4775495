using System.Numerics;
using Jitter2.Dynamics;

namespace Ragblade.Engine.Physics;

/// <summary>
/// Turns the touching pairs seen during a step into begin and end events by comparing them with the
/// pairs of the step before. Pairs are kept in sorted lists keyed by the two colliders' ids, so a step
/// costs a sort and a merge and allocates nothing once the lists have grown.
/// </summary>
internal sealed class ContactTracker
{
    internal struct Pair
    {
        public long Key;
        /// <summary>The world step of the frame's physics step that saw the pair (a step may be cut in several).</summary>
        public int WorldStep;
        /// <summary>When in the step the pair was seen, among all sightings.</summary>
        public int Sighting;
        public Collider A, B;
        public bool Trigger;
        public Vector3 Point;
        /// <summary>Pushes B away from A.</summary>
        public Vector3 Normal;
        /// <summary>A pair still touching whose point and normal stay those it had (see <see cref="RecordStay"/>).</summary>
        public bool KeepsPoint;
    }

    internal struct Event
    {
        public Collider A, B;
        public bool Begin, Trigger;
        public Vector3 Point, Normal;
        public int PointCount;
    }

    /// <summary>
    /// Room for the pairs of a busy level from the start, so the first pile-ups of a new world do not grow
    /// the lists frame after frame.
    /// </summary>
    private const int InitialPairs = 512;

    // A cached comparison: sorting with an IComparer would wrap it in a new delegate every step. A pair seen
    // in several world steps keeps its first sighting, whatever order the simulation reported them in.
    // Sightings of one pair in one world step (its contact, then swept ones) keep the order they were made in,
    // which is the same in every run even though the simulation meets different pairs in an order that changes
    // from process to process (a plain sort of many pairs need not keep equal keys in their order).
    private static readonly Comparison<Pair> s_order = static (x, y) =>
        x.Key != y.Key ? x.Key.CompareTo(y.Key)
        : x.WorldStep != y.WorldStep ? x.WorldStep.CompareTo(y.WorldStep)
        : x.Sighting.CompareTo(y.Sighting);
    private readonly object _lock = new();
    private List<Pair> _previous = new(InitialPairs);
    private List<Pair> _current = new(InitialPairs);
    private List<Pair> _next = new(InitialPairs);

    public readonly List<Event> Events = new(InitialPairs);

    private int _worldStep;

    public int PairCount => _previous.Count;

    /// <summary>A world step of the physics step begins; pairs recorded from now on belong to it.</summary>
    public void BeginWorldStep() => _worldStep++;

    /// <summary>Called from the collision filters, possibly on worker threads.</summary>
    public void Record(Collider a, Collider b, bool trigger, Vector3 pointA, Vector3 pointB, Vector3 normal) =>
        Add(a, b, trigger, (pointA + pointB) * 0.5f, normal, keepsPoint: false);

    private void Add(Collider a, Collider b, bool trigger, Vector3 point, Vector3 normal, bool keepsPoint)
    {
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            normal = -normal;
        }
        var pair = new Pair
        {
            Key = ((long)a.Id << 32) | (uint)b.Id,
            WorldStep = _worldStep,
            A = a,
            B = b,
            Trigger = trigger,
            Point = point,
            Normal = normal,
            KeepsPoint = keepsPoint,
        };
        if (PhysicsSettings.Multithreaded)
        {
            lock (_lock)
            {
                pair.Sighting = _current.Count;
                _current.Add(pair);
            }
        }
        else
        {
            pair.Sighting = _current.Count;
            _current.Add(pair);
        }
    }

    /// <summary>Whether the pair touched at the end of the last step.</summary>
    public bool WasTouching(Collider a, Collider b)
    {
        long key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
        int low = 0, high = _previous.Count - 1;
        while (low <= high)
        {
            int mid = (low + high) >>> 1;
            long k = _previous[mid].Key;
            if (k == key) return true;
            if (k < key) low = mid + 1;
            else high = mid - 1;
        }
        return false;
    }

    /// <summary>
    /// A pair that touched at the end of the last step (<see cref="WasTouching"/>) still does; it keeps the
    /// point and normal it had, so no contact point need be worked out for it.
    /// </summary>
    public void RecordStay(Collider a, Collider b, bool trigger) => Add(a, b, trigger, Vector3.Zero, Vector3.UnitY, keepsPoint: true);

    /// <summary>Compares this step's pairs with the last step's and fills <see cref="Events"/>.</summary>
    public void EndStep()
    {
        _current.Sort(s_order);
        _next.Clear();
        int i = 0, j = 0;
        while (i < _previous.Count || j < _current.Count)
        {
            if (j < _current.Count && j > 0 && _current[j].Key == _current[j - 1].Key) { j++; continue; }
            long pk = i < _previous.Count ? _previous[i].Key : long.MaxValue;
            long ck = j < _current.Count ? _current[j].Key : long.MaxValue;
            if (pk == ck)
            {
                Pair c = _current[j];
                if (c.KeepsPoint)
                {
                    Pair p = _previous[i];
                    c.Point = p.Point;
                    c.Normal = p.Normal;
                    c.KeepsPoint = false;
                }
                _next.Add(c);
                i++; j++;
            }
            else if (ck < pk)
            {
                Pair c = _current[j++];
                _next.Add(c);
                Events.Add(new Event { A = c.A, B = c.B, Begin = true, Trigger = c.Trigger, Point = c.Point, Normal = c.Normal, PointCount = c.Trigger ? 0 : 1 });
            }
            else
            {
                Pair p = _previous[i++];
                if (WasTested(p.A, p.B, p.Trigger))
                    Events.Add(new Event { A = p.A, B = p.B, Begin = false, Trigger = p.Trigger, Point = p.Point, Normal = p.Normal, PointCount = p.Trigger ? 0 : 1 });
                else
                    _next.Add(p); // Neither side was looked at this step (asleep or static): still touching.
            }
        }
        _current.Clear();
        (_previous, _next) = (_next, _previous);
    }

    /// <summary>Drops every pair of a collider that leaves the world; no end is reported.</summary>
    public void Forget(Collider c)
    {
        RemovePairsOf(_previous, c);
        RemovePairsOf(_current, c);
    }

    private static void RemovePairsOf(List<Pair> list, Collider c)
    {
        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            Pair p = list[read];
            if (p.A == c || p.B == c) continue;
            list[write++] = p;
        }
        list.RemoveRange(write, list.Count - write);
    }

    public void Clear()
    {
        _previous.Clear();
        _current.Clear();
        Events.Clear();
    }

    /// <summary>
    /// The simulation looks at a pair when one side is an awake dynamic body; the trigger pass looks at
    /// trigger pairs without a dynamic body (unless both are static).
    /// </summary>
    private static bool WasTested(Collider a, Collider b, bool trigger)
    {
        bool dynA = IsDynamic(a), dynB = IsDynamic(b);
        if ((dynA && a.Owner!.Body!.IsActive) || (dynB && b.Owner!.Body!.IsActive)) return true;
        if (trigger && !dynA && !dynB && !(a.Owner == null && b.Owner == null)) return true;
        return false;
    }

    private static bool IsDynamic(Collider c) => c.Owner is { Body: not null } o && o.Body.MotionType == MotionType.Dynamic;
}
