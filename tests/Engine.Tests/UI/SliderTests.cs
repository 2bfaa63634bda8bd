/*
 * Checks a slider's value rules and its response to dragging. Setup builds a 600 pixel wide slider
 * and records each onValueChanged report in a list, so tests can compare both the final value and
 * the reports made on the way. The fill and handle are checked through their anchors, which carry
 * the value as a fraction of the range.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.UI;

namespace Engine.Tests.UI;

public class SliderTests
{
    static (UiFixture f, Slider s, List<float> changes) Setup()
    {
        var f = new UiFixture();
        var s = UiFactory.Slider(f.Root, "Loading", new Vector2(600, 40));
        var changes = new List<float>();
        // Subscribed before the frame runs, so a report raised while the slider starts up would
        // also land in the list.
        s.onValueChanged += changes.Add;
        f.Host.RunFrames(1);
        return (f, s, changes);
    }

    [Theory]
    [InlineData(0f, 1f, false, 0.3f, 0.3f)]
    [InlineData(0f, 1f, false, 1.7f, 1f)]
    [InlineData(0f, 1f, false, -2f, 0f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(5f, 10f, true, 2f, 5f)]
    public void Value_is_clamped_to_the_range(float min, float max, bool whole, float set, float expected)
    {
        var (_, s, _) = Setup();
        // The maximum goes first so that a range such as 5 to 10 does not pass through a minimum
        // of 5 above the initial maximum of 1.
        s.maxValue = max;
        s.minValue = min;
        s.wholeNumbers = whole;
        // Set last, when range and rounding are in place: 3.6 becomes 4 with whole numbers, 2
        // rises to the minimum 5, and NaN ends at 0 instead of being stored.
        s.value = set;
        Assert.Equal(expected, s.value, 5);
    }

    [Fact]
    public void Changes_are_reported_once_each_and_the_fill_follows()
    {
        var (_, s, changes) = Setup();
        s.value += 0.3f;
        s.value += 0.3f;
        // Doubling 0.3f gives exactly 0.6f, so the setter sees an equal value.
        s.value = 0.6f;          // no change, no report
        s.value = 5f;            // clamped to 1
        s.value = 5f;
        s.SetValueWithoutNotify(0.25f);
        Assert.Equal([0.3f, 0.6f, 1f], changes);
        // The silent set adds no report, yet it must still move the visuals: the fill's right
        // anchor and the handle's left anchor both sit at 0.25.
        Assert.Equal(0.25f, s.fillRect!.anchorMax.X, 5);
        Assert.Equal(0.25f, s.handleRect!.anchorMin.X, 5);
    }

    [Fact]
    public void Dragging_sets_the_value_from_the_pointer_and_a_disabled_slider_ignores_it()
    {
        var (f, s, changes) = Setup();
        var r = s.Rect.ScreenRect; // 340..940
        // Press at 150 / 600 = 0.25 and release at 450 / 600 = 0.75. The pointer ends 200 pixels
        // below the centre line, outside the slider, so the drag must go on there and only x may
        // count.
        f.Input.DragAt(f.Now, new Vector2(r.X + 150, r.Center.Y), new Vector2(r.X + 450, r.Center.Y + 200), 0.2);
        f.Host.RunSeconds(0.4);
        Assert.Equal(0.75f, s.value, 3);
        Assert.Equal(0.25f, changes[0], 3); // the press itself moves the value
        Assert.Equal(0.75f, s.fillRect!.anchorMax.X, 3);

        s.interactable = false;
        // If it were obeyed, this drag would bring the value down to about 0.03, well away from
        // the 0.75 expected.
        f.Input.DragAt(f.Now, new Vector2(r.X + 10, r.Center.Y), new Vector2(r.X + 20, r.Center.Y), 0.2);
        f.Host.RunSeconds(0.4);
        Assert.Equal(0.75f, s.value, 3);
    }
}
