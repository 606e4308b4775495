/*
 * Checks the game's content as a whole: that it validates, that broken copies are reported by file
 * and field, and that the levels and the saved progress work when played. The error tests copy the
 * content to a temporary folder, break one file and expect a ContentException. The play tests
 * drive a GameRun, which is booted, stepped by frames and disposed before the next one starts. The
 * progress test hands one folder to two runs in turn, so the second reads what the first wrote.
 */
using Ragblade.Engine.Interface;
using Progress;
using Ragblade.Content;
using Ragblade.Engine.Content;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Content;

public class GameContentTests
{
    [Fact]
    public void A_build_list_with_no_level_is_a_content_error()
    {
        string copy = Path.Combine(Path.GetTempPath(), "ragblade-build-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Creating a nested folder creates its parents too, so the copy's own root exists
            // before the files are copied.
            foreach (string dir in Directory.GetDirectories(GameContent.DefaultRoot, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(Path.Combine(copy, Path.GetRelativePath(GameContent.DefaultRoot, dir)));
            foreach (string file in Directory.GetFiles(GameContent.DefaultRoot, "*", SearchOption.AllDirectories))
                File.Copy(file, Path.Combine(copy, Path.GetRelativePath(GameContent.DefaultRoot, file)));
            // The level files stay in the copy; only the list stops naming them, so the error must
            // come from the list.
            File.WriteAllText(Path.Combine(copy, "Scenes", "build.json"), "{\"scenes\": [\"Boot\"]}");

            var error = Assert.Throws<ContentException>(() => GameContent.Validate(GameContent.OpenLibrary(copy)));

            Assert.Equal(("Scenes/build.json", "scenes"), (error.File, error.Field));
            Assert.Contains("at least one level", error.Problem);
        }
        finally
        {
            // An exception thrown in a finally block would replace the failed assertion, so a
            // folder that is missing or still in use is passed over.
            try { Directory.Delete(copy, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Every_content_file_is_valid()
    {
        ContentLibrary library = GameContent.OpenLibrary();
        library.ValidateAll();
        // Four entries are the boot scene and the three levels the tests here play.
        Assert.True(library.ReadBuildList().Count >= 4);
        Assert.Equal("Boot", library.ReadBuildList()[0]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_level_is_seen_from_the_side_lit_and_named_on_screen(int level)
    {
        using GameRun run = new GameRun().Boot(level);
        // Gives the level one more frame after the boot before camera, light and text are read.
        run.Frames(1);

        Camera camera = Camera.Main!;
        Assert.True(camera.Transform.Position.Z < 0);
        // For a forward vector of length one, 0.99 allows a tilt of about 8 degrees from straight
        // along Z.
        Assert.True(camera.Transform.Forward.Z > 0.99f);
        Assert.NotNull(run.Runtime.FindFirst<DirectionalLight>());
        UIText name = run.Runtime.FindFirst<TopLevelNumber>()!.GetComponent<UIText>()!;
        Assert.Equal($"LEVEL {level}", name.Text);
        // On a screen 720 high the rectangle's Y must be above 576.
        Assert.True(name.GetComponent<UIRect>()!.ScreenRect.Y > run.Runtime.Screen.Height * 0.8f);
        List<MeshRenderer> boxes = run.Runtime.FindAll<MeshRenderer>();
        Assert.True(boxes.Count >= 6);
        // Every box lies in front of the camera.
        Assert.All(boxes, b => Assert.True(b.Transform.Position.Z > camera.Transform.Position.Z));
    }

    [Fact]
    public void The_levels_have_their_own_colours()
    {
        // The set drops equal colours, so the count reaches 3 only if no two levels share one.
        var grounds = new HashSet<System.Numerics.Vector4>();
        for (int level = 1; level <= 3; level++)
        {
            using GameRun run = new GameRun().StartLevelAlone(level);
            SceneObject ground = run.Runtime.FindAll<MeshRenderer>().Find(r => r.Name == "Ground")!.SceneObject;
            grounds.Add(ground.GetComponent<MeshRenderer>()!.Material!.Color);
        }
        Assert.Equal(3, grounds.Count);
    }

    [Fact]
    public void A_bad_reward_table_is_reported_with_its_file_and_field()
    {
        string copy = Path.Combine(Path.GetTempPath(), "ragblade-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyFolder(GameContent.DefaultRoot, copy);
            // The file is well-formed and the field has the right kind; only the empty list is
            // wrong, so the error comes from a rule on the content and not from the parser.
            File.WriteAllText(Path.Combine(copy, "Settings", "LevelMoneyRewards.json"), "{ \"type\": \"LevelMoneyRewards\", \"fields\": { \"Rewards\": [] } }");
            ContentLibrary library = GameContent.OpenLibrary(copy);

            // Opening the library above has to succeed on the bad file; the error is expected from
            // the validation.
            var error = Assert.Throws<ContentException>(library.ValidateAll);

            Assert.Equal("Settings/LevelMoneyRewards.json", error.File);
            Assert.Equal("Rewards", error.Field);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    [Fact]
    public void A_start_level_option_plays_that_level_first()
    {
        using GameRun run = new GameRun().Boot(3);
        Assert.Equal("Level 3", run.ActiveScene);
        Assert.Equal(3, LevelManager.Instance!.LevelNum);
        // The level asked for also becomes the last level played, so it replaces what the progress
        // held.
        Assert.Equal(3, ProgressObserver.Instance!.LastLevel);
    }

    [Fact]
    public void A_fresh_run_writes_the_new_record_and_the_second_run_continues_from_it()
    {
        string folder = Path.Combine(Path.GetTempPath(), "ragblade-e2e-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new GameRun(folder))
            {
                // No level is passed, so the progress decides; with an empty folder that gives
                // level 1.
                first.Boot();
                first.Frames(298);
                // The whole text is compared, so the order of the fields, their exact spelling and
                // the number format are all part of the save format. Renaming a serialized field
                // breaks this test.
                Assert.Equal(
                    "{\"StartRanomLocations\":false,\"ChangeLocation\":false,\"CurrentLoationNum\":0,\"CurrentLevelNum\":0,\"PastCounsCount\":0,\"LastSkinNum\":0," +
                    "\"SkinData\":{\"_keys\":[0,1,2,3,4,5,6,7,8,9,10,11,12,13],\"_values\":[true,false,false,false,false,false,false,false,false,false,false,false,false,false]}," +
                    "\"LastLevel\":1,\"Vibrate\":true,\"_currentVersion\":0.01,\"_keysCount\":0,\"_coinsCount\":0}",
                    first.FileText("_Progress.json"));
                Assert.Equal("{\"Collected\":{\"_keys\":[],\"_values\":[]}}", first.FileText("1.json"));

                GameController.LevelController.Instance!.NextLevel();
                first.Frames(60);
                // The first run ends on level 2 and is disposed at the end of this block, before
                // the second opens the same folder.
                Assert.Equal("Level 2", first.ActiveScene);
            }

            using var second = new GameRun(folder);
            second.Boot();
            Assert.Equal("Level 2", second.ActiveScene);
            Assert.Contains("Progress has been loaded", second.Messages);
            // The comma belongs to the match: without it 20 or 21 would pass as 2.
            Assert.Contains("\"LastLevel\":2,", second.FileText("_Progress.json"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // The new path is made by swapping the text of the source root, so the caller must pass
        // the root in the form the listed paths begin with.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        // Needed for a source with no subfolders, where the loop above creates nothing.
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }
}
