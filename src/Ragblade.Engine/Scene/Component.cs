using System.Collections;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Routines;

namespace Ragblade.Engine.Scene;

/// <summary>
/// A piece of behaviour attached to a scene object. The runtime calls its life points in a fixed order:
/// OnCreate, OnEnable, OnFirstFrame, then each frame OnPhysicsStep (per step), OnFrame, OnAfterFrame;
/// OnDisable and OnDestroyed at the end. See ARCHITECTURE.md for the whole frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;
    // The object's transform, kept here so the many reads of it in a step do not each go through the object.
    private Transform? _transform;

    internal bool Created;
    internal bool EnabledDelivered;
    internal bool Started;
    internal bool StartQueued;
    internal int RuntimeFlags;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Transform Transform => _transform ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public string Name => SceneObject.Name;
    public bool IsDestroyed { get; internal set; }

    /// <summary>True once the component has been created, is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && EnabledDelivered;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _sceneObject?.RefreshComponent(this);
        }
    }

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        _transform = owner.Transform;
    }

    internal void ResetForClone()
    {
        _sceneObject = null;
        _transform = null;
        Created = false;
        EnabledDelivered = false;
        Started = false;
        StartQueued = false;
        RuntimeFlags = 0;
        IsDestroyed = false;
    }

    internal bool HasOwner => _sceneObject != null;

    // ---- life points ----
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnBecameVisible() { }
    protected internal virtual void OnBecameInvisible() { }

    /// <summary>After a physics step: a collider of this object (or of its body) began touching another, solid or trigger.</summary>
    protected internal virtual void OnContactBegin(in Contact contact) { }

    /// <summary>After a physics step: a contact ended. Deactivation and destruction end contacts without this call.</summary>
    protected internal virtual void OnContactEnd(in Contact contact) { }

    // ---- lookups ----
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    // ---- routines ----
    /// <summary>Starts a routine owned by this component; its first step runs before this call returns.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Require().Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Runtime.Current?.Routines.StopAll(this);

    /// <summary>Calls this component's method <paramref name="methodName"/> once after <paramref name="seconds"/> of scaled time.</summary>
    public void Invoke(string methodName, float seconds) => Runtime.Require().Routines.Invoke(this, methodName, seconds);

    public void CancelInvoke(string? methodName = null) => Runtime.Current?.Routines.CancelInvoke(this, methodName);

    public bool IsInvoking(string methodName) => Runtime.Current?.Routines.IsInvoking(this, methodName) ?? false;

    public override string ToString() => $"{GetType().Name}({_sceneObject?.Name ?? "detached"})";
}
