/*
 * Checks which settings become the shared ones, and how long a level's objects live. Tests start
 * the game either through the boot scene or as a level alone, then call Init again or restart the
 * level and compare references taken beforehand with the current statics. Restarting needs one
 * more frame before the old scene's objects are gone.
 */
using GameController;
using Ragblade.Engine.Scene;
using Scriptable;

namespace Ragblade.Tests.Game.core;

public class SettingsAndRegistriesTests
{
    [Fact]
    public void A_new_settings_asset_vibrates_with_a_fifth_of_a_second_gap()
    {
        // Built directly and not taken from the library, so the values are the class's own
        // defaults.
        var settings = new GameSettingsScriptable();
        Assert.Equal(0.2f, settings.VibrateDelay);
        Assert.True(settings.Vibrate);
    }

    [Fact]
    public void With_the_boot_scene_the_level_scene_settings_holder_changes_nothing()
    {
        using GameRun run = new GameRun().Boot();
        // Relies on the level scene's first root object carrying the settings holder.
        GameSettings local = run.Runtime.Scenes.ActiveScene.RootObjects[0].GetComponent<GameSettings>()!;
        GameSettings published = GameSettings.Instance!;
        GameSettingsScriptable settings = GameSettings.Settings!;

        // The published holder and settings were captured above, so a replacement made by this
        // call would show as a different reference.
        local.Init();

        Assert.NotSame(local, published);
        Assert.Equal("Level Manager", published.SceneObject.Name);
        Assert.Same(published, GameSettings.Instance);
        Assert.Same(settings, GameSettings.Settings);
        Assert.Same(run.Library.Asset<GameSettingsScriptable>("GameSettings"), settings);
    }

    [Fact]
    public void A_level_run_alone_publishes_its_own_settings_once()
    {
        using GameRun run = new GameRun().StartLevelAlone(1);
        GameSettings local = GameSettings.Instance!;
        Assert.Equal("Level Systems", local.SceneObject.Name);
        GameSettingsScriptable published = GameSettings.Settings!;

        // A different asset is put in before the second Init; if that call published again, the
        // static would now return this new object.
        GameRun.SetField(local, "_settings", new GameSettingsScriptable());
        local.Init();

        Assert.Same(published, GameSettings.Settings);
    }

    [Fact]
    public void Registries_of_a_level_point_at_that_level_and_die_with_it()
    {
        using GameRun run = new GameRun().Boot();
        // Held in a local because the static property points at the new level's collector after
        // the restart.
        Transform trash = TrashCollector.Transform!;
        Assert.Equal("Trash Collector", trash.SceneObject.Name);
        Assert.Equal("Dynamic Panel", DynamicPanel.Transform!.SceneObject.Name);
        Assert.NotNull(GeneralObjects.Instance);
        Assert.NotNull(CollectManager.Instance);

        LevelController.Instance!.RestrtLevel();
        run.Frames(1);

        Assert.True(trash.SceneObject.IsDestroyed);
        Assert.False(TrashCollector.Transform!.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Dont_destroy_keeps_its_object_across_scene_loads()
    {
        using GameRun run = new GameRun().Boot();
        var kept = SceneObject.Create("Kept");
        kept.AddComponent<DontDestroy>();
        // Serves as the control: its destruction proves that the scene change happened, so the
        // survival of the other object means something.
        var lost = SceneObject.Create("Lost");
        LevelController.Instance!.RestrtLevel();
        run.Frames(1);

        Assert.False(kept.IsDestroyed);
        Assert.True(lost.IsDestroyed);
    }
}
