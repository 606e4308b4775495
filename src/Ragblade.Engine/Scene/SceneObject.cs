/*
 * Keeps one node's flags, components and scene membership, while the parent and child links live
 * in its Transform. A parentless object in a scene is listed in that scene's Roots, and a child is
 * reached only through its parent. SetActive and Transform.SetParent both end in
 * OnHierarchyChanged, which compares the active state before and after and passes a real change to
 * the runtime's Lifecycle. While a scene is being built these calls stay quiet, and SceneManager
 * activates the roots once it is whole. Destroy queues what is in a scene and handles templates on
 * the spot.
 */
using System.Numerics;
using Ragblade.Engine.Cloning;

namespace Ragblade.Engine.Scene;

/// <summary>
/// An object in a scene: a name, a layer, an active flag, a transform and components.
/// Objects with no scene are templates (or detached): they receive no life points until cloned.
/// </summary>
public sealed class SceneObject
{
    /// <summary>
    /// One counter for the whole process, so templates, clones and objects of different scenes draw
    /// from the same run of ids.
    /// </summary>
    private static int s_nextInstanceId = 1;
    internal readonly List<Component> Components = new();
    // Live components here whose type listens for the object becoming visible or invisible (kept by the life points).
    internal int VisibilityListeners;
    private int _layer;
    private bool _activeSelf = true;

    /// <summary>
    /// Links the object to nothing: the caller still has to put it in the scene's Roots or under a
    /// parent.
    /// </summary>
    private SceneObject(string name, Scene? scene)
    {
        Name = name;
        InstanceId = s_nextInstanceId++;
        Transform = new Transform(this);
        Scene = scene;
    }

    public string Name { get; set; }
    public int InstanceId { get; }
    public Transform Transform { get; }
    public Scene? Scene { get; private set; }
    public bool IsDestroyed { get; internal set; }
    public string Tag { get; set; } = "";

    /// <summary>True for objects that live in a scene (not templates).</summary>
    public bool IsLive => Scene != null && !IsDestroyed;

    /// <summary>Counts the changes of layer of every object in the process, for those who keep a copy of layers.</summary>
    internal static int LayerVersion { get; private set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{Name}' must be 0 to 31.");
            // Setting the same layer again leaves LayerVersion alone, so holders of copied layers
            // refresh only after a real change.
            if (_layer == value) return;
            _layer = value;
            LayerVersion++;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Walks to the root on each read, and one inactive ancestor is enough for false. An object
    /// with ActiveSelf true under an inactive parent is therefore inactive here.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (Transform? t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> AllComponents => Components;

    /// <summary>
    /// Gives -1 both without a scene and for a child, since children are not in Roots.
    /// </summary>
    internal int RootIndex => Scene?.Roots.IndexOf(this) ?? -1;

    // ---- creation ----

    /// <summary>Creates a live object in the scene being built, else in the active scene (or under <paramref name="parent"/>).</summary>
    public static SceneObject Create(string name, Transform? parent = null)
    {
        Runtime runtime = Runtime.Require();
        Scene scene = parent?.SceneObject.Scene ?? runtime.TargetSceneForNewObjects;
        var obj = new SceneObject(name, scene);
        // Only parentless objects go into Roots. SceneManager works from the roots down, so
        // listing a child too would have it handled twice.
        if (parent != null) { obj.Transform.SetParentDirect(parent); }
        else scene.Roots.Add(obj);
        return obj;
    }

    /// <summary>Creates a template object outside every scene; it is only ever cloned.</summary>
    public static SceneObject CreateTemplate(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name, null);
        if (parent != null)
        {
            // Without this check an object with no scene would hang inside a live hierarchy, a mix
            // AdoptScene refuses as well.
            if (parent.SceneObject.Scene != null) throw new InvalidOperationException("A template child must have a template parent.");
            obj.Transform.SetParentDirect(parent);
        }
        return obj;
    }

    /// <summary>Clones <paramref name="original"/> (a template or a live object) into the scene, runs creation inside the call.</summary>
    public static SceneObject Clone(SceneObject original, Transform? parent = null) =>
        ObjectCloner.Clone(original, parent, null, null);

    public static SceneObject Clone(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Clone(original, parent, position, rotation);

    public static T Clone<T>(T original, Transform? parent = null) where T : Component
    {
        // The copy's counterpart is found by list position: the third component has index 2, so
        // copy.Components[2] is returned. This relies on the clone holding its components in the
        // same order.
        int index = original.SceneObject.Components.IndexOf(original);
        SceneObject copy = Clone(original.SceneObject, parent);
        return (T)copy.Components[index];
    }

    internal static SceneObject CreateForClone(string name, Scene? scene) => new(name, scene);

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // Turns away unusable types before Activator runs. The type also needs a public
        // parameterless constructor, or CreateInstance throws.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Attach(this);
        Components.Add(component);
        // Activation happens inside this call only on an active object in a finished scene.
        // Otherwise it waits for the scene to be built, the object to become active or the
        // template to be cloned.
        if (Scene != null && !Scene.IsBuilding && ActiveInHierarchy)
            Runtime.Require().Lifecycle.Activate(component);
        return component;
    }

    /// <summary>
    /// Never activates the component, whatever state the object is in, so the caller must see to
    /// that.
    /// </summary>
    internal void AddComponentSilently(Component component)
    {
        component.Attach(this);
        Components.Add(component);
    }

    /// <summary>
    /// Returns the first match in list order. Destroyed components are skipped because
    /// MarkDestroyedRecursive flags them without emptying the list.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in Components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in Components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>
    /// Appends without clearing, which lets Collect gather a whole tree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in Components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // The ancestor chain is checked once here, so the recursion below need only test each
        // child's own flag.
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    /// <summary>
    /// Depth first: a match deep under the first child wins over one directly on the second child.
    /// </summary>
    private static T? FindInChildren<T>(SceneObject obj, bool includeInactive) where T : class
    {
        T? own = obj.GetComponent<T>();
        if (own != null) return own;
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            if (!includeInactive && !child.SceneObject._activeSelf) continue;
            T? found = FindInChildren<T>(child.SceneObject, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        Collect(this, results, includeInactive);
    }

    private static void Collect<T>(SceneObject obj, List<T> results, bool includeInactive) where T : class
    {
        obj.GetComponents(results);
        // By index: a foreach over the read-only list would box its enumerator.
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            if (!includeInactive && !child.SceneObject._activeSelf) continue;
            Collect(child.SceneObject, results, includeInactive);
        }
    }

    /// <summary>
    /// Starts with this object itself and ignores active flags on the way up.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            T? found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // ---- activation ----

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        // Must be read before the flag changes, or OnHierarchyChanged would see no difference.
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyChanged(wasActive);
    }

    /// <summary>
    /// Lifecycle is not told, so this suits only objects whose activation is handled elsewhere.
    /// </summary>
    internal void SetActiveSilently(bool active) => _activeSelf = active;

    /// <summary>
    /// Expects the state from before the change. Switching on a child of an inactive parent gives
    /// false before and false after, so nothing runs.
    /// </summary>
    internal void OnHierarchyChanged(bool wasActive)
    {
        if (Scene == null || IsDestroyed || Scene.IsBuilding) return;
        bool isActive = ActiveInHierarchy;
        if (wasActive == isActive) return;
        Runtime runtime = Runtime.Require();
        if (isActive) runtime.Lifecycle.ActivateHierarchy(this);
        else runtime.Lifecycle.DeactivateHierarchy(this);
    }

    internal void RefreshComponent(Component component)
    {
        // A component not yet created is left alone here, as is one on an inactive object.
        if (Scene == null || IsDestroyed || Scene.IsBuilding || !component.Created) return;
        if (!ActiveInHierarchy) return;
        Runtime.Require().Lifecycle.Refresh(component);
    }

    // ---- scene membership ----

    internal void DetachFromRoots() => Scene?.Roots.Remove(this);

    internal void AttachToRoots()
    {
        // The Contains test keeps each root listed once.
        if (Scene != null && !Scene.Roots.Contains(this)) Scene.Roots.Add(this);
    }

    internal void AdoptScene(Scene? scene)
    {
        if (Scene == scene) return;
        // Only the way into a scene is barred. A live object put under a template passes, and its
        // whole subtree loses its scene.
        if (Scene == null && scene != null)
            throw new InvalidOperationException($"Template object '{Name}' cannot be parented into a scene; clone it instead.");
        SetSceneRecursive(this, scene);
    }

    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent != null) throw new InvalidOperationException("Only root objects can move between scenes.");
        // Removal comes first because Scene still names the old list; after the next call it would
        // name the new one.
        Scene?.Roots.Remove(this);
        SetSceneRecursive(this, scene);
        scene.Roots.Add(this);
    }

    private static void SetSceneRecursive(SceneObject obj, Scene? scene)
    {
        obj.Scene = scene;
        // Descendants hold their own Scene reference, which IsLive and the lifecycle checks read,
        // so the entire subtree must be updated.
        foreach (Transform child in obj.Transform.Children) SetSceneRecursive(child.SceneObject, scene);
    }

    /// <summary>Marks this root object (or the root of its hierarchy) to survive scene loads.</summary>
    public void KeepAcrossSceneLoads() => Runtime.Require().Scenes.KeepAcrossLoads(this);

    // ---- destruction ----

    /// <summary>Destroys the object at the end of the frame (templates at once).</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        // A template is flagged throughout and then taken out of its parent's child list, with no
        // Lifecycle call.
        if (obj.Scene == null) { obj.MarkDestroyedRecursive(); obj.Transform.Parent?.RemoveChildInternal(obj.Transform); return; }
        Runtime.Require().Lifecycle.QueueDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        // With no owner there is no list to leave, so the flag is enough. On an object without a
        // scene the component is also removed at once.
        if (!component.HasOwner || component.SceneObject.Scene == null)
        {
            component.IsDestroyed = true;
            if (!component.HasOwner) return;
            component.SceneObject.Components.Remove(component);
            // The object may have been live before it was parented under a template, so a
            // component that was created and counted has to be taken off the count.
            if (component.Created && (component.RuntimeFlags & Lifecycle.VisibilityFlag) != 0) component.SceneObject.VisibilityListeners--;
            return;
        }
        Runtime.Require().Lifecycle.QueueDestroy(component);
    }

    /// <summary>
    /// Only sets flags, children included: lists and parent links stay, and no Lifecycle call is
    /// made.
    /// </summary>
    internal void MarkDestroyedRecursive()
    {
        IsDestroyed = true;
        foreach (Component c in Components) c.IsDestroyed = true;
        foreach (Transform child in Transform.Children) child.SceneObject.MarkDestroyedRecursive();
    }

    public override string ToString() => $"SceneObject({Name}#{InstanceId})";
}
