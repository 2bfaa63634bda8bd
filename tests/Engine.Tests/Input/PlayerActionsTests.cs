using System.Numerics;
using NineTrials.Engine.Input;

namespace NineTrials.Engine.Tests.Input;

public class PlayerActionsTests
{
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
        Assert.Equal((press, steer), (a.PressHeld, a.Steer));
        Assert.Equal(new Vector2(moveX, moveY), a.Move);
    }

    [Fact]
    public void Diagonal_moves_are_no_faster_and_the_pointer_presses_too()
    {
        var input = new InputState();
        input.Inject(Keys(Key.W, Key.D));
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
        Assert.False(input.Actions.PressDown || input.Actions.BackPressed || input.Actions.PressUp);
        input.Inject(new RawInput());
        Assert.True(input.Actions.PressUp);
    }

    [Fact]
    public void Choice_and_pick_keys_report_the_frame_they_go_down()
    {
        var input = new InputState();
        input.Inject(Keys(Key.Digit3));
        Assert.Equal((2, 0), (input.Actions.ChooseDown, input.Actions.PickDown));
        input.Inject(Keys(Key.Digit3, Key.H));
        Assert.Equal((-1, -1), (input.Actions.ChooseDown, input.Actions.PickDown));
        input.Inject(Keys(Key.Digit1, Key.H));
        Assert.Equal((0, 0), (input.Actions.ChooseDown, input.Actions.PickDown));
        input.Inject(new RawInput());
        input.Inject(Keys(Key.Right));
        Assert.Equal((-1, 1), (input.Actions.ChooseDown, input.Actions.PickDown));
    }

    [Fact]
    public void A_remapped_key_drives_the_action()
    {
        var input = new InputState();
        input.Actions.Map.Press = new[] { Key.Enter };
        input.Inject(Keys(Key.Space));
        Assert.False(input.Actions.PressHeld);
        input.Inject(Keys(Key.Enter));
        Assert.True(input.Actions.PressDown);
    }
}
