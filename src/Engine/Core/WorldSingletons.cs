namespace NineTrials.Engine;

/// <summary>
/// One object per type and world: the game's "Instance" look-ups live here instead of in statics,
/// so two worlds (parallel tests) never see each other's managers. Look-ups are an array index.
/// </summary>
public sealed class WorldSingletons
{
    static int slotCount;
    object?[] slots = new object?[16];

    static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotCount) - 1;
    }

    public T? Get<T>() where T : class
    {
        var i = Slot<T>.Index;
        return i < slots.Length ? (T?)slots[i] : null;
    }

    public void Set<T>(T? value) where T : class
    {
        var i = Slot<T>.Index;
        if (i >= slots.Length) Array.Resize(ref slots, Math.Max(i + 1, slots.Length * 2));
        slots[i] = value;
    }
}
