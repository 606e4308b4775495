/*
 * Runs level 1 headless on a temporary copy of the content, edits files in that copy, presses F5
 * and checks how the running level takes it. The constructor copies the folder, validates it,
 * attaches the reloader to the host and boots. Each test then goes through Edit and PressReload
 * and compares the scene objects, the static physics settings, the reloader's error and the
 * notices. The library and the edits share the copied folder, so the content under DefaultRoot
 * stays as it is.
 */
using System.Numerics;
using Ragblade.Content;
using Ragblade.Content.Bodies;
using Ragblade.Engine;
using Ragblade.Engine.Content;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Input;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Content;

/// <summary>F5 in the game: the content folder is read again and the level restarts on it, or plays on when a file is bad.</summary>
public class ContentReloadTests : IDisposable
{
    /// <summary>
    /// Must match the text in Level 1.json to the letter, since both tests replace it as plain
    /// text.
    /// </summary>
    private const string GroundColour = "\"Color\": [0.36, 0.6, 0.3, 1]";
    private readonly string _content = Path.Combine(Path.GetTempPath(), "ragblade-reload-" + Guid.NewGuid().ToString("N"));
    private readonly string _data = Directory.CreateTempSubdirectory("ragblade-reload-data-").FullName;
    private readonly Runtime _runtime;
    private readonly HeadlessHost _host;
    private readonly ContentReloader _reloader;

    public ContentReloadTests()
    {
        // Folders come first, because File.Copy does not create the folder it writes into.
        foreach (string dir in Directory.GetDirectories(GameContent.DefaultRoot, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(GameContent.DefaultRoot, _content));
        foreach (string file in Directory.GetFiles(GameContent.DefaultRoot, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(GameContent.DefaultRoot, _content));
        ContentLibrary library = GameContent.OpenLibrary(_content);
        library.ValidateAll();
        _runtime = GameContent.CreateRuntime(library, dataFolder: _data);
        _host = new HeadlessHost(_runtime);
        _reloader = new ContentReloader(_runtime, library);
        _reloader.Attach(_host);
        GameContent.Boot(_runtime, 1);
        // The boot scene opens the level within these frames; the tests expect Level 1 to be
        // active when they start.
        _host.RunFrames(5);
    }

    public void Dispose()
    {
        // The runtime was given _data as its data folder, so it shuts down before the folders are
        // deleted.
        _host.Shutdown();
        Directory.Delete(_content, recursive: true);
        Directory.Delete(_data, recursive: true);
    }

    private void Edit(string file, string from, string to)
    {
        string path = Path.Combine(_content, file);
        string text = File.ReadAllText(path);
        // Replace returns the text unchanged when nothing matches, so without this check a renamed
        // field would let a test go on with an unedited file.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    /// <summary>
    /// Looked up anew on each use: after a reload it gives the new level's object, so a test that
    /// compares must keep the old one in a local first.
    /// </summary>
    private SceneObject Ground => _runtime.FindAll<MeshRenderer>().Find(r => r.Name == "Ground")!.SceneObject;

    /// <summary>The notices on screen now, as the desktop host draws them.</summary>
    private List<Notice> Showing() => _runtime.Notices.Shown.Where(_runtime.Notices.IsShowing).ToList();

    private void PressReload()
    {
        // The key is only queued by the tap; the frames after it let the game read it and carry
        // out the reload.
        _host.TapKey(Key.F5);
        _host.RunFrames(3);
    }

    [Fact]
    public void F5_restarts_the_level_on_the_edited_scene_template_and_settings()
    {
        SceneObject before = Ground;
        Assert.Equal("Level 1", _runtime.Scenes.ActiveScene.Name);
        Edit("Scenes/Level 1.json", GroundColour, "\"Color\": [0.9, 0.1, 0.1, 1]");
        Edit("Templates/Rig/Sun.json", "\"Intensity\": 1.0", "\"Intensity\": 0.5");
        // The comma goes with the pair, so the array stays well-formed JSON.
        Edit("Settings/Physics.json", "[\"Hero Body\", \"Hero Gear\"],", "");
        // The file is already changed here, but the matrix still holds the old pair: an edit
        // counts only from the reload on.
        Assert.True(PhysicsSettings.GetIgnoreLayerCollision(HeroLayers.Body, HeroLayers.Gear));

        PressReload();

        Assert.Null(_reloader.Error);
        Assert.Equal("Level 1", _runtime.Scenes.ActiveScene.Name);
        // A destroyed old ground shows that the level was built again, not changed in place.
        Assert.True(before.IsDestroyed);
        Assert.Equal(new Vector4(0.9f, 0.1f, 0.1f, 1f), Ground.GetComponent<MeshRenderer>()!.Material!.Color);
        Assert.Equal(0.5f, _runtime.FindFirst<DirectionalLight>()!.Intensity);
        Assert.False(PhysicsSettings.GetIgnoreLayerCollision(HeroLayers.Body, HeroLayers.Gear));
        // The level plays on the new data: a hero is spawned again and the frames go on.
        Assert.NotNull(_runtime.FindFirst<PlayerCharacter>());
        _host.RunFrames(30);
        Assert.Equal("Level 1", _runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_bad_file_leaves_the_level_running_and_shows_its_error_until_a_good_reload()
    {
        SceneObject before = Ground;
        Edit("Scenes/Level 1.json", GroundColour, "\"Colour\": [0.9, 0.1, 0.1, 1]");

        PressReload();

        Assert.False(before.IsDestroyed);
        Assert.Same(before, Ground);
        Assert.NotNull(_reloader.Error);
        foreach (string part in new[] { "Scenes/Level 1.json", "Level/Ground", "Colour" }) Assert.Contains(part, _reloader.Error);
        Notice shown = Assert.Single(Showing());
        Assert.Contains("Scenes/Level 1.json", shown.Text);
        // 600 frames pass, and the same notice must still be the only one showing: the error does
        // not time out.
        _host.RunFrames(60 * 10);
        Assert.Equal(shown, Assert.Single(Showing()));
        Assert.False(before.IsDestroyed);

        // Only the key is repaired. The value from the first edit stays in the file, which is why
        // the ground is expected at 0.9, 0.1, 0.1 below.
        Edit("Scenes/Level 1.json", "\"Colour\"", "\"Color\"");
        PressReload();

        Assert.Null(_reloader.Error);
        Assert.Empty(Showing());
        Assert.True(before.IsDestroyed);
        Assert.Equal(new Vector4(0.9f, 0.1f, 0.1f, 1f), Ground.GetComponent<MeshRenderer>()!.Material!.Color);
    }
}
