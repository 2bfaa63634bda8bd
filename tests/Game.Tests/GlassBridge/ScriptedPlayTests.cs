using System.Numerics;
using NineTrials.Game.Challenges.GlassBridge;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.GlassBridge;

/// <summary>
/// What the scripted players' runs show of the glass bridge's own rules, through the real scenes
/// (where each mode ends up and what it pays is checked for every challenge in Autoplay/).
/// </summary>
public sealed class ScriptedPlayTests
{
    const int Frames90s = 60 * 90;

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void Win_crosses_to_the_goal_on_the_line_with_every_row_whole(int round)
    {
        using var f = new GlassBridgeFixture();
        f.Launch(round);
        f.Autoplay("win");
        var level = f.Level;
        f.Host.RunUntil(() => f.Game.gameState == GameState.GameOver, Frames90s, "the goal");
        // The human is on the goal platform, on the line x = 0, with every row behind it whole.
        f.Host.RunSeconds(1);
        Assert.Equal(new Vector2(0f, GlassRoad.GoalHeight), new Vector2(f.Human.Transform.Position.X, f.Human.Transform.Position.Y));
        Assert.True(f.Human.SceneObject.ActiveSelf);
        Assert.All(level.listGlassRow, r => Assert.Contains(r.listGlass, g => !g.canDestroy && !g.IsBroken));
    }

    [Fact]
    public void Lose_falls_through_a_fragile_pane_and_retry_brings_a_fresh_bridge()
    {
        using var f = new GlassBridgeFixture(ads: a => a.fillRate = 0f);
        f.Launch();
        var first = f.Level;
        f.Autoplay("lose");
        f.Host.RunUntil(() => !f.Human.SceneObject.ActiveSelf, 60 * 20, "the fall");
        var row0 = first.listGlassRow[0].listGlass;
        Assert.Single(row0, g => g.IsBroken);
        Assert.True(row0.Single(g => g.IsBroken).canDestroy);
        Assert.True(f.Human.ragDoll!.ActiveSelf);
        Assert.True(CameraControl.Instance!.isFalling);
        f.Host.RunUntilScene("Lose", 60 * 10);

        f.Host.Input = null;
        f.World.FindObjectOfType<LoseScene>()!.OnClickRetry();
        f.Host.RunUntilScene(Level2Scene.SceneName, 600);
        f.Host.Frame();
        var fresh = f.Level;
        Assert.NotSame(first, fresh);
        Assert.Equal(GameState.Start, f.Game.gameState);
        Assert.Equal(Level2Scene.TimeLeft, fresh.timeLeft);
        Assert.Equal(Level2Scene.NumRow, fresh.listGlassRow.Count);
        // Nothing broken and nothing chosen yet: the safe panes are picked as the flashes reach them.
        Assert.All(fresh.listGlassRow, r => Assert.All(r.listGlass, g => Assert.True(g.canDestroy && !g.IsBroken && !g.isMarked)));
        Assert.Equal(Level2Scene.HumanStart, f.Human.Transform.Position);
    }

    [Fact]
    public void Time_out_breaks_every_pane_drops_everyone_still_out_there_and_offers_no_revive()
    {
        using var f = new GlassBridgeFixture();
        f.Launch();
        f.Autoplay("timeout");
        var level = f.Level;
        f.Host.RunUntil(() => f.Game.gameState == GameState.Running, 600, "the start");
        // Short enough that the first AI is on its way and the other two still wait on the platform.
        level.timeLeft = 12f;
        f.Host.RunUntil(() => level.listAi[0].HasStarted, 60 * 15, "the first AI setting off");
        Assert.False(level.listAi[1].HasStarted);
        f.Host.RunUntil(() => level.timeLeft <= 0f, 60 * 15, "time-out");

        Assert.All(level.listGlassRow, r => Assert.All(r.listGlass, g => Assert.True(g.IsBroken)));
        Assert.All(level.listAi, ai => Assert.True(ai.isDead && ai.ragDoll!.ActiveSelf, $"{ai.Name} fell"));
        Assert.True(f.Human.ragDoll!.ActiveSelf, "the human fell from the platform");
        var prompt = GUIManager.Instance!.revive!;
        var at = f.World.Clock.ElapsedPrecise;
        f.Host.RunUntil(() =>
        {
            Assert.False(prompt.SceneObject.ActiveSelf, "no revive is offered at time-out");
            return f.World.Scenes.ActiveName == "Lose";
        }, 60 * 10, "the lose scene");
        Assert.InRange(f.World.Clock.ElapsedPrecise - at, 4.9, 5.2);
        Assert.Single(f.Events("Level_Lose"));
    }

    [Fact]
    public void Revive_puts_the_human_back_on_its_last_safe_pane_with_the_broken_pane_still_broken()
    {
        using var f = new GlassBridgeFixture();
        f.Launch();
        f.Autoplay("revive");
        var level = f.Level;
        f.Host.RunUntil(() => !f.Human.SceneObject.ActiveSelf, 60 * 30, "the fall on row 1");
        var safe0 = f.SafeSide(0);
        var broken = level.listGlassRow[1].listGlass[1 - f.SafeSide(1)];
        Assert.True(broken.IsBroken);

        f.Host.RunUntil(() => f.Human.SceneObject.ActiveSelf, 60 * 10, "the revive");
        // Where it touched down on row 0's safe pane: the checkpoint is taken as the feet meet the glass.
        var back = f.Human.Transform.Position;
        Assert.InRange(MathF.Abs(back.X - (safe0 == 0 ? GlassJump.LeftX : GlassJump.RightX)), 0f, 0.05f);
        Assert.InRange(Level2Scene.BridgeOrigin.Z - back.Z, 0f, 0.1f);
        Assert.InRange(back.Y, GlassJump.PaneHeight, GlassJump.PaneHeight + BridgeProps.TriggerAbove + 0.01f);
        f.Host.RunUntil(() => f.Game.gameState == GameState.Running, 120, "play resuming");
        Assert.True(broken.IsBroken);
        Assert.False(broken.render!.Enabled);
    }

    [Fact]
    public void The_hint_replays_the_same_panes_and_comes_back_when_the_replay_ends()
    {
        using var f = new GlassBridgeFixture();
        f.Launch();
        var script = f.Autoplay("hint");
        var level = f.Level;
        var hint = level.buttonHint!;
        f.Host.RunUntil(() => hint.ActiveSelf, 60 * 15, "the end of the first flashes");
        f.Host.RunUntil(() => !hint.ActiveSelf, 120, "the hint bought");
        Assert.True(level.IsBlinking);
        f.Host.RunUntil(() => hint.ActiveSelf, 60 * 10, "the hint button back");
        Assert.False(level.IsBlinking);
        for (var i = 0; i < level.listGlassRow.Count; i++)
        {
            Assert.Equal(f.SafeSide(i), script.Seen(i));
            Assert.Equal(script.Seen(i), script.SeenInReplay(i));
        }
        // Bought again, it replays again.
        level.buttonHint!.GetComponent<HintButton>()!.OnClick();
        f.Host.RunUntil(() => !hint.ActiveSelf, 120, "the hint bought again");
        Assert.True(level.IsBlinking);
    }

    [Fact]
    public void A_person_who_misremembers_a_row_hops_across_on_the_crack_and_still_wins()
    {
        // The first seed whose hands recall some flash as the other pane: about one flash in ten.
        for (var seed = 1; seed <= 20; seed++)
        {
            using var f = new GlassBridgeFixture(seed);
            f.Launch(9);
            var script = f.Autoplay("human", seed);
            var level = f.Level;
            f.Host.RunUntil(() => level.buttonHint!.ActiveSelf, 60 * 30, "the end of the showing");
            var wrong = Enumerable.Range(0, level.numRow).Where(i => script.Seen(i) != f.SafeSide(i)).ToList();
            if (wrong.Count == 0) continue;
            var saves = level.savesLeft;
            f.Host.RunUntil(() => f.Game.gameState == GameState.GameOver, Frames90s, "the end of the crossing");
            Assert.True(level.HasWon, $"seed {seed}: misremembered rows {string.Join(", ", wrong)} with {saves} saves");
            Assert.Equal(saves - wrong.Count, level.savesLeft);
            // Each of those rows lost its wrong pane under the player, and the script now knows the row.
            Assert.All(wrong, i =>
            {
                Assert.True(level.listGlassRow[i].listGlass[1 - f.SafeSide(i)].IsBroken);
                Assert.Equal(f.SafeSide(i), script.Seen(i));
            });
            return;
        }
        Assert.Fail("no seed of twenty misremembered a flash");
    }
}
