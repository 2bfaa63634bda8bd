/*
 * Plays whole runs of the lane-run challenge with a scripted player and checks when each run ends,
 * which scene follows and what is saved. Each test builds its own fixture, launches the level,
 * picks a script through Autoplay, then steps the host until a condition or scene appears. The
 * frame limits only bound the wait; the timing itself is checked by subtracting two readings of
 * the fixture's clock. Saved money and level are read once the result scene is up.
 */
using NineTrials.Engine;
using NineTrials.Game.Actors;
using NineTrials.Game.Challenges.LaneRun;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.LaneRun;

/// <summary>The scripted players from the launch to the result scenes, through the real scenes.</summary>
public sealed class ScriptedRunTests
{
    /// <summary>
    /// A limit of 3600 frames, one minute at sixty frames a second.
    /// </summary>
    const int Frames60s = 60 * 60;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Win_finishes_and_the_win_scene_follows_seven_seconds_later_after_the_boss_rides_away(int round)
    {
        using var f = new LaneRunFixture();
        f.Launch(round);
        f.Autoplay("win");
        var player = f.Player;
        var level = f.Level;
        f.Host.RunUntil(() => f.Game.gameState == GameState.GameOver, Frames60s, "the finish");
        Assert.True(player.SceneObject.ActiveSelf, "the runner finished alive");
        Assert.True(player.Transform.Position.Z >= Level8Scene.GoalZ);
        var finishedAt = f.Now;
        var boss = level.boss!;

        // Stops between the boss's exit and the scene change: at 5.5 s the level scene must still
        // be active, and the wait below covers the rest up to 7 s.
        f.Host.RunSeconds(5.5);
        Assert.Equal(LevelRun.BossWalkEndZ, boss.Position.Z, 3);
        Assert.False(boss.SceneObject.ActiveSelf, "the boss on foot is gone");
        Assert.True(level.bossInElevator!.ActiveInHierarchy, "the boss rides in the elevator");
        Assert.True(level.animatorElevator!.Enabled);
        Assert.Equal(Level8Scene.SceneName, f.World.Scenes.ActiveName);

        f.Host.RunUntilScene("Win", 60 * 3);
        Assert.InRange(f.Now - finishedAt, 6.98, 7.05);
        Assert.Equal(200, f.Prefs.GetInt(Constant.KEY_MONEY, 0));
        // A win moves the saved level on to 9, while the losing runs below leave it at 8.
        Assert.Equal(9, f.Prefs.GetInt(Constant.KEY_LEVEL, 0));
        Assert.Equal(400, f.Prefs.GetInt(Constant.KEY_CURRENT_MONEY_LEVEL, 0));
    }

    [Theory]
    [InlineData("lose")]
    [InlineData("timeout")]
    public void Lose_and_timeout_end_in_a_trap_and_reach_the_lose_scene_unpaid(string mode)
    {
        // No rewarded ad is ever ready, so no revive is offered.
        using var f = new LaneRunFixture(ads: a => a.fillRate = 0f);
        f.Launch();
        f.Autoplay(mode);
        var player = f.Player;
        f.Host.RunUntil(() => !player.SceneObject.ActiveSelf, Frames60s, "the runner falling");
        Assert.True(player.ragDoll!.ActiveSelf);
        Assert.True(player.Transform.Position.Z < Level8Scene.GoalZ);
        var diedAt = f.Now;
        f.Host.RunUntilScene("Lose", 60 * 8);
        Assert.InRange(f.Now - diedAt, 4.95, 5.1);
        Assert.Equal(0, f.Prefs.GetInt(Constant.KEY_MONEY, 0));
        Assert.Equal(8, f.Prefs.GetInt(Constant.KEY_LEVEL, 0));
    }

    [Fact]
    public void Revive_comes_back_where_it_fell_shrugs_off_a_trap_while_blinking_and_finishes()
    {
        using var f = new LaneRunFixture();
        f.Launch();
        f.Autoplay("revive");
        var player = f.Player;
        var level = f.Level;
        f.Host.RunUntil(() => !player.SceneObject.ActiveSelf, Frames60s, "the runner falling");
        // The position is a struct, so this keeps the place of the fall however the runner moves
        // later.
        var fellAt = player.Transform.Position;

        f.Host.RunUntil(() => player.SceneObject.ActiveSelf, 60 * 12, "the revive");
        Assert.True(player.isRevive);
        Assert.Equal(fellAt.Z, player.Transform.Position.Z, 2);
        f.Host.RunUntil(() => f.Game.gameState == GameState.Running, 120, "the run resuming");
        Assert.True(player.isRevive, "still blinking when the run resumes");

        // Put the blinking runner right into the next saw: it must not die.
        var trap = NextTrap(level, player.Transform.Position.Z);
        var at = trap.Transform.Position;
        // Takes the saw's x and stops 0.2 short of its z, keeping the runner's own height.
        player.Transform.Position = new System.Numerics.Vector3(at.X, player.Transform.Position.Y, at.Z - 0.2f);
        f.Host.RunFrames(6);
        Assert.True(player.isRevive);
        Assert.True(player.SceneObject.ActiveSelf, "a trap during the blink does nothing");
        Assert.Equal(GameState.Running, f.Game.gameState);

        f.Host.RunUntilScene("Win", Frames60s);
        Assert.Equal(200, f.Prefs.GetInt(Constant.KEY_MONEY, 0));
    }

    static TrapObject NextTrap(LevelRun level, float z)
    {
        // Searches the road of the layout in play, so saws on the other roads are not picked.
        var traps = level.listRoad[level.Layout].GetComponentsInChildren<TrapObject>();
        // The margin of 1 skips a saw at the runner's feet: from z 40 one at 40.5 is passed over
        // and one at 41.5 taken. First throws if no saw is left ahead.
        return traps.Where(t => t.Name == "Saw" && t.Transform.Position.Z > z + 1f)
            .OrderBy(t => t.Transform.Position.Z).First();
    }
}
