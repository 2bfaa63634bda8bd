/*
 * Checks the glass bridge's rules by playing the launched game headless: rows and AI per round,
 * the AI timetable and choices, jumping, the hint's replay, and the saves that let a player hop
 * off a cracking pane. Each test builds its own fixture, launches a round, drives frames through
 * the host and then reads the level's state. Tests that need every safe pane known must first let
 * the flashes finish, which Flashed does, because SafeSide gives −1 for a row that has not chosen.
 * From there they press by calling the Jumper directly, with left or right worked out from
 * SafeSide.
 */
using NineTrials.Game.Challenges.GlassBridge;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.GlassBridge;

/// <summary>Round rules, the AI schedule, the AI's choices and the jump buttons, on the real scene.</summary>
public sealed class RulesTests
{
    /// <summary>Launches, taps start and waits until every row has flashed (the safe panes are chosen).</summary>
    static GlassBridgeFixture Flashed(int round = 0, int? baseRows = null)
    {
        var f = new GlassBridgeFixture();
        if (baseRows is { } rows) f.LaunchWithBaseRows(round, rows);
        else f.Launch(round);
        f.Start();
        f.Host.Input = null;
        // Relies on IsBlinking being true already when Start returns; otherwise the wait could end
        // before any pane is chosen. The limit is 1200 frames.
        f.Host.RunUntil(() => !f.Level.IsBlinking, 60 * 20, "the flashes");
        return f;
    }

    /// <summary>
    /// Rows are the base plus the round, capped at 15: 10 + 5 gives 15, and 10 + 9 is cut to 15.
    /// The AI number two fewer than the rows and three of them are the scene's own, so 15 rows mean
    /// 13 AI and 10 copies.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 8, 5)]
    [InlineData(1, 11, 9, 6)]
    [InlineData(5, 15, 13, 10)]
    [InlineData(9, 15, 13, 10)]
    public void Rows_grow_with_the_round_up_to_15_and_the_AI_count_follows(int round, int rows, int ai, int copies)
    {
        using var f = new GlassBridgeFixture();
        f.LaunchWithBaseRows(round, baseRows: 10);
        var level = f.Level;
        Assert.Equal(rows, level.numRow);
        Assert.Equal(rows, level.listGlassRow.Count);
        Assert.Equal(ai, GlassRoad.AiFor(rows));
        // Beyond the scene's own three, every AI is a copy of the template, made while the level waits.
        Assert.Equal(copies, level.poolAi.Count);
        // The final flag must sit on the last row's panes and on none in the row before, whatever
        // the row count.
        Assert.True(level.listGlassRow[^1].listGlass.TrueForAll(g => g.isFinal));
        Assert.False(level.listGlassRow[^2].listGlass.Exists(g => g.isFinal));
        for (var i = 0; i < rows; i++)
            Assert.Equal(new System.Numerics.Vector3(0f, 0f, GlassRoad.RowSpacing * i), level.listGlassRow[i].Transform.LocalPosition);
        Assert.Equal(GlassRoad.RowSpacing * (rows - GlassRoad.GoalRowOffset), level.goalObject!.Transform.LocalPosition.Z, 3);
    }

    [Fact]
    public void AI_set_off_after_the_flashes_plus_3_s_then_one_every_10_s_the_fourth_a_template_copy()
    {
        using var f = new GlassBridgeFixture();
        f.Launch();
        f.Start();
        f.Host.Input = null;
        var level = f.Level;
        // Taken once Start has returned, so the times in the list leave out the launch.
        var started = f.World.Clock.ElapsedPrecise;
        var sent = new List<double>();
        f.Host.RunUntil(() =>
        {
            var n = 0;
            foreach (var ai in level.listAi) if (ai.HasStarted) n++;
            // A check adds at most one time, so the list holds one entry per AI in the order they
            // set off, and the wait ends when it is as long as AiFor asks.
            if (n > sent.Count) sent.Add(f.World.Clock.ElapsedPrecise - started);
            return sent.Count == GlassRoad.AiFor(Level2Scene.NumRow);
        }, 60 * 60, "every AI sent");

        // The first AI is due after the flash lead, one blink delay per row and the AI lead time.
        // The fourth (k = 3) is then due 30 s after the first, give or take 0.05 s.
        var first = GlassRoad.FlashLead + Level2Scene.DelayPerBlink * Level2Scene.NumRow + GlassRoad.AiLeadTime;
        for (var k = 0; k < sent.Count; k++) Assert.InRange(sent[k], first + 10 * k - 0.05, first + 10 * k + 0.05);
        // Index 3 is the first AI beyond the scene's three, so it must bear none of their names.
        // The zero remainder below means it stands on a whole x: −2, −1, 0 or 1.
        var copy = level.listAi[3];
        Assert.DoesNotContain(copy.SceneObject.Name, new[] { "Contestant_2", "Contestant_3", "Contestant_4" });
        Assert.InRange(copy.Transform.Position.X, -2f, 1f);
        Assert.Equal(0f, copy.Transform.Position.X % 1f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void The_flashes_begin_once_the_camera_has_settled_and_the_clock_waits_for_them(int round)
    {
        using var f = new GlassBridgeFixture();
        f.Launch(round);
        f.Start();
        f.Host.Input = null;
        var level = f.Level;
        var cam = CameraControl.Instance!;
        // The camera's transition is already over when Start returns, so the lead is measured from
        // here, and the camera must not have moved from this position when row 0 chooses.
        var arrived = f.Now;
        var at = cam.Transform.Position;
        Assert.False(cam.isTransition);
        // SafeSide leaves −1 when the row picks its pane, which serves as the sign of the first
        // flash.
        f.Host.RunUntil(() => f.SafeSide(0) >= 0, 600, "the first flash");
        Assert.True(f.Now - arrived >= GlassRoad.FlashLead - 1e-3, $"first flash {f.Now - arrived:0.00} s after the camera arrived");
        Assert.Equal(at, cam.Transform.Position);

        // The whole showing costs no time; the clock counts from its end.
        f.Host.RunUntil(() => !level.IsBlinking, 60 * 30, "the end of the showing");
        Assert.Equal(Level2Scene.TimeLeft, level.timeLeft, 3);
        f.Host.RunSeconds(2);
        Assert.InRange(level.timeLeft, Level2Scene.TimeLeft - 2.1f, Level2Scene.TimeLeft - 1.9f);
    }

    [Fact]
    public void A_bridge_of_two_rows_sends_no_AI()
    {
        // Two rows less two leaves no AI. The 20 s wait runs well past the 3 s after which a first
        // one would set off.
        using var f = Flashed(baseRows: 2);
        f.Host.RunSeconds(20);
        Assert.All(f.Level.listAi, ai => Assert.False(ai.HasStarted));
    }

    /// <summary>
    /// What has happened on row 0 before the AI gets there; the first two count as shown by other
    /// AI, the human's crossing does not.
    /// </summary>
    public enum Known { OtherPaneBroken, PaneMarked, HumanCrossed, Nothing }

    [Theory]
    [InlineData(Known.OtherPaneBroken, true)]
    [InlineData(Known.PaneMarked, true)]
    [InlineData(Known.HumanCrossed, false)]
    [InlineData(Known.Nothing, false)]
    public void AI_jump_at_once_only_on_what_other_AI_showed_them(Known known, bool atOnce)
    {
        using var f = Flashed();
        var row0 = f.Level.listGlassRow[0].listGlass;
        var safe = f.SafeSide(0);
        switch (known)
        {
            // A row's panes are indexed 0 and 1, so 1 - safe is the fragile one.
            case Known.OtherPaneBroken: row0[1 - safe].Broken(); break;
            case Known.PaneMarked: row0[safe].isMarked = true; break;
            case Known.HumanCrossed:
                if (safe == 0) f.Jumper.MoveLeft(); else f.Jumper.MoveRight();
                // A jump takes 1 s, so by now the human is standing on the safe pane.
                f.Host.RunSeconds(1.2);
                Assert.True(f.Human.SceneObject.ActiveSelf);
                Assert.False(row0[safe].isMarked, "the human marks nothing");
                break;
        }
        var ai = f.Level.listAi[0];
        // Called directly instead of waiting for the schedule. Even after the human's 1.2 s, the
        // 1.6 s below ends 2.8 s after the flashes, before the first AI is due at 3 s.
        ai.StartJump();
        // The run to the edge (0.5 s) and one jump (1.0 s), with a little to spare.
        f.Host.RunSeconds(1.6);
        if (atOnce)
        {
            Assert.Equal(0, ai.RowIndex);
            Assert.False(ai.isDead);
            Assert.Equal(safe == 0 ? GlassJump.LeftX : GlassJump.AiRightX, ai.Transform.Position.X);
            Assert.True(row0[safe].isMarked, "a pane that held an AI is marked for those behind");
        }
        else
        {
            // Still hesitating on the edge: a guess comes only after 3 s.
            Assert.Equal(-1, ai.RowIndex);
            Assert.True(ai.IsMoving);
            Assert.Equal(PlayerGlassBridgeAI.EdgeZ, ai.Transform.Position.Z);
        }
    }

    [Fact]
    public void Jump_buttons_do_nothing_before_the_start_or_while_a_jump_is_in_the_air()
    {
        using var f = new GlassBridgeFixture();
        f.Launch();
        f.Jumper.MoveLeft();
        f.Host.RunSeconds(1.5);
        Assert.Equal(Level2Scene.HumanStart, f.Human.Transform.Position);

        // A second game, already past its flashes, for the press made in mid-air.
        using var g = Flashed();
        var safe = g.SafeSide(0);
        Action toSafe = safe == 0 ? g.Jumper.MoveLeft : g.Jumper.MoveRight;
        Action toOther = safe == 0 ? g.Jumper.MoveRight : g.Jumper.MoveLeft;
        toSafe();
        // Halfway through the 1 s jump. The 2 s after the second press leave time for another
        // whole jump, so a press kept for later would show in the row index.
        g.Host.RunSeconds(0.5);
        Assert.True(g.Jumper.IsMoving);
        toOther();
        g.Host.RunSeconds(2);
        // The press in the air was dropped, not kept for later: one jump, from x = 0 onto row 0's safe pane.
        Assert.Equal(0, g.Jumper.RowIndex);
        Assert.Equal(safe == 0 ? GlassJump.LeftX : GlassJump.RightX, g.Human.Transform.Position.X);
        Assert.Equal(Level2Scene.BridgeOrigin.Z, g.Human.Transform.Position.Z, 3);
        Assert.True(g.Human.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Changing_side_moves_3_1_and_a_pane_broken_earlier_still_kills(bool brokenBefore)
    {
        using var f = Flashed();
        var rows = f.Level.listGlassRow;
        var safe0 = f.SafeSide(0);
        if (safe0 == 0) f.Jumper.MoveLeft(); else f.Jumper.MoveRight();
        f.Host.RunSeconds(1.2);
        var fragile1 = rows[1].listGlass[1 - f.SafeSide(1)];
        if (brokenBefore) fragile1.Broken();
        // Row 1's fragile pane if it was broken beforehand, else its safe pane. Round 0 starts
        // with a save, so the death below also shows that a save does not help on a pane that is
        // already gone.
        var target = brokenBefore ? 1 - f.SafeSide(1) : f.SafeSide(1);
        var from = f.Human.Transform.Position;
        if (target == 0) f.Jumper.MoveLeft(); else f.Jumper.MoveRight();
        f.Host.RunSeconds(1.2);
        if (brokenBefore)
        {
            Assert.False(f.Human.SceneObject.ActiveSelf);
            Assert.True(f.Human.ragDoll!.ActiveSelf);
            return;
        }
        var to = f.Human.Transform.Position;
        Assert.True(f.Human.SceneObject.ActiveSelf);
        Assert.Equal(GlassRoad.RowSpacing, to.Z - from.Z, 3);
        // The same side as on row 0 leaves x unchanged; left to right adds 3.1 and right to left
        // takes it away.
        Assert.Equal(target == safe0 ? 0f : (target == 1 ? 3.1f : -3.1f), to.X - from.X, 3);
    }

    [Fact]
    public void The_hint_waits_for_the_ad_to_be_closed_before_replaying()
    {
        // With autoClose off, the ad runs its 1 s and then stays up until the test closes it,
        // which separates earning the reward from closing the ad.
        using var f = new GlassBridgeFixture(ads: a => { a.adSeconds = 1f; a.autoClose = false; });
        f.Launch();
        f.Start();
        f.Host.Input = null;
        var level = f.Level;
        f.Host.RunUntil(() => level.buttonHint!.ActiveSelf, 60 * 15, "the end of the first flashes");
        var hint = level.buttonHint!.GetComponent<HintButton>()!;
        f.Host.Frame();
        Assert.True(hint.mButton!.interactable);
        hint.OnClick();
        f.Host.RunSeconds(1.5);
        // Earned, but the ad is still on screen: nothing flashes behind it.
        Assert.NotNull(f.Ads.Showing);
        Assert.True(f.Ads.Showing!.Completed);
        Assert.False(level.IsBlinking);
        Assert.True(level.buttonHint.ActiveSelf);
        f.Ads.CloseActiveAd();
        f.Host.RunSeconds(0.1);
        Assert.True(level.IsBlinking);
        Assert.False(level.buttonHint.ActiveSelf);
    }

    [Fact]
    public void The_hint_replays_from_the_row_ahead_of_the_player()
    {
        using var f = new GlassBridgeFixture(ads: a => { a.adSeconds = 0.5f; a.autoClose = true; });
        f.Launch();
        f.Start();
        f.Host.Input = null;
        var level = f.Level;
        f.Host.RunUntil(() => level.buttonHint!.ActiveSelf, 60 * 15, "the end of the first flashes");
        Assert.Equal(0, level.ReplayFromRow());
        for (var row = 0; row < 2; row++)
        {
            if (f.SafeSide(row) == 0) f.Jumper.MoveLeft(); else f.Jumper.MoveRight();
            // Both conditions are needed: the player must be counted on the row and have stopped
            // moving, since a press during a jump is dropped.
            f.Host.RunUntil(() => f.Jumper.RowIndex == row && !f.Jumper.IsMoving, 300, $"landing on row {row}");
        }
        Assert.Equal(2, level.ReplayFromRow());

        var lit = new bool[level.listGlassRow.Count];
        level.buttonHint!.GetComponent<HintButton>()!.OnClick();
        // Without this wait the next one could end at once, as nothing blinks until the ad is
        // over.
        f.Host.RunUntil(() => level.IsBlinking, 60 * 10, "the replay after the ad");
        f.Host.RunUntil(() =>
        {
            // A flash is brief, so each row's light is gathered over all the checks instead of
            // being read once at the end.
            for (var i = 0; i < lit.Length; i++) lit[i] |= level.listGlassRow[i].listGlass.Exists(g => g.IsLit);
            return !level.IsBlinking;
        }, 60 * 30, "the replay's end");
        Assert.False(lit[0] || lit[1], "the rows behind the player stay dark");
        Assert.True(lit[2] && lit[^1], "the replay covers the rows ahead");
    }

    /// <summary>
    /// The answer to a cracking pane: press towards the safe pane, press nothing, or press the
    /// cracked pane's own side again.
    /// </summary>
    public enum OnCrack { HopAcross, Wait, PushOff }

    [Theory]
    [InlineData(1, OnCrack.HopAcross, true)]
    [InlineData(1, OnCrack.Wait, false)]
    [InlineData(1, OnCrack.PushOff, false)]
    [InlineData(0, OnCrack.Wait, false)]
    public void A_wrong_pane_cracks_while_a_save_is_left_and_only_a_hop_across_in_time_saves_the_player(int saves, OnCrack answer, bool survives)
    {
        using var f = Flashed();
        var level = f.Level;
        // Set by hand, so the case does not depend on how many saves the round gives.
        level.savesLeft = saves;
        var safe = f.SafeSide(0);
        var wrong = level.listGlassRow[0].listGlass[1 - safe];
        if (safe == 0) f.Jumper.MoveRight(); else f.Jumper.MoveLeft();
        // Waits for either outcome, because the number of saves decides whether the landing cracks
        // the pane or breaks it.
        f.Host.RunUntil(() => wrong.IsCracking || wrong.IsBroken, 120, "the landing");
        if (saves == 0)
        {
            Assert.True(wrong.IsBroken, "no save left: the pane breaks at once");
            Assert.False(f.Human.SceneObject.ActiveSelf);
            return;
        }
        Assert.Equal(0, level.savesLeft);
        Assert.True(f.Human.SceneObject.ActiveSelf);
        // The jump must be over before the answer, or the press would be ignored as one made in
        // the air.
        f.Host.RunUntil(() => !f.Jumper.IsMoving, 60, "standing on the cracked pane");
        // The prompt points at the pane to hop to.
        f.Host.Frame();
        Assert.True((safe == 0 ? level.hopLeft : level.hopRight)!.ActiveSelf);
        Assert.False((safe == 0 ? level.hopRight : level.hopLeft)!.ActiveSelf);
        var cracked = f.Now;
        Action toSafe = safe == 0 ? f.Jumper.MoveLeft : f.Jumper.MoveRight;
        Action toWrong = safe == 0 ? f.Jumper.MoveRight : f.Jumper.MoveLeft;
        if (answer == OnCrack.HopAcross)
        {
            f.Host.RunSeconds(0.4);
            toSafe();
        }
        else if (answer == OnCrack.PushOff) toWrong();
        else
        {
            // Stops just short of the crack's full time; the 0.15 s allows for the frames already
            // spent since the landing.
            f.Host.RunSeconds(Glass.CrackTime - 0.15);
            Assert.True(f.Human.SceneObject.ActiveSelf, "the crack holds for its time");
        }
        // Long enough for a hop to finish or for the rest of the crack time to run out. The wrong
        // pane ends up broken in each case, even when the player has hopped away.
        f.Host.RunSeconds(1.5);
        Assert.True(wrong.IsBroken);
        Assert.Equal(survives, f.Human.SceneObject.ActiveSelf);
        if (!survives) return;
        // Across on the safe pane of the same row, which the next jump goes on from.
        Assert.Equal(safe == 0 ? GlassJump.LeftX : GlassJump.RightX, f.Human.Transform.Position.X, 3);
        Assert.Equal(Level2Scene.BridgeOrigin.Z, f.Human.Transform.Position.Z, 3);
        Assert.Equal(0, f.Jumper.RowIndex);
        Assert.False(level.hopLeft!.ActiveSelf || level.hopRight!.ActiveSelf, "the prompt goes once it no longer applies");
        Assert.InRange(f.Now - cracked, 0, Glass.CrackTime + 1.6);
    }

    /// <summary>
    /// The scene's own base is 6 rows, so round 6 gives 12 and round 9 gives 15.
    /// </summary>
    [Theory]
    [InlineData(0, 6, 1)]
    [InlineData(6, 12, 2)]
    [InlineData(9, 15, 3)]
    public void A_longer_bridge_has_more_saves_and_the_gauge_shows_them(int round, int rows, int saves)
    {
        using var f = new GlassBridgeFixture();
        f.Launch(round);
        var level = f.Level;
        Assert.Equal(rows, level.numRow);
        Assert.Equal(saves, level.savesLeft);
        Assert.Equal(saves, level.saveIcons.Count(i => i.SceneObject.ActiveSelf));
        Assert.All(level.saveIcons.Where(i => i.SceneObject.ActiveSelf), i => Assert.Equal(GlassRoad.SaveLit, i.color));
        Assert.True(level.TakeSave());
        // Saves are spent from the last lit icon backwards: with 3 saves, the first one taken dims
        // index 2.
        var spent = level.saveIcons[saves - 1];
        Assert.Equal(GlassRoad.SaveSpent, spent.color);
        Assert.True(spent.Rect.sizeDelta.X < GlassRoad.SaveIconSize.X, "a spent save is smaller, not only another colour");
    }
}
