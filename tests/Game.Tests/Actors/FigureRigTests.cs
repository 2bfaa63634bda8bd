/*
 * Runs the actors on the full figures from Figures and Contestants instead of the bare bodies that
 * GameKit.Contestant builds. Tests of falling bodies start from Field, which adds gravity and a
 * ground; the others use a plain GameKit, where nothing falls and no ground is needed. Figures are
 * assembled inside Kit.Build so that their fields are set before their created hooks run.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.Physics;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using static NineTrials.Game.Tests.Actors.BulletTests;

namespace NineTrials.Game.Tests.Actors;

/// <summary>The actors on the content kit's figures, as the levels build them.</summary>
public sealed class FigureRigTests
{
    static GameKit Field()
    {
        var g = new GameKit();
        // Must come after the GameKit is made, because creating its ActorKit sets gravity to zero.
        Physics.Gravity = new Vector3(0, -9.81f, 0);
        g.Kit.Build(() =>
        {
            var ground = new SceneObject("Ground");
            // One unit thick and centred at y = -0.5, so its top is at y = 0, and it covers z from
            // -20 to 80.
            ground.Transform.Position = new Vector3(0, -0.5f, 30);
            ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 100);
            return ground;
        });
        return g;
    }

    [Fact]
    public void A_figure_contestant_walks_is_shot_and_falls_as_a_ragdoll_in_its_running_pose()
    {
        var g = Field();
        var p = g.Kit.Build(() =>
        {
            var f = Figures.CreateContestant("Player", number: Figures.PlayerNumber);
            f.Root.Transform.Position = new Vector3(0, 0, 2);
            var c = Contestants.Create<Player>(f);
            c.isRunningGame = true;
            c.moveCharacter!.speed = 200f;
            c.posGoal = 80f;
            return c;
        });
        g.Level.listPlayers.Add(p);
        // There is no release, so the press is held and the player keeps walking. GameKit has
        // already run one frame of 0.02 seconds, so a press at 0.1 still lies ahead.
        g.Host.Input = new ScriptedInput().PressAt(0.1, new Vector2(10, 10));
        g.Run(1.0);
        Assert.True(p.Transform.Position.Z > 4.5f);

        // TestLevel allows movement only on green, so the walker, still moving, is caught and a
        // guard gun fires.
        g.Level.isGreenLight = false;
        g.Host.RunUntil(() => g.Kit.Bullets().Count == 1, 300, "the shot");
        var doll = p.ragDoll!.GetComponent<Ragdoll>()!;
        // Taken in mid-stride, as the bullet would, so the pose can be compared before physics moves it.
        p.Die();
        // The two arrays pair bones by index: each ragdoll bone must have taken the rotation and
        // position of the body bone at the same index.
        for (var i = 0; i < doll.mainBones.Length; i++)
        {
            Assert.True(MathEx.Angle(doll.mainBones[i].LocalRotation, doll.ragdollBones[i].LocalRotation) < 0.01f, doll.mainBones[i].Name);
            AssertNear(doll.mainBones[i].Position, doll.ragdollBones[i].Position, 1e-3f);
        }
        // Without this the comparison above could pass on a figure in its rest pose and prove
        // nothing about a copied stride.
        Assert.True(MathEx.Angle(Quaternion.Identity, doll.mainBones[HumanRig.IndexOf(HumanRig.UpperLegL)].LocalRotation) > 5f, "caught in a running pose");
        Assert.True(doll.audioSpurce!.IsPlaying);
        Assert.Contains(doll.audioSpurce.clip, Sounds.DeathCries);

        // Taken before any physics step moves the ragdoll, as the height the fall is measured
        // from.
        var hipStart = doll.hipRigid!.Transform.Position;
        g.Run(1.5);
        Assert.Single(g.Kit.Bullets()); // the shot ordered before finds its target gone
        Assert.True(doll.hipRigid.Transform.Position.Y < hipStart.Y - 0.3f, "the ragdoll collapses");
        Assert.True(doll.hipRigid.Transform.Position.Y > -0.5f, "onto the ground, not through it");
    }

    [Fact]
    public void A_mine_blast_throws_a_figure_ragdoll_away_from_the_mine()
    {
        var g = Field();
        var ai = g.Kit.Build(() =>
        {
            // moveCharacter is typed as the base walker, but a PlayerAI gets a MoveCharacterAI,
            // which has the speed range.
            var c = Contestants.Create<PlayerAI>(Figures.CreateContestant("AI", number: 101));
            ((MoveCharacterAI)c.moveCharacter!).minSpeed = 150f;
            ((MoveCharacterAI)c.moveCharacter).maxSpeed = 200f;
            c.posGoal = 80f;
            return c;
        });
        g.Run(0.5);
        var at = ai.Transform.Position;
        // The blast is one unit behind the contestant, so the throw must go forward, along +Z.
        ai.DieExplosion(600f, at + new Vector3(0, 0, -1f));
        var hip = ai.ragDoll!.GetComponent<Ragdoll>()!.hipRigid!;
        g.Run(0.3);
        Assert.True(hip.Transform.Position.Z > at.Z + 0.3f);
        // The level's loses counter stays at zero, so an AI's death is reported neither as a
        // contestant down nor as a lost level.
        Assert.Equal(0, g.Level.loses);
    }

    [Fact]
    public void A_figure_guard_fires_and_shows_its_rifle_but_no_bullet_flies()
    {
        var g = new GameKit();
        var guard = g.Kit.Build(() => Contestants.Guard(Figures.CreateGuard("Guard"), 1f));
        Assert.False(guard.gun!.ActiveSelf);
        guard.Fire();
        g.Run(1.5);
        Assert.True(guard.gun.ActiveSelf);
        // Inactive bullets would be listed too, so an empty list means that none was created, not
        // just that one has been spent.
        Assert.Empty(g.Kit.Bullets());
    }

    [Fact]
    public void The_figure_doll_starts_facing_away_and_turns_to_the_field()
    {
        var g = new GameKit();
        var doll = g.Kit.Build(() => Contestants.Doll(Figures.CreateDoll("Doll")));
        AssertNear(new Vector3(270, 0, 0), doll.head!.LocalEulerAngles, 0.01f);
        doll.RotateHead();
        Assert.True(doll.audioSource!.IsPlaying);
        g.Run(0.6);
        // DeltaAngle takes the shorter way round, so a yaw read as 180 or -180 passes alike.
        Assert.InRange(MathF.Abs(MathEx.DeltaAngle(doll.head.LocalEulerAngles.Y, 180f)), 0f, 0.1f);
    }

    [Fact]
    public void A_bullet_template_shot_from_a_gun_hits_a_figure_contestant()
    {
        var g = new GameKit();
        // Replaces the kit's template before the first shot, since the gun would otherwise launch
        // its plain one.
        g.Gun.bullet = Contestants.BulletTemplate(speed: 50f);
        var p = g.Kit.Build(() =>
        {
            var f = Figures.CreateContestant("Target");
            f.Root.Transform.Position = new Vector3(2, 0, 20);
            return Contestants.Create<PlayerAI>(f);
        });
        // Being caught makes the kit's gun fire at once, so the bullet exists before another frame
        // runs. It has about 40 units to fly at speed 50, roughly 0.8 seconds.
        p.Caught();
        var bullet = Assert.Single(g.Kit.Bullets());
        Assert.True(bullet.flySound!.IsPlaying);
        g.Host.RunUntil(() => !p.SceneObject.ActiveSelf, 200, "the hit");
        Assert.False(bullet.SceneObject.ActiveSelf);
    }
}
