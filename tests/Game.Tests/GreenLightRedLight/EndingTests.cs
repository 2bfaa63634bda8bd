/*
 * Runs the real level in the headless host and steers it into two awkward endings: the clock
 * running out just after a revive, and a shot landing on a contestant about to finish. Each test
 * drives frames to a precise state, edits the level or contestant by hand, then checks the scene
 * reached and the analytics events.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.GreenLightRedLightTests;

/// <summary>A level ends exactly once, however the clock, the shots and the revive fall.</summary>
public sealed class EndingTests
{
    [Fact]
    public void Time_running_out_while_a_revived_contestant_still_blinks_ends_the_level()
    {
        using var f = new Level1Fixture();
        f.Launch();
        f.Autoplay("revive");
        f.Host.RunUntil(() => f.Human.isDead, 60 * 20, "the shot under red light");
        f.Host.RunUntil(() => !f.Human.SceneObject.ActiveSelf, 120, "the death");
        f.Host.RunUntil(() => f.Human.SceneObject.ActiveSelf && f.Game.gameState == GameState.Running, 60 * 15, "play resuming after the revive");
        Assert.True(f.Human.isRevive);

        f.Host.Input = null;
        // At 1/60 s a frame this is about 12 frames, so time-out follows closely on the isRevive
        // check above.
        f.Level.timeLeft = 0.2f;
        f.RunUntilScene("Lose", seconds: 12);
        Assert.NotEmpty(f.Events("Level_Lose"));
    }

    [Fact]
    public void A_shot_that_reaches_a_contestant_past_the_finish_line_changes_nothing()
    {
        using var f = new Level1Fixture();
        f.Launch();
        f.Start();
        // Just short of the line and walking; the shot is ordered before the line is crossed.
        f.Human.Transform.Position = new Vector3(0f, 0f, f.Human.posGoal - 0.15f);
        f.Play(new ScriptedInput().PressAt(f.Now, f.ScreenCentre));
        f.Host.Frame();
        f.Human.isDead = true;
        f.Human.Caught();
        f.Host.RunUntil(() => f.Level.HasWon, 30, "the finish");

        var winLoads = 0;
        // Counting starts before the win scene loads, and the two extra seconds below give a
        // second load time to show.
        f.World.Scenes.Loaded += name => { if (name == "Win") winLoads++; };
        f.RunUntilScene("Win", seconds: 8);
        f.Host.RunSeconds(2);

        Assert.Empty(f.Events("Level_Lose"));
        Assert.Single(f.Events("Level_Win"));
        Assert.Equal(1, winLoads);
        Assert.Equal((200, 2, 0), (f.Prefs.GetInt(Constant.KEY_MONEY, 0), f.Prefs.GetInt(Constant.KEY_LEVEL, 0), f.Prefs.GetInt(Constant.KEY_ROUND, 0)));
    }
}
