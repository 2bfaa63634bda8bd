/*
 * Checks bullets from launch to being spent: aiming, homing, hitting, timing out, reuse and kill
 * counting. Scenes come from ActorKit, which turns gravity off and runs 50 frames a second, so a
 * bullet covers speed × 0.02 units a frame. A gun needs its target set before Fire, while a bullet
 * used without a gun is launched by SetTarget. A spent bullet is deactivated, not destroyed, so it
 * can be inspected afterwards and flown again.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Physics;
using NineTrials.Game.Actors;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.Actors;

public sealed class BulletTests
{
    [Fact]
    public void A_shot_passes_through_bystanders_and_hurts_only_its_target()
    {
        var kit = new ActorKit();
        var target = kit.Probe("Target", new Vector3(0, 0, 10));
        // Stands between the gun at z = 40 and the target at z = 10. The path is about 0.75 high
        // here, inside the 1.8 high capsule, so the bullet really goes through this body.
        var inFront = kit.Probe("InFront", new Vector3(0, 0, 25));
        var behind = kit.Probe("Behind", new Vector3(0, 0, 5));
        var gun = kit.Gun(new Vector3(0, 1, 40), ActorKit.BulletTemplate(speed: 40f));

        gun.target = target.Transform;
        gun.Fire();
        // Bullets includes inactive objects, and the count of one shows that the template itself
        // is not among them.
        var bullet = Assert.Single(kit.Bullets());
        kit.Host.RunUntil(() => !bullet.SceneObject.ActiveSelf, 200, "bullet spent");

        Assert.Equal(1, target.hits);
        Assert.Equal(0, inFront.hits);
        Assert.Equal(0, behind.hits);
        // A spent bullet lets go of its target.
        Assert.Null(bullet.Target);
        Assert.True(gun.IsFired);
    }

    [Fact]
    public void The_gun_turns_to_its_target_and_launches_from_its_muzzle()
    {
        var kit = new ActorKit();
        var target = kit.Probe("Target", new Vector3(10, 0, 0));
        var gun = kit.Gun(new Vector3(0, 0, 0), ActorKit.BulletTemplate());
        gun.target = target.Transform;
        gun.Fire();

        var bullet = Assert.Single(kit.Bullets());
        // Read straight after Fire, before a frame runs, so these are the launch values and not
        // the result of steering.
        AssertNear(Vector3.UnitX, gun.Transform.Forward);
        AssertNear(gun.Transform.Position, bullet.Transform.Position);
        AssertNear(gun.Transform.Forward, bullet.Transform.Forward);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Homing_bullets_steer_half_a_unit_above_the_target_and_straight_ones_keep_their_launch_aim(bool follow)
    {
        var kit = new ActorKit();
        var target = kit.Probe("Target", new Vector3(0, 0, 20));
        var bullet = kit.Build(() => SceneObject.Instantiate(ActorKit.BulletTemplate(speed: 5f, follow: follow), Vector3.Zero, Quaternion.Identity)).GetComponent<Bullet>()!;
        bullet.SetTarget(target.Transform, null);
        // The launch aim lies 4 units above the target's position, for homing and straight bullets
        // alike.
        var launchAim = Vector3.Normalize(new Vector3(0, 4, 20));
        AssertNear(new Vector3(0, 4, 20), bullet.PoinTarget);
        AssertNear(launchAim, bullet.Transform.Forward);

        // The target steps aside after the launch.
        target.Transform.Position = new Vector3(6, 0, 20);
        // Three frames are 0.06 seconds, in which the bullet at speed 5 travels 0.3 units, too
        // short to reach the target.
        kit.Host.RunFrames(3);

        var p = bullet.Transform.Position;
        // Homing aims at (6, 0.5, 20), half a unit above the moved target. The heading was set
        // before the last step, so it is compared from the position one step of 5 × 0.02 = 0.1
        // units back.
        var expected = follow ? Vector3.Normalize(new Vector3(6, 0.5f, 20) - PreviousPosition(p, bullet)) : launchAim;
        AssertNear(expected, bullet.Transform.Forward, 1e-3f);
        if (!follow) AssertNear(launchAim * (5f * 0.06f), p, 1e-3f);
    }

    // Homing: the heading of the last step points from where the bullet was before it to the aim point.
    static Vector3 PreviousPosition(Vector3 now, Bullet b) => now - b.Transform.Forward * (b.speed * 0.02f);

    [Fact]
    public void A_bullet_whose_target_died_first_flies_on_and_hides_after_its_life_time()
    {
        var kit = new ActorKit();
        var target = kit.Probe("Target", new Vector3(0, 0, 10));
        var gun = kit.Gun(new Vector3(0, 1, 40), ActorKit.BulletTemplate(speed: 40f, life: 2f));
        gun.target = target.Transform;
        gun.Fire();
        var bullet = Assert.Single(kit.Bullets());

        // Five frames carry the bullet 4 of the 30 units, so the target goes down well before it
        // could be hit.
        kit.Host.RunFrames(5);
        target.SceneObject.SetActive(false); // killed by another shot
        // Brings the flight to 1.9 seconds, just inside the life time of 2. The bullet still holds
        // its target, though that is inactive.
        kit.Host.RunSeconds(1.8);
        Assert.True(bullet.SceneObject.ActiveSelf);
        Assert.Same(target.Transform, bullet.Target);

        // At 2.1 seconds the life time has passed, which hides the bullet and clears its target
        // without a hit.
        kit.Host.RunSeconds(0.2);
        Assert.False(bullet.SceneObject.ActiveSelf);
        Assert.Null(bullet.Target);
        Assert.Equal(0, target.hits);
    }

    [Fact]
    public void Shots_in_the_air_at_once_each_have_a_bullet_and_a_spent_one_flies_again()
    {
        var kit = new ActorKit();
        var a = kit.Probe("A", new Vector3(-3, 0, 10));
        var b = kit.Probe("B", new Vector3(3, 0, 10));
        var gun = kit.Gun(new Vector3(0, 1, 40), ActorKit.BulletTemplate(speed: 40f));
        gun.target = a.Transform;
        gun.Fire();
        // Changing the gun's target must not redirect the bullet already flying; the hit counts
        // below show one for each target.
        gun.target = b.Transform;
        gun.Fire();
        // Longer than the 2 second life time, so both bullets are spent and free for reuse.
        kit.Host.RunSeconds(2.5);

        Assert.Equal(2, kit.Bullets().Count);
        Assert.Equal(1, a.hits);
        Assert.Equal(1, b.hits);

        gun.target = a.Transform;
        gun.Fire();
        kit.Host.RunSeconds(2.5);
        // The third shot adds no object, since it flies one of the two spent bullets again.
        Assert.Equal(2, kit.Bullets().Count);
        Assert.Equal(2, a.hits);
    }

    [Fact]
    public void A_pooled_knife_leaves_its_pool_and_returns_to_its_place_when_spent()
    {
        var kit = new ActorKit();
        // Knives keep the launch aim 4 units above the target, so this one is a tall post.
        var target = kit.Build(() =>
        {
            var o = new SceneObject("Post");
            o.Transform.Position = new Vector3(0, 0, 3);
            // The box reaches from y = 0 to 10. The knife starts at height 1 and climbs towards 4,
            // arriving at about 3.5, which would pass over a normal 1.8 high capsule.
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(1, 10, 1);
            box.Center = new Vector3(0, 5, 0);
            return o.AddComponent<DamageProbe>();
        });
        var pool = new List<SceneObject>();
        var knife = kit.Build(() =>
        {
            var hand = new SceneObject("Hand");
            var o = new SceneObject("Knife", hand.Transform);
            o.Transform.LocalPosition = new Vector3(0.2f, 1f, 0f);
            var k = o.AddComponent<Bullet>();
            k.speed = 20f;
            k.isFollow = false;
            // Marks the bullet as the player's, which is what lets its hit count as a kill.
            k.isPlayer = true;
            k.renderObject = new SceneObject("Blade", o.Transform);
            k.speedRotate = 720f;
            return k;
        });
        pool.Add(knife.SceneObject);
        // The level is not handed to the knife, yet its counter must rise on the hit, so it has to
        // exist before the throw.
        var level = kit.Build(() => new SceneObject("Hunt").AddComponent<KillCountingLevel>());
        // Launching takes the knife out of the list at once, so it cannot be picked twice, and
        // keeps the list in mList.
        knife.SetTarget(target.Transform, pool);
        Assert.Empty(pool);
        Assert.Same(pool, knife.mList);
        kit.Host.RunUntil(() => !knife.SceneObject.ActiveSelf, 100, "knife spent");

        Assert.Equal(1, target.hits);
        Assert.Equal(1, level.kills);
        // The local position is back to its value before the throw, and mParent still names the
        // hand it came from.
        AssertNear(new Vector3(0.2f, 1f, 0f), knife.Transform.LocalPosition);
        Assert.Equal("Hand", knife.mParent!.Name);
    }

    /// <summary>
    /// A level that also implements IKillCounter, through which a hit reports its kill.
    /// </summary>
    sealed class KillCountingLevel : LevelManager, IKillCounter
    {
        public int kills;
        public void AddKill() => kills++;
    }

    [Fact]
    public void A_guard_bullet_counts_no_kill()
    {
        var kit = new ActorKit();
        var level = kit.Build(() => new SceneObject("Hunt").AddComponent<KillCountingLevel>());
        var target = kit.Probe("Target", new Vector3(0, 0, 10));
        // The template leaves isPlayer unset, the difference from the knife test: the hit lands,
        // but no kill is counted.
        var gun = kit.Gun(new Vector3(0, 1, 30), ActorKit.BulletTemplate(speed: 40f));
        gun.target = target.Transform;
        gun.Fire();
        kit.Host.RunSeconds(1.5);
        Assert.Equal(1, target.hits);
        Assert.Equal(0, level.kills);
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector. A NaN in either vector fails
    /// the check, because the comparison is then false. FigureRigTests uses it too.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
