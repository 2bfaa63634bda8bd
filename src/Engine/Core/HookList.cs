namespace NineTrials.Engine;

internal enum HookKind { Frame, Fixed, Late }

/// <summary>
/// Components that run one hook. Removal leaves a hole that is compacted at the end of the
/// frame, so iteration never shifts under a running hook and nothing allocates per frame.
/// </summary>
internal sealed class HookList
{
    readonly HookKind kind;
    Component?[] items = new Component?[64];
    int count;
    bool holes;

    public HookList(HookKind kind) => this.kind = kind;

    ref int Slot(Component c)
    {
        switch (kind)
        {
            case HookKind.Frame: return ref c.frameSlot;
            case HookKind.Fixed: return ref c.fixedSlot;
            default: return ref c.lateSlot;
        }
    }

    public void Add(Component c)
    {
        ref var slot = ref Slot(c);
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        slot = count;
        items[count++] = c;
    }

    public void Remove(Component c)
    {
        ref var slot = ref Slot(c);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes = true;
    }

    public void Run(World world)
    {
        var n = count; // components added during the pass wait for the next frame
        for (var i = 0; i < n; i++)
        {
            var c = items[i];
            if (c == null || !c.started || !c.live) continue;
            world.RunHook(c, kind);
        }
    }

    public void Compact()
    {
        if (!holes) return;
        var j = 0;
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            if (c == null) continue;
            items[j] = c;
            Slot(c) = j;
            j++;
        }
        for (var i = j; i < count; i++) items[i] = null;
        count = j;
        holes = false;
    }
}
