using NineTrials.Engine;

namespace NineTrials.Game.Services;

/// <summary>
/// Callbacks of the outside services, handed to the main thread. Each runs at the end of a later
/// frame than the one that posted it, once its delay of game time has passed, in posting order.
/// </summary>
public sealed class MainThreadQueue
{
    struct Item
    {
        public double Due;
        public int AfterFrame;
        public long Order;
        public Action Action;
    }

    readonly List<Item> items = new();
    readonly List<Item> due = new();
    World? world;
    long order;

    public int Pending => items.Count;

    public void Bind(World w)
    {
        if (world == w) return;
        if (world != null) world.LateSystems -= Pump;
        world = w;
        w.LateSystems += Pump;
    }

    public void Unbind()
    {
        if (world != null) world.LateSystems -= Pump;
        world = null;
    }

    // Host time, so service callbacks and ads go on under the pause menu.
    double Now => world?.Clock.HostElapsed ?? 0;
    int Frame => world?.Clock.FrameCount ?? 0;

    public void Post(Action action, double delaySeconds = 0)
    {
        items.Add(new Item { Due = Now + Math.Max(0, delaySeconds), AfterFrame = Frame, Order = order++, Action = action });
    }

    public void Clear() => items.Clear();

    void Pump()
    {
        if (items.Count == 0 || world == null) return;
        var now = Now + 1e-6;
        var frame = Frame;
        var kept = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Due <= now && it.AfterFrame < frame) due.Add(it);
            else items[kept++] = it;
        }
        if (due.Count == 0) return;
        items.RemoveRange(kept, items.Count - kept);
        if (due.Count > 1) due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        var w = world;
        for (var i = 0; i < due.Count; i++) w.Guard("Service callback", due[i].Action);
        due.Clear();
    }
}
