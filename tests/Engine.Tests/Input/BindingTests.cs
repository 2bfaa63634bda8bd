/*
 * Checks that key and pad bindings survive bad saved text, saving and loading, and rebinding. The
 * rule behind the tests is that no action may end up without a key, so loading falls back to
 * defaults and Rebind refuses a theft that would leave an action empty.
 */
using NineTrials.Engine.Input;

namespace NineTrials.Engine.Tests.Input;

public sealed class BindingTests
{
    [Theory]
    [InlineData("")]
    [InlineData("garbage;;==|")]
    [InlineData("Press=;Back=Nope|Nope;Jump=Space")]
    [InlineData("Press=Count,None|Count")]
    public void Damaged_or_empty_saved_bindings_leave_every_action_bound(string text)
    {
        var map = InputMap.Load(text);
        foreach (var a in InputMap.AllActions)
        {
            Assert.NotEmpty(map.Keys(a));
            Assert.NotEmpty(map.Pad(a));
        }
        // None of the texts gives Press a usable key, so each must end with the default, Space.
        Assert.Equal(new[] { Key.Space }, map.Press);
    }

    [Fact]
    public void Bindings_round_trip_and_a_stolen_key_leaves_its_old_action()
    {
        var map = new InputMap();
        Assert.True(map.Rebind(PlayerAction.Press, Key.A, out _));
        Assert.True(map.Rebind(PlayerAction.Back, PadButton.Y, out _));
        // A was also steering and moving left; they keep their other key.
        Assert.Equal(new[] { Key.Left }, map.SteerLeft);
        Assert.Equal(new[] { Key.Left }, map.MoveLeft);

        var back = InputMap.Load(map.Save());
        // Comparing the saved text covers every binding that is written, beyond the two checked by
        // name below.
        Assert.Equal(map.Save(), back.Save());
        Assert.Equal(new[] { Key.A }, back.Press);
        Assert.Equal(PadButton.Y, back.PadBack[0]);

        // Left is now the only key of two actions that share it: taking it is refused.
        Assert.False(back.Rebind(PlayerAction.MoveUp, Key.Left, out var why));
        Assert.Contains("only key", why);
        Assert.False(back.Rebind(PlayerAction.Pause, PadButton.Y, out _));
    }
}
