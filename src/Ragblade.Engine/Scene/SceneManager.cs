using Ragblade.Engine.Diagnostics;

namespace Ragblade.Engine.Scene;

/// <summary>
/// Loads scenes from the build list. A load asked for during a frame takes effect at the end of it:
/// the active scene's objects are destroyed, the new scene is built whole, then its objects are created.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly SceneCatalog _catalog;
    private int _pendingIndex = -1;

    internal SceneManager(Runtime runtime, SceneCatalog catalog)
    {
        _runtime = runtime;
        _catalog = catalog;
        ActiveScene = new Scene("Untitled", -1);
        PersistentScene = new Scene("Persistent", -1, persistent: true);
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    internal Scene? BuildingScene { get; private set; }
    public int SceneCountInBuild => _catalog.Count;
    public SceneCatalog Catalog => _catalog;
    public bool HasPendingLoad => _pendingIndex >= 0;

    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _catalog.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene with build index {buildIndex}; the build has {_catalog.Count}.");
        _pendingIndex = buildIndex;
    }

    public void Load(string name)
    {
        int index = _catalog.IndexOf(name);
        if (index < 0) throw new ArgumentException($"Scene '{name}' is not in the build list.", nameof(name));
        _pendingIndex = index;
    }

    /// <summary>Loads a scene right now; hosts use it for the first scene.</summary>
    public void LoadNow(int buildIndex)
    {
        Load(buildIndex);
        ProcessPendingLoad();
    }

    internal void ProcessPendingLoad()
    {
        if (_pendingIndex < 0) return;
        int index = _pendingIndex;
        _pendingIndex = -1;
        SceneEntry entry = _catalog.Entries[index];

        Scene old = ActiveScene;
        foreach (SceneObject root in old.Roots.ToArray()) _runtime.Lifecycle.DestroyObjectNow(root);
        _runtime.Lifecycle.FlushDestroys();
        old.IsLoaded = false;

        var scene = new Scene(entry.Name, entry.BuildIndex) { IsBuilding = true };
        BuildingScene = scene;
        try
        {
            entry.Build(scene);
        }
        finally
        {
            BuildingScene = null;
            scene.IsBuilding = false;
        }
        ActiveScene = scene;
        foreach (SceneObject root in scene.Roots.ToArray())
            if (!root.IsDestroyed && root.ActiveSelf) _runtime.Lifecycle.ActivateHierarchy(root);
        Log.Info($"Scene '{scene.Name}' loaded");
        SceneLoaded?.Invoke(scene);
    }

    internal void KeepAcrossLoads(SceneObject obj)
    {
        SceneObject root = obj.Transform.Root.SceneObject;
        if (root.Scene == PersistentScene || root.Scene == null) return;
        root.MoveToScene(PersistentScene);
    }

    internal void UnloadAll()
    {
        foreach (SceneObject root in ActiveScene.Roots.ToArray()) _runtime.Lifecycle.DestroyObjectNow(root);
        foreach (SceneObject root in PersistentScene.Roots.ToArray()) _runtime.Lifecycle.DestroyObjectNow(root);
    }
}
