/*
 * Drives calls, sequences, fixed steps, audio and random draws through a headless host whose
 * frames have a chosen length, so game time is exact and no test waits on a real clock. Most tests
 * build a host and a Probe with Make, set FrameTime, schedule something, step frames, then read
 * what the Probe noted. Ping and the two enumerators write down when they ran, and the assertions
 * compare those notes with frame arithmetic. Frame length must be set before stepping, since
 * expected frame numbers are derived from it.
 */
using System.Collections;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Hosting;

namespace NineTrials.Engine.Tests.Core;

public class TimingTests
{
    sealed class Probe : Component
    {
        public int calls;
        /// <summary>
        /// Starts at -1, outside the range a test accepts, so a call that never ran can't pass for
        /// one made at time zero.
        /// </summary>
        public double calledAt = -1;
        public readonly List<int> resumedFrames = new();

        public void Ping()
        {
            calls++;
            calledAt = World.Current.Clock.ElapsedPrecise;
        }

        /// <summary>
        /// Alternates two wait lengths in one endless loop, so a wait that shared its length with
        /// the other would show up as a wrong gap in resumedFrames.
        /// </summary>
        public IEnumerator LongShort()
        {
            while (true)
            {
                yield return Wait.Seconds(0.1f);
                resumedFrames.Add(Time.FrameCount);
                yield return Wait.Seconds(0.05f);
                resumedFrames.Add(Time.FrameCount);
            }
        }

        /// <summary>
        /// Yields the same wait object five times; it has to count a full 0.1 s anew on each yield,
        /// not only on the first.
        /// </summary>
        public IEnumerator FiveWaits()
        {
            var wait = Wait.Seconds(0.1f);
            for (var i = 0; i < 5; i++)
            {
                yield return wait;
                resumedFrames.Add(Time.FrameCount);
            }
        }
    }

    /// <summary>
    /// The host comes first because SceneObject is given no world of its own, and Ping reads
    /// World.Current.
    /// </summary>
    static (HeadlessHost Host, Probe Probe) Make()
    {
        var host = new HeadlessHost();
        var obj = new SceneObject("probe");
        var probe = obj.AddComponent<Probe>();
        return (host, probe);
    }

    [Theory]
    [InlineData(0.016f)]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    [InlineData(0.02f)]
    public void Delayed_call_runs_once_when_its_time_is_reached(float frame)
    {
        var (host, probe) = Make();
        host.FrameTime = frame;
        // The loop below stops before a frame that would reach 2.98 s. With 0.3 s frames it halts
        // at 2.7, because the next one lands on 3.0, and the call must still be pending there.
        probe.Invoke(probe.Ping, 3f);
        while (host.World.Clock.ElapsedPrecise + frame < 2.98) host.Frame();
        Assert.Equal(0, probe.calls);
        // The small margin absorbs float rounding: 0.02f is slightly under 0.02, so 150 such
        // frames add up to about 2.9999999, not 3.
        host.RunUntil(() => host.World.Clock.ElapsedPrecise >= 3.0 - 1e-6, 1000);
        Assert.Equal(1, probe.calls);
        // A call can only run on a frame, so it may be late by up to one frame: as late as 3.3 s
        // when frames last 0.3 s.
        Assert.InRange(probe.calledAt, 3.0 - 1e-6, 3.0 + frame);
        host.RunSeconds(2);
        Assert.Equal(1, probe.calls);
    }

    [Fact]
    public void Delayed_call_has_not_run_at_2_98_seconds()
    {
        var (host, probe) = Make();
        host.FrameTime = 0.02f;
        probe.Invoke(probe.Ping, 3f);
        host.RunFrames(149); // 2.98 s
        Assert.Equal(0, probe.calls);
        host.Frame();         // 3.00 s
        Assert.Equal(1, probe.calls);
    }

    [Fact]
    public void Cancel_by_a_fresh_delegate_negative_delay_and_a_destroyed_owner()
    {
        var (host, probe) = Make();
        using var log = Log.Capture();
        probe.Invoke(probe.Ping, 1f);
        Assert.True(probe.IsInvoking(probe.Ping));
        // A new delegate of the same method on the same object is the same call.
        probe.CancelInvoke(new Action(probe.Ping));
        Assert.False(probe.IsInvoking(probe.Ping));
        probe.Invoke(probe.Ping, -5f);
        var other = new SceneObject("other").AddComponent<Probe>();
        other.Invoke(other.Ping, 0.5f);
        SceneObject.Destroy(other.SceneObject);
        host.RunSeconds(2);
        // The one call is the one with the negative delay, which still runs. Had the cancelled
        // call survived, two seconds would have made it 2.
        Assert.Equal(1, probe.calls);
        Assert.Equal(0, other.calls);
        Assert.True(log.Contains(LogLevel.Warning, "negative delay"));
    }

    [Fact]
    public void Invoking_a_kept_delegate_again_allocates_nothing()
    {
        var (host, probe) = Make();
        // Held in a local because converting the method to a delegate inside the loop would itself
        // allocate and spoil the measurement.
        Action ping = probe.Ping;
        // These eight calls and the frame warm up the queue before the first reading; they also
        // count towards the total below.
        for (var i = 0; i < 8; i++) probe.Invoke(ping, 0f);
        host.Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            probe.Invoke(ping, 0f);
            probe.CancelInvoke(ping);
            probe.Invoke(ping, 0f);
            host.World.Invokes.Update();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Eight warm-up calls plus one for each of 100 turns: every turn queues twice but cancels
        // the first before Update runs.
        Assert.Equal(108, probe.calls);
    }

    [Fact]
    public void Waits_of_fixed_lengths_in_a_loop_allocate_nothing_and_keep_their_own_lengths()
    {
        var (host, probe) = Make();
        host.FrameTime = 0.025f; // 0.1 s is four frames, 0.05 s two
        host.Frame();
        probe.StartSequence(probe.LongShort());
        // Twelve frames are two full rounds of six, with resumes at 4, 6, 10 and 12. The next
        // resume therefore ends a long wait, and the first gap measured is the short one.
        host.RunFrames(12);
        var from = host.World.Clock.FrameCount;
        probe.resumedFrames.Clear();
        // Room is reserved up front so that growing the list is not counted as an allocation by
        // the waits.
        probe.resumedFrames.Capacity = 64;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(24);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Resumes after 0.1 s, then 0.05 s, and so on: gaps of four and two frames.
        for (var i = 1; i < probe.resumedFrames.Count; i++)
            Assert.Equal(i % 2 == 1 ? 2 : 4, probe.resumedFrames[i] - probe.resumedFrames[i - 1]);
        // 24 frames hold four rounds of six, with two resumes in each.
        Assert.Equal(8, probe.resumedFrames.Count);
        Assert.True(probe.resumedFrames[0] > from);
    }

    [Fact]
    public void Sequence_waits_resume_on_the_right_frames_and_stop_on_deactivation()
    {
        var (host, probe) = Make();
        host.FrameTime = 0.025f; // 0.1 s is four frames
        host.Frame();
        var start = host.World.Clock.FrameCount;
        probe.StartSequence(probe.FiveWaits());
        host.RunFrames(12);
        Assert.Equal(new[] { start + 4, start + 8, start + 12 }, probe.resumedFrames);
        probe.SceneObject.SetActive(false);
        // Twenty frames would be ample for the two waits left, so a count still at three shows
        // that deactivation ended the sequence.
        host.RunFrames(20);
        Assert.Equal(3, probe.resumedFrames.Count);
        Assert.Equal(0, host.World.Sequences.RunningCount);
    }

    [Fact]
    public void Fixed_steps_follow_game_time_whatever_the_frame_rate()
    {
        var counts = new List<int>();
        // The rates lie on both sides of the 0.02 s step: at 300 frames a second many frames have
        // no step, while a 0.3 s frame needs fifteen.
        foreach (var frame in new[] { 1f / 300f, 1f / 60f, 0.05f, 0.3f })
        {
            var host = new HeadlessHost();
            var obj = new SceneObject("f");
            var counter = obj.AddComponent<FixedCounter>();
            host.FrameTime = frame;
            host.RunSeconds(3.0);
            counts.Add(counter.steps);
        }
        // 3 s of 0.02 s steps, within one step of rounding.
        Assert.All(counts, c => Assert.InRange(c, 149, 151));
    }

    sealed class FixedCounter : Component
    {
        public int steps;
        protected override void OnFixedStep()
        {
            steps++;
            // Inside a fixed step the delta is the step length, even when the frame around it
            // lasts 0.3 s.
            Assert.Equal(0.02f, Time.DeltaTime);
        }
    }

    [Fact]
    public void Song_at_raised_pitch_stops_playing_at_four_seconds()
    {
        var host = new HeadlessHost();
        host.FrameTime = 0.01f;
        var source = new SceneObject("doll").AddComponent<AudioSource>();
        source.clip = AudioClip.Silence("song", 6.008, 22500);
        Assert.Equal(6.008, source.clip.Length, 9);
        // Playing 6.008 s of sound at 1.502 times the speed takes exactly 4 s.
        source.Pitch = 6.008f / 4f;
        source.Play();
        host.RunFrames(398); // 3.98 s
        Assert.True(source.IsPlaying);
        host.RunFrames(2);   // 4.00 s
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Random_draws_follow_the_game_conventions()
    {
        var r = new GameRandom(42);
        var seenInts = new HashSet<int>();
        // Started at the opposite ends so that the first draw replaces both.
        float min = 1, max = 0;
        for (var i = 0; i < 20000; i++)
        {
            seenInts.Add(r.Range(0, 3));
            var f = r.Range(0f, 1f);
            min = MathF.Min(min, f);
            max = MathF.Max(max, f);
        }
        // The upper bound of a whole-number range is left out, so 3 must not turn up; sorting is
        // needed because a set has no promised order.
        Assert.Equal(new[] { 0, 1, 2 }, seenInts.OrderBy(x => x));
        Assert.InRange(min, 0f, 0.001f);
        Assert.InRange(max, 0.999f, 1f);
        // An empty range returns its lower bound instead of failing.
        Assert.Equal(5, r.Range(5, 5));
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        Assert.Equal(Enumerable.Range(0, 10).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 10).Select(_ => b.Range(0, 1000)));
    }
}
