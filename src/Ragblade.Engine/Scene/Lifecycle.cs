using System.Reflection;
using Ragblade.Engine.Diagnostics;

namespace Ragblade.Engine.Scene;

/// <summary>
/// Delivers life points to components and keeps the per-phase lists that the frame loop walks.
/// Components join a phase list only when their type overrides that phase's method, in creation order.
/// </summary>
internal sealed class Lifecycle
{
    private const int FrameFlag = 1, AfterFrameFlag = 2, PhysicsFlag = 4, StartFlag = 8;

    /// <summary>The component's type listens for its object becoming visible or invisible.</summary>
    internal const int VisibilityFlag = 16;
    private static readonly Dictionary<Type, int> s_overrides = new();

    private readonly Runtime _runtime;
    private readonly PhaseList _frame = new();
    private readonly PhaseList _afterFrame = new();
    private readonly PhaseList _physics = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly Stack<List<Component>> _batches = new();

    public Lifecycle(Runtime runtime) => _runtime = runtime;

    public int FrameListCount => _frame.Count;

    /// <summary>Live components whose type listens for their object becoming visible or invisible.</summary>
    public int VisibilityListenerCount { get; private set; }

    private static int OverridesOf(Type type)
    {
        lock (s_overrides)
        {
            if (s_overrides.TryGetValue(type, out int flags)) return flags;
            flags = 0;
            if (Overrides(type, nameof(Component.OnFrame))) flags |= FrameFlag;
            if (Overrides(type, nameof(Component.OnAfterFrame))) flags |= AfterFrameFlag;
            if (Overrides(type, nameof(Component.OnPhysicsStep))) flags |= PhysicsFlag;
            if (Overrides(type, nameof(Component.OnFirstFrame))) flags |= StartFlag;
            if (Overrides(type, nameof(Component.OnBecameVisible)) || Overrides(type, nameof(Component.OnBecameInvisible))) flags |= VisibilityFlag;
            s_overrides[type] = flags;
            return flags;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method != null && method.DeclaringType != typeof(Component);
    }

    // ---- activation ----

    /// <summary>A component added to an active, live object: create and enable it now.</summary>
    public void Activate(Component component)
    {
        Create(component);
        if (component.IsDestroyed || component.SceneObject.IsDestroyed) return;
        if (component.Enabled && !component.EnabledDelivered && component.SceneObject.ActiveInHierarchy) Enable(component);
    }

    /// <summary>An object became active in the hierarchy: create and enable its components, depth first.</summary>
    public void ActivateHierarchy(SceneObject root)
    {
        List<Component> batch = RentBatch();
        CollectActive(root, batch);
        // Each component is created and then enabled before the next one, parents before children.
        for (int i = 0; i < batch.Count; i++)
        {
            Component c = batch[i];
            if (c.IsDestroyed || c.SceneObject.IsDestroyed || !c.SceneObject.ActiveInHierarchy) continue;
            Create(c);
            // A component's own life points may already have activated and enabled a later one of the batch.
            if (!c.IsDestroyed && c.Enabled && !c.EnabledDelivered && c.SceneObject.ActiveInHierarchy) Enable(c);
        }
        ReturnBatch(batch);
    }

    public void DeactivateHierarchy(SceneObject root)
    {
        List<Component> batch = RentBatch();
        CollectAll(root, batch);
        for (int i = 0; i < batch.Count; i++)
        {
            Component c = batch[i];
            if (c.EnabledDelivered) Disable(c);
            _runtime.Routines.StopAll(c);
        }
        ReturnBatch(batch);
    }

    // A batch is the hierarchy's components as they were when it (de)activated; life points may activate
    // other objects meanwhile, each with its own batch. Batches are reused, so a pooled object's coming
    // and going allocates nothing.
    private List<Component> RentBatch() => _batches.Count > 0 ? _batches.Pop() : new List<Component>();

    private void ReturnBatch(List<Component> batch)
    {
        batch.Clear();
        _batches.Push(batch);
    }

    public void Refresh(Component component)
    {
        if (component.Enabled && !component.EnabledDelivered) Enable(component);
        else if (!component.Enabled && component.EnabledDelivered) Disable(component);
    }

    private static void CollectActive(SceneObject obj, List<Component> into)
    {
        if (!obj.ActiveSelf) return;
        into.AddRange(obj.Components);
        // By index: a foreach over the read-only list would box its enumerator.
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectActive(children[i].SceneObject, into);
    }

    private static void CollectAll(SceneObject obj, List<Component> into)
    {
        into.AddRange(obj.Components);
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectAll(children[i].SceneObject, into);
    }

    private void Create(Component component)
    {
        if (component.Created) return;
        component.Created = true;
        int flags = OverridesOf(component.GetType());
        component.RuntimeFlags = flags;
        if ((flags & FrameFlag) != 0) _frame.Add(component);
        if ((flags & AfterFrameFlag) != 0) _afterFrame.Add(component);
        if ((flags & PhysicsFlag) != 0) _physics.Add(component);
        if ((flags & VisibilityFlag) != 0)
        {
            component.SceneObject.VisibilityListeners++;
            VisibilityListenerCount++;
        }
        Guard(component, static c => c.OnCreate());
    }

    private void Enable(Component component)
    {
        component.EnabledDelivered = true;
        if (!component.Started && !component.StartQueued)
        {
            component.StartQueued = true;
            _pendingStart.Add(component);
        }
        _runtime.NotifyEnabled(component);
        Guard(component, static c => c.OnEnable());
    }

    private void Disable(Component component)
    {
        component.EnabledDelivered = false;
        _runtime.NotifyDisabled(component);
        Guard(component, static c => c.OnDisable());
    }

    // ---- frame phases ----

    /// <summary>Runs OnFirstFrame for every component created since the last call that is active and enabled.</summary>
    public void RunFirstFrames()
    {
        if (_pendingStart.Count == 0) return;
        _startBatch.Clear();
        _startBatch.AddRange(_pendingStart);
        _pendingStart.Clear();
        for (int i = 0; i < _startBatch.Count; i++)
        {
            Component c = _startBatch[i];
            if (c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled)
            {
                // Waits for its next enable.
                c.StartQueued = false;
                continue;
            }
            c.Started = true;
            c.StartQueued = false;
            if ((c.RuntimeFlags & StartFlag) != 0) Guard(c, static x => x.OnFirstFrame());
        }
        _startBatch.Clear();
    }

    public void RunFrame() => Run(_frame, 0);
    public void RunAfterFrame() => Run(_afterFrame, 1);
    public void RunPhysicsStep() => Run(_physics, 2);

    private static void Run(PhaseList list, int phase)
    {
        list.Iterating++;
        int count = list.Count;
        Component?[] items = list.Items;
        for (int i = 0; i < count; i++)
        {
            Component? c = items[i];
            if (c == null || !c.Started || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case 0: c.OnFrame(); break;
                    case 1: c.OnAfterFrame(); break;
                    default: c.OnPhysicsStep(); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, c);
            }
        }
        list.Iterating--;
        list.CompactIfNeeded();
    }

    // ---- destruction ----

    public void QueueDestroy(SceneObject obj)
    {
        if (!_destroyObjects.Contains(obj)) _destroyObjects.Add(obj);
    }

    public void QueueDestroy(Component component)
    {
        if (!_destroyComponents.Contains(component)) _destroyComponents.Add(component);
    }

    public bool HasPendingDestroys => _destroyObjects.Count > 0 || _destroyComponents.Count > 0;

    public void FlushDestroys()
    {
        // Destroy handlers may destroy more; loop until the queue is drained.
        int guard = 0;
        while (HasPendingDestroys && guard++ < 64)
        {
            if (_destroyComponents.Count > 0)
            {
                Component[] components = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (Component c in components) DestroyComponentNow(c);
            }
            if (_destroyObjects.Count > 0)
            {
                SceneObject[] objects = _destroyObjects.ToArray();
                _destroyObjects.Clear();
                foreach (SceneObject o in objects) DestroyObjectNow(o);
            }
        }
    }

    public void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var components = new List<Component>();
        CollectAll(obj, components);
        foreach (Component c in components)
            if (c.EnabledDelivered && !c.IsDestroyed) Disable(c);
        // A child may leave the hierarchy while it is being disabled (a pooled effect going home):
        // only what is still under the object is destroyed.
        components.Clear();
        CollectAll(obj, components);
        foreach (Component c in components)
        {
            if (c.IsDestroyed) continue;
            _runtime.Routines.StopAll(c);
            if (c.Created) Guard(c, static x => x.OnDestroyed());
            Forget(c);
        }
        obj.MarkDestroyedRecursive();
        if (obj.Transform.Parent != null) obj.Transform.ClearParentDirect();
        else obj.DetachFromRoots();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledDelivered) Disable(c);
        _runtime.Routines.StopAll(c);
        if (c.Created) Guard(c, static x => x.OnDestroyed());
        Forget(c);
        c.SceneObject.Components.Remove(c);
    }

    private void Forget(Component c)
    {
        c.IsDestroyed = true;
        _runtime.NotifyDestroyed(c);
        if ((c.RuntimeFlags & FrameFlag) != 0) _frame.Remove(c);
        if ((c.RuntimeFlags & AfterFrameFlag) != 0) _afterFrame.Remove(c);
        if ((c.RuntimeFlags & PhysicsFlag) != 0) _physics.Remove(c);
        if (c.Created && (c.RuntimeFlags & VisibilityFlag) != 0)
        {
            c.SceneObject.VisibilityListeners--;
            VisibilityListenerCount--;
        }
    }

    private static void Guard(Component c, Action<Component> action)
    {
        try { action(c); }
        catch (Exception e) { Log.Exception(e, c); }
    }

    /// <summary>An append-only array with holes; holes are compacted when no walk is in progress.</summary>
    private sealed class PhaseList
    {
        public Component?[] Items = new Component?[64];
        public int Count;
        public int Iterating;
        private int _holes;

        public void Add(Component c)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = c;
        }

        public void Remove(Component c)
        {
            int index = Array.IndexOf(Items, c, 0, Count);
            if (index < 0) return;
            Items[index] = null;
            _holes++;
            CompactIfNeeded();
        }

        public void CompactIfNeeded()
        {
            if (Iterating > 0 || _holes == 0) return;
            int write = 0;
            for (int read = 0; read < Count; read++)
                if (Items[read] != null) Items[write++] = Items[read];
            for (int i = write; i < Count; i++) Items[i] = null;
            Count = write;
            _holes = 0;
        }
    }
}
