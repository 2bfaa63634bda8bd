/*
 * Checks how a ragdoll copies a body's bones, reacts to pushes, cries out and picks its outfit.
 * The pose test goes through a whole player from GameKit, whose Die produces the ragdoll that is
 * then compared bone by bone. The others build a bare ragdoll with LooseRagdoll, which hands it
 * over inactive. Activation is what triggers the bone copy and the cry, so a test must set bones
 * and clips before calling SetActive(true).
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Physics;
using NineTrials.Game.Actors;
using NineTrials.Game.Shop;
using static NineTrials.Game.Tests.Actors.BulletTests;

namespace NineTrials.Game.Tests.Actors;

public sealed class RagdollTests
{
    /// <summary>
    /// Changes both a rotation (the hips) and a position (their first child), so a copy that missed
    /// either would show. A bend of 30 puts the child at z 0.3, one of -50 at z -0.5.
    /// </summary>
    static void Pose(Player p, float bend)
    {
        var hips = p.Transform.Find("Hips")!;
        hips.LocalRotation = MathEx.Euler(bend, 0, 0);
        hips.GetChild(0).LocalPosition = new Vector3(0, 0.4f, bend / 100f);
    }

    /// <summary>
    /// Pairs bones by index over the length of mainBones, so ragdollBones must be at least as long.
    /// </summary>
    static void AssertPoseCopied(Player p)
    {
        var doll = GameKit.RagdollOf(p);
        for (var i = 0; i < doll.mainBones.Length; i++)
        {
            AssertNear(doll.mainBones[i].LocalPosition, doll.ragdollBones[i].LocalPosition);
            Assert.True(MathEx.Angle(doll.mainBones[i].LocalRotation, doll.ragdollBones[i].LocalRotation) < 0.01f);
        }
    }

    [Fact]
    public void A_ragdoll_takes_the_pose_of_the_second_death_not_the_first()
    {
        var g = new GameKit();
        var p = g.Contestant<Player>(new Vector3(0, 0, 3));
        p.isRunningGame = true;
        Pose(p, 30f);
        p.Die();
        AssertPoseCopied(p);
        var firstHip = GameKit.RagdollOf(p).ragdollBones[0].LocalRotation;

        p.Revive();
        // A revived player blinks, immune, for 2 seconds; 2.1 outlasts that, so the second Die
        // takes effect.
        g.Run(2.1);
        Pose(p, -50f);
        p.Die();
        AssertPoseCopied(p);
        // The hip bends are 30 and -50 degrees, 80 apart, so a pose left over from the first death
        // would give an angle near 0 and fail.
        Assert.True(MathEx.Angle(firstHip, GameKit.RagdollOf(p).ragdollBones[0].LocalRotation) > 70f);
    }

    /// <summary>
    /// Built inactive so that its fields are filled before the first activation. With a mass of 2
    /// each impulse yields half its size in velocity, and with gravity off only the pushes change
    /// that velocity.
    /// </summary>
    static Ragdoll LooseRagdoll(ActorKit kit, params AudioClip[] cries) => kit.Build(() =>
    {
        var o = new SceneObject("Ragdoll");
        o.SetActive(false);
        var hip = new SceneObject("Hips", o.Transform);
        var body = hip.AddComponent<RigidBody>();
        body.Mass = 2f;
        body.UseGravity = false;
        var d = o.AddComponent<Ragdoll>();
        d.hipRigid = body;
        d.audioSpurce = o.AddComponent<AudioSource>();
        d.clipsDie = cries;
        return d;
    });

    [Theory]
    [InlineData(4f, true)]
    [InlineData(9.5f, true)]
    [InlineData(10.5f, false)]
    [InlineData(30f, false)]
    public void A_blast_pushes_the_hip_away_fading_to_nothing_at_ten_units(float distance, bool pushed)
    {
        var kit = new ActorKit();
        var doll = LooseRagdoll(kit);
        doll.SceneObject.SetActive(true);
        kit.Host.RunFrames(1);

        var hip = doll.hipRigid!.WorldCenterOfMass;
        // The blast sits on the -x side of the hip, so away from it means +x. At distance 4 the
        // expected speed is 50 × 0.6 = 30, at 9.5 it is 2.5.
        doll.AddForceExplosion(100f, hip + new Vector3(-distance, 0, 0));
        var v = doll.hipRigid.Velocity;
        if (!pushed)
        {
            Assert.Equal(Vector3.Zero, v);
            return;
        }
        Assert.True(v.X > 0f, "away from the blast");
        Assert.True(v.Y > 0f, "lifted a little");
        Assert.True(v.Y < v.X * 0.1f);
        // Impulse 100 × (1 − d/10) on a 2 kg body.
        Assert.InRange(v.Length(), 50f * (1 - distance / 10f) - 0.05f, 50f * (1 - distance / 10f) + 0.05f);
    }

    [Fact]
    public void Plain_pushes_go_to_the_hip_and_the_float_one_to_the_ragdolls_left()
    {
        var kit = new ActorKit();
        var doll = LooseRagdoll(kit);
        doll.Transform.Rotation = MathEx.Euler(0, 90, 0); // its right is world -z
        doll.SceneObject.SetActive(true);
        kit.Host.RunFrames(1);

        // Left is world +z after the turn, and 4 on 2 kg gives 2. The next push adds 6 / 2 = 3
        // upwards and leaves that 2 in place.
        doll.AddForce(4f);
        AssertNear(new Vector3(0, 0, 2f), doll.hipRigid!.Velocity, 1e-3f);
        doll.AddForce(new Vector3(0, 6, 0));
        AssertNear(new Vector3(0, 3, 2f), doll.hipRigid.Velocity, 1e-3f);
    }

    [Fact]
    public void Each_activation_cries_out_with_one_of_its_clips_and_none_means_silence()
    {
        var kit = new ActorKit();
        var silent = LooseRagdoll(kit);
        silent.SceneObject.SetActive(true);
        Assert.False(silent.audioSpurce!.IsPlaying);
        Assert.Null(silent.audioSpurce.clip);

        var one = AudioClip.Silence("Aargh", 1);
        var single = LooseRagdoll(kit, one);
        // Switching off at the end of each pass makes the next SetActive(true) a new activation,
        // which must add exactly one play.
        for (var i = 0; i < 3; i++)
        {
            single.SceneObject.SetActive(true);
            Assert.Same(one, single.audioSpurce!.clip);
            Assert.True(single.audioSpurce.IsPlaying);
            Assert.Equal(i + 1, single.audioSpurce.PlayCount);
            single.SceneObject.SetActive(false);
        }

        var cries = new[] { AudioClip.Silence("A", 1), AudioClip.Silence("B", 1), AudioClip.Silence("C", 1) };
        var many = LooseRagdoll(kit, cries);
        var heard = new HashSet<AudioClip>();
        // If the three clips are drawn evenly, the chance that 40 draws miss one is about 3 ×
        // (2/3)^40, under one in a million.
        for (var i = 0; i < 40; i++)
        {
            many.SceneObject.SetActive(true);
            heard.Add(many.audioSpurce!.clip!);
            many.SceneObject.SetActive(false);
        }
        Assert.Equal(cries.ToHashSet(), heard);
    }

    [Fact]
    public void The_ragdoll_dresses_in_the_players_skin_by_name()
    {
        var g = new GameKit();
        var doll = LooseRagdoll(g.Kit);
        // The name Tiger appears twice to show that the first match alone is put on.
        var skins = g.Kit.Build(() => new[] { "Tiger", "Noel", "Tiger" }.Select(n =>
        {
            var s = new SceneObject(n, doll.Transform);
            s.SetActive(false);
            return s;
        }).ToList());
        doll.listSkins = skins;

        g.Game.currentSkin = new ItemData { id = 3, name = "Tiger" };
        doll.LoadLayout();
        Assert.Same(skins[0], doll.currentSkin);
        Assert.Equal(new[] { true, false, false }, skins.Select(s => s.ActiveSelf));

        // No outfit carries this name, so LoadLayout must leave currentSkin as it was.
        g.Game.currentSkin = new ItemData { id = 9, name = "Nobody" };
        doll.LoadLayout();
        Assert.Same(skins[0], doll.currentSkin);
        Assert.True(skins[0].ActiveSelf); // other outfits are not taken off
    }

    [Fact]
    public void A_ragdoll_with_fewer_bones_than_the_body_copies_what_it_can_and_says_so()
    {
        var kit = new ActorKit();
        var doll = LooseRagdoll(kit);
        var a = kit.Build(() => new SceneObject("A"));
        var b = kit.Build(() => new SceneObject("B"));
        a.Transform.LocalPosition = new Vector3(1, 2, 3);
        // Two body bones face one ragdoll bone: A is copied to the hip, B has no partner and must
        // lead to a warning, not an exception.
        doll.mainBones = new[] { a.Transform, b.Transform };
        doll.ragdollBones = new[] { doll.hipRigid!.Transform };
        // The capture has to be open before activation, because the warning is logged during it.
        using var cap = Log.Capture();
        doll.SceneObject.SetActive(true);
        Assert.Equal(new Vector3(1, 2, 3), doll.hipRigid.Transform.LocalPosition);
        Assert.True(cap.Contains(LogLevel.Warning, "ragdoll bones"));
    }
}
