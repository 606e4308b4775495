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

    /// <summary>
    /// Takes the builders of <paramref name="other"/>, a build list of the same scenes in the same order (the
    /// same content read again): scenes loaded from now on are built by them.
    /// </summary>
    public void Rebind(SceneCatalog other)
    {
        if (other.Count != Count || !_entries.Zip(other._entries).All(p => p.First.Name == p.Second.Name))
            throw new ArgumentException($"The build list changed (was {string.Join(", ", _entries.Select(e => e.Name))}; now {string.Join(", ", other._entries.Select(e => e.Name))}).");
        for (int i = 0; i < _entries.Count; i++) _entries[i] = _entries[i] with { Build = other._entries[i].Build };
    }

    public int IndexOf(string name)
    {
        foreach (SceneEntry e in _entries)
            if (e.Name == name) return e.BuildIndex;
        return -1;
    }
}

public sealed record SceneEntry(string Name, int BuildIndex, Action<Scene> Build);
