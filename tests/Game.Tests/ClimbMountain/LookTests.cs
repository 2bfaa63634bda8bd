using System.Numerics;
using NineTrials.Game.Challenges.ClimbMountain;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.ClimbMountainTests;

/// <summary>What the wall climb shows: rivals that race from the start, an aim marker read by its
/// shape, and a fight whose controls and clock go once the boss is down.</summary>
public sealed class LookTests
{
    [Fact]
    public void The_rivals_wait_for_the_start_then_climb_on_the_wall_until_knocked_off()
    {
        using var f = new Level7Fixture();
        f.Launch();
        var rivals = f.Level.listAi.ToArray();
        // Dropped onto the mat at build, they stick to the wall over it; then nobody moves until the start.
        f.Host.RunSeconds(1);
        Assert.All(rivals, r => Assert.False(r.isJumping));
        var before = rivals.Select(r => r.Transform.Position).ToArray();
        f.Host.RunSeconds(3);
        for (var i = 0; i < rivals.Length; i++)
            Assert.True(Vector3.Distance(before[i], rivals[i].Transform.Position) < 0.05f, $"{rivals[i].Name} moved before the start");

        f.Start();
        var highest = new float[rivals.Length];
        var onWallUp = new bool[rivals.Length];
        var end = f.Now + 8;
        while (f.Now < end)
        {
            f.Host.Frame();
            for (var i = 0; i < rivals.Length; i++)
            {
                var r = rivals[i];
                if (r.IsDead) continue;
                highest[i] = MathF.Max(highest[i], r.Transform.Position.Y);
                // Stuck to the wall well above the mat: a climb, not a hop back down.
                if (!r.isJumping && r.Transform.Position.Y > 6f) onWallUp[i] = true;
            }
        }
        var climbed = onWallUp.Count(x => x);
        Assert.True(climbed >= 2, $"only {climbed} rivals held on the wall up high (highest {string.Join(", ", highest.Select(h => h.ToString("F1")))})");
        // Knocked off one by one, never by their own jumps onto the mat.
        var dead = rivals.Count(r => r.IsDead);
        Assert.InRange(dead, 1, 3);
        Assert.Equal(rivals.Length - dead, f.Level.listAi.Count);
    }

    [Fact]
    public void The_aim_marker_says_hold_or_not_by_shape_as_well_as_colour()
    {
        using var f = new Level7Fixture();
        f.Launch();
        f.Start();
        f.Host.Input = null;
        var p = f.Player;
        var marker = p.crossHair!;
        var panel = f.Level.PlacedPanels[0].Transform.Position;
        void JumpFrom(float aimY)
        {
            // The aim point sits 1.2 above the feet; a hop with no force hangs there for a frame.
            p.Transform.Position = new Vector3(p.Transform.Position.X, aimY - 1.2f, ClimbMountain.AttachZ);
            p.force = 0f;
            p.Jump();
            f.Host.Frame();
        }
        JumpFrom(panel.Y);
        Assert.Same(p.aimNoHold, marker.sprite);
        Assert.Equal(PlayerClimbMountain.AimBad, marker.color);
        JumpFrom(panel.Y - 3.5f);
        Assert.Same(p.aimHolds, marker.sprite);
        Assert.Equal(PlayerClimbMountain.AimGood, marker.color);
        Assert.NotSame(p.aimHolds, p.aimNoHold);
    }

    [Fact]
    public void Once_the_boss_is_down_the_gauge_its_prompt_and_the_clock_go_and_the_caption_says_so()
    {
        using var f = new Level7Fixture();
        f.Launch();
        f.Autoplay("win");
        f.Host.RunUntil(() => f.Level.fightBossState, 60 * 200, "the fight");
        var level = f.Level;
        Assert.True(level.uiFightBoss!.ActiveSelf);
        Assert.True(level.countdown!.ActiveSelf);
        var captions = new HashSet<string>();
        f.Host.RunUntil(() =>
        {
            captions.Add(level.fightCaption!.text);
            return f.Boss.IsDead;
        }, 60 * 60, "the boss's fall");
        Assert.Contains(ClimbMountain.CaptionHit, captions);
        Assert.Contains(ClimbMountain.CaptionFinisher, captions);
        f.Host.RunFrames(2);
        Assert.False(level.uiFightBoss.ActiveSelf);
        Assert.False(level.countdown.ActiveSelf);
        Assert.Equal(ClimbMountain.CaptionBossDown, level.fightCaption!.text);
        f.Host.RunSeconds(1.5);
        Assert.Equal(ClimbMountain.CaptionBossDown, level.fightCaption.text);
    }
}
