using NineTrials.Engine.Audio;
using NineTrials.Engine.Input;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.Storage;
using NineTrials.Engine.Tweening;

namespace NineTrials.Engine;

/// <summary>
/// Everything one running game holds: its scene objects, clock, random source, scenes,
/// sequences, delayed calls, tweens, audio state, input, physics and preferences.
/// A host (the desktop window or the headless test host) owns one and calls <see cref="Step"/> once per frame.
/// The world is current on the thread that last called <see cref="MakeCurrent"/>; static facades such as
/// <see cref="Time"/> read it.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] static World? current;

    public static World Current => current ?? throw new InvalidOperationException("No world is current on this thread; create one and call MakeCurrent().");
    public static World? CurrentOrNull => current;

    readonly List<SceneObject> survivors = new();
    readonly HookList frameHooks = new(HookKind.Frame), fixedHooks = new(HookKind.Fixed), lateHooks = new(HookKind.Late);
    readonly List<Component> pendingStarts = new();
    readonly List<Component> startBatch = new();
    readonly List<SceneObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    // Copies for walks whose hooks may change what is walked.
    readonly ScratchLists<Transform> childScratch = new();
    readonly ScratchLists<Component> componentScratch = new();
    readonly ScratchLists<SceneObject> objectScratch = new();
    readonly List<(SceneObject Obj, double At)> delayedDestroys = new();
    readonly List<SceneObject> batchCreated = new();
    int batchDepth;
    Scene activeScene;
    Scene? buildingScene;
    double fixedAccumulator;

    public Clock Clock { get; } = new();
    public GameRandom Random { get; }
    public SceneManager Scenes { get; }
    public SequenceRunner Sequences { get; }
    public InvokeRunner Invokes { get; }
    public TweenManager Tweens { get; }
    public AudioSystem Audio { get; }
    public InputState Input { get; } = new();
    public PhysicsWorld Physics { get; }
    public RenderSettings RenderSettings { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public IPreferenceStore Prefs { get; set; } = new MemoryPreferenceStore();

    /// <summary>The running hash of the state after each frame, while enabled.</summary>
    public StateDigest Digest { get; } = new();

    /// <summary>The game's per-world singletons (managers, services), by type.</summary>
    public WorldSingletons Singletons { get; } = new();

    /// <summary>Where the frame's raw input comes from; null means no input at all.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Frames per second the host should aim for (the game asks for 300).</summary>
    public int TargetFrameRate { get; set; } = 300;

    /// <summary>Tests want a failing hook to fail the test; the desktop game logs it and plays on.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Runs after input is read and before any component hook: the UI dispatches pointer events here.</summary>
    public event Action? EarlyFrame;

    /// <summary>Runs after late-frame hooks, before destruction and scene swaps; also while paused.</summary>
    public event Action? LateSystems;

    /// <summary>Runs every frame right after the UI, paused or not: the pause menu reads its keys here.</summary>
    public event Action? MenuFrame;

    /// <summary>
    /// While set, game time stands still: no fixed steps, frame or late hooks, sequences, delayed
    /// calls or tweens run, and sources keep their place. Input, the UI, <see cref="MenuFrame"/>,
    /// <see cref="LateSystems"/>, destruction and scene loads go on, so a menu can work over the frozen game.
    /// A pause asked for during a frame holds that frame already; a resume starts with the next one.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>
    /// Something full-screen (an advertisement) hides the game: play stands still exactly as under
    /// <see cref="Paused"/>, so nothing the player cannot see moves, its clock included. Kept apart
    /// from the pause so that closing one never lifts the other.
    /// </summary>
    public bool Covered { get; set; }

    /// <summary>Game time stands still this frame: paused or covered.</summary>
    public bool Holding => Paused || Covered;

    public Scene ActiveScene => activeScene;

    public World(int seed = 1)
    {
        Random = new GameRandom(seed);
        activeScene = new Scene("");
        Scenes = new SceneManager(this);
        Sequences = new SequenceRunner(this);
        Invokes = new InvokeRunner(this);
        Tweens = new TweenManager(this);
        Audio = new AudioSystem();
        Physics = new PhysicsWorld(this);
        MakeCurrent();
    }

    public void MakeCurrent() => current = this;

    /// <summary>
    /// One frame, in the engine's fixed order: input snapshot, pending starts, fixed steps
    /// (component fixed steps, physics step and its callbacks), frame hooks, sequences,
    /// delayed calls, tweens, late frame, end of frame (destruction, scene swap).
    /// </summary>
    public void Step(float frameTime)
    {
        MakeCurrent();
        var pausedAtStart = Holding;
        Clock.BeginFrame(frameTime);
        if (pausedAtStart) Clock.HoldFrame();
        Audio.BeginFrame();
        Input.Update(InputSource, this);
        EarlyFrame?.Invoke();
        MenuFrame?.Invoke();
        if (pausedAtStart || Holding)
        {
            if (!pausedAtStart) Clock.HoldFrame();
            RunPendingStarts();
            LateSystems?.Invoke();
            EndOfFrame();
            Digest.Take(this);
            return;
        }
        RunPendingStarts();

        fixedAccumulator += Clock.DeltaTime;
        var steps = 0;
        var fixedDt = Clock.FixedDeltaTime;
        while (fixedAccumulator >= fixedDt - 1e-9 && steps < Clock.MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= fixedDt;
            steps++;
            Clock.BeginFixedStep();
            fixedHooks.Run(this);
            Physics.Step(fixedDt);
            Clock.EndFixedStep();
        }
        if (steps == Clock.MaxFixedStepsPerFrame && fixedAccumulator > fixedDt) fixedAccumulator = 0;

        frameHooks.Run(this);
        Sequences.Update();
        Invokes.Update();
        Tweens.Update(Clock.DeltaTime);
        lateHooks.Run(this);
        LateSystems?.Invoke();
        EndOfFrame();
        Digest.Take(this);
    }

    internal void RunHook(Component c, HookKind kind)
    {
        try
        {
            switch (kind)
            {
                case HookKind.Frame: c.CallFrame(); break;
                case HookKind.Fixed: c.CallFixedStep(); break;
                case HookKind.Late: c.CallLateFrame(); break;
            }
        }
        catch (Exception e) when (!RethrowExceptions)
        {
            Log.Error($"{c}: {kind} hook failed: {e}");
        }
    }

    /// <summary>Runs an engine or game callback with the world's exception policy.</summary>
    public void Guard(string what, Action action)
    {
        try { action(); }
        catch (Exception e) when (!RethrowExceptions)
        {
            Log.Error($"{what} failed: {e}");
        }
    }

    void RunPendingStarts()
    {
        if (pendingStarts.Count == 0) return;
        startBatch.AddRange(pendingStarts);
        pendingStarts.Clear();
        foreach (var c in startBatch)
        {
            c.startQueued = false;
            if (!c.live || c.started) continue;
            c.started = true;
            try { c.CallStart(); }
            catch (Exception e) when (!RethrowExceptions)
            {
                Log.Error($"{c}: start failed: {e}");
            }
        }
        startBatch.Clear();
    }

    void EndOfFrame()
    {
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (Clock.ElapsedPrecise + 1e-6 >= delayedDestroys[i].At)
            {
                QueueDestroy(delayedDestroys[i].Obj);
                delayedDestroys.RemoveAt(i);
            }
        }
        FlushDestroys();
        Scenes.EndOfFrame();
        FlushDestroys();
        frameHooks.Compact();
        fixedHooks.Compact();
        lateHooks.Compact();
        Tweens.Compact();
    }

    void FlushDestroys()
    {
        // Destroy hooks may queue more destruction; keep going until quiet.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                var comps = componentScratch.Rent(componentDestroyQueue);
                componentDestroyQueue.Clear();
                foreach (var c in comps) DestroyComponentNow(c);
                componentScratch.Return(comps);
            }
            if (destroyQueue.Count > 0)
            {
                var objs = objectScratch.Rent(destroyQueue);
                destroyQueue.Clear();
                foreach (var o in objs) DestroyNow(o);
                objectScratch.Return(objs);
            }
        }
    }

    // ---- scene membership --------------------------------------------------------------

    internal void AddRoot(SceneObject obj)
    {
        if (survivors.Contains(obj)) return;
        var scene = buildingScene ?? activeScene;
        if (!scene.roots.Contains(obj)) scene.roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        activeScene.roots.Remove(obj);
        buildingScene?.roots.Remove(obj);
        survivors.Remove(obj);
    }

    internal void MarkSurvivor(SceneObject root)
    {
        if (root.Transform.Parent != null || root.destroyed) return;
        RemoveRoot(root);
        survivors.Add(root);
    }

    public bool IsSurvivor(SceneObject obj) => survivors.Contains(obj.Transform.Root.SceneObject);

    /// <summary>Allocation-free walk of every live object, for renderers and other per-frame systems.</summary>
    public void ForEachRoot<TState>(ref TState state, RootVisitor<TState> visit)
    {
        for (var i = 0; i < activeScene.roots.Count; i++) visit(activeScene.roots[i], ref state);
        for (var i = 0; i < survivors.Count; i++) visit(survivors[i], ref state);
    }

    public delegate void RootVisitor<TState>(SceneObject root, ref TState state);

    /// <summary>Roots by index (the active scene's, then the survivors), for walks that must not allocate.</summary>
    public int RootCount => activeScene.roots.Count + survivors.Count;

    public SceneObject GetRoot(int index)
        => index < activeScene.roots.Count ? activeScene.roots[index] : survivors[index - activeScene.roots.Count];

    internal void SwapScene(string name, Action<World> builder)
    {
        // Everything of the old scene goes first, so singletons of the new one register cleanly.
        foreach (var root in activeScene.roots.ToArray()) DestroyNow(root);
        FlushDestroys();
        // A clean slate: one scene's physics and lighting choices must not leak into the next.
        Physics.ResetToDefaults();
        RenderSettings.Reset();
        Tweens.Compact();
        var scene = new Scene(name);
        buildingScene = scene;
        BeginBatch();
        try
        {
            builder(this);
        }
        finally
        {
            buildingScene = null;
            activeScene = scene;
            EndBatch();
        }
    }

    internal void NoteCreated(SceneObject obj)
    {
        if (batchDepth > 0)
        {
            obj.pendingActivation = true;
            batchCreated.Add(obj);
        }
    }

    /// <summary>Between BeginBatch and EndBatch new objects wait, so that every object exists before any created hook runs.</summary>
    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (--batchDepth > 0) return;
        var list = batchCreated.ToArray();
        batchCreated.Clear();
        foreach (var obj in list) obj.pendingActivation = false;
        foreach (var obj in list)
        {
            if (obj.destroyed) continue;
            foreach (var c in obj.components.ToArray()) UpdateLiveState(c);
        }
    }

    internal void RefreshSubtree(SceneObject obj)
    {
        if (obj.pendingActivation) return;
        var comps = obj.components;
        for (var i = 0; i < comps.Count; i++) UpdateLiveState(comps[i]);
        var active = obj.ActiveInHierarchy;
        if (!active) Sequences.StopAllIn(obj);
        var children = childScratch.Rent(obj.Transform.Children);
        foreach (var child in children) RefreshSubtree(child.SceneObject);
        childScratch.Return(children);
    }

    internal void UpdateLiveState(Component c)
    {
        var obj = c.SceneObject;
        if (obj.pendingActivation) return;
        if (c.destroyed) return;
        var activeHier = obj.ActiveInHierarchy;
        if (activeHier && !c.created)
        {
            c.created = true;
            try { c.CallCreated(); }
            catch (Exception e) when (!RethrowExceptions) { Log.Error($"{c}: created hook failed: {e}"); }
            if (c.destroyed) return;
        }
        var shouldLive = activeHier && c.Enabled && !obj.destroyQueued;
        if (!shouldLive && !c.live) c.PrepareWhileOff();
        if (shouldLive && !c.live)
        {
            c.live = true;
            if (c.hooks.Frame) frameHooks.Add(c);
            if (c.hooks.Fixed) fixedHooks.Add(c);
            if (c.hooks.Late) lateHooks.Add(c);
            try { c.CallEnabled(); }
            catch (Exception e) when (!RethrowExceptions) { Log.Error($"{c}: enabled hook failed: {e}"); }
            if (!c.started && !c.startQueued && c.live)
            {
                c.startQueued = true;
                pendingStarts.Add(c);
            }
        }
        else if (!shouldLive && c.live)
        {
            Disable(c);
        }
    }

    void Disable(Component c)
    {
        c.live = false;
        frameHooks.Remove(c);
        fixedHooks.Remove(c);
        lateHooks.Remove(c);
        try { c.CallDisabled(); }
        catch (Exception e) when (!RethrowExceptions) { Log.Error($"{c}: disabled hook failed: {e}"); }
    }

    // ---- destruction -------------------------------------------------------------------

    internal void QueueDestroy(SceneObject obj)
    {
        if (obj.destroyQueued || obj.destroyed) return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    internal void QueueDestroy(Component c)
    {
        if (!componentDestroyQueue.Contains(c)) componentDestroyQueue.Add(c);
    }

    internal void DestroyLater(SceneObject obj, float delay)
        => delayedDestroys.Add((obj, Clock.ElapsedPrecise + Math.Max(0f, delay)));

    void DestroyNow(SceneObject obj)
    {
        if (obj.destroyed) return;
        obj.destroyQueued = true;
        // Children first, like unwinding a stack; each component is disabled, then destroyed.
        var children = childScratch.Rent(obj.Transform.Children);
        foreach (var child in children) DestroyNow(child.SceneObject);
        childScratch.Return(children);
        var comps = componentScratch.Rent(obj.components);
        foreach (var c in comps) DestroyComponentNow(c);
        componentScratch.Return(comps);
        obj.destroyed = true;
        if (obj.Transform.Parent != null && !obj.Transform.Parent.SceneObject.destroyed)
            obj.Transform.SetParent(null, false);
        RemoveRoot(obj);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.live) Disable(c);
        if (c.created)
        {
            try { c.CallDestroyed(); }
            catch (Exception e) when (!RethrowExceptions) { Log.Error($"{c}: destroyed hook failed: {e}"); }
        }
        c.destroyed = true;
        // Physics made up front is let go even for a component that never switched on.
        Physics.ComponentDestroyed(c);
        Sequences.StopAll(c);
        Invokes.Cancel(c, null);
        c.SceneObject.components.Remove(c);
    }

    // ---- look-up -----------------------------------------------------------------------

    public SceneObject? Find(string name) => FindFirst(static (o, n) => o.Name == n, name);

    public SceneObject? FindWithTag(string tag) => FindFirst(static (o, t) => o.Tag == t, tag);

    SceneObject? FindFirst(Func<SceneObject, string, bool> match, string key)
    {
        for (var i = 0; i < RootCount; i++)
        {
            var hit = FindIn(GetRoot(i), match, key);
            if (hit != null) return hit;
        }
        return null;
    }

    static SceneObject? FindIn(SceneObject obj, Func<SceneObject, string, bool> match, string key)
    {
        if (!obj.ActiveSelf || obj.destroyQueued) return null;
        if (match(obj, key)) return obj;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var hit = FindIn(children[i].SceneObject, match, key);
            if (hit != null) return hit;
        }
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // The first in the order FindObjectsOfType gives, found without gathering the rest.
        for (var i = 0; i < RootCount; i++)
        {
            var root = GetRoot(i);
            if (root.destroyQueued) continue;
            var hit = root.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (var i = 0; i < RootCount; i++)
        {
            var root = GetRoot(i);
            if (root.destroyQueued) continue;
            root.GetComponentsInChildren(results, includeInactive);
        }
    }
}
