using NineTrials.Engine;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.Boot;

/// <summary>Where the boot goes: the scene the host asked for, else the saved level, else the lowest built one.</summary>
public sealed class LaunchSceneTests
{
    /// <summary>A boot with only the given level scenes built (each a bare marker object).</summary>
    static BootFixture Boot(int savedLevel, string? asked, params int[] built)
    {
        var f = new BootFixture();
        f.Prefs.SetInt(Constant.KEY_LEVEL, savedLevel);
        // Every scene of the game but its levels, so the test does not change as levels are built.
        foreach (var (name, build) in SceneCatalog.Builders)
            if (!GameManager.TryParseLevelScene(name, out _)) f.World.Scenes.Register(name, build);
        foreach (var n in built) f.World.Scenes.Register(GameManager.LevelSceneName(n), _ => new SceneObject("Level marker"));
        if (asked != null) GameSetup.AskForScene(f.World, asked);
        f.World.MakeCurrent();
        f.World.Scenes.LoadImmediately(GameSetup.FirstScene);
        return f;
    }

    [Fact]
    public void An_asked_for_scene_stays_after_the_boot_would_have_gone_to_the_level()
    {
        using var f = Boot(1, "Gallery", 1);
        f.Host.RunUntilScene("Gallery", 600);
        f.Host.RunSeconds(8);
        Assert.Equal("Gallery", f.World.Scenes.ActiveName);
        Assert.True(GameManager.Instance.Alive());
    }

    [Fact]
    public void An_asked_for_level_is_the_level_played_whatever_was_saved()
    {
        using var f = Boot(3, "Level_1", 1, 3);
        f.Host.RunUntilScene("Level_1", 600);
        f.Host.RunSeconds(5);
        Assert.Equal("Level_1", f.World.Scenes.ActiveName);
        Assert.Equal(1, GameManager.Instance!.currentLevel);
        Assert.Equal(3, f.Prefs.GetInt(Constant.KEY_LEVEL, 0));
    }

    [Fact]
    public void A_saved_level_without_a_scene_plays_the_lowest_built_level_and_keeps_the_saved_value()
    {
        using var log = Log.Capture();
        using var f = Boot(2, null, 1);
        f.Host.RunUntilScene("Level_1", 600);
        Assert.True(log.Contains(LogLevel.Warning, "Level 2 has no scene"));
        Assert.Equal(1, GameManager.Instance!.currentLevel);
        Assert.Equal(2, f.Prefs.GetInt(Constant.KEY_LEVEL, 0));
    }
}
