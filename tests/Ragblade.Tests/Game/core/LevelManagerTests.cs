/*
 * Checks how the level manager picks a scene for a level number and what it writes to disk, using
 * a headless runtime and a temporary data folder. The constructor registers the scenes, loads the
 * boot scene and keeps the manager created there. Tests then request levels, usually through
 * LoadAndRun, which also runs a frame, and inspect the active scene, the manager or the raw JSON
 * in the folder. Dispose shuts the host down before deleting that folder.
 */
using Progress;
using Ragblade.Content;
using Ragblade.Engine;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Storage;

namespace Ragblade.Tests.Game.core;

public class LevelManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case its own folder
    /// and no saved level or progress carries over.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ragblade-levels-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    private readonly LevelManager _manager;

    /// <summary>A build of ten trivial scenes; the boot scene holds only the level manager.</summary>
    public LevelManagerTests()
    {
        Directory.CreateDirectory(_folder);
        // Filled by the boot scene's builder, which runs during LoadNow(0) below; reading it
        // before that call would give null.
        LevelManager? manager = null;
        var catalog = new SceneCatalog();
        catalog.Add("Boot", _ =>
        {
            manager = SceneObject.Create("Level Manager").AddComponent<LevelManager>();
            // This 3 is the lower bound that the test of levels past the last scene expects.
            GameRun.SetField(manager, "_targetLevel", 3);
        });
        for (int i = 1; i < 10; i++) catalog.Add("Scene " + i, _ => { });
        Runtime runtime = RuntimeRoot.Create(new RuntimeSetup { Scenes = catalog, DataFolder = _folder });
        _host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(0);
        _manager = manager!;
    }

    public void Dispose()
    {
        _host.Shutdown();
        // A file still held open must not fail a test that has passed; exceptions other than
        // IOException still surface.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private int LoadAndRun(int level)
    {
        _manager.LoadLevel(level);
        _host.RunFrame();
        return _host.Runtime.Scenes.ActiveScene.BuildIndex;
    }

    private string Text(string name) => File.ReadAllText(Path.Combine(_folder, name));

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(9)]
    public void Levels_below_the_scene_count_load_their_own_build_index(int level)
    {
        Assert.Equal(level, LoadAndRun(level));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(12)]
    [InlineData(40)]
    [InlineData(1000)]
    public void Levels_past_the_last_scene_always_play_the_same_later_scene(int level)
    {
        int first = LoadAndRun(level);
        // Level 1 comes in between so that the second load really changes scene. Level 12, for
        // example, has no scene of its own and must land on the same index from 3 to 9 each time.
        LoadAndRun(1);
        int again = LoadAndRun(level);
        _manager.ReloadLevel();
        _host.RunFrame();
        int reloaded = _host.Runtime.Scenes.ActiveScene.BuildIndex;

        Assert.InRange(first, 3, 9);
        Assert.Equal(first, again);
        Assert.Equal(first, reloaded);
    }

    [Fact]
    public void The_pseudo_random_choice_spreads_over_the_later_scenes()
    {
        var seen = new HashSet<int>();
        // Fifty levels share at most seven scenes, 3 to 9. No frame runs here, so the index comes
        // from SceneIndexOf and not from the active scene.
        for (int level = 10; level < 60; level++)
        {
            _manager.LoadLevel(level);
            seen.Add(_manager.SceneIndexOf(level));
        }
        Assert.True(seen.Count >= 4, $"only {seen.Count} different scenes");
    }

    [Fact]
    public void First_load_writes_an_empty_record_and_collected_objects_come_back()
    {
        LoadAndRun(5);
        Assert.Equal("{\"Collected\":{\"_keys\":[],\"_values\":[]}}", Text("5.json"));

        // The key is added in memory only; it must be in 5.json once level 6 is up, and be read
        // back when level 5 loads again.
        _manager.CurrentLevelData!.Collected.Add("1234", true);
        _manager.LoadNextLevel();
        _host.RunFrame();
        Assert.Equal("{\"Collected\":{\"_keys\":[\"1234\"],\"_values\":[true]}}", Text("5.json"));
        Assert.Equal("{\"Collected\":{\"_keys\":[],\"_values\":[]}}", Text("6.json"));
        Assert.Equal(6, ProgressObserver.Instance!.LastLevel);

        LoadAndRun(5);
        Assert.True(_manager.CurrentLevelData!.Collected["1234"]);
    }

    [Fact]
    public void Loading_a_level_records_it_as_the_last_level_and_saves_the_progress()
    {
        LoadAndRun(7);
        Assert.Equal(7, ProgressObserver.Instance!.LastLevel);
        // The comma ends the number, so 70 would not match.
        Assert.Contains("\"LastLevel\":7,", Text("_Progress.json"));
    }

    [Fact]
    public void Past_level_at_level_one_replays_level_one_and_never_loads_the_boot_scene_again()
    {
        LoadAndRun(1);
        _manager.LoadPastLevel();
        _host.RunFrame();

        Assert.Equal(1, _host.Runtime.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(1, _manager.LevelNum);
        // Going back from level 1 would reach index 0, whose builder creates another manager; a
        // second one here would reveal that.
        Assert.Single(_host.Runtime.FindAll<LevelManager>());
    }

    [Fact]
    public void A_damaged_level_file_is_kept_aside_and_replaced_by_a_fresh_record()
    {
        File.WriteAllText(Path.Combine(_folder, "4.json"), "{\"Collected\":{\"_keys\":[\"a\"");
        LoadAndRun(4);

        Assert.Empty(_manager.CurrentLevelData!.Collected.Keys);
        Assert.Equal("{\"Collected\":{\"_keys\":[],\"_values\":[]}}", Text("4.json"));
        Assert.Equal("{\"Collected\":{\"_keys\":[\"a\"", Text("4.json.bad"));
    }
}
