namespace NineTrials.Engine.Input;

/// <summary>
/// A challenge's own keys for a row of choices on its screen, slot 0 the leftmost; a slot may have
/// several keys. Declared where the challenge lives and read through <see cref="PlayerActions.Down"/>
/// and <see cref="PlayerActions.SideDown"/>: the <see cref="InputMap"/> holds only the player's
/// actions, so loading, rebinding or resetting those leaves a row as it is.
/// </summary>
public sealed class KeyRow
{
    readonly Key[][] slots;

    public KeyRow(string name, params Key[][] slots)
    {
        if (slots.Length == 0 || Array.Exists(slots, s => s.Length == 0))
            throw new ArgumentException($"Key row '{name}' needs at least one key in every slot.", nameof(slots));
        Name = name;
        this.slots = Array.ConvertAll(slots, s => (Key[])s.Clone());
    }

    /// <summary>One key a slot: the first key picks the first choice.</summary>
    public static KeyRow OneKeyEach(string name, params Key[] keys) => new(name, Array.ConvertAll(keys, k => new[] { k }));

    public string Name { get; }
    public int Count => slots.Length;
    public IReadOnlyList<Key> KeysOf(int slot) => slots[slot];

    public bool Held(in RawInput input, int slot)
    {
        var keys = slots[slot];
        for (var i = 0; i < keys.Length; i++)
        {
            if (input.Held(keys[i])) return true;
        }
        return false;
    }

    /// <summary>The leftmost slot with a key held, or −1.</summary>
    public int FirstHeld(in RawInput input)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            if (Held(input, i)) return i;
        }
        return -1;
    }

    public override string ToString() => Name;
}
