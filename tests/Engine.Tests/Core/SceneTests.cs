/*
 * Tests scene loading, the order of component hooks and deferred destruction, using a headless
 * host stepped by hand. Scenes are registered as build callbacks under a name, then loaded at
 * once, at the end of a frame or asynchronously, and the tests check what is active after each
 * step. Small private components drive or record this: Loader requests scenes after a delay,
 * Marker logs its hooks and FrameCounter counts frames.
 */
using NineTrials.Engine;
using NineTrials.Engine.Hosting;

namespace NineTrials.Engine.Tests.Core;

public class SceneTests
{
    sealed class Loader : Component
    {
        /// <summary>
        /// The wait belongs to the sequence, so two sequences started together count their delays
        /// separately.
        /// </summary>
        public System.Collections.IEnumerator LoadAfter(float seconds, string name)
        {
            yield return Wait.Seconds(seconds);
            Scenes.Load(name);
        }
    }

    /// <summary>
    /// Writes each hook to one list shared by all markers, so the order between objects can be
    /// compared as well as the order within one.
    /// </summary>
    sealed class Marker : Component
    {
        /// <summary>
        /// Static, so it outlives a host and has to be cleared before a test reads it.
        /// </summary>
        public static readonly List<string> events = new();
        public string label = "";
        protected override void OnCreated() => events.Add(label + ":created");
        protected override void OnEnabled() => events.Add(label + ":enabled");
        protected override void OnStart() => events.Add(label + ":start");
        protected override void OnDisabled() => events.Add(label + ":disabled");
        protected override void OnDestroyed() => events.Add(label + ":destroyed");
    }

    static HeadlessHost HostWithScenes()
    {
        var host = new HeadlessHost();
        foreach (var name in new[] { "A", "B", "C" })
        {
            // Each scene holds one object named after it, which lets a test tell whether the
            // scene's content is present or gone.
            host.World.Scenes.Register(name, w => new SceneObject("root of " + name));
        }
        return host;
    }

    [Fact]
    public void Two_delayed_loads_both_happen_each_at_its_own_time()
    {
        var host = HostWithScenes();
        host.World.Scenes.LoadImmediately("A");
        var keeper = new SceneObject("keeper");
        // Without this, loading B would destroy the object that runs the sequences, and the load
        // of C would not happen.
        SceneObject.DontDestroyOnLoad(keeper);
        var loader = keeper.AddComponent<Loader>();
        loader.StartSequence(loader.LoadAfter(1f, "B"));
        loader.StartSequence(loader.LoadAfter(2f, "C"));
        host.FrameTime = 0.05f;
        // The checks fall at about 0.9, 1.1 and 2.1 s, on either side of the first load and just
        // after the second. Both delays count from the start, so C is due at 2 s and not 2 s after
        // B.
        host.RunSeconds(0.9);
        Assert.Equal("A", host.World.Scenes.ActiveName);
        host.RunSeconds(0.2);
        Assert.Equal("B", host.World.Scenes.ActiveName);
        Assert.NotNull(host.World.Find("keeper"));
        host.RunSeconds(1.0);
        Assert.Equal("C", host.World.Scenes.ActiveName);
        Assert.Null(host.World.Find("root of B"));
        Assert.NotNull(host.World.Find("root of C"));
    }

    [Fact]
    public void Swap_happens_at_the_end_of_the_frame_and_async_reports_completion()
    {
        var host = HostWithScenes();
        host.World.Scenes.LoadImmediately("A");
        Assert.True(host.World.Scenes.Load("B"));
        // Load accepted the request, but the old scene stays active until the frame ends, so code
        // later in the same frame still finds its objects.
        Assert.Equal("A", host.World.Scenes.ActiveName);
        host.Frame();
        Assert.Equal("B", host.World.Scenes.ActiveName);
        var op = host.World.Scenes.LoadAsync("C");
        Assert.False(op.IsDone);
        host.RunUntil(() => op.IsDone, 10);
        Assert.Equal("C", host.World.Scenes.ActiveName);
        Assert.Equal(1f, op.Progress);
    }

    [Fact]
    public void Unknown_scene_is_a_clear_error_that_changes_nothing()
    {
        var host = HostWithScenes();
        host.World.Scenes.LoadImmediately("A");
        using var log = Log.Capture();
        // Each way of loading reports the failure in its result, and the frames that follow show
        // that no swap was left queued.
        Assert.False(host.World.Scenes.Load("Level_2"));
        Assert.False(host.World.Scenes.LoadAsync("Level_2").IsValid);
        host.RunFrames(5);
        Assert.Equal("A", host.World.Scenes.ActiveName);
        Assert.True(log.Contains(LogLevel.Error, "'Level_2' is not registered"));
        Assert.Contains("Level_2", host.World.Scenes.LastError);
    }

    [Fact]
    public void Hooks_run_in_order_and_destroy_is_deferred()
    {
        var host = new HeadlessHost();
        Marker.events.Clear();
        host.World.Scenes.Register("S", w =>
        {
            var a = new SceneObject("a");
            // The label is set after AddComponent returns, yet it appears in the created event.
            // That works because the hooks wait until the build callback has finished.
            a.AddComponent<Marker>().label = "a";
            var b = new SceneObject("b", a.Transform);
            b.AddComponent<Marker>().label = "b";
            Assert.Empty(Marker.events); // nothing runs until the whole scene exists
        });
        host.World.Scenes.LoadImmediately("S");
        Assert.Equal(new[] { "a:created", "a:enabled", "b:created", "b:enabled" }, Marker.events);
        host.Frame();
        // The first four events are those checked above; the start hooks come with the first
        // frame.
        Assert.Equal(new[] { "a:start", "b:start" }, Marker.events.Skip(4));
        Marker.events.Clear();

        var a = host.World.Find("a")!;
        // Deactivating takes effect within the call and reaches the child too, parent first.
        a.SetActive(false);
        Assert.Equal(new[] { "a:disabled", "b:disabled" }, Marker.events);
        // Passes whether Find skips inactive objects and returns null or returns the object marked
        // inactive.
        Assert.False(host.World.Find("a")?.ActiveInHierarchy ?? false);
        a.SetActive(true);
        // Drops the events caused by reactivating, so that the list holds just those of the
        // destruction.
        Marker.events.Clear();

        // Destroy marks the object, and the hooks run at the next frame. The child is taken down
        // completely before its parent, the reverse of the order in which they were created.
        SceneObject.Destroy(a);
        Assert.False(a.IsDestroyed);
        Assert.Empty(Marker.events);
        host.Frame();
        Assert.True(a.IsDestroyed);
        Assert.Equal(new[] { "b:disabled", "b:destroyed", "a:disabled", "a:destroyed" }, Marker.events);
    }

    [Fact]
    public void Disabled_component_skips_its_frame_hook()
    {
        var host = new HeadlessHost();
        var counter = new SceneObject("c").AddComponent<FrameCounter>();
        host.RunFrames(3);
        counter.Enabled = false;
        host.RunFrames(3);
        counter.Enabled = true;
        host.RunFrames(2);
        // Three frames before disabling and two after enabling again make 5; the three in between
        // must not count.
        Assert.Equal(5, counter.frames);
    }

    sealed class FrameCounter : Component
    {
        public int frames;
        protected override void OnFrame() => frames++;
    }
}
