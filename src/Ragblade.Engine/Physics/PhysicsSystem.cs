using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Math;
using Ragblade.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ragblade.Engine.Physics;

/// <summary>
/// The physics world of one runtime. Before each step it moves bodies whose transforms moved, steps the
/// simulation (in pieces of at most 1/60 s, single-threaded unless <see cref="PhysicsSettings.Multithreaded"/>),
/// writes dynamic bodies' poses back to their transforms and looks for trigger overlaps the simulation does
/// not test; after the step it delivers contact begins and ends to the components.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    /// <summary>The longest piece of a step the simulation is given; longer steps are split.</summary>
    public const float MaximumWorldStep = 1f / 60f;

    /// <summary>Solid pairs closer than this count as touching.</summary>
    private const float TouchDistance = 0.005f;

    private static readonly object s_warmUpGate = new();
    private static Task? s_warmUp;

    private readonly World _world;
    private readonly ContactTracker _contacts = new();
    private readonly ContactOrder _contactOrder;
    private readonly BodyRecycler _recycler;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Joint> _joints = new();
    private readonly List<Collider> _scratch = new();
    private readonly List<Jitter2.Dynamics.Constraints.Constraint> _constraintScratch = new();
    private readonly List<RigidBody> _toPlace = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<ColliderShape> _kinematic = new();
    private readonly Stack<int> _freeIds = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private Collider?[] _colliders = new Collider?[128];
    private int _colliderHigh;
    private int _queryMask;
    private bool _queryTriggers;
    private float _worldStep = 0.02f;
    private bool _disposed;
    private bool _boundsMoved;
    // A body came into the world or left it (or a joint came) since the joints were last looked at: only
    // then may a joint have lost its body or found the one it waits for.
    private bool _jointsToMaintain;
    // Whether a body came since the bodies were last sorted by depth, and the hierarchy they were sorted in.
    private bool _bodiesAdded = true;
    private int _sortedAtHierarchy;
    // The layer changes already copied to the shapes.
    private int _layersCopiedAt = -1;

    public PhysicsSystem()
    {
        EndWarmUp();
        _world = new World { AllowDeactivation = true };
        _world.NarrowPhaseFilter = new ContactFilter(this);
        _world.BroadPhaseFilter = new PairFilter();
        _world.DynamicTree.Filter = s_treeFilter;
        _contactOrder = new ContactOrder(_world);
        _recycler = new BodyRecycler(_world);
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    /// <summary>The physics system of the current runtime, if it has one.</summary>
    public static PhysicsSystem? Current => Runtime.Current?.Physics;

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliderHigh - _freeIds.Count;

    /// <summary>Pairs touching after the last step (solid and trigger).</summary>
    public int TouchingPairCount => _contacts.PairCount;

    internal World World => _world;

    internal ContactOrder ContactOrder => _contactOrder;

    // ---- the step ----

    protected internal override void OnPhysicsStep(float step)
    {
        if (_disposed || !(step > 0f)) return;
        int pieces = System.Math.Max(1, (int)MathF.Ceiling(step / MaximumWorldStep - 1e-3f));
        _worldStep = step / pieces;
        _world.Gravity = PhysicsSettings.Gravity;

        // A shape takes its object's layer when it is made; after that only a change of layer needs copying.
        if (_layersCopiedAt != SceneObject.LayerVersion)
        {
            _layersCopiedAt = SceneObject.LayerVersion;
            for (int i = 0; i < _colliderHigh; i++)
            {
                Collider? c = _colliders[i];
                if (c?.Shape != null) c.Shape.Layer = c.SceneObject.Layer;
            }
        }
        for (int i = 0; i < _statics.Count; i++) SyncStatic(_statics[i]);

        _toPlace.Clear();
        SortBodiesByDepth();
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody b = _bodies[i];
            if (b.ShapesDirty) b.RebuildShapes();
            b.PreStep(step, _worldStep);
        }
        if (_jointsToMaintain)
        {
            _jointsToMaintain = false;
            for (int i = 0; i < _joints.Count; i++) _joints[i].Maintain();
        }

        bool multithreaded = PhysicsSettings.Multithreaded;
        RefitMovedBounds();
        // A world of colliders without bodies has nothing to simulate.
        for (int k = 0; k < pieces && _bodies.Count > 0; k++)
        {
            _contactOrder.BeforeStep();
            _contacts.BeginWorldStep();
            _world.Step(_worldStep, multithreaded);
        }

        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PostStep();
        FindTriggerOverlaps();
    }

    protected internal override void OnAfterPhysicsStep(float step)
    {
        if (_disposed) return;
        _contacts.EndStep();
        List<ContactTracker.Event> events = _contacts.Events;
        for (int k = 0; k < events.Count; k++)
        {
            ContactTracker.Event e = events[k];
            var forA = new Contact(e.A, e.B, e.Trigger, e.Point, -e.Normal, e.PointCount);
            var forB = new Contact(e.B, e.A, e.Trigger, e.Point, e.Normal, e.PointCount);
            Deliver(e.A, in forA, e.Begin);
            Deliver(e.B, in forB, e.Begin);
        }
        events.Clear();
    }

    protected internal override void OnShutdown()
    {
        if (_disposed) return;
        _contacts.Clear();
        _disposed = true;
        _world.Dispose();
    }

    private static void Deliver(Collider c, in Contact contact, bool begin)
    {
        if (c.Id < 0 || c.IsDestroyed) return;
        SceneObject obj = c.SceneObject;
        DeliverTo(obj, in contact, begin);
        RigidBody? owner = c.Owner;
        if (owner != null && owner.SceneObject != obj) DeliverTo(owner.SceneObject, in contact, begin);
    }

    private static void DeliverTo(SceneObject obj, in Contact contact, bool begin)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        List<Component> components = obj.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            Component component = components[i];
            if (!component.Created || component.IsDestroyed) continue;
            try
            {
                if (begin) component.OnContactBegin(in contact);
                else component.OnContactEnd(in contact);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, component);
            }
        }
    }

    private void SortBodiesByDepth()
    {
        // Depths change only when a body comes or an object changes parents: the list is sorted already.
        if (!_bodiesAdded && _sortedAtHierarchy == Transform.HierarchyVersion) return;
        _bodiesAdded = false;
        _sortedAtHierarchy = Transform.HierarchyVersion;
        // Parents write their pose back before their children; insertion sort keeps a sorted list cheap.
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody b = _bodies[i];
            int depth = 0;
            for (Transform? t = b.Transform.Parent; t != null; t = t.Parent) depth++;
            b.Depth = depth;
        }
        for (int i = 1; i < _bodies.Count; i++)
        {
            RigidBody b = _bodies[i];
            int j = i - 1;
            while (j >= 0 && _bodies[j].Depth > b.Depth)
            {
                _bodies[j + 1] = _bodies[j];
                j--;
            }
            _bodies[j + 1] = b;
        }
    }

    private static void SyncStatic(Collider c)
    {
        Transform t = c.Transform;
        Vector3 p = t.Position;
        Quaternion r = t.Rotation;
        if (p == c.LastPosition && r == c.LastRotation) return;
        c.StaticBody!.Position = p;
        c.StaticBody.Orientation = r;
        c.LastPosition = p;
        c.LastRotation = r;
    }

    /// <summary>
    /// The simulation only tests pairs with a dynamic body in them; triggers also meet kinematic and
    /// static colliders, so those pairs are tested here after the step.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        // A static trigger meets only colliders of kinematic bodies, which are few: they are looked at
        // directly instead of asking the tree around every static trigger.
        _kinematic.Clear();
        for (int i = 0; i < _colliderHigh; i++)
        {
            Collider? c = _colliders[i];
            if (c?.Shape != null && c.Owner is { Body: not null, IsKinematic: true }) _kinematic.Add(c.Shape);
        }
        for (int i = 0; i < _colliderHigh; i++)
        {
            Collider? trigger = _colliders[i];
            ColliderShape? ts = trigger?.Shape;
            if (ts == null || !ts.IsTrigger || IsDynamic(trigger!)) continue;
            _candidates.Clear();
            JBoundingBox box = ts.WorldBoundingBox;
            if (trigger!.Owner == null) FindInTree(_world.DynamicTree, _kinematic, in box, _candidates);
            else _world.DynamicTree.Query(_candidates, in box);
            for (int k = 0; k < _candidates.Count; k++)
                if (_candidates[k] is ColliderShape os && os != ts) TestTriggerPair(trigger, ts, os);
        }
    }

    private void TestTriggerPair(Collider trigger, ColliderShape ts, ColliderShape os)
    {
        Collider other = os.Collider;
        if (IsDynamic(other)) return;
        if (trigger.Owner == null && other.Owner == null) return;
        if (trigger.Owner != null && trigger.Owner == other.Owner) return;
        if (os.IsTrigger && other.Id < trigger.Id) return; // met from the other side
        if (!PhysicsSettings.LayersCollide(ts.Layer, os.Layer)) return;
        if (trigger.Owner != null && trigger.Owner.IgnoresCollisionWith(other.Owner)) return;
        JBody tb = ts.RigidBody, ob = os.RigidBody;
        JQuaternion tq = tb.Orientation, oq = ob.Orientation;
        JVector tp = tb.Position, op = ob.Position;
        // A pair that already touched and still overlaps stays: its point and normal are those it began with.
        // Working them out again is the costly part (a small shape deep inside a large volume, such as the
        // hero's detection sphere in a floor, takes the depth search far longer than the plain overlap test).
        if (_contacts.WasTouching(trigger, other) && NarrowPhase.Overlap(ts, os, in tq, in oq, in tp, in op))
            _contacts.RecordStay(trigger, other, true);
        else if (NarrowPhase.Collision(ts, os, in tq, in oq, in tp, in op, out JVector pa, out JVector pb, out JVector n, out float depth) && depth >= 0f)
            _contacts.Record(trigger, other, true, pa, pb, n);
        // The depth search can lose a shape held deep inside a much larger volume (a detection area
        // round a standing hero) now and then; a plain overlap test settles it, so no stay flickers.
        else if (NarrowPhase.Overlap(ts, os, in tq, in oq, in tp, in op))
            _contacts.Record(trigger, other, true, tp, op, JVector.UnitY);
    }

    /// <summary>
    /// The shapes of <paramref name="shapes"/> that the tree's own query for <paramref name="box"/> would
    /// find: those whose boxes on the way down from the top of the tree, and whose own box, overlap it.
    /// </summary>
    internal static void FindInTree(DynamicTree tree, List<ColliderShape> shapes, in JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        ReadOnlySpan<DynamicTree.Node> nodes = tree.Nodes;
        var query = new TreeBox(in box);
        for (int i = 0; i < shapes.Count; i++)
        {
            ColliderShape shape = shapes[i];
            int node = ((IDynamicTreeProxy)shape).NodePtr;
            if (node < 0 || (uint)node >= (uint)nodes.Length) continue;
            if (JBoundingBox.Disjoint(shape.WorldBoundingBox, in box)) continue;
            // The top of the tree is never tested itself, only what lies under it.
            bool reached = true;
            while (nodes[node].Parent != DynamicTree.NullNode)
            {
                if (TreeBox.Disjoint(in nodes[node].ExpandedBox, in query))
                {
                    reached = false;
                    break;
                }
                node = nodes[node].Parent;
            }
            if (reached) into.Add(shape);
        }
    }

    internal void PlaceLater(RigidBody rb) => _toPlace.Add(rb);

    /// <summary>Queries see bodies where their transforms were put, even before the next step places them.</summary>
    internal void PlacePending()
    {
        for (int i = 0; i < _toPlace.Count; i++) _toPlace[i].Place();
        _toPlace.Clear();
        RefitMovedBounds();
    }

    internal void MarkBoundsMoved() => _boundsMoved = true;

    /// <summary>
    /// Bodies placed by hand since the last step have their broad-phase boxes refitted in one pass (and
    /// their new neighbours found), far cheaper than taking each out of the tree and putting it back.
    /// </summary>
    private void RefitMovedBounds()
    {
        if (!_boundsMoved) return;
        _boundsMoved = false;
        _world.DynamicTree.Update(PhysicsSettings.Multithreaded, _worldStep);
    }

    internal static bool IsDynamic(Collider c) => c.Owner is { Body: not null } o && !o.IsKinematic;

    // ---- membership ----

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.Id >= 0) return;
        c.Simulation = this;
        c.Id = _freeIds.Count > 0 ? _freeIds.Pop() : _colliderHigh++;
        if (c.Id >= _colliders.Length) Array.Resize(ref _colliders, _colliders.Length * 2);
        _colliders[c.Id] = c;
        Attach(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Id < 0) return;
        _contacts.Forget(c);
        Detach(c);
        _colliders[c.Id] = null;
        _freeIds.Push(c.Id);
        c.Id = -1;
        c.Shape = null;
        c.Simulation = null;
    }

    internal void RebuildCollider(Collider c)
    {
        if (c.Id < 0) return;
        Detach(c);
        Attach(c);
    }

    internal void AddBody(RigidBody rb)
    {
        if (_disposed || rb.Body != null) return;
        _jointsToMaintain = true;
        rb.Simulation = this;
        rb.CreateBody(this);
        _bodies.Add(rb);
        _bodiesAdded = true;
        // Colliders already in the world under this body now belong to it.
        _scratch.Clear();
        rb.SceneObject.GetComponentsInChildren(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            Collider c = _scratch[i];
            if (c.Id < 0 || !c.CanJoinBody || c.Owner == rb || FindOwner(c) != rb) continue;
            Detach(c);
            Attach(c);
        }
        _scratch.Clear();
    }

    /// <summary>
    /// Takes a body out of the world, keeping its simulation body and its colliders' shapes to be put back
    /// without making anything. Its colliders that stay (enabled on active objects) become static or join
    /// a body above; those leaving with it (their object going inactive) are left without a shape until
    /// their own disabling takes them out.
    /// </summary>
    internal void RemoveBody(RigidBody rb)
    {
        if (rb.Body == null) return;
        _jointsToMaintain = true;
        _scratch.Clear();
        _scratch.AddRange(rb.Colliders);
        rb.Colliders.Clear();
        rb.ParkBody(this, _constraintScratch);
        _bodies.Remove(rb);
        rb.Simulation = null;
        for (int i = 0; i < _scratch.Count; i++)
        {
            Collider c = _scratch[i];
            c.Owner = null;
            if (c.Id < 0) continue;
            KeepShape(c);
            // One leaving with its object is out of the broad phase already and leaves the world when it
            // is disabled itself, later in the same deactivation.
            if (c.IsActiveAndEnabled) Attach(c);
        }
        _scratch.Clear();
    }

    /// <summary>A body kept out of the world (<see cref="ParkedBody"/>) leaves it for good.</summary>
    internal void RemoveParked(JBody body)
    {
        if (_disposed || !body.IsValid) return;
        _jointsToMaintain = true;
        _recycler.Remove(body);
    }

    /// <summary>A body for the world, reusing one that left it when there is one (see <see cref="BodyRecycler"/>).</summary>
    internal JBody NewBody() => _recycler.Create();

    /// <summary>Removed bodies waiting to be used again.</summary>
    internal int SpareBodyCount => _recycler.SpareCount;

    internal void AddJoint(Joint j)
    {
        if (!_joints.Contains(j)) _joints.Add(j);
        _jointsToMaintain = true;
    }

    internal void RemoveJoint(Joint j) => _joints.Remove(j);

    private static RigidBody? FindOwner(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            List<Component> components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is RigidBody { Body: not null, IsDestroyed: false } rb) return rb;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        Transform t = c.Transform;
        Vector3 scale = t.LossyScale;
        ColliderShape shape = TakeShape(c, scale);
        shape.IsTrigger = c.IsTrigger;
        shape.Layer = c.SceneObject.Layer;
        c.Shape = shape;

        RigidBody? owner = c.CanJoinBody ? FindOwner(c) : null;
        // A kept shape may come back to another body, or to none.
        shape.Body = owner;
        if (owner != null)
        {
            c.Owner = owner;
            owner.Colliders.Add(c);
            owner.RebuildShapes();
            return;
        }

        shape.Translation = c.Center * scale;
        shape.Transformation = JMatrix.CreateFromQuaternion(c.AxisRotation);
        JBody body = c.SpareStatic.Take(this) ?? NewBody();
        body.MotionType = MotionType.Static;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.LastPosition = t.Position;
        c.LastRotation = t.Rotation;
        body.Position = c.LastPosition;
        body.Orientation = c.LastRotation;
        c.StaticBody = body;
        _statics.Add(c);
    }

    /// <summary>The collider's kept shape when it still fits (same sizes, same world scale), else a new one.</summary>
    private ColliderShape TakeShape(Collider c, Vector3 scale)
    {
        ColliderShape? kept = c.SpareOf == this ? c.SpareShape : null;
        c.SpareShape = null;
        if (kept != null && !c.ShapeStale && kept.Scale == scale && kept.RigidBody == null)
        {
            // Contacts begin in the order of their shapes' ids, and the older shape of a pair comes first: a
            // shape put back takes new ids, as making it again would, so what it meets goes as it always went.
            World.RequestId();
            Unsafe.AsRef(in kept.ShapeId) = World.RequestId();
            return kept;
        }
        RigidBodyShape baseShape = c.CreateShape(scale, out Quaternion axisRotation, out float volume);
        c.AxisRotation = axisRotation;
        c.ShapeStale = false;
        c.SpareOf = this;
        return new ColliderShape(c, baseShape, JVector.Zero, JMatrix.Identity) { Volume = volume, Scale = scale };
    }

    /// <summary>Keeps the collider's shape, off every body, to be used again when it comes back.</summary>
    private void KeepShape(Collider c)
    {
        ColliderShape? shape = c.Shape;
        c.Shape = null;
        if (shape == null || shape.RigidBody != null || c.ShapeStale) return;
        c.SpareShape = shape;
        c.SpareOf = this;
    }

    private void Detach(Collider c)
    {
        if (c.Owner != null)
        {
            RigidBody owner = c.Owner;
            owner.Colliders.Remove(c);
            c.Owner = null;
            if (owner.Body != null) owner.RebuildShapes();
        }
        else if (c.StaticBody != null)
        {
            JBody body = c.StaticBody;
            if (c.Shape != null && c.Shape.RigidBody == body) body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            c.StaticBody = null;
            _statics.Remove(c);
            // Kept without its shape (meeting nothing) for the collider's return.
            if (PhysicsSettings.KeepBodiesWhileAway && body.Shapes.Count == 0) c.SpareStatic.Keep(this, body);
            else RemoveParked(body);
        }
        KeepShape(c);
    }

    // ---- queries ----

    /// <summary>The first collider on <paramref name="layerMask"/> along a ray, within <paramref name="maxDistance"/>.</summary>
    /// <summary>
    /// The first accepted collider on the ray. With <paramref name="placePending"/> false, bodies placed by hand
    /// since the last step are not placed first (which refits the broad phase and clears their contacts): the
    /// query then changes nothing the next step depends on.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool placePending = true)
    {
        hit = default;
        if (_disposed || !Vec.IsFinite(origin) || !Vec.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        Vector3 dir = Vec.Normalized(direction);
        if (dir == Vector3.Zero) return false;
        float max = MathF.Min(maxDistance, 1e30f);
        if (placePending) PlacePending();
        _queryMask = layerMask;
        _queryTriggers = PhysicsSettings.QueriesHitTriggers;
        if (!_world.DynamicTree.RayCast(origin, dir, max, _rayPre, _rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)) return false;
        if (proxy is not ColliderShape shape) return false;
        hit = new RaycastHit { Collider = shape.Collider, Point = origin + dir * lambda, Normal = normal, Distance = lambda };
        return true;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders on <paramref name="layerMask"/> that touch a sphere. With
    /// <paramref name="placePending"/> false, bodies placed by hand since the last step are seen where it left them.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, int layerMask, List<Collider> results, bool placePending = true)
    {
        results.Clear();
        if (_disposed || !Vec.IsFinite(centre) || !float.IsFinite(radius) || radius < 0f) return 0;
        radius = MathF.Max(radius, 1e-4f);
        if (placePending) PlacePending();
        _queryMask = layerMask;
        _queryTriggers = PhysicsSettings.QueriesHitTriggers;
        var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in box);
        SupportPrimitives.Sphere sphere = SupportPrimitives.CreateSphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        JVector c = centre;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape shape || !Accepts(shape)) continue;
            JBody body = shape.RigidBody;
            JQuaternion q = body.Orientation;
            JVector p = body.Position;
            if (NarrowPhase.Overlap(in sphere, shape, in identity, in q, in c, in p)) results.Add(shape.Collider);
        }
        _candidates.Clear();
        return results.Count;
    }

    private bool Accepts(ColliderShape s) =>
        (_queryMask & (1 << s.Collider.SceneObject.Layer)) != 0 && (_queryTriggers || !s.IsTrigger);

    private bool RayPre(IDynamicTreeProxy proxy) => proxy is ColliderShape s && Accepts(s);

    // A ray that starts inside a collider meets it at once; such a collider is not hit.
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    // ---- collision filter ----

    /// <summary>Pairs that can never touch (ignored layers, jointed bodies) skip the narrow phase altogether.</summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not ColliderShape a || proxyB is not ColliderShape b || MayCollide(a, b);
    }

    /// <summary>
    /// The tree's own filter, asked for every pair of leaves it meets and every candidate pair each step: the
    /// library's (two shapes of one body never pair), with our one sealed kind of shape tested first, which costs
    /// a plain type comparison instead of the library's walk up the shape's base classes.
    /// </summary>
    internal static bool TreePairs(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is ColliderShape a && proxyB is ColliderShape b ? a.RigidBody != b.RigidBody : World.DefaultDynamicTreeFilter(proxyA, proxyB);

    private static readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> s_treeFilter = TreePairs;

    /// <summary>Layers that collide and bodies that are not joined: the pair filter of the simulation.</summary>
    internal static bool MayCollide(ColliderShape a, ColliderShape b)
    {
        if (!PhysicsSettings.LayersCollide(a.Layer, b.Layer)) return false;
        RigidBody? oa = a.Body;
        return oa == null || !oa.IgnoresCollisionWith(b.Body);
    }


    private sealed class ContactFilter(PhysicsSystem system) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not ColliderShape a || shapeB is not ColliderShape b) return true;
            if (!PhysicsSettings.LayersCollide(a.Layer, b.Layer)) return false;
            RigidBody? oa = a.Collider.Owner, ob = b.Collider.Owner;
            if (oa != null && oa.IgnoresCollisionWith(ob)) return false;
            if (a.IsTrigger || b.IsTrigger)
            {
                if (penetration >= 0f) system._contacts.Record(a.Collider, b.Collider, true, pointA, pointB, normal);
                return false;
            }
            if (penetration >= -TouchDistance) system._contacts.Record(a.Collider, b.Collider, false, pointA, pointB, normal);
            if (penetration > 0f) LimitDepenetration(oa, ob, ref pointA, ref pointB, normal, penetration, system._worldStep);
            return true;
        }

        /// <summary>
        /// Contacts push overlapping bodies apart at a speed that grows with the overlap; a body's
        /// maximum depenetration velocity caps it by making the overlap the solver sees shallower.
        /// </summary>
        private static void LimitDepenetration(RigidBody? oa, RigidBody? ob, ref JVector pointA, ref JVector pointB, in JVector normal, float penetration, float h)
        {
            float cap = float.PositiveInfinity;
            if (oa != null && !oa.IsKinematic) cap = MathF.Min(cap, oa.MaxDepenetrationVelocity);
            if (ob != null && !ob.IsKinematic) cap = MathF.Min(cap, ob.MaxDepenetrationVelocity);
            if (cap >= 1e9f) return;
            float deepest = ContactData.Contact.AllowedPenetration + cap * h / MathF.Max(ContactData.Contact.BiasFactor, 1e-3f);
            if (penetration <= deepest) return;
            JVector shift = normal * (0.5f * (penetration - deepest));
            pointA -= shift;
            pointB += shift;
        }
    }

    // ---- warm-up ----

    /// <summary>
    /// The first contact of a process costs tens of milliseconds of code generation; it is paid once, while
    /// loading, with a throwaway world rather than at the first landing. A host may start it on a worker
    /// thread at once, beside the rest of its start; the first physics system made waits for it to end, so
    /// the throwaway world is gone (and every body of the real one numbered as ever) before a real one exists.
    /// </summary>
    public static void BeginWarmUp()
    {
        lock (s_warmUpGate) s_warmUp ??= Task.Run(WarmUp);
    }

    /// <summary>Waits for a warm-up begun on a worker thread, or warms up here when none was begun.</summary>
    private static void EndWarmUp()
    {
        Task? begun;
        lock (s_warmUpGate)
        {
            begun = s_warmUp;
            s_warmUp ??= Task.CompletedTask;
        }
        if (begun == null) WarmUp();
        else begun.Wait();
    }

    private static void WarmUp()
    {
        using var world = new World();
        JBody ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(10f, 1f, 10f));
        ground.MotionType = MotionType.Static;
        ground.Position = new JVector(0f, -0.5f, 0f);
        JBody ball = world.CreateRigidBody();
        ball.AddShape(new SphereShape(0.5f));
        ball.Position = new JVector(0f, 1f, 0f);
        JBody box = world.CreateRigidBody();
        box.AddShape(new TransformedShape(new CapsuleShape(0.3f, 1f), new JVector(0f, 0.2f, 0f)));
        box.Position = new JVector(1.2f, 1f, 0f);
        box.EnableCcd = true;
        var ballSocket = world.CreateConstraint<Jitter2.Dynamics.Constraints.BallSocket>(ball, box);
        ballSocket.Initialize(new JVector(0.6f, 1f, 0f));
        for (int i = 0; i < 60; i++) world.Step(1f / 60f, false);
        world.DynamicTree.RayCast(new JVector(0f, 5f, 0f), -JVector.UnitY, 10f, null, null, out _, out _, out _);
        BodyRecycler.PrepareAccessors(world, ball);
    }
}
