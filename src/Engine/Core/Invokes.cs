/*
 * Queues delayed calls, each with its owner, delegate and due time on the world's clock, and makes
 * those that are due when Update runs. Cancel only flags an entry; Update drops flagged ones after
 * its loop, so a running call may add or cancel others without shifting the indices being walked.
 * Entry is a struct, so each change to a copy must be stored back in the list.
 */
namespace NineTrials.Engine;

/// <summary>Delayed calls of a component's own operations, run after the sequences each frame.</summary>
public sealed class InvokeRunner
{
    struct Entry
    {
        public Component Owner;
        public Action Call;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    readonly World world;
    readonly List<Entry> entries = new();

    internal InvokeRunner(World world) => this.world = world;

    internal void Add(Component owner, Action call, float delay, float repeat)
    {
        if (delay < 0f)
        {
            Log.Warn($"{owner}: Invoke({call.Method.Name}) with negative delay {delay}; calling after 0 s instead.");
            delay = 0f;
        }
        entries.Add(new Entry { Owner = owner, Call = call, Due = world.Clock.ElapsedPrecise + delay, Repeat = repeat });
    }

    // Delegates are equal when they call the same method on the same object, so a fresh
    // method-group conversion cancels the call an earlier one queued.
    static bool Matches(in Entry e, Component owner, Action? call) => e.Owner == owner && (call == null || e.Call.Equals(call));

    internal void Cancel(Component owner, Action? call)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (Matches(e, owner, call))
            {
                e.Cancelled = true;
                entries[i] = e;
            }
        }
    }

    internal bool IsPending(Component owner, Action? call)
    {
        foreach (var e in entries)
        {
            if (!e.Cancelled && Matches(e, owner, call)) return true;
        }
        return false;
    }

    internal void Update()
    {
        // The small margin lets a call run this frame when rounding leaves its due time a hair
        // ahead of the clock.
        var now = world.Clock.ElapsedPrecise + 1e-6;
        // Calls queued during the pass lie beyond n and wait for the next Update.
        var n = entries.Count;
        var removed = false;
        for (var i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Cancelled) { removed = true; continue; }
            if (e.Due > now) continue;
            if (e.Owner.IsDestroyed) { e.Cancelled = true; entries[i] = e; removed = true; continue; }
            // Counts from the due time, not from now, so late frames add no drift. A rate of zero
            // or less means a single call.
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else e.Cancelled = true;
            // Stored before the call, so a method that cancels itself is not overwritten and a
            // one-shot may queue itself again.
            entries[i] = e;
            if (e.Cancelled) removed = true;
            try { e.Call(); }
            catch (Exception ex) when (!world.RethrowExceptions)
            {
                Log.Error($"{e.Owner}: delayed call {e.Call.Method.Name} failed: {ex}");
            }
        }
        if (removed) entries.RemoveAll(static e => e.Cancelled);
    }
}
