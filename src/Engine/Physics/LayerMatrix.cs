using Jitter2.Collision;

namespace NineTrials.Engine.Physics;

/// <summary>Which of the 32 layers collide with which; symmetric, everything collides by default.</summary>
internal sealed class LayerMatrix
{
    public const int Count = 32;
    readonly uint[] rows = new uint[Count];

    public LayerMatrix()
    {
        Array.Fill(rows, uint.MaxValue);
    }

    public bool Collides(int a, int b) => (rows[a] & (1u << b)) != 0;

    /// <summary>A layer set to meet no layer at all, itself included.</summary>
    public bool Alone(int a) => rows[a] == 0;

    /// <summary>Returns true when the rule actually changed.</summary>
    public bool Set(int a, int b, bool collide)
    {
        var before = Collides(a, b);
        if (collide)
        {
            rows[a] |= 1u << b;
            rows[b] |= 1u << a;
        }
        else
        {
            rows[a] &= ~(1u << b);
            rows[b] &= ~(1u << a);
        }
        return before != collide;
    }

    public static bool Valid(int layer) => (uint)layer < Count;

    /// <summary>Copies <paramref name="other"/>; returns true when any rule changed.</summary>
    public bool CopyFrom(LayerMatrix other)
    {
        var changed = false;
        for (var i = 0; i < Count; i++)
        {
            changed |= rows[i] != other.rows[i];
            rows[i] = other.rows[i];
        }
        return changed;
    }
}

/// <summary>
/// Decides, before any shape test, which pairs may touch: triggers never touch (their overlaps
/// come from our own pass), nor do layers the matrix keeps apart. It reads only values that
/// change between steps, so a multithreaded step may call it from several threads at once.
/// </summary>
internal sealed class ContactFilter : IBroadPhaseFilter
{
    readonly LayerMatrix matrix;

    public ContactFilter(LayerMatrix matrix) => this.matrix = matrix;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
        if (a.IsTrigger || b.IsTrigger) return false;
        return matrix.Collides(a.Layer, b.Layer);
    }
}
