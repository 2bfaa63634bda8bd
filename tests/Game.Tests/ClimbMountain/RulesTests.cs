/*
 * Checks the wall climb's numbers and outcomes: panel placement, how the boss and the needle scale
 * with the round, and how landings, plunger shots and finishing blows resolve. The scaling and
 * zone rules are called directly as static methods, while the other tests run a Level7Fixture.
 * There Launch builds the round, Start begins play, and the fight tests let Autoplay("win") bring
 * the player to the boss. Tests that then drive the player themselves clear Host.Input first, set
 * position, force, health or time by hand, and step the host until the outcome shows.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Game.Challenges.ClimbMountain;
using NineTrials.Game.Core;
using NineTrials.Game.SceneBuilders;

namespace NineTrials.Game.Tests.ClimbMountainTests;

/// <summary>The wall, the fall and the fight's rules, checked on the real scene.</summary>
public sealed class RulesTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(3, 3)]
    [InlineData(9, 1)]
    [InlineData(9, 2)]
    public void Panels_by_round_climb_in_steps_and_stop_at_the_goal_line(int round, int seed)
    {
        using var f = new Level7Fixture(seed);
        f.Launch(round);
        var level = f.Level;
        // Two more rows a round, capped at 20: round 3 allows six more than NumRow, and round 9
        // would add 18 before the cap.
        var most = Math.Min(Level7Scene.NumRow + 2 * round, 20);
        Assert.Equal(most, level.numRow);
        var panels = level.PlacedPanels;
        Assert.InRange(panels.Count, 1, most);
        // The first step is measured from local height 0, later ones from the panel before.
        var below = 0f;
        for (var i = 0; i < panels.Count; i++)
        {
            var p = panels[i].Transform.LocalPosition;
            Assert.True(panels[i].ActiveSelf);
            Assert.Equal(ClimbMountain.PanelX, p.X);
            Assert.Equal(ClimbMountain.PanelZ, p.Z);
            Assert.True(p.Y <= ClimbMountain.TopHeight);
            var step = p.Y - below;
            // Every step is a draw from 3 (6 for the first, off the mat) to 18, except that the last
            // one may be cut short at the goal line.
            var min = i == 0 ? ClimbMountain.FirstPanelMin : ClimbMountain.PanelStepMin;
            // The small tolerance absorbs float error from subtracting two heights. A panel on the
            // goal line has no lower bound: with 5 left to climb, a draw of 12 is cut to a step of
            // 5.
            if (p.Y < ClimbMountain.TopHeight) Assert.InRange(step, min - 1e-3f, ClimbMountain.PanelStepMax + 1e-3f);
            else Assert.InRange(step, 0f, ClimbMountain.PanelStepMax + 1e-3f);
            below = p.Y;
        }
        var last = panels[^1].Transform.LocalPosition.Y;
        // Fewer than the most only when the goal line was reached, and then the last sits exactly on it.
        if (panels.Count < most) Assert.Equal(ClimbMountain.TopHeight, last);
        for (var i = 0; i < panels.Count - 1; i++) Assert.True(panels[i].Transform.LocalPosition.Y < ClimbMountain.TopHeight);
        // For the seeds used here, round 9 has to end on the goal line and round 0 has to place
        // its full number of rows.
        if (round == 9) Assert.Equal(ClimbMountain.TopHeight, last);
        if (round == 0) Assert.Equal(most, panels.Count);
    }

    /// <summary>
    /// The round is added to the base and the sum is capped: 3 + 2 gives 5, 3 + 9 would be 12 but
    /// gives 6. A base of 7 is cut to 6 even in round 0.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 3)]
    [InlineData(3, 2, 5)]
    [InlineData(3, 3, 6)]
    [InlineData(3, 9, 6)]
    [InlineData(7, 0, 6)]
    public void Boss_health_grows_by_one_a_round_up_to_six(int baseHealth, int round, int expected)
        => Assert.Equal(expected, Boss.HealthFor(baseHealth, round));

    /// <summary>
    /// 90 + 6 × 30 is 270 and 90 + 7 × 30 meets the cap exactly; 280 + 30 would be 310 and is held
    /// at 300.
    /// </summary>
    [Theory]
    [InlineData(90f, 0, 90f)]
    [InlineData(90f, 6, 270f)]
    [InlineData(90f, 7, 300f)]
    [InlineData(120f, 6, 300f)]
    [InlineData(90f, 9, 300f)]
    [InlineData(280f, 1, 300f)]
    public void Needle_speed_grows_by_thirty_a_round_up_to_three_hundred(float baseSpeed, int round, float expected)
        => Assert.Equal(expected, BossHitBar.SpeedFor(baseSpeed, round));

    /// <summary>
    /// The zone angle is the centre and the width is the full extent, so 0 with 24 covers -12 to 12
    /// with both ends left out.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 24f, true)]
    [InlineData(350f, 0f, 24f, true)]     // 350 is −10
    [InlineData(350f, 350f, 4f, true)]    // both sides reduced
    [InlineData(350f, 5f, 10f, false)]    // −10 is below 0..10, not above it
    [InlineData(12f, 0f, 24f, false)]     // on the upper edge
    [InlineData(348f, 0f, 24f, false)]    // on the lower edge (−12)
    [InlineData(11.99f, 0f, 24f, true)]
    public void Zone_test_is_strict_and_reads_angles_above_180_as_negative(float needle, float zone, float width, bool hit)
        => Assert.Equal(hit, BossHitBar.InZone(needle, zone, width));

    [Fact]
    public void The_bar_in_the_scene_misses_a_needle_exactly_on_the_zone_edge()
    {
        using var f = new Level7Fixture();
        f.Launch();
        var bar = f.Level.botHitBar!;
        f.Level.uiFightBoss!.SetActive(true);
        f.Host.Frame();
        bar.sizeGreenGroup!.Transform.LocalRotation = MathEx.Euler(0f, 0f, 20f);
        bar.arrow!.LocalRotation = MathEx.Euler(0f, 0f, 350f);
        // The zone's half width set to exactly where the engine reports the needle from the centre.
        var a = BossHitBar.Signed(bar.arrow.LocalEulerAngles.Z);
        // Both angles are read back from the transforms, because a trip through a rotation may not
        // return exactly 20 and 350.
        var g = BossHitBar.Signed(bar.sizeGreenGroup.Transform.LocalEulerAngles.Z);
        // The needle reads about -10 and the zone centre about 20, so they are 30 apart and a full
        // width of about 60 puts the edge right on the needle. No frame may run before CanHit, or
        // the needle could move.
        bar.amountAngleHit = 2f * (g - a);
        Assert.False(bar.CanHit());
        // Widening the whole zone by 0.01 moves each edge by only 0.005, enough to take the needle
        // in.
        bar.amountAngleHit = 2f * (g - a) + 0.01f;
        Assert.True(bar.CanHit());
    }

    [Fact]
    public void Each_landed_blow_narrows_and_moves_the_zone_and_the_needle_never_crosses_it_in_under_a_fifth_of_a_second()
    {
        using var f = new Level7Fixture();
        f.Launch(9);
        var bar = f.Level.botHitBar!;
        f.Level.uiFightBoss!.SetActive(true);
        f.Host.Frame();
        var zones = new HashSet<float>();
        // Pass 0 checks the opening zone before any blow; each later pass lands one, up to the
        // largest health a boss can have.
        for (var blow = 0; blow <= Boss.MaxHealthCap; blow++)
        {
            if (blow > 0)
            {
                var width = bar.amountAngleHit;
                var speed = bar.speed;
                bar.ChangeSize();
                Assert.Equal(width - BossHitBar.Narrowing * BossHitBar.DegreesPerUnit, bar.amountAngleHit, 3);
                // The speed may drop as the zone narrows but must not rise, which is what keeps
                // the time window from shrinking too far.
                Assert.True(bar.speed <= speed);
                zones.Add(BossHitBar.Signed(bar.sizeGreenGroup!.Transform.LocalEulerAngles.Z));
            }
            // Degrees divided by degrees per second gives the seconds the needle spends in the
            // zone: 60 degrees at a speed of 300 is 0.2 s.
            var window = bar.amountAngleHit / bar.speed;
            Assert.True(window >= BossHitBar.MinWindow - 1e-4f, $"after {blow} blows the zone is {window:F3} s of needle");
        }
        // Asks for at least two different angles over the run, not for a move on each blow.
        Assert.True(zones.Count > 1, "the zone never moved");
    }

    /// <summary>
    /// The fall starts from rest, so the landing speed is the square root of 2 × gravity × drop.
    /// With gravity at 9.81 that is about 7.7 for a drop of 3 and 12.5 for 8, on either side of
    /// ten.
    /// </summary>
    [Theory]
    [InlineData(3f, false)]
    [InlineData(8f, true)]
    public void A_floor_landing_reattaches_below_speed_ten_and_kills_at_ten_or_more(float drop, bool dies)
    {
        using var f = new Level7Fixture();
        f.Launch();
        f.Start();
        f.Host.Input = null;
        var p = f.Player;
        var floorY = f.World.Find("Floor")!.Transform.Position.Y;
        p.Transform.Position = new Vector3(p.Transform.Position.X, floorY + 1f + drop, ClimbMountain.TakeOffZ);
        // With no force the jump only lets go of the wall, so the height set above is the whole
        // drop.
        p.force = 0f;
        p.Jump();
        f.Host.RunUntil(() => p.IsDead || !p.isJumping, 600, "the landing");
        Assert.Equal(dies, p.IsDead);
        if (!dies)
        {
            Assert.Equal(floorY + 1f, p.Transform.Position.Y, 3);
            Assert.Equal(ClimbMountain.AttachZ, p.Transform.Position.Z, 3);
            Assert.True(p.mRigidbody!.IsKinematic);
            Assert.Equal(GameState.Running, f.Game.gameState);
        }
        else Assert.Equal(GameState.GameOver, f.Game.gameState);
    }

    [Fact]
    public void The_finishing_move_plays_when_the_next_blow_empties_the_boss_and_only_its_last_blow_hurts()
    {
        using var f = new Level7Fixture();
        f.Launch();
        f.Autoplay("win");
        f.Host.RunUntil(() => f.Level.fightBossState, 60 * 200, "the fight");
        f.Host.Input = null;
        // Waits until the guard pose has settled, so that the attack does not begin in the middle
        // of a blend.
        f.Host.RunUntil(() => f.Player.mAnimator!.CurrentStateName == "IdleFight" && !f.Player.mAnimator.IsInTransition, 300, "on guard");
        var boss = f.Boss;

        // Two health lets the first blow be an ordinary one that leaves 1; the second would empty
        // the boss, so the finisher plays in its place.
        boss.currentHealth = 2;
        f.Player.Attack();
        f.Host.RunUntil(() => boss.currentHealth == 1, 120, "an ordinary blow");
        Assert.Equal("Attack", f.Player.mAnimator!.CurrentStateName);
        f.Host.RunUntil(() => f.Player.mAnimator.CurrentStateName == "IdleFight" && !f.Player.mAnimator.IsInTransition, 300, "on guard");

        f.Player.Attack();
        f.Host.Frame();
        Assert.Equal("Finish", f.Player.mAnimator.CurrentStateName);
        // The combo's first two blows only rock the boss.
        f.Host.RunSeconds(0.9);
        Assert.Equal(1, boss.currentHealth);
        Assert.False(boss.IsDead);
        f.Host.RunUntil(() => boss.IsDead, 300, "the finisher");
        Assert.Equal(0, boss.currentHealth);
        Assert.True(f.Level.isWin);
    }

    [Fact]
    public void A_finisher_that_lands_after_the_time_out_still_loses()
    {
        using var f = new Level7Fixture();
        f.Launch();
        f.Autoplay("win");
        f.Host.RunUntil(() => f.Level.fightBossState, 60 * 200, "the fight");
        f.Host.Input = null;
        f.Host.RunUntil(() => f.Player.mAnimator!.CurrentStateName == "IdleFight" && !f.Player.mAnimator.IsInTransition, 300, "on guard");
        // Health equal to one blow's damage makes the very next attack the finisher.
        f.Boss.currentHealth = f.Level.damagePerAttack;
        f.Player.Attack();
        f.Host.Frame();
        // The animator's TypeFinish says which combo was picked, so it is read only after the
        // attack and a frame. The combo's last event gives the time of the blow that kills.
        var combo = ClimbAnimations.Combos()[f.Player.mAnimator!.GetInteger("TypeFinish")];
        var lastBlow = combo.Events[^1].Time;
        // The clock runs out a moment before the combo's last blow, too late for the boss's answer to interrupt it.
        f.Host.RunUntil(() => f.Player.mAnimator.NormalizedTime * combo.Length >= lastBlow - 0.15f, 300, "the combo's end");
        // Runs out well within the 0.15 s or so left before the last blow, so the time-out comes
        // first and the boss falls afterwards.
        f.Level.timeLeft = 0.01f;
        f.Host.RunUntil(() => f.Boss.IsDead, 300, "the finisher");
        f.RunUntilScene("Lose", 10);
        // The saved level is still 7, so the late kill earned no progress. The default of 0 makes
        // a missing key fail too.
        Assert.Equal(7, f.Prefs.GetInt(Constant.KEY_LEVEL, 0));
        Assert.Empty(f.Events("Level_Win"));
    }

    [Fact]
    public void The_plunger_on_a_panel_shatters_it_and_the_climber_falls_to_a_lost_level()
    {
        using var f = new Level7Fixture();
        f.Launch();
        f.Start();
        f.Host.Input = null;
        var p = f.Player;
        var panel = f.Level.PlacedPanels[0];
        p.force = 0f;
        p.Jump();
        // Subtracting the check point's local height puts that point, not the player's origin,
        // level with the panel. ConnectWall is called before any frame runs, so gravity cannot
        // spoil the aim.
        p.Transform.Position = new Vector3(p.Transform.Position.X, panel.Transform.Position.Y - p.pointToCheckWall!.LocalPosition.Y, ClimbMountain.TakeOffZ);
        p.ConnectWall();

        var glass = panel.GetComponent<GlassBuilding>()!;
        Assert.True(glass.IsBroken);
        Assert.False(glass.glass!.ActiveSelf);
        Assert.True(glass.glassBroken!.ActiveSelf);
        Assert.True(p.IsDead);
        Assert.True(CameraControl.Instance!.isFalling);
        Assert.Equal(GameState.GameOver, f.Game.gameState);
        f.RunUntilScene("Lose", 10);
    }

    [Fact]
    public void A_plunger_shot_at_nothing_keeps_falling_and_a_later_shot_still_catches()
    {
        using var f = new Level7Fixture();
        f.Launch();
        f.Start();
        f.Host.Input = null;
        var p = f.Player;
        p.force = 0f;
        p.Jump();
        var wallX = p.Transform.Position.X;
        // Far off to the side, where the plunger's ray finds no wall.
        p.Transform.Position = new Vector3(40f, 60f, ClimbMountain.TakeOffZ);
        p.ConnectWall();
        // A miss leaves the player as it was: still jumping, the body not kinematic and the line
        // not stuck, so physics goes on pulling it down.
        Assert.True(p.isJumping);
        Assert.False(p.mRigidbody!.IsKinematic);
        Assert.False(p.line!.Sticking);
        f.Host.RunSeconds(0.3);
        Assert.True(p.Transform.Position.Y < 60f);

        // Back in front of the wall, between panels (the first one sits at least 6 up).
        p.Transform.Position = new Vector3(wallX, 0.5f, ClimbMountain.TakeOffZ);
        p.ConnectWall();
        Assert.False(p.isJumping);
        Assert.True(p.mRigidbody.IsKinematic);
        Assert.True(p.line.Sticking);
        Assert.False(p.IsDead);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(19)]
    [InlineData(3)]
    [InlineData(7)]
    public void A_short_hop_that_lands_softly_on_the_mat_never_meets_a_pane(int seed)
    {
        using var f = new Level7Fixture(seed);
        f.Launch();
        f.Start();
        f.Host.Input = null;
        var p = f.Player;
        // The lowest pane clears a climber standing on the mat and its plunger's ray from there.
        var lowest = f.Level.PlacedPanels[0].Transform.Position.Y - ClimbProps.PanelSize.Y / 2f;
        // Takes 1 as the height of a climber standing on the mat, adds the check point's offset
        // and asks for 2 more of clearance below the pane's lower edge.
        Assert.True(lowest > 1f + p.pointToCheckWall!.LocalPosition.Y + 2f, $"a pane from {lowest:0.0} m up");
        // A 0.3 s charge, let go, no tap: up a little and back onto the mat.
        p.force = Level7Scene.FirstForce + 0.3f * Level7Scene.DurationHold;
        p.Jump();
        // Stops on a landing or a death, so a fatal hop fails at the assertion below and not as a
        // timeout.
        f.Host.RunUntil(() => !p.isJumping || p.IsDead, 60 * 5, "the landing");
        Assert.False(p.IsDead);
        Assert.False(f.Level.PlacedPanels[0].GetComponent<GlassBuilding>()!.IsBroken);
    }

    [Fact]
    public void A_soft_landing_in_front_of_a_pane_stands_on_the_mat_and_leaves_the_pane_whole()
    {
        using var f = new Level7Fixture();
        f.Launch();
        f.Start();
        f.Host.Input = null;
        var p = f.Player;
        var panel = f.Level.PlacedPanels[0];
        // A pane put where the plunger's ray from a landing would meet it.
        panel.Transform.Position = new Vector3(ClimbMountain.PanelX, 1f + p.pointToCheckWall!.LocalPosition.Y, ClimbMountain.PanelZ);
        f.Host.RunFrames(2);
        p.force = Level7Scene.FirstForce;
        p.Jump();
        f.Host.RunUntil(() => !p.isJumping || p.IsDead, 60 * 5, "the landing");
        Assert.False(p.IsDead);
        // The pane stands level with the check point, so a landing that fired the plunger would
        // break it; a soft landing must attach without that shot.
        Assert.False(panel.GetComponent<GlassBuilding>()!.IsBroken);
        Assert.Equal(GameState.Running, f.Game.gameState);
        // And the next jump goes as any other.
        p.force = Level7Scene.FirstForce;
        p.Jump();
        Assert.True(p.isJumping);
    }
}
