using Ragblade.Engine;
using Ragblade.Engine.Content;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

namespace Ragblade.Content;

/// <summary>
/// Wires the game's content to a runtime: registers the game's types, reads and checks every content
/// file, builds the build list and applies the content's global settings.
/// </summary>
public static class GameContent
{
    /// <summary>The content folder beside the executable (copied there by the build).</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    public static ContentLibrary OpenLibrary(string? root = null)
    {
        TypeRegistry.Register(typeof(Ragblade.Game.GameAssembly).Assembly);
        var library = new ContentLibrary(root ?? DefaultRoot);
        Templates.Register(library);
        return library;
    }

    /// <summary>
    /// Checks every content file (<see cref="ContentLibrary.ValidateAll"/>) and what the game needs of the
    /// build list (<see cref="ValidateBuildList"/>).
    /// </summary>
    public static void Validate(ContentLibrary library)
    {
        library.ValidateAll();
        ValidateBuildList(library);
    }

    /// <summary>
    /// Checks the build list (every scene it names exists) and what the game needs of it: the boot scene
    /// first, then at least one level. The scenes themselves are checked as they are read.
    /// </summary>
    public static void ValidateBuildList(ContentLibrary library)
    {
        IReadOnlyList<string> scenes = library.ReadBuildList();
        if (scenes.Count < 2)
            throw new ContentException("Scenes/build.json", null, "scenes",
                $"the build list holds only '{scenes[0]}': the game needs the boot scene and at least one level after it");
    }

    /// <summary>A runtime over the game's build list, through the composition root; no scene is loaded yet.</summary>
    public static Runtime CreateRuntime(ContentLibrary library, int seed = 0, string? dataFolder = null) =>
        RuntimeRoot.Create(new RuntimeSetup { Library = library, Seed = seed, DataFolder = dataFolder });

    /// <summary>The settings asset that names the collision layers and the pairs that never meet.</summary>
    public const string PhysicsSettingsAsset = "Physics";

    /// <summary>The content's process-wide settings: the collision matrix of the layers, from Settings/Physics.json.</summary>
    public static void ApplySettings(ContentLibrary library) => library.Asset<PhysicsLayers>(PhysicsSettingsAsset).Apply();

    /// <summary>Readies the sounds, then loads the boot scene now; a start level above 0 replaces the level manager's start level.</summary>
    public static void Boot(Runtime runtime, int startLevel)
    {
        GameSounds.PreloadAll(runtime.Audio);
        runtime.Scenes.LoadNow(0);
        StartLevel.Apply(runtime, startLevel);
    }

    /// <summary>
    /// After <see cref="Boot"/>: checks the scene of the level the boot scene's first frame opens, so a bad
    /// file is reported before play and the level's templates are read by the time it loads. Returns its
    /// name, or null when the level is drawn among the later scenes (past the last one), which are then
    /// checked as they load.
    /// </summary>
    public static string? ValidateFirstLevel(Runtime runtime, ContentLibrary library)
    {
        if (Progress.ProgressBehaviour.FirstLevel() is not int level || LevelManager.Instance!.ListedSceneIndexOf(level) is not int index) return null;
        string name = runtime.Scenes.Catalog.Entries[index].Name;
        library.ValidateScene(name);
        return name;
    }
}
