/*
 * Checks how raw keys, pointer and pad become the actions a game reads. Each test injects one
 * RawInput per simulated frame into an InputState and reads its Actions, where held values come
 * from the latest state and edges from the difference to the one before. Named actions go through
 * the rebindable InputMap, whereas KeyRow slots read their keys directly, so the two can react to
 * the same key.
 */
using System.Numerics;
using NineTrials.Engine.Input;

namespace NineTrials.Engine.Tests.Input;

public class PlayerActionsTests
{
    /// <summary>
    /// Builds a whole state, not a change: a key left out counts as up, so injecting a shorter list
    /// releases the rest.
    /// </summary>
    static RawInput Keys(params Key[] keys)
    {
        var r = new RawInput();
        foreach (var k in keys) r.SetKey(k, true);
        return r;
    }

    [Theory]
    [InlineData(new Key[0], false, 0f, 0f, 0f)]
    [InlineData(new[] { Key.Space }, true, 0f, 0f, 0f)]
    [InlineData(new[] { Key.Left }, false, -1f, -1f, 0f)]
    [InlineData(new[] { Key.D }, false, 1f, 1f, 0f)]
    [InlineData(new[] { Key.A, Key.Right }, false, 0f, 0f, 0f)]
    [InlineData(new[] { Key.W }, false, 0f, 0f, 1f)]
    [InlineData(new[] { Key.Down }, false, 0f, 0f, -1f)]
    public void Keys_become_actions_through_the_map(Key[] held, bool press, float steer, float moveX, float moveY)
    {
        var input = new InputState();
        input.Inject(Keys(held));
        var a = input.Actions;
        // Opposite directions cancel even across different bindings: A with Right gives a steer of
        // 0.
        Assert.Equal((press, steer), (a.PressHeld, a.Steer));
        Assert.Equal(new Vector2(moveX, moveY), a.Move);
    }

    [Fact]
    public void Diagonal_moves_are_no_faster_and_the_pointer_presses_too()
    {
        var input = new InputState();
        input.Inject(Keys(Key.W, Key.D));
        // W and D together would give (1, 1), about 1.41 long; the move is scaled back to length
        // 1.
        Assert.Equal(1f, input.Actions.Move.Length(), 4);
        input.Inject(new RawInput { PointerHeld = true });
        Assert.True(input.Actions.PressHeld);
    }

    [Fact]
    public void Press_and_back_report_their_edges_once()
    {
        var input = new InputState();
        input.Inject(Keys(Key.Space, Key.Escape));
        Assert.True(input.Actions.PressDown && input.Actions.BackPressed);
        input.Inject(Keys(Key.Space, Key.Escape));
        // The same keys are still down, so nothing has changed and no edge may be reported again.
        Assert.False(input.Actions.PressDown || input.Actions.BackPressed || input.Actions.PressUp);
        input.Inject(new RawInput());
        Assert.True(input.Actions.PressUp);
    }

    static readonly KeyRow Row = KeyRow.OneKeyEach("Row", Key.Digit1, Key.Digit2, Key.Digit3);
    /// <summary>
    /// Two slots with two keys each: either key of a slot stands for its side.
    /// </summary>
    static readonly KeyRow Pair = new("Pair", new[] { Key.Left, Key.H }, new[] { Key.Right, Key.T });

    [Fact]
    public void A_rows_slot_and_a_pairs_side_report_the_frame_they_go_down()
    {
        var input = new InputState();
        // Fetched once and read after every Inject, so this object has to follow the input and not
        // be a snapshot.
        var a = input.Actions;
        input.Inject(Keys(Key.Digit3));
        // Down gives the slot counted from 0, or -1 for none; SideDown gives -1 for the first
        // side, 1 for the second and 0 for neither. Digit3 is therefore slot 2.
        Assert.Equal((2, 0), (a.Down(Row), a.SideDown(Pair)));
        input.Inject(Keys(Key.Digit3, Key.H));
        Assert.Equal((-1, -1), (a.Down(Row), a.SideDown(Pair)));
        // A key further left takes over the row; the held side does not go down again.
        input.Inject(Keys(Key.Digit1, Key.Digit3, Key.H));
        Assert.Equal((0, 0), (a.Down(Row), a.SideDown(Pair)));
        // An empty frame lifts every key, so that the next press is judged from a clean start.
        input.Inject(new RawInput());
        input.Inject(Keys(Key.Right));
        Assert.Equal((-1, 1), (a.Down(Row), a.SideDown(Pair)));
        // Both sides at once is neither; letting one go leaves the other alone, which counts.
        input.Inject(Keys(Key.Right, Key.Left));
        Assert.Equal(0, a.SideDown(Pair));
        input.Inject(Keys(Key.Left));
        // Left went down a frame earlier, but was masked by Right; the side counts as going down
        // when it is first alone.
        Assert.Equal(-1, a.SideDown(Pair));
    }

    [Fact]
    public void Rows_are_read_past_the_map_so_a_new_or_rebound_map_leaves_them_working()
    {
        var input = new InputState();
        Assert.True(input.Actions.Map.Rebind(PlayerAction.Press, Key.Digit2, out _));
        input.Actions.Map = InputMap.Load(input.Actions.Map.Save());
        input.Inject(Keys(Key.Digit2));
        // Digit2 now means Press in the map, yet still reports slot 1 of the row; neither use
        // takes the key from the other.
        Assert.Equal(1, input.Actions.Down(Row));
        Assert.True(input.Actions.PressDown);
        // A side needs exactly two slots to choose between, and this row has three; a row with no
        // slots is refused when built.
        Assert.Throws<ArgumentException>(() => input.Actions.SideDown(Row));
        Assert.Throws<ArgumentException>(() => new KeyRow("Empty"));
    }

    [Fact]
    public void A_remapped_key_drives_the_action()
    {
        var input = new InputState();
        // Assigning the array replaces the default keys outright, which is why Space no longer
        // presses.
        input.Actions.Map.Press = new[] { Key.Enter };
        input.Inject(Keys(Key.Space));
        Assert.False(input.Actions.PressHeld);
        input.Inject(Keys(Key.Enter));
        Assert.True(input.Actions.PressDown);
    }

    [Theory]
    [InlineData(new Key[0], PadButton.None, 1f)]
    [InlineData(new[] { Key.Right }, PadButton.None, 1f)]
    [InlineData(new[] { Key.LeftShift, Key.Right }, PadButton.None, InputMap.PreciseSpeed)]
    [InlineData(new Key[0], PadButton.X, InputMap.PreciseSpeed)]
    [InlineData(new Key[0], PadButton.B, 1f)]
    public void Shift_or_the_pads_X_slows_a_carried_pointer_and_nothing_else_does(Key[] held, PadButton pad, float speed)
    {
        var raw = Keys(held);
        if (pad != PadButton.None) raw.SetPad(pad, true);
        var map = new InputMap();
        Assert.Equal(speed, map.PointerSpeed(raw));
        // Bounds the constant itself: slow enough to be precise, but never so slow that the
        // pointer stands still.
        Assert.InRange(InputMap.PreciseSpeed, 0.1f, 0.5f);
        // Slow is a pace, not a move or a press.
        var input = new InputState();
        input.Inject(raw);
        Assert.False(input.Actions.PressHeld);
    }
}
