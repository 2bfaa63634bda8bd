/*
 * Checks the computer-run contestants: where they start, how they run on green, how a random draw
 * at red dooms some of them, and how they end by bullet, blast or goal. A test builds them in a
 * GameKit world, switches g.Level.isGreenLight by hand and steps the host, since a contestant
 * reacts to the light only when a frame runs. Doom shows as a pending RandomMove call, which the
 * tests query before it fires. Headings, paces and dooms are random, so the assertions use ranges
 * or thresholds, and some tests fix the seed.
 */
using NineTrials.Engine.Diagnostics;
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Game.Actors;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.Actors;

public sealed class PlayerAITests
{
    /// <summary>
    /// The zero position passed here does not last: contestants scatter themselves along the start
    /// line, so tests read the position back or overwrite it. percentForDie is set after creation,
    /// which is early enough because it is used at a red light.
    /// </summary>
    static PlayerAI Ai(GameKit g, float percentForDie, string name = "AI")
    {
        var ai = g.Contestant<PlayerAI>(Vector3.Zero, name: name);
        ai.percentForDie = percentForDie;
        return ai;
    }

    /// <summary>
    /// True only between the draw at the red light and the moment RandomMove runs or is cancelled,
    /// so it has to be asked soon after the red frame.
    /// </summary>
    static bool Doomed(PlayerAI ai) => ai.IsInvoking(ai.RandomMove);

    [Fact]
    public void AI_contestants_are_scattered_at_the_start_line_with_a_random_pace()
    {
        var g = new GameKit();
        for (var i = 0; i < 40; i++)
        {
            var ai = Ai(g, 0);
            var p = ai.Transform.Position;
            // X must be one of the 14 whole values from -7 to 6, while Z may lie anywhere from 14
            // to 17.
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.InRange(p.X, -7f, 6f);
            Assert.Equal(0f, p.Y);
            Assert.InRange(p.Z, 14f, 17f);
            var walker = (MoveCharacterAI)ai.moveCharacter!;
            Assert.InRange(walker.speed, walker.minSpeed, walker.maxSpeed);
        }
    }

    [Fact]
    public void On_green_they_run_on_a_random_heading_and_on_red_they_freeze_in_a_pose()
    {
        var g = new GameKit();
        var crowd = Enumerable.Range(0, 10).Select(i => Ai(g, 0, "AI" + i)).ToList();
        // Far enough apart that nobody bumps into anybody.
        for (var i = 0; i < crowd.Count; i++) crowd[i].Transform.Position = new Vector3(i * 6f - 27f, 0f, 15f);
        // Taken after the crowd has been spread out, so the distances below are measured from the
        // new places and not from the random scatter.
        var start = crowd.Select(a => a.Transform.Position).ToList();

        g.Run(0.6);
        for (var i = 0; i < crowd.Count; i++)
        {
            var a = crowd[i];
            Assert.True(a.isRunning);
            Assert.True(a.Transform.Position.Z > start[i].Z + 1f);
            // Brings the yaw into a signed range first: 345 degrees becomes -15, which can then be
            // compared with the limits -30 and 29.
            var yaw = MathEx.DeltaAngle(0f, a.Transform.EulerAngles.Y);
            Assert.Equal(MathF.Round(yaw), yaw, 3);
            Assert.InRange(yaw, -30f, 29f);
            Assert.InRange(a.mAnimator!.GetFloat("RunPose"), 0f, 2f);
        }

        g.Level.isGreenLight = false;
        // A single frame has to be enough to stop them; velocity, pose and animator are checked
        // right after it.
        g.Host.RunFrames(1);
        Assert.All(crowd, a =>
        {
            Assert.False(a.isRunning);
            Assert.False(Doomed(a)); // 1 in 1000 each; this seed has none
            Assert.Equal(Vector3.Zero, a.mRigidbody!.Velocity);
            Assert.Equal(-1f, a.mAnimator!.GetFloat("Speed"));
            Assert.InRange(a.mAnimator.GetFloat("PoseValue"), 0f, 4f);
        });
        var frozen = crowd.Select(a => a.Transform.Position).ToList();
        g.Run(1.0);
        // Exact equality is intended: a frozen contestant may not drift at all during a whole
        // second.
        Assert.Equal(frozen, crowd.Select(a => a.Transform.Position).ToList());
    }

    /// <summary>
    /// The rows cover the edges of the formula. 0 gives 1 in 1000; 12.34 gives floor(123.4) + 1 =
    /// 124 in 1000; 99.95 gives 999 + 1 = 1000 in 1000, already certain; 150 would exceed 1 and is
    /// capped.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(12.34f)]
    [InlineData(30f)]
    [InlineData(99.95f)]
    [InlineData(150f)]
    public void The_chance_to_be_doomed_at_a_red_light_is_floor_of_ten_times_the_percent_plus_one_in_a_thousand(float percent)
    {
        // The fixed seed makes this statistical check repeatable, so it passes or fails the same
        // way on every run.
        var g = new GameKit(seed: 12345);
        // Bodiless contestants: only the draw matters here.
        var crowd = Enumerable.Range(0, 200).Select(_ => g.Kit.Build(() =>
        {
            var o = new SceneObject("AI");
            var ai = o.AddComponent<PlayerAI>();
            ai.percentForDie = percent;
            // A goal this far away keeps contestants from arriving, which would disable them and
            // take them out of the draw.
            ai.posGoal = 1000f;
            return ai;
        })).ToList();

        var doomed = 0;
        const int lights = 100;
        for (var n = 0; n < lights; n++)
        {
            // A green frame before each red one makes the light change anew, so every contestant
            // draws once per round.
            g.Level.isGreenLight = true;
            g.Host.RunFrames(1);
            g.Level.isGreenLight = false;
            g.Host.RunFrames(1);
            foreach (var a in crowd)
            {
                if (!Doomed(a)) continue;
                doomed++;
                // Without the cancel the pending call would still be there in the next round and
                // one doom would be counted twice.
                a.CancelInvoke(a.RandomMove);
            }
        }
        var expected = Math.Min(1.0, (Math.Floor(percent * 10.0) + 1) / 1000.0);
        var samples = crowd.Count * lights;
        var sd = Math.Sqrt(samples * expected * (1 - expected));
        // Allows four standard deviations plus one. At 0 percent 20 of 20000 draws are expected
        // with a deviation of about 4.5, so roughly 2 to 38 pass. Where doom is certain the
        // deviation is 0 and the count may miss 20000 by one at most.
        Assert.InRange(doomed, expected * samples - 4 * sd - 1, expected * samples + 4 * sd + 1);
        if (percent == 0f) Assert.True(doomed > 0, "0 % still dooms one in a thousand");
    }

    [Fact]
    public void A_doomed_contestant_keeps_going_lurches_and_is_shot_without_touching_the_result()
    {
        var g = new GameKit();
        // At 100 percent the chance works out at 1001 in 1000, so doom is certain and the test
        // does not hang on the seed.
        var ai = Ai(g, 100f);
        g.Run(0.5);
        var speed = ai.mRigidbody!.Velocity;
        Assert.True(speed.Length() > 0f);

        g.Level.isGreenLight = false;
        g.Host.RunFrames(1);
        Assert.True(Doomed(ai));
        Assert.Equal(speed, ai.mRigidbody.Velocity); // not stopped at the red light

        g.Host.RunUntil(() => g.Kit.Bullets().Count > 0, 100, "the shot");
        // The light turned red at 0.5 s, so the shot must come 0.4 to 1.2 s later; 0.03 s of slack
        // covers the frame grid.
        Assert.InRange(g.World.Clock.Elapsed, 0.5f + 0.4f - 0.03f, 0.5f + 1.2f + 0.03f);
        g.Host.RunUntil(() => !ai.SceneObject.ActiveSelf, 300, "the hit");
        Assert.True(ai.ragDoll!.ActiveSelf);
        Assert.DoesNotContain(ai, g.Level.listPlayers);
        Assert.Equal(0, g.Level.loses);
        Assert.Equal(GameState.Running, g.Game.gameState);
        // Six seconds outlast the five-second delay after which a human's loss loads the lose
        // scene, so a wrongly started countdown would show.
        g.Run(6);
        Assert.NotEqual("Lose", g.Scene);
    }

    [Fact]
    public void A_contestant_doomed_just_before_the_level_ends_is_still_shot()
    {
        var g = new GameKit();
        var ai = Ai(g, 100f);
        g.Run(0.5);
        g.Level.isGreenLight = false;
        g.Host.RunFrames(1);
        Assert.True(Doomed(ai));

        // The game ends while the lurch is still pending. The contestant must stop at once, yet
        // the scheduled shot has to survive the change of state.
        g.Game.gameState = GameState.GameOver;
        g.Host.RunFrames(1);
        Assert.False(ai.isRunning);
        Assert.Equal(Vector3.Zero, ai.mRigidbody!.Velocity); // stands still once the game is over
        g.Host.RunUntil(() => !ai.SceneObject.ActiveSelf, 300, "the shot after the end");
        Assert.Single(g.Kit.Bullets());
    }

    [Fact]
    public void A_second_green_light_gives_a_new_heading_and_running_style_but_the_same_speed()
    {
        var g = new GameKit(seed: 99);
        var crowd = Enumerable.Range(0, 20).Select(i => Ai(g, 0, "AI" + i)).ToList();
        // One green frame gives the crowd its first pace, heading and style, which serve as the
        // baseline for the second green light.
        g.Host.RunFrames(1);
        var speeds = crowd.Select(a => a.moveCharacter!.speed).ToList();
        var headings = crowd.Select(a => a.Transform.Rotation).ToList();
        var styles = crowd.Select(a => a.mAnimator!.GetFloat("RunPose")).ToList();

        g.Level.isGreenLight = false;
        g.Host.RunFrames(1);
        g.Level.isGreenLight = true;
        g.Host.RunFrames(1);

        Assert.Equal(speeds, crowd.Select(a => a.moveCharacter!.speed).ToList());
        // Headings are whole degrees, so a real change is at least 1 and the 0.5 limit only
        // filters rounding. A new draw can repeat the old value, which is why fewer than 20
        // changes are accepted.
        var turned = crowd.Where((a, i) => MathEx.Angle(headings[i], a.Transform.Rotation) > 0.5f).Count();
        Assert.True(turned >= 17, $"only {turned} of 20 took a new heading");
        var restyled = crowd.Where((a, i) => a.mAnimator!.GetFloat("RunPose") != styles[i]).Count();
        Assert.True(restyled >= 8, $"only {restyled} of 20 changed style");
        Assert.All(crowd, a => Assert.True(a.mRigidbody!.Velocity.Length() > 0f));
    }

    [Fact]
    public void Holding_the_screen_moves_only_the_human_contestant()
    {
        var g = new GameKit();
        var human = g.Contestant<Player>(new Vector3(0, 0, 0), name: "Human");
        human.isRunningGame = true;
        var ai = Ai(g, 0);
        g.Level.isGreenLight = false; // AI contestants only run on green
        var start = ai.Transform.Position;
        g.Host.Input = new ScriptedInput().PressAt(0.1, new Vector2(100, 100));
        g.Run(0.5);
        // The finger is down for 0.4 s, about 2 units at the player's 5 units a second, so 1 unit
        // leaves room for frame timing.
        Assert.True(human.Transform.Position.Z > 1f);
        Assert.Equal(start, ai.Transform.Position);
    }

    [Fact]
    public void An_arriving_contestant_jumps_onto_the_goal_and_stops_for_good()
    {
        var g = new GameKit();
        var ai = Ai(g, 0);
        // The goal is set relative to the contestant because its starting Z is random.
        ai.posGoal = ai.Transform.Position.Z + 1.5f;
        g.Host.RunUntil(() => ai.IsGoal, 200, "the goal");
        var z = ai.Transform.Position.Z;
        Assert.False(ai.Enabled);
        Assert.False(ai.moveCharacter!.Enabled);
        Assert.False(ai.isRunning);
        // An AI arrival must not count as a win, since a win would end the level for the human.
        Assert.Equal(0, g.Level.wins);

        g.Run(1.2);
        // The jump carries it a little over one unit past the crossing point, although its mover
        // is already disabled.
        Assert.InRange(ai.Transform.Position.Z, z + 1.0f, z + 1.25f);
        g.Level.isGreenLight = false;
        g.Run(0.5);
        // A new green light is what normally starts a run, so the unchanged range below proves
        // that arrival is final.
        g.Level.isGreenLight = true;
        g.Run(0.5);
        Assert.InRange(ai.Transform.Position.Z, z + 1.0f, z + 1.25f);
        Assert.True(ai.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_doomed_contestant_that_reaches_the_goal_first_is_shot_there_all_the_same()
    {
        var g = new GameKit();
        var ai = Ai(g, 100f);
        g.Run(0.5);
        // The goal lies just ahead of a contestant at full run, so the draw at red and the arrival
        // both fall within the next two frames.
        ai.posGoal = ai.Transform.Position.Z + 0.05f;
        g.Level.isGreenLight = false;
        g.Host.RunFrames(2);
        Assert.True(Doomed(ai));
        Assert.True(ai.IsGoal);
        g.Host.RunUntil(() => !ai.SceneObject.ActiveSelf, 300, "the shot at the goal");
    }

    [Fact]
    public void An_AI_blast_death_pushes_its_ragdoll_and_leaves_the_camera_alone()
    {
        var g = new GameKit();
        var ai = Ai(g, 0);
        var hip = GameKit.RagdollOf(ai).hipRigid!;
        // The blast is two units behind on the Z axis, so the push must send the hip towards
        // positive Z.
        ai.DieExplosion(30f, ai.Transform.Position + new Vector3(0, 0, -2));
        g.Host.RunFrames(1);
        Assert.True(ai.ragDoll!.ActiveSelf);
        Assert.True(hip.Velocity.Z > 0.5f);
        // The same death of a human player moves the camera to the ragdoll's hip and switches its
        // mode; for an AI none of that may happen.
        Assert.Null(g.Camera.currentCamMode);
        Assert.False(g.Camera.isFalling);
        Assert.Equal(0, g.Level.loses);
        Assert.DoesNotContain(ai, g.Level.listPlayers);
    }

    [Fact]
    public void Sixty_running_contestants_allocate_nothing_per_frame()
    {
        // Measured against the same world without contestants, so only the actors' own work counts;
        // they stand apart, as contacts between bodies are the physics engine's business.
        static long Allocated(int contestants)
        {
            var g = new GameKit();
            var crowd = Enumerable.Range(0, contestants).Select(i =>
            {
                var a = Ai(g, 0, "AI" + i);
                // Lays the crowd out in rows of twelve, ten units apart: number 0 stands at X =
                // -60, Z = 14, number 11 at X = 50, and number 12 starts the next row at Z = 24.
                a.Transform.Position = new Vector3(i % 12 * 10f - 60f, 0f, 14f + i / 12 * 10f);
                return a;
            }).ToList();
            var human = g.Contestant<Player>(new Vector3(0, 0, -20), name: "Human", listed: contestants > 0);
            // In the empty run the human exists but is neither listed nor running, so its own
            // walking is measured along with the crowd's.
            human.isRunningGame = contestants > 0;
            g.Host.Input = new ScriptedInput().PressAt(0.0, new Vector2(100, 100));
            g.Run(0.5); // starts, first green, caches

            var bytes = Allocations.Fewest(() => g.Host.RunFrames(50));
            // Guards against a hollow result: a crowd that had stopped or frozen could also
            // allocate nothing.
            Assert.All(crowd, a => Assert.True(a.isRunning && a.mRigidbody!.Velocity.Length() > 0f));
            return bytes;
        }

        var empty = Allocated(0);
        var crowded = Allocated(60);
        // The two counts must be equal rather than zero, so whatever the bare world allocates by
        // itself does not matter.
        Assert.True(crowded == empty, $"{crowded - empty} bytes more than the empty field over 50 frames");
    }
}
