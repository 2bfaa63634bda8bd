/*
 * Plays the wall climb with the scripts "win", "lose", "timeout" and "revive" and checks the state
 * each one leads to. A test builds its own Level7Fixture, launches a round, picks a script with
 * Autoplay and then steps the host with RunUntil, which stops on a condition and not after a fixed
 * time. The assertions read the level, player, boss and camera as that stop left them, so an extra
 * frame in between is part of the check.
 */
using NineTrials.Game.Challenges.ClimbMountain;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.ClimbMountainTests;

/// <summary>
/// What the scripted players' runs show of the wall climb's own rules, through the real scenes
/// (where each mode ends up and what it pays is checked for every challenge in Autoplay/).
/// </summary>
public sealed class ScriptedPlayTests
{
    /// <summary>
    /// Upper limit handed to the long waits: 12,000 frames, or 200 s at 60 frames a second.
    /// </summary>
    const int Frames = 60 * 200;

    [Theory]
    [InlineData(0, 3, 90f)]
    // Round 9 asks 300 degrees a second, slowed so the zone is 0.2 s of needle.
    [InlineData(9, 6, 24f / BossHitBar.MinWindow)]
    public void Win_climbs_to_the_fight_with_the_boss_and_needle_of_its_round(int round, int bossHealth, float needleSpeed)
    {
        using var f = new Level7Fixture();
        f.Launch(round);
        f.Autoplay("win");
        f.Host.RunUntil(() => f.Level.fightBossState, Frames, "the fight");
        Assert.True(f.Player.Transform.Position.Y > ClimbMountain.TopHeight);
        Assert.Equal(bossHealth, f.Boss.maxHealth);
        Assert.Equal(bossHealth, f.Boss.currentHealth);
        f.Host.Frame();
        // Compared to one decimal place. With the 0.2 s named above, round 9 comes to 24 / 0.2 =
        // 120 degrees a second.
        Assert.Equal(needleSpeed, f.Level.botHitBar!.speed, 1);
    }

    [Fact]
    public void Lose_falls_to_its_death_from_a_full_jump()
    {
        using var f = new Level7Fixture();
        f.Launch();
        f.Autoplay("lose");
        var player = f.Player;
        f.Host.RunUntil(() => player.IsDead, Frames, "the fall");
        Assert.True(player.ragDoll!.ActiveSelf);
        Assert.False(player.SceneObject.ActiveSelf);
        Assert.False(player.isFightBoss);
        // Time still on the clock shows that the fall killed the player and not a time-out.
        Assert.True(f.Level.timeLeft > 0f);
    }

    [Fact]
    public void Timeout_kills_the_climber_circles_the_camera_round_it_and_loses()
    {
        using var f = new Level7Fixture();
        f.Launch();
        f.Autoplay("timeout");
        var level = f.Level;
        f.Host.RunUntil(() => level.timeLeft <= 0f, Frames, "time-out");
        f.Host.Frame();
        Assert.True(f.Player.IsDead);
        Assert.Equal(1f, f.Player.Transform.Position.Y, 3);
        var cam = CameraControl.Instance!;
        Assert.True(cam.isFalling);
        Assert.Same(f.Player.ragDoll!.GetComponent<NineTrials.Game.Actors.Ragdoll>()!.hipRigid!.Transform, cam.target);
        var prompt = GUIManager.Instance!.revive!;
        // The prompt is checked inside the condition, so it is tested each time the wait looks and
        // not only once the scene has changed.
        f.Host.RunUntil(() =>
        {
            Assert.False(prompt.SceneObject.ActiveSelf, "no revive is offered during the climb");
            return f.World.Scenes.ActiveName == "Lose";
        }, 60 * 10, "the lose scene");
    }

    [Fact]
    public void Revive_after_the_boss_knocks_the_climber_out_keeps_the_fight_as_it_was()
    {
        using var f = new Level7Fixture();
        // Round 1, so landed blows narrow and move the zone before the knock-out.
        f.Launch(round: 1);
        f.Autoplay("revive");
        f.Host.RunUntil(() => f.Player.IsKnockedOut, Frames, "the knock-out");
        // These values are taken at the knock-out and compared after the revive. A revive that set
        // the fight up afresh would put back the boss's health and the bar's zone and speed.
        var bar = f.Level.botHitBar!;
        var health = f.Boss.currentHealth;
        var zone = bar.sizeGreenArea;
        var speed = bar.speed;
        var left = f.Level.timeLeft;

        f.Host.RunUntil(() => !f.Player.IsKnockedOut && f.Game.gameState == GameState.Running, 60 * 20, "the revive");
        Assert.Equal(health, f.Boss.currentHealth);
        Assert.Equal(zone, bar.sizeGreenArea);
        Assert.Equal(speed, bar.speed);
        Assert.Equal(left, f.Level.timeLeft, 3);
        Assert.False(CameraControl.Instance!.isFalling);
        f.Host.RunUntil(() => f.Level.fightBossState && f.Level.uiFightBoss!.ActiveSelf, 200, "back in the fight view");
    }
}
