namespace NineTrials.Engine;

/// <summary>
/// Lists lent out for a moment and given back, for walks that must copy what they walk because
/// the hooks they call may change it (activation, destruction). Main thread only; after the first
/// few uses nothing new is made.
/// </summary>
internal sealed class ScratchLists<T>
{
    readonly Stack<List<T>> free = new();

    public List<T> Rent(IReadOnlyList<T> copyOf)
    {
        var list = free.Count > 0 ? free.Pop() : new List<T>(Math.Max(4, copyOf.Count));
        for (var i = 0; i < copyOf.Count; i++) list.Add(copyOf[i]);
        return list;
    }

    public void Return(List<T> list)
    {
        list.Clear();
        free.Push(list);
    }
}
