using Ragblade.Engine.Content;
using Ragblade.Engine.Scene;

namespace Ragblade.Content;

/// <summary>What a new runtime starts from. The defaults are a test's: seed 0, the per-user data folder, no content.</summary>
public sealed class RuntimeSetup
{
    /// <summary>The game's content; its global settings (the collision matrix) apply. Null keeps the engine's defaults.</summary>
    public ContentLibrary? Library { get; init; }

    /// <summary>The scenes to run; null runs the library's build list. Tests put an in-code scene here.</summary>
    public SceneCatalog? Scenes { get; init; }

    /// <summary>The shared random generator's seed.</summary>
    public int Seed { get; init; }

    /// <summary>Where saves go; null is the per-user data folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>A build list of one scene made by code.</summary>
    public static SceneCatalog Scene(string name, Action<Scene> build) => new SceneCatalog().Add(name, build);
}
