using Ragblade.Content;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Content;

/// <summary>
/// The level checked before play is the one the boot scene's first frame opens: the start level asked for, else
/// the one saved as last played, else level 1; past the last scene (a level drawn among the later ones) none.
/// </summary>
public class FirstLevelCheckTests
{
    [Theory]
    // start level asked for (0: none), last level saved (0: no progress file), scene checked (null: none)
    [InlineData(0, 0, "Level 1")]
    [InlineData(3, 0, "Level 3")]
    [InlineData(0, 5, "Level 5")]
    [InlineData(2, 5, "Level 2")]
    [InlineData(40, 0, null)]
    public void The_level_checked_before_play_is_the_level_that_opens(int startLevel, int savedLevel, string? checkedScene)
    {
        using var run = new GameRun();
        if (savedLevel > 0) run.WriteFile("_Progress.json", GameRun.NewProgressJson(lastLevel: savedLevel));
        GameContent.Boot(run.Runtime, startLevel);

        string? name = GameContent.ValidateFirstLevel(run.Runtime, run.Library);
        string before = run.ActiveScene;
        run.Frames(2);

        Assert.Equal(checkedScene, name);
        Assert.Equal("Boot", before);
        Assert.StartsWith("Level ", run.ActiveScene);
        if (checkedScene != null) Assert.Equal(checkedScene, run.ActiveScene);
    }
}
