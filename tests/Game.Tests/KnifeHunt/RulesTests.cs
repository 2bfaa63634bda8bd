using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Game.Actors;
using NineTrials.Game.Challenges.KnifeHunt;
using NineTrials.Game.Core;
using NineTrials.Game.Shop;
using NineTrials.Game.Tests.Kit;

namespace NineTrials.Game.Tests.KnifeHunt;

/// <summary>The level's round rules, end checks and the fights, each in the real scene.</summary>
public sealed class RulesTests
{
    const int Level = 9;

    static ChallengeFixture<LevelThrowKnife> Launched(int round = 0)
    {
        var f = new ChallengeFixture<LevelThrowKnife>();
        f.Launch(round, Level);
        // The hunter count trims one hunter a frame.
        f.Host.RunFrames(LevelThrowKnife.MaxHunters + 2);
        return f;
    }

    [Fact]
    public void Closing_the_shop_in_the_dark_puts_the_darkness_back_and_after_the_level_it_no_longer_does()
    {
        using var f = new ChallengeFixture<LevelThrowKnife>();
        f.Launch(round: 1, Level);
        Assert.True(f.Level.currentCondition!.isTurnOffLight);
        var rs = f.World.RenderSettings;
        var dark = (rs.AmbientMode, rs.AmbientColor);
        var sun = f.Find<Engine.Rendering.Light>(Engine.Rendering.RenderSettings.SceneLightName);
        Assert.False(sun.Enabled);

        f.Find<Engine.UI.Button>("SkinButton").Click();
        Assert.NotEqual(dark, (rs.AmbientMode, rs.AmbientColor));
        Assert.True(sun.Enabled);
        var shop = ItemShopManager.Instance!;
        shop.OnClickBack();
        Assert.Equal(dark, (rs.AmbientMode, rs.AmbientColor));
        Assert.False(sun.Enabled);

        // The shop lives on into the next scene; the hunt that has gone must not darken it.
        f.World.Scenes.Load("Lose");
        f.Host.RunUntilScene("Lose", 10);
        var lit = (rs.AmbientMode, rs.AmbientColor, rs.AmbientSkyColor);
        shop.Show();
        shop.OnClickBack();
        Assert.Equal(lit, (rs.AmbientMode, rs.AmbientColor, rs.AmbientSkyColor));
    }

    [Theory]
    // round, rule set, map, time limit, hunters
    [InlineData(0, 0, 0, 30f, 5)]
    [InlineData(1, 1, 1, 30f, 7)]
    [InlineData(2, 2, 2, 60f, 9)]
    [InlineData(3, 3, 0, 50f, 11)]
    [InlineData(4, 0, 1, 45f, 13)] // 30 + 20 = 50, capped at 45; map 1 but rule set 0
    [InlineData(8, 0, 2, 45f, 21)]
    [InlineData(13, 1, 1, 30f, 30)] // 5 + 26 = 31, capped at 30
    public void Round_picks_rule_set_map_time_limit_and_hunter_count(int round, int condition, int map, float time, int hunters)
    {
        using var f = Launched(round);
        var level = f.Level;
        Assert.Same(level.listCondition[condition], level.currentCondition);
        Assert.Equal(time, level.timeLeft);
        for (var i = 0; i < level.listMap.Count; i++) Assert.Equal(i == map, level.listMap[i].ActiveSelf);
        Assert.Equal(hunters, level.numAi);
        Assert.Equal(hunters, level.listEnemies.Count);
        var all = new List<PathFindingAI>();
        f.World.FindObjectsOfType(all, includeInactive: true);
        Assert.Equal(hunters, all.Count(h => h.SceneObject.ActiveSelf));
        // Lights out only where the rule set says.
        var dark = level.currentCondition!.isTurnOffLight;
        Assert.Equal(dark, level.player!.lightPoint!.ActiveSelf);
        Assert.Equal(!dark, f.World.Find("Directional Light")!.GetComponent<Engine.Rendering.Light>()!.Enabled);
        Assert.Equal(dark ? Level9Scene.RangeInDark : Vector3.One, level.player.radar!.Transform.LocalScale);
    }

    [Theory]
    // kill target, also kill-all, player's kills before the rest die, result
    [InlineData(99, false, 0, "Lose")] // the target outnumbers the hunters
    [InlineData(99, true, 0, "Win")]   // ... but an empty arena wins a kill-all rule set
    [InlineData(3, false, 3, "Win")]
    [InlineData(0, false, 0, "Win")]   // survival-like: no target, nobody left
    public void With_every_hunter_dead_the_rule_set_decides(int numToKill, bool killAll, int kills, string result)
    {
        using var f = Launched();
        var level = f.Level;
        level.currentCondition = new Condition { isNumKillGame = numToKill > 0, isKillAll = killAll, NumToKill = numToKill, timeLeft = 30f };
        f.Start();
        for (var i = 0; i < kills; i++) level.AddKill();
        while (level.listEnemies.Count > 0) level.listEnemies[0].TakeDamage();
        f.Host.Frame();
        Assert.Equal(GameState.GameOver, f.Game.gameState);
        f.RunUntilScene(result, 10);
    }

    [Fact]
    public void The_kill_round_is_won_the_frame_the_target_is_met_and_the_label_counts_down_to_00()
    {
        using var f = Launched();
        var level = f.Level;
        level.currentCondition = new Condition { isNumKillGame = true, NumToKill = 3, timeLeft = 30f };
        f.Start();
        var shown = new List<string>();
        for (var k = 0; k < 3; k++)
        {
            f.Host.Frame();
            shown.Add(level.lblNumToKill!.text);
            Assert.Equal(GameState.Running, f.Game.gameState);
            level.AddKill();
        }
        f.Host.Frame();
        shown.Add(level.lblNumToKill!.text);
        Assert.Equal(new[] { "03", "02", "01", "00" }, shown);
        Assert.True(level.lblNumToKill.Transform.Parent!.SceneObject.ActiveSelf);
        // Won with time still on the clock, not at the time-out.
        Assert.Equal(Outcome.Win, level.Runner.Result);
        Assert.True(level.timeLeft > 25f);
        f.RunUntilScene("Win", 10);
    }

    /// <summary>Switches every hunter's radar off, so nobody throws at the contestant while a test looks elsewhere.</summary>
    static void Blind(LevelThrowKnife level)
    {
        foreach (var h in level.listEnemies) h.radar!.SceneObject.SetActive(false);
    }

    /// <summary>Two hunters alone in the arena, face to face 3 m apart, the rest switched off.</summary>
    /// <summary>
    /// One hunter alone with the contestant after the start: the other hunter far off, the radar
    /// holding still at its rest angle, the hunter's feet still and the contestant holding its knife.
    /// </summary>
    static (PathFindingAI hunter, PlayerThrowKnife player) StillDuel(ChallengeFixture<LevelThrowKnife> f)
    {
        var (hunter, other) = Duel(f);
        other.Transform.Position = new Vector3(9f, 0f, 9f);
        f.Start();
        var p = f.Level.player!;
        hunter.radar!.speedRotate = 0f;
        hunter.radar.Transform.LocalRotation = Quaternion.Identity;
        hunter.meshAgent!.speed = 0f;
        p.currentTimeAttack = 1000f;
        return (hunter, p);
    }

    static (PathFindingAI a, PathFindingAI b) Duel(ChallengeFixture<LevelThrowKnife> f)
    {
        var level = f.Level;
        var a = level.listEnemies[0];
        var b = level.listEnemies[1];
        for (var i = level.listEnemies.Count - 1; i >= 2; i--)
        {
            level.listEnemies[i].SceneObject.SetActive(false);
            level.listEnemies.RemoveAt(i);
        }
        a.Transform.Position = new Vector3(-1.5f, 0f, 2f);
        b.Transform.Position = new Vector3(1.5f, 0f, 2f);
        return (a, b);
    }

    [Theory]
    [InlineData(false, 0)] // a hunter's knife
    [InlineData(true, 1)]  // the player's knife
    public void Only_the_players_knives_count_kills(bool byPlayer, int kills)
    {
        using var f = Launched();
        var level = f.Level;
        var (a, b) = Duel(f);
        // Before the start nobody walks or looks, so the knife flies at a standing target.
        if (byPlayer)
        {
            var p = level.player!;
            p.Transform.Position = new Vector3(-1.5f, 0f, -1f);
            p.currentTarget = b.Transform;
            p.ThrowKnife();
        }
        else
        {
            a.target = b.Transform;
            a.ThrowKnife();
        }
        f.Host.RunUntil(() => b.IsDead, 120, "the knife hit");
        Assert.Equal(kills, level.totalKill);
        Assert.DoesNotContain(b, level.listEnemies);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.True(b.ragDoll!.ActiveSelf);
    }

    static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    [Theory]
    [InlineData(0, false)] // lit: pale tiles
    [InlineData(1, true)]  // the dark
    public void The_range_ring_stands_out_from_the_floor_under_it(int round, bool dark)
    {
        using var f = Launched(round);
        Assert.Equal(dark, f.Level.currentCondition!.isTurnOffLight);
        var ring = f.Level.player!.spriteRadar!.color;
        // The floor as seen: the tiles in the light, next to black in the dark.
        var floor = dark ? Luminance(f.World.RenderSettings.AmbientColor) * Luminance(KnifeHuntProps.Floor) : Luminance(KnifeHuntProps.Floor);
        var rim = floor * (1f - ring.a) + Luminance(ring) * ring.a;
        Assert.True(MathF.Abs(rim - floor) > 0.3f, $"ring rim {rim:0.00} on floor {floor:0.00} (colour {ring})");
    }

    [Theory]
    [InlineData(0.5)] // killed at once
    [InlineData(8.0)] // killed long after the level opened
    public void A_killed_hunter_falls_as_a_ragdoll_and_lies_on_the_floor(double after)
    {
        using var f = Launched();
        var level = f.Level;
        f.Start();
        f.Host.RunSeconds(after);
        var hunter = level.listEnemies[0];
        var rag = hunter.ragDoll!.GetComponent<NineTrials.Game.Actors.Ragdoll>()!;
        var hip = rag.hipRigid!.Transform;
        hunter.Die();
        var standing = hip.Position.Y;
        f.Host.RunSeconds(0.2);
        Assert.True(rag.hipRigid!.Enabled, "the body left the physics at the fall");
        f.Host.RunSeconds(2.5);
        Assert.True(hip.Position.Y < standing - 0.4f, $"the hip stayed at {hip.Position.Y:0.00}, standing at {standing:0.00}");
    }

    [Theory]
    [InlineData(0f, true)]  // the first sighting: the cooldown starts at 0
    [InlineData(2f, false)] // still cooling down: it stops and stares, no throw
    public void A_sighting_attacks_only_when_the_cooldown_is_over(float cooldown, bool attacks)
    {
        using var f = Launched();
        var (hunter, p) = StillDuel(f);
        // Aimed away; the contestant stands 2.5 m in front of where it will look.
        hunter.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        hunter.currentTimeAttack = cooldown;
        p.Transform.Position = hunter.Transform.Position + new Vector3(0f, 0f, 2.5f);
        f.Host.RunFrames(2);
        Assert.Null(hunter.target);
        // Now the fan swings round onto the contestant: one entry.
        hunter.Transform.Rotation = Quaternion.Identity;
        f.Host.RunFrames(5);

        Assert.Same(p.Transform, hunter.target);
        Assert.True(hunter.meshAgent!.IsStopped);
        Assert.Equal(!attacks, hunter.radar!.isRotate);
        if (attacks) Assert.InRange(hunter.currentTimeAttack, Level9Scene.HunterDelayAttack - 0.1f, Level9Scene.HunterDelayAttack);
        else Assert.InRange(hunter.currentTimeAttack, 0.5f, cooldown);
        // The knife leaves after the lock's wind-up and the throw's release, and finds the contestant standing there.
        f.Host.RunSeconds(Level9Scene.HunterWindUp + 1.0);
        Assert.Equal(attacks, p.isDead);
        if (!attacks) Assert.Same(p.Transform, hunter.target);
    }

    [Fact]
    public void A_locked_hunter_throws_where_the_contestant_is_at_the_release_so_one_that_keeps_running_is_missed()
    {
        using var f = Launched();
        var (hunter, p) = StillDuel(f);
        hunter.Transform.Rotation = Quaternion.Identity;
        p.Transform.Position = hunter.Transform.Position + new Vector3(0f, 0f, 2.5f);
        f.Host.RunFrames(3);
        Assert.Same(p.Transform, hunter.target);
        Assert.True(hunter.IsAiming);
        Assert.Same(hunter.radar!.locked, hunter.radar.fanRenderer!.sharedMaterial);
        // The lock is the warning: no knife is out yet.
        Assert.True(hunter.bulletFly == null || !hunter.bulletFly.ActiveSelf);

        f.Play(new ScriptedInput().KeyDownAt(f.Now, Key.D));
        f.Host.RunUntil(() => hunter.bulletFly.Alive() && hunter.bulletFly!.ActiveSelf, 120, "the throw");
        f.Host.RunSeconds(1.5);
        Assert.False(p.isDead);
        Assert.Same(hunter.radar.sweeping, hunter.radar.fanRenderer.sharedMaterial);
    }

    [Fact]
    public void A_fan_stops_at_the_first_crate_or_wall_and_sees_nothing_past_it()
    {
        using var f = Launched();
        var (hunter, p) = StillDuel(f);
        // Round 0 lays out the crates: one stands at (-2.5, -2.5), 1.6 m square. Look at it from 2 m south.
        hunter.Transform.Position = new Vector3(-2.5f, 0f, -5.3f);
        hunter.Transform.Rotation = Quaternion.Identity;
        p.Transform.Position = new Vector3(-2.5f, 0f, -1.2f); // just behind the crate, well inside the open fan's 5 m
        f.Host.RunFrames(10);
        Assert.InRange(hunter.radar!.Reach, 1.5f, 2.4f);
        Assert.InRange(hunter.radar.fan!.LocalScale.Z, 0.3f, 0.5f);
        Assert.Null(hunter.target);

        // Round the crate's side, in plain view at the same distance, it is seen.
        p.Transform.Position = new Vector3(-1.6f, 0f, -3.2f);
        f.Host.RunFrames(10);
        Assert.Same(p.Transform, hunter.target);
    }

    [Theory]
    // round, hunters that hunt at once
    [InlineData(1, 6)]
    [InlineData(5, 3)]
    [InlineData(9, 2)]
    [InlineData(13, 2)]
    public void In_a_survival_round_only_the_pack_nearest_the_contestant_hunts_it(int round, int pack)
    {
        using var f = Launched(round);
        var level = f.Level;
        Assert.True(level.currentCondition!.IsSurvival);
        // Where they stand as the level starts, the moment each picks its first walk.
        var p = level.player!.Transform.Position;
        var byDistance = level.listEnemies.Select((h, i) => (h, i)).OrderBy(x => Vector3.DistanceSquared(x.h.Transform.Position, p)).ThenBy(x => x.i).Select(x => x.h).ToList();
        f.Start();
        f.Host.RunFrames(3);
        Assert.Equal(Enumerable.Repeat(true, pack), byDistance.Take(pack).Select(h => h.IsHunting));
        Assert.All(byDistance.Skip(pack), h => Assert.False(h.IsHunting));
    }

    [Fact]
    public void A_dead_hunter_leaves_the_players_target_list_at_once()
    {
        using var f = Launched();
        var level = f.Level;
        var (a, b) = Duel(f);
        var p = level.player!;
        p.Transform.Position = new Vector3(0f, 0f, 0f);
        f.Host.RunFrames(3);
        Assert.Contains(a.Transform, p.listTarget);
        Assert.Contains(b.Transform, p.listTarget);
        a.TakeDamage();
        Assert.DoesNotContain(a.Transform, p.listTarget);
        Assert.DoesNotContain(a, level.listEnemies);
        a.TakeDamage(); // a second knife in the same body changes nothing
        Assert.Equal(new[] { b }, level.listEnemies);
    }

    [Fact]
    public void A_hit_during_the_revive_blink_does_nothing_and_one_after_it_kills()
    {
        using var f = Launched();
        var level = f.Level;
        f.Start();
        Blind(level);
        var p = level.player!;
        p.TakeDamage();
        Assert.False(p.SceneObject.ActiveSelf);
        Assert.Equal(GameState.GameOver, f.Game.gameState);
        p.Revive();
        f.Host.RunUntil(() => f.Game.gameState == GameState.Running, 300, "back in play after the camera move");
        Assert.True(p.isRevive);
        p.TakeDamage();
        Assert.True(p.SceneObject.ActiveSelf);
        Assert.Equal(GameState.Running, f.Game.gameState);
        f.Host.RunUntil(() => !p.isRevive, 300, "the blink's end");
        p.TakeDamage();
        Assert.False(p.SceneObject.ActiveSelf);
        // A death waits on its second chance; only a loss that stands is reported.
        Assert.Empty(f.Events("Level_Lose"));
    }

    [Fact]
    public void A_held_finger_or_a_movement_key_holds_the_throw_and_letting_go_throws_at_once()
    {
        using var f = Launched();
        var level = f.Level;
        var (a, b) = Duel(f);
        b.Transform.Position = new Vector3(9f, 0f, 9f);
        Blind(level);
        f.Start();
        var p = level.player!;
        p.Transform.Position = a.Transform.Position + new Vector3(0f, 0f, -4f);
        var input = f.Play(new ScriptedInput()
            .PressAt(f.Now, f.ScreenCentre)
            .ReleaseAt(f.Now + 1.0)
            .KeyDownAt(f.Now + 1.0, Key.W));
        f.Host.RunSeconds(0.9);
        Assert.Contains(a.Transform, p.listTarget);
        Assert.Null(p.bulletFly);
        // Held still, so it stayed put; the W key walks it north as the stick would.
        var before = p.Transform.Position;
        f.Host.RunSeconds(0.5);
        Assert.True(p.Transform.Position.Z > before.Z + 1f, "W walks north");
        Assert.Null(p.bulletFly);
        f.Play(new ScriptedInput().KeyUpAt(f.Now, Key.W));
        f.Host.RunUntil(() => p.bulletFly.Alive() && p.bulletFly!.ActiveSelf, 60, "the throw once the key is up");
    }
}
