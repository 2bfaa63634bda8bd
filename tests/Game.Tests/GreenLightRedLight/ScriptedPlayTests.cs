/*
 * Plays the level with the scripted modes win, lose, timeout and revive, from Launch to the scene
 * or state under test. Before a menu button is called directly, Host.Input is set to null so the
 * script cannot act at the same time. Waits are given in frames and assume the default 60 a
 * second.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Game.Actors;
using NineTrials.Game.Challenges.GreenLightRedLight;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.GreenLightRedLightTests;

/// <summary>
/// What the scripted players' runs show of red light, green light's own rules, through the real
/// scenes (where each mode ends up and what it pays is checked for every challenge in Autoplay/).
/// </summary>
public sealed class ScriptedPlayTests
{
    /// <summary>
    /// 5400 frames, which is 90 s only at the fixture's default frame time.
    /// </summary>
    const int Frames90s = 60 * 90;

    [Fact]
    public void A_player_reacting_to_the_lamp_in_human_time_wins_round_9_in_most_seeds()
    {
        const int round = 9;
        var wins = 0;
        var seeds = new[] { 1, 2, 3, 4, 5 };
        foreach (var seed in seeds)
        {
            // Disposed at the end of each pass, so one seed's world is gone before the next is
            // built; the fixture reaches the game through static instances.
            using var f = new Level1Fixture(seed);
            f.Launch(round);
            f.Autoplay("win");
            // Stops at either result, so a lost seed is counted and does not fail the wait.
            f.Host.RunUntil(() => f.World.Scenes.ActiveName is "Win" or "Lose", Frames90s, "the result");
            if (f.World.Scenes.ActiveName == "Win") wins++;
        }
        Assert.True(wins >= 4, $"round {round}: {wins} wins of {seeds.Length} at a {NineTrials.Autoplay.GreenLightRedLightScript.Reaction} s reaction");
    }

    [Fact]
    public void Continue_after_a_win_goes_on_to_level_2()
    {
        using var f = new Level1Fixture();
        // Whether or not level 2 is built yet, continue must ask for it.
        if (!f.World.Scenes.IsRegistered("Level_2")) f.World.Scenes.Register("Level_2", _ => new SceneObject("Level 2 stand-in"));
        f.Launch();
        f.Autoplay("win");
        f.Host.RunUntilScene("Win", Frames90s);

        var win = f.World.FindObjectOfType<WinScene>();
        Assert.NotNull(win);
        f.Host.RunSeconds(1);
        f.Host.Input = null;
        win!.OnClickContinue();
        f.RunUntilScene("Level_2", seconds: 5);
        Assert.Equal(2, f.Game.currentLevel);
    }

    [Fact]
    public void Lose_reaches_the_lose_scene_and_retry_reloads_level_1()
    {
        using var f = new Level1Fixture();
        f.Launch();
        // Kept to prove that retry builds a new level and does not reset this one.
        var first = f.Level;
        f.Autoplay("lose");
        f.Host.RunUntil(() => f.Human.isDead, 60 * 20, "the shot under red light");
        Assert.False(f.Level.isGreenLight);
        f.Host.RunUntilScene("Lose", 60 * 30);

        f.Host.Input = null;
        var lose = f.World.FindObjectOfType<LoseScene>();
        Assert.NotNull(lose);
        lose!.OnClickRetry();
        f.Host.RunUntilScene("Level_1", 600);
        // Launch also runs one frame after the scene change before it reads the level.
        f.Host.Frame();
        Assert.NotSame(first, f.Level);
        Assert.Equal(GameState.Start, f.Game.gameState);
        Assert.Equal(NineTrials.Game.Challenges.GreenLightRedLight.Level1Scene.MaxTime, f.Level.timeLeft);
    }

    [Fact]
    public void Time_out_shoots_everyone_still_on_the_field_and_offers_no_revive()
    {
        using var f = new Level1Fixture();
        f.Launch();
        f.Autoplay("timeout");
        var level = f.Level;
        f.Host.RunUntil(() => level.timeLeft <= 0f, 60 * 70, "time-out");

        // Everyone short of their line at this moment is shot; those past it are left alone.
        var onField = new List<Player>();
        var finished = new List<Player>();
        // Sorted at the moment of time-out, because contestants may move or leave the list
        // afterwards. Standing exactly on the line counts as finished, as it does for FireAll.
        foreach (var p in level.listPlayers)
            (p.Transform.Position.Z < p.posGoal ? onField : finished).Add(p);
        // Without this the later checks on the human would prove nothing, since a finished
        // contestant is not shot.
        Assert.Contains(f.Human, onField);

        var revivePrompt = GUIManager.Instance!.revive!;
        var diedAt = -1.0;
        // Asserting inside the condition watches the prompt throughout the wait; a check at the
        // end would miss one that opened and closed.
        f.Host.RunUntil(() =>
        {
            Assert.False(revivePrompt.SceneObject.ActiveSelf, "no revive is offered at time-out");
            if (diedAt < 0 && !f.Human.SceneObject.ActiveSelf) diedAt = f.World.Clock.ElapsedPrecise;
            return f.World.Scenes.ActiveName == "Lose";
        }, 60 * 10, "the lose scene");

        Assert.True(diedAt > 0, "the human contestant was shot");
        // The lose scene follows about five seconds after the human's object goes inactive; the
        // margin absorbs frame steps and the scene change.
        Assert.InRange(f.World.Clock.ElapsedPrecise - diedAt, 4.9, 5.2);
        Assert.All(onField, p => Assert.True(p.ragDoll!.ActiveSelf, $"{p.Name} was shot"));
        Assert.All(finished, p => Assert.False(p.ragDoll!.ActiveSelf, $"{p.Name} past the line was spared"));
    }

    [Fact]
    public void Revive_brings_the_contestant_back_under_a_green_light_with_the_doll_facing_away()
    {
        using var f = new Level1Fixture();
        f.Launch();
        f.Autoplay("revive");
        var level = f.Level;
        f.Host.RunUntil(() => f.Human.isDead, 60 * 20, "the shot under red light");
        // Death comes in two steps: isDead is set first, and the object goes inactive later. The
        // place of death is read after the second.
        f.Host.RunUntil(() => !f.Human.SceneObject.ActiveSelf, 120, "the death");
        var diedAt = f.Human.Transform.Position;
        Assert.False(level.isGreenLight);

        f.Host.RunUntil(() => f.Human.SceneObject.ActiveSelf, 60 * 10, "the revive");
        f.Host.RunUntil(() => f.Game.gameState == GameState.Running, 120, "play resuming");
        Assert.True(level.isGreenLight);
        // The lamp sequence is under way again, and the two lamp checks below match its opening
        // state, so the revived player gets a fresh warning before red.
        Assert.True(level.IsBlinking);
        Assert.Equal(GreenLightRedLight.LampGreen, level.greenLight!.color);
        Assert.Equal(GreenLightRedLight.LampOff, level.redLight!.color);
        // The face looks where the body looks: away from the field (+z).
        var faceForward = level.doll!.head!.Rotation * Quaternion.Inverse(NineTrials.Engine.MathEx.Euler(-90f, 0f, 0f));
        Assert.True(Vector3.Transform(Vector3.UnitZ, faceForward).Z > 0.99f);
        // Only the distance up the field is compared, to two decimals: a revive must neither cost
        // nor gain progress.
        Assert.Equal(diedAt.Z, f.Human.Transform.Position.Z, 2);
        Assert.Contains(f.Human, level.listPlayers);
    }
}
