/*
 * Checks that a ParticleSystem follows game time and not frame count. Make builds a seeded
 * headless host, loads a one-object scene and hands back both, and the tests then advance the host
 * and read the particle count or the evaluated positions. The numbers expected follow from the
 * defaults in Make: a burst of 20, then 10 a second for 2 s, each particle living 3 s.
 */
using System.Numerics;
using NineTrials.Engine.Hosting;
using NineTrials.Engine.Rendering;

namespace NineTrials.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    static (HeadlessHost Host, ParticleSystem Ps) Make(float frameTime, Action<ParticleSystem>? setup = null)
    {
        // Seed 7 matters to the random-source test, which builds its own GameRandom from the same
        // seed.
        var host = new HeadlessHost(7) { FrameTime = frameTime };
        var world = host.World;
        world.Scenes.Register("P", _ =>
        {
            var o = new SceneObject("Confetti");
            o.Transform.Position = new Vector3(0, 5, 0);
            var ps = o.AddComponent<ParticleSystem>();
            ps.burst = 20;
            ps.rate = 10;
            ps.duration = 2;
            ps.lifetimeMin = ps.lifetimeMax = 3;
            ps.drag = 0.8f;
            ps.flutter = 0.1f;
            // Runs after the defaults, so a test can override any of them before the scene's first
            // frame.
            setup?.Invoke(ps);
        });
        world.Scenes.LoadImmediately("P");
        return (host, world.FindObjectOfType<ParticleSystem>()!);
    }

    /// <summary>
    /// Particles that Evaluate reports as not visible are skipped. Sorting by coordinates lets two
    /// hosts be compared pairwise without relying on their index order.
    /// </summary>
    static List<Vector3> Positions(HeadlessHost host, ParticleSystem ps)
    {
        var list = new List<Vector3>();
        for (var i = 0; i < ps.ParticleCount; i++)
            if (ps.Evaluate(i, host.World.Clock.ElapsedPrecise, out var p, out _, out _, out _)) list.Add(p);
        return list.OrderBy(v => v.X).ThenBy(v => v.Y).ThenBy(v => v.Z).ToList();
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(1.5)]
    [InlineData(2.5)]
    public void What_is_seen_at_a_game_time_does_not_depend_on_the_frame_rate(double seconds)
    {
        var (slow, a) = Make(1f / 30f);
        var (fast, b) = Make(1f / 300f);
        slow.RunSeconds(seconds);
        fast.RunSeconds(seconds);
        // The clocks must agree first, otherwise a difference in position could come from
        // comparing two different moments.
        Assert.Equal(slow.World.Clock.ElapsedPrecise, fast.World.Clock.ElapsedPrecise, 3);
        var pa = Positions(slow, a);
        var pb = Positions(fast, b);
        Assert.Equal(pa.Count, pb.Count);
        for (var i = 0; i < pa.Count; i++) Assert.True(Vector3.Distance(pa[i], pb[i]) < 0.02f, $"particle {i}: {pa[i]} vs {pb[i]}");
    }

    [Fact]
    public void Bursts_then_the_rate_then_deaths_follow_game_time()
    {
        var (host, ps) = Make(1f / 60f);
        host.Frame();
        Assert.Equal(20, ps.ParticleCount);
        host.RunSeconds(1.0);
        // One second at 10 a second adds 10 to the burst of 20; the margin of one allows for a
        // birth falling on a frame edge.
        Assert.InRange(ps.ParticleCount, 29, 31);
        host.RunSeconds(1.5);
        // Emission stopped at 2 s; nothing has lived its 3 s yet.
        Assert.False(ps.IsEmitting);
        // 20 from the burst plus 2 s × 10 from the rate.
        Assert.Equal(40, ps.ParticleCount);
        // At 3.5 s the burst is gone and so are the first five born by the rate (0.1 s to 0.5 s).
        host.RunSeconds(1.0);
        // 40 less the burst of 20 less 5 leaves 15, give or take one at the frame edge.
        Assert.InRange(ps.ParticleCount, 14, 16);
        // This passes 5 s, when the last particle, born at 2 s, reaches its 3 s.
        host.RunSeconds(2.0);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Particles_stop_at_the_floor_and_never_draw_from_the_game_random_source()
    {
        var (host, ps) = Make(1f / 60f, p => { p.useFloor = true; p.floorY = 1f; p.gravity = 3f; });
        // The first value of a fresh generator with the host's seed. The world's generator still
        // gives it at the end only if nothing has drawn from it meanwhile.
        var before = new GameRandom(7).Value;
        host.RunSeconds(2.5);
        Assert.All(Positions(host, ps), p => Assert.True(p.Y >= 1f - 1e-5f));
        Assert.Equal(before, host.World.Random.Value);
    }

    [Fact]
    public void Switching_the_object_on_plays_it_and_off_clears_it()
    {
        var (host, ps) = Make(1f / 60f, p => p.playOnEnable = false);
        host.Frame();
        Assert.Equal(0, ps.ParticleCount);
        // The flag is changed while the object is off, so that switching it on is what starts the
        // burst.
        ps.SceneObject.SetActive(false);
        ps.playOnEnable = true;
        ps.SceneObject.SetActive(true);
        host.Frame();
        Assert.Equal(20, ps.ParticleCount);
        ps.SceneObject.SetActive(false);
        // No frame runs in between, so the clearing has to happen within SetActive itself.
        Assert.Equal(0, ps.ParticleCount);
    }
}
