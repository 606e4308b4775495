using Ragblade.Engine;
using Ragblade.Engine.Content;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;

namespace Ragblade.Content;

/// <summary>
/// Wires the game's content to a runtime: registers the game's types, reads and checks every content
/// file, builds the build list and adds the engine systems the game runs on.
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

    /// <summary>A runtime over the game's build list with every engine system the game needs; no scene is loaded yet.</summary>
    public static Runtime CreateRuntime(ContentLibrary library)
    {
        SceneCatalog catalog = library.CreateCatalog();
        var runtime = new Runtime(catalog);
        runtime.AddSystem(new PhysicsSystem());
        runtime.AddSystem(new RenderRegistry());
        // The interface lays out and takes presses from the first frame, before any canvas is enabled.
        InterfaceSystem.Require(runtime);
        return runtime;
    }

    /// <summary>Loads the boot scene now; a start level above 0 replaces the level manager's start level.</summary>
    public static void Boot(Runtime runtime, int startLevel)
    {
        runtime.Scenes.LoadNow(0);
        StartLevel.Apply(runtime, startLevel);
    }
}
