namespace Ragblade.Engine.Scene;

/// <summary>The build list: scene 0 is the boot scene; each entry builds its scene's objects when loaded.</summary>
public sealed class SceneCatalog
{
    private readonly List<SceneEntry> _entries = new();

    public IReadOnlyList<SceneEntry> Entries => _entries;
    public int Count => _entries.Count;

    public SceneCatalog Add(string name, Action<Scene> build)
    {
        foreach (SceneEntry e in _entries)
            if (e.Name == name) throw new ArgumentException($"Scene '{name}' is already in the build list.");
        _entries.Add(new SceneEntry(name, _entries.Count, build));
        return this;
    }

    public int IndexOf(string name)
    {
        foreach (SceneEntry e in _entries)
            if (e.Name == name) return e.BuildIndex;
        return -1;
    }
}

public sealed record SceneEntry(string Name, int BuildIndex, Action<Scene> Build);
