/*
 * Checks the human-controlled contestant from first step to last: walking while the screen is
 * held, steering, being shot for moving at red, winning, the four ways to die, and reviving. Tests
 * script touches with ScriptedInput or drive a joystick directly, advance the GameKit world, and
 * read the outcome from the player, level, game, camera, revive prompt and loaded scene. Deaths
 * and wins have delayed effects, so many tests look just before and just after a deadline.
 * Glass-bridge cases use BridgeContestant, a Player with its own death, goal jump and revive
 * point.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Challenges.GlassBridge;
using NineTrials.Game.Core;
using static NineTrials.Game.Tests.Actors.BulletTests;

namespace NineTrials.Game.Tests.Actors;

public sealed class PlayerTests
{
    static readonly Vector2 Finger = new(640, 500);

    static Player Human(GameKit g, Vector3 at)
    {
        var p = g.Contestant<Player>(at);
        p.isRunningGame = true;
        return p;
    }

    [Fact]
    public void The_player_walks_only_while_the_screen_is_held_and_stops_dead_when_it_is_lifted()
    {
        var g = new GameKit();
        var p = Human(g, new Vector3(0, 0, 0));
        g.Host.Input = new ScriptedInput().PressAt(0.5, Finger).ReleaseAt(1.5);

        // Stops short of the press at 0.5 s, so neither movement nor the running sound may have
        // begun.
        g.Run(0.45);
        Assert.Equal(0f, p.Transform.Position.Z);
        Assert.False(p.moveCharacter!.audioRun!.IsPlaying);

        g.Run(0.55);
        // The clock stands at 1.0 s, which is 0.5 s after the press.
        var z = p.Transform.Position.Z;
        // 250 × one 0.02 s step = 5 units a second.
        Assert.InRange(z, 2.5f, 2.8f);
        Assert.True(p.IsMove());
        Assert.True(p.moveCharacter.audioRun.IsPlaying);

        // Ends at 1.52 s, just after the release at 1.5 s: velocity must already be exactly zero,
        // with no slowing down.
        g.Run(0.52);
        Assert.Equal(Vector3.Zero, p.mRigidbody!.Velocity);
        Assert.False(p.IsMove());
        Assert.False(p.moveCharacter.audioRun.IsPlaying);
        var stopped = p.Transform.Position.Z;
        g.Run(1.0);
        Assert.Equal(stopped, p.Transform.Position.Z);
    }

    [Fact]
    public void The_walking_pace_does_not_depend_on_the_frame_rate()
    {
        var distances = new List<float>();
        foreach (var frame in new[] { 1f / 30f, 1f / 60f, 1f / 144f })
        {
            var g = new GameKit();
            g.Host.FrameTime = frame;
            var p = Human(g, Vector3.Zero);
            g.Host.Input = new ScriptedInput().PressAt(0.0, Finger);
            g.Run(2.0);
            distances.Add(p.Transform.Position.Z);
        }
        // Two seconds of walking cover about 10 units. The slack of 0.15 is 0.03 s of walking,
        // less than one frame at 1/30 s.
        Assert.All(distances, d => Assert.InRange(d, distances[0] - 0.15f, distances[0] + 0.15f));
    }

    /// <summary>
    /// The second number is the sideways part after clamping to ±0.5. The forward part is a
    /// constant 0.5, so 0.3 turns the player by about 31 degrees and a full deflection by 45.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.45f, -0.45f)]
    [InlineData(1f, 0.5f)]
    [InlineData(-0.8f, -0.5f)]
    public void The_player_faces_forward_turned_by_the_joystick_within_its_clamp(float stick, float expectedX)
    {
        var g = new GameKit();
        var p = Human(g, Vector3.Zero);
        var joystick = g.Kit.Build(() => new SceneObject("Joystick").AddComponent<FloatingJoystick>());
        p.joystick = joystick;
        var centre = new Vector2(300, 400);
        joystick.OnPointerDown(new PointerEventData { position = centre });
        // Without a base graphic the full deflection is 80 pixels.
        joystick.OnDrag(new PointerEventData { position = centre + new Vector2(80f * stick, 0f) });

        g.Host.RunFrames(2);
        // The expected vector is normalized because the facing direction has length 1 whatever the
        // deflection.
        AssertNear(Vector3.Normalize(new Vector3(expectedX, 0f, 0.5f)), p.Transform.Forward, 1e-3f);

        joystick.OnPointerUp(new PointerEventData { position = centre });
        // Letting go must straighten the player within one frame; the last steering angle is not
        // kept.
        g.Host.RunFrames(1);
        AssertNear(Vector3.UnitZ, p.Transform.Forward, 1e-4f);
    }

    [Fact]
    public void With_the_joystick_hard_over_the_player_walks_at_most_forty_five_degrees_off_straight()
    {
        var g = new GameKit();
        var p = Human(g, Vector3.Zero);
        var joystick = g.Kit.Build(() => new SceneObject("Joystick").AddComponent<FloatingJoystick>());
        p.joystick = joystick;
        joystick.OnPointerDown(new PointerEventData { position = Finger });
        // The drag of 200 pixels goes far beyond the 80 that give full deflection, so the clamp
        // decides the angle.
        joystick.OnDrag(new PointerEventData { position = Finger + new Vector2(-200f, 0f) });
        g.Host.Input = new ScriptedInput().PressAt(0.1, Finger);
        g.Run(1.5);

        var walked = p.Transform.Position;
        // Checked before the division below, which needs a clearly positive Z. A ratio of -1 is
        // exactly 45 degrees to the left; the limits allow about 43.5 to 46.4.
        Assert.True(walked.Z > 4f);
        Assert.InRange(walked.X / walked.Z, -1.05f, -0.95f);
    }

    [Fact]
    public void Moving_under_red_light_gets_the_player_shot_once_however_long_it_keeps_moving()
    {
        var g = new GameKit();
        var p = Human(g, Vector3.Zero);
        g.Level.isGreenLight = false;
        g.Host.Input = new ScriptedInput().PressAt(0.1, Finger);

        g.Run(0.5);
        // isDead is set when the shot is fired, not when it lands: the player is marked and its
        // one bullet is on the way while its body is still active.
        Assert.True(p.isDead);
        Assert.Single(g.Kit.Bullets());
        Assert.True(p.SceneObject.ActiveSelf);

        g.Host.RunUntil(() => !p.SceneObject.ActiveSelf, 300, "the shot to land");
        // The finger was never lifted, so the player went on moving at red. Still only one bullet
        // may exist, as a marked player is not shot again.
        Assert.Single(g.Kit.Bullets());
        Assert.True(p.ragDoll!.ActiveSelf);
        Assert.Equal(1, g.Level.loses);
    }

    [Fact]
    public void Lifting_the_finger_in_the_frame_the_light_turns_red_is_safe()
    {
        var g = new GameKit();
        var p = Human(g, Vector3.Zero);
        // The loop below ends once the next frame would reach the release at 1.0 s. The 1e-6
        // absorbs rounding in the clock, which could otherwise let the release frame run too
        // early.
        g.Host.Input = new ScriptedInput().PressAt(0.1, Finger).ReleaseAt(1.0);
        // Up to the frame before the release.
        while (g.World.Clock.ElapsedPrecise < 1.0 - g.Host.FrameTime - 1e-6) g.Host.Frame();
        Assert.True(p.IsMove());

        // Light and finger change in the same frame. The player stays alive only if the release
        // stops it before its movement is judged.
        g.Level.isGreenLight = false;
        g.Host.RunFrames(1); // the finger comes up in this frame
        g.Run(1.0);
        Assert.False(p.isDead);
        Assert.Empty(g.Kit.Bullets());
    }

    [Fact]
    public void Standing_still_under_red_light_is_safe_and_any_motion_counts_as_moving()
    {
        var g = new GameKit();
        var p = Human(g, Vector3.Zero);
        g.Level.isGreenLight = false;
        g.Run(0.5);
        Assert.False(p.isDead);

        // A shove upwards is movement too.
        p.mRigidbody!.Velocity = new Vector3(0, 0.01f, 0);
        // A velocity of 0.01 upwards is enough, so a resting body must really report zero; the
        // next test checks that under gravity.
        g.Host.RunFrames(1);
        Assert.True(p.isDead);
        Assert.Single(g.Kit.Bullets());
    }

    [Fact]
    public void Standing_on_the_ground_under_gravity_after_a_walk_is_not_moving()
    {
        var g = new GameKit();
        // Gravity belongs to Physics as a whole, while UseGravity below switches it on for this
        // body. Both are needed for the player to press on the ground.
        Physics.Gravity = new Vector3(0, -9.81f, 0);
        g.Kit.Build(() =>
        {
            var ground = new SceneObject("Ground");
            // The box is 1 unit high, so a centre at -0.5 puts its upper face at Y = 0, where the
            // player stands.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 200);
            return ground;
        });
        var p = Human(g, Vector3.Zero);
        p.mRigidbody!.UseGravity = true;
        g.Host.Input = new ScriptedInput().PressAt(0.2, Finger).ReleaseAt(1.2);
        g.Run(1.3);
        Assert.True(p.Transform.Position.Z > 3f);

        g.Level.isGreenLight = false;
        // Looks at every frame, because one frame of contact jitter would be enough to count as
        // moving and draw a shot.
        for (var i = 0; i < 150; i++)
        {
            g.Host.RunFrames(1);
            Assert.False(p.IsMove(), $"moving at {g.World.Clock.Elapsed:0.00} s: {p.mRigidbody.Velocity}");
        }
        Assert.Empty(g.Kit.Bullets());
    }

    [Fact]
    public void Crossing_the_finish_line_wins_jumps_forward_and_loads_the_win_scene_five_seconds_later()
    {
        var g = new GameKit();
        var p = Human(g, new Vector3(0, 0, 9));
        p.posGoal = 10f;
        g.Host.Input = new ScriptedInput().PressAt(0.1, Finger);

        g.Host.RunUntil(() => g.Level.wins > 0, 200, "the win");
        var crossedAt = g.World.Clock.ElapsedPrecise;
        var z = p.Transform.Position.Z;
        // One physics step covers 0.1 units, so the crossing is noticed within two steps of the
        // line.
        Assert.InRange(z, 10f, 10.2f);
        Assert.Equal(GameState.GameOver, g.Game.gameState);
        Assert.Equal(2, g.Game.currentLevel);
        Assert.False(p.moveCharacter!.audioRun!.IsPlaying);

        g.Run(1.0);
        // The finger is still down, and a second of walking would add 5 units. Only about 1.2 may
        // be added, so the jump has replaced the walk.
        Assert.InRange(p.Transform.Position.Z, z + 1.15f, z + 1.25f);
        Assert.Equal(1, g.Level.wins);

        // Runs up to 0.05 s before the deadline, counted from the crossing. The elapsed time is
        // read from the clock since the previous run may not end on an exact second. The next 0.1
        // s then steps over the deadline.
        g.Run(5.0 - (g.World.Clock.ElapsedPrecise - crossedAt) - 0.05);
        Assert.NotEqual("Win", g.Scene);
        g.Run(0.1);
        Assert.Equal("Win", g.Scene);
    }

    // ---- deaths ------------------------------------------------------------------------

    public enum Death { Die, DieExplosion, DieGlass, AutoDie }

    /// <summary>
    /// DieGlass exists on BridgeContestant only, so the caller must have built one for that case or
    /// the cast throws. The blast sits one unit towards positive X, which makes the expected push
    /// negative.
    /// </summary>
    static void Kill(Player p, Death how)
    {
        switch (how)
        {
            case Death.Die: p.Die(); break;
            case Death.DieExplosion: p.DieExplosion(20f, p.Transform.Position + new Vector3(1, 0, 0)); break;
            case Death.DieGlass: ((BridgeContestant)p).DieGlass(); break;
            case Death.AutoDie: p.AutoDie(); break;
        }
    }

    [Theory]
    //                    removed stopped camera     offered
    [InlineData(Death.Die, true, true, "unchanged", true)]
    [InlineData(Death.DieExplosion, true, true, "hip", true)]
    [InlineData(Death.DieGlass, false, true, "lose", true)]
    [InlineData(Death.AutoDie, true, false, "unchanged", false)]
    public void Each_death_does_what_it_says(Death how, bool removed, bool stopped, string camera, bool offered)
    {
        var g = new GameKit();
        var p = how == Death.DieGlass ? g.Contestant<BridgeContestant>(new Vector3(0, 0, 5)) : Human(g, new Vector3(0, 0, 5));
        p.isRunningGame = true;
        // A second contestant shows that only the dying one leaves the list, and gives the camera
        // a target whose change can be detected.
        var other = g.Contestant<Player>(new Vector3(3, 0, 5), name: "Other");
        g.Camera.target = other.Transform;
        p.moveCharacter!.StartMove();
        p.moveCharacter.Move();
        // Any value other than -1 would do: -1 is what a stopped player shows, so the check below
        // can tell whether the death stopped it. AutoDie does not.
        p.mAnimator!.SetFloat("Speed", 4f);

        Kill(p, how);
        g.Host.RunFrames(1);

        Assert.Equal(!removed, g.Level.listPlayers.Contains(p));
        Assert.Contains(other, g.Level.listPlayers);
        Assert.Equal(stopped, p.mAnimator.GetFloat("Speed") == -1f);

        var hip = GameKit.RagdollOf(p).hipRigid!;
        // "hip" moves the camera's target to the ragdoll and enters the lose mode; "lose" enters
        // the same mode but keeps the old target; "unchanged" touches neither.
        switch (camera)
        {
            case "unchanged":
                Assert.Same(other.Transform, g.Camera.target);
                Assert.False(g.Camera.isFalling);
                Assert.Null(g.Camera.currentCamMode);
                break;
            case "hip":
                Assert.Same(hip.Transform, g.Camera.target);
                Assert.True(g.Camera.isFalling);
                Assert.Same(g.Camera.loseMode, g.Camera.currentCamMode);
                break;
            case "lose":
                Assert.Same(other.Transform, g.Camera.target);
                Assert.True(g.Camera.isFalling);
                Assert.Same(g.Camera.loseMode, g.Camera.currentCamMode);
                break;
        }

        // The ragdoll swap: detached in place, shown; the body hidden.
        Assert.False(p.SceneObject.ActiveSelf);
        Assert.True(p.ragDoll!.ActiveSelf);
        // The ragdoll must have no parent, or hiding the body would hide it as well.
        Assert.Null(p.ragDoll.Transform.Parent);
        AssertNear(new Vector3(0, 0, 5), p.ragDoll.Transform.Position);
        Assert.Equal(how == Death.DieExplosion, hip.Velocity.Length() > 0.1f);
        if (how == Death.DieExplosion) Assert.True(hip.Velocity.X < 0f, "pushed away from the blast");

        Assert.Equal(1, g.Level.loses);
        Assert.Equal(GameState.GameOver, g.Game.gameState);

        // The prompt learns at once whom it may revive, and it has to be showing by the time six
        // seconds have passed.
        Assert.Equal(offered ? p : null, g.Gui.revive!.objectRevive);
        g.Run(6);
        Assert.Equal(offered, g.Gui.revive.SceneObject.ActiveSelf);
        Assert.NotEqual("Lose", g.Scene); // offered: the prompt decides; time-out: the caller does
    }

    /// <summary>
    /// Each row takes away one of the three conditions for offering a revive: the prompt, a ready
    /// ad, or time left. Missing a single one is enough to lead to the lose scene.
    /// </summary>
    [Theory]
    [InlineData(false, true, 60f)]
    [InlineData(true, false, 60f)]
    [InlineData(true, true, 0f)]
    public void Without_a_prompt_a_ready_ad_or_time_left_the_lose_scene_follows_five_seconds_later(bool prompt, bool reward, float timeLeft)
    {
        var g = new GameKit(withPrompt: prompt, rewardReady: reward, timeLeft: timeLeft);
        var p = Human(g, Vector3.Zero);
        p.Die();
        g.Run(4.95);
        Assert.NotEqual("Lose", g.Scene);
        // With a prompt present but no ad or no time, it must not be given anyone to revive.
        if (prompt) Assert.Null(g.Gui.revive!.objectRevive);
        g.Run(0.1);
        Assert.Equal("Lose", g.Scene);
    }

    [Fact]
    public void A_contestant_dying_with_an_empty_list_is_removed_from_nothing()
    {
        var g = new GameKit();
        var p = Human(g, Vector3.Zero);
        // Empties the list first, so the death has to cope with removing a contestant that is not
        // in it.
        g.Level.listPlayers.Clear();
        p.AutoDie();
        Assert.Empty(g.Level.listPlayers);
        Assert.True(p.ragDoll!.ActiveSelf);
    }

    // ---- revive ------------------------------------------------------------------------

    [Fact]
    public void A_revive_blinks_for_two_seconds_during_which_shots_and_blasts_do_nothing()
    {
        var g = new GameKit();
        var p = Human(g, new Vector3(2, 0, 7));
        var tracksuit = p.mRender!.sharedMaterial!;
        p.Die();
        // Clearing the list makes sure that finding the player in it later is the work of Revive
        // itself.
        g.Level.listPlayers.Clear();

        p.Revive();
        Assert.True(p.isRevive);
        Assert.True(p.SceneObject.ActiveSelf);
        Assert.False(p.ragDoll!.ActiveSelf);
        // Undoes the swap made at death: the ragdoll goes back under the player at local zero,
        // ready to be detached again by another death.
        Assert.Same(p.Transform, p.ragDoll.Transform.Parent);
        Assert.Equal(Vector3.Zero, p.ragDoll.Transform.LocalPosition);
        AssertNear(new Vector3(2, 0, 7), p.Transform.Position);
        Assert.Contains(p, g.Level.listPlayers);
        Assert.Same(p.Transform, g.Camera.target);
        Assert.Same(g.Camera.playingMode, g.Camera.currentCamMode);
        Assert.False(g.Camera.isFalling);
        // The blink works on its own copy of the material.
        Assert.NotSame(tracksuit, p.mRender.sharedMaterial);

        var shown = new List<Color>();
        for (var i = 0; i < 10; i++)
        {
            // The colour is sampled before each 0.2 s run, so the ten samples stand for 0.0 to 1.8
            // s. The two whites in a row are those at 0.8 and 1.0 s.
            shown.Add(p.mRender.sharedMaterial!.Color);
            // Both deaths are tried in every colour phase; if either got through, the body would
            // be hidden at once.
            p.Die();
            p.DieExplosion(50f, p.Transform.Position);
            Assert.True(p.SceneObject.ActiveSelf);
            g.Run(0.2);
        }
        var w = p.reviveColor;
        var r = p.reviveColor_2;
        // reviveColor_2 ending the first pass is replaced at once, so white shows for 0.4 s in the middle.
        Assert.Equal(new[] { w, r, w, r, w, w, r, w, r, w }, shown);

        Assert.False(p.isRevive);
        Assert.Equal(p.originColor, p.mRender.sharedMaterial!.Color);
        Assert.Equal(1, g.Level.revives);
        // Protection ends with the blinking, so the same call that did nothing in the loop now
        // kills.
        p.Die();
        Assert.False(p.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_glass_pane_still_kills_during_the_revive_blinking()
    {
        var g = new GameKit();
        var p = g.Contestant<BridgeContestant>(Vector3.Zero);
        p.Die();
        p.Revive();
        // Half a second is well inside the two seconds of blinking, so this death happens while
        // shots and blasts would still be ignored.
        g.Run(0.5);
        p.DieGlass();
        Assert.False(p.SceneObject.ActiveSelf);
        // Both deaths count as losses; the revive in between does not take the first one back.
        Assert.Equal(2, g.Level.loses);
    }

    [Fact]
    public void The_glass_bridge_revive_puts_the_contestant_back_on_its_last_safe_pane()
    {
        var g = new GameKit();
        var p = g.Contestant<BridgeContestant>(new Vector3(0, 15.26f, 2), listed: false);
        // The safe point starts as the place where the contestant was created, so a fall before
        // the first pane also has somewhere to return to.
        Assert.Equal(new Vector3(0, 15.26f, 2), p.lastPoint);
        p.lastPoint = new Vector3(-1.5f, 15.26f, 12f);
        // Stands one pane further on than lastPoint, and on the other side, so the revive cannot
        // pass by simply leaving the contestant where it fell.
        p.Transform.Position = new Vector3(1.5f, 15.26f, 16f);

        p.DieGlass();
        g.Run(1);
        p.Revive();
        AssertNear(new Vector3(-1.5f, 15.26f, 12f), p.Transform.Position);
        Assert.True(p.SceneObject.ActiveSelf);
        // An ordinary player is put back into an emptied list when revived; this unlisted bridge
        // contestant stays out of it.
        Assert.Empty(g.Level.listPlayers);
    }

    [Fact]
    public void The_jump_from_the_last_row_lands_on_the_goal_platform()
    {
        var g = new GameKit();
        var p = g.Contestant<BridgeContestant>(new Vector3(2, 15.26f, 40), listed: false);
        p.ArrivedGoalGlass();
        Assert.Equal(1, g.Level.wins);
        Assert.Equal(2, g.Game.currentLevel);

        var peak = 0f;
        for (var t = 0; t < 50; t++)
        {
            g.Host.RunFrames(1);
            peak = MathF.Max(peak, p.Transform.Position.Y);
            // For the first 0.19 s the contestant must not move, so the jump begins only after a
            // short wait.
            if (g.World.Clock.Elapsed < 0.19f) AssertNear(new Vector3(2, 15.26f, 40), p.Transform.Position);
        }
        // Measured from the starting height of 15.26, the top of the arc is between 0.74 and 1.01
        // units up.
        Assert.InRange(peak, 16.0f, 16.27f);
        // The landing point is 4.5 units ahead at the starting height and centred in X, although
        // the jump began at X = 2.
        AssertNear(new Vector3(0, 15.26f, 44.5f), p.Transform.Position);
        Assert.InRange(p.mAnimator!.GetFloat("Blend"), 0f, 1f);
        g.Run(4.0);
        Assert.Equal("Win", g.Scene);
    }

    [Fact]
    public void A_time_out_death_offers_no_revive_and_leaves_the_scene_to_the_level()
    {
        var g = new GameKit();
        var p = Human(g, Vector3.Zero);
        p.AutoDie();
        // Longer than the five seconds after which other deaths without an offer load the lose
        // scene, so the absence of that load is meaningful.
        g.Run(6);
        Assert.Null(g.Gui.revive!.objectRevive);
        Assert.NotEqual("Lose", g.Scene);
        Assert.Equal(1, g.Level.loses);
    }
}
