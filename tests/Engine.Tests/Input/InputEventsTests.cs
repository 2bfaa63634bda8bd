/*
 * Checks that quick presses are not lost when several input events arrive between two frames.
 * Events go into an InputEventQueue, which releases them over as many frames as it takes to show
 * each press and release, and InputState turns the resulting states into edges. Feed joins the two
 * for the direct tests; the last test takes the whole route through a host and scripted input.
 */
using System.Numerics;
using NineTrials.Engine.Input;

namespace NineTrials.Engine.Tests.Input;

/// <summary>Presses and releases that came between two frames, as the frames the game reads.</summary>
public class InputEventsTests
{
    /// <summary>The engine's input fed through a queue, as a window source does it.</summary>
    sealed class Feed
    {
        public readonly InputEventQueue Queue = new();
        public readonly InputState Input = new();
        /// <summary>
        /// Kept from frame to frame, because Apply builds the next state on top of the one the game
        /// last saw.
        /// </summary>
        RawInput state;

        /// <summary>One frame whose sampled state is <paramref name="sampled"/> (the state after all queued events).</summary>
        public InputState Frame(RawInput sampled = default)
        {
            // The queue must be applied first: Inject finds edges by comparing states, so it needs
            // the finished one.
            Queue.Apply(ref state, sampled);
            Input.Inject(state);
            return Input;
        }
    }

    static readonly Vector2 At = new(40, 30);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_and_release_inside_one_frame_is_a_press_then_a_release(bool pointer)
    {
        var f = new Feed();
        f.Queue.Add(pointer ? InputEvent.Pointer(true, At) : InputEvent.OfKey(Key.Space, true));
        f.Queue.Add(pointer ? InputEvent.Pointer(false, At) : InputEvent.OfKey(Key.Space, false));

        // The sampled state is already released, and only the queue knows of the press. The
        // release is held back one frame so that the press can be seen.
        var first = f.Frame();
        Assert.True(first.Actions.PressDown);
        Assert.True(first.Actions.PressHeld);
        if (pointer) Assert.Equal((true, At), (first.PointerDown, first.PointerDownPosition));
        else Assert.True(first.GetKeyDown(Key.Space));

        var second = f.Frame();
        Assert.True(second.Actions.PressUp);
        Assert.False(second.Actions.PressHeld);
        // A third frame makes sure that the tap is not played again.
        Assert.False(f.Frame().Actions.PressDown);
        Assert.Equal(0, f.Queue.Count);
    }

    [Fact]
    public void Three_taps_inside_one_frame_are_three_presses_and_the_order_holds_across_controls()
    {
        var f = new Feed();
        for (var i = 0; i < 3; i++)
        {
            f.Queue.Add(InputEvent.Pointer(true, At + new Vector2(i, 0)));
            f.Queue.Add(InputEvent.Pointer(false, At + new Vector2(i, 0)));
        }
        // Pressed after the taps: it waits its turn, though nothing else uses Escape.
        f.Queue.Add(InputEvent.OfKey(Key.Escape, true));
        var sampled = new RawInput();
        // The sample shows Escape held from the first frame, so it must not overtake the events
        // still waiting.
        sampled.SetKey(Key.Escape, true);

        var downs = new List<int>();
        var escapeFrame = -1;
        for (var frame = 0; frame < 8; frame++)
        {
            var input = f.Frame(sampled);
            if (input.PointerDown) downs.Add(frame);
            if (input.GetKeyDown(Key.Escape)) escapeFrame = frame;
        }
        // Every change of the pointer takes its own frame: down on 0, 2 and 4, up on 1, 3 and 5.
        // Escape, another control, can share frame 5 with the last release.
        Assert.Equal(new[] { 0, 2, 4 }, downs);
        Assert.Equal(5, escapeFrame);
    }

    [Fact]
    public void A_press_whose_release_was_lost_is_still_a_press_and_the_sampled_state_then_takes_over()
    {
        var f = new Feed();
        f.Queue.Add(InputEvent.OfKey(Key.Space, true));
        Assert.True(f.Frame().GetKeyDown(Key.Space));
        // With the queue empty, the sample says the key is up, and that supplies the missing
        // release.
        Assert.True(f.Frame().GetKeyUp(Key.Space));

        // And with no events at all, the sample is the state, as before queues existed.
        var held = new RawInput { PointerHeld = true, PointerPosition = At };
        Assert.True(f.Frame(held).PointerDown);
        Assert.True(f.Frame().PointerUp);
    }

    [Fact]
    public void Scripted_taps_shorter_than_a_frame_all_reach_the_game()
    {
        var host = new Hosting.HeadlessHost();
        var world = host.World;
        var script = new ScriptedInput();
        // The taps start at 1, 5 and 9 ms and last 1 ms each, so they all fall within the first
        // frame of a sixtieth of a second.
        for (var i = 0; i < 3; i++) script.TapAt(0.001 + i * 0.004, At, holdSeconds: 0.001);
        host.Input = script;
        var downs = 0;
        for (var frame = 0; frame < 10; frame++)
        {
            host.Frame();
            if (world.Input.PointerDown) downs++;
        }
        Assert.Equal(3, downs);
        Assert.True(script.Finished);
    }
}
