/*
 * Exercises Dropdown from opening to choosing, dismissing, scrolling and changing options in code.
 * Setup creates one with options "Level 1" onwards and records each onValueChanged in picks, so a
 * test can tell a real choice from a silent change. The open list is a separate object named
 * "Dropdown List", which Items looks up to reach its labels.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.UI;

namespace Engine.Tests.UI;

public class DropdownTests
{
    static (UiFixture f, Dropdown d, List<int> picks) Setup(int count)
    {
        var f = new UiFixture();
        var options = new List<string>();
        for (var i = 1; i <= count; i++) options.Add("Level " + i);
        var d = UiFactory.Dropdown(f.Root, "Levels", options, new Vector2(400, 80));
        d.Rect.anchoredPosition = new Vector2(0, 250); // near the top: the list opens below
        var picks = new List<int>();
        d.onValueChanged += picks.Add;
        f.Host.RunFrames(1);
        return (f, d, picks);
    }

    /// <summary>
    /// Call it only while the list is open, as the lookup is taken to succeed. The tests rely on
    /// the labels coming in option order, so that a label's position is its option index.
    /// </summary>
    static List<Label> Items(UiFixture f)
    {
        var list = f.World.Find("Dropdown List")!;
        var labels = new List<Label>();
        list.GetComponentsInChildren(labels);
        return labels;
    }

    [Fact]
    public void Clicking_opens_the_list_and_clicking_an_item_chooses_it()
    {
        var (f, d, picks) = Setup(4);
        Assert.Equal("Level 1", d.captionText!.text);

        f.Tap(UiFixture.Centre(d.Rect));
        Assert.True(d.IsExpanded);
        var items = Items(f);
        Assert.Equal(["Level 1", "Level 2", "Level 3", "Level 4"], items.ConvertAll(l => l.text));
        // Screen Y grows downwards, so a larger Y is lower on the screen.
        Assert.True(items[2].Rect.ScreenRect.Y > d.Rect.ScreenRect.YMax); // below the box

        f.Tap(UiFixture.Centre(items[2].Rect));
        Assert.False(d.IsExpanded);
        Assert.Null(f.World.Find("Dropdown List"));
        // Values count from zero: the third item gives 2 and the caption "Level 3".
        Assert.Equal(2, d.value);
        Assert.Equal([2], picks);
        Assert.Equal("Level 3", d.captionText.text);
    }

    [Fact]
    public void A_click_outside_closes_the_list_without_choosing_and_game_code_behind_it_gets_nothing()
    {
        var (f, d, picks) = Setup(4);
        var behind = UiFactory.Button(f.Root, "Behind", "B", size: new Vector2(200, 100));
        behind.Rect.anchoredPosition = new Vector2(-450, -250);
        var behindClicks = 0;
        behind.onClick += () => behindClicks++;
        f.Tap(UiFixture.Centre(d.Rect));
        // This point lies on the other button, yet the tap only closes the list and is not passed
        // on.
        f.Tap(UiFixture.Centre(behind.Rect));
        Assert.False(d.IsExpanded);
        Assert.Empty(picks);
        Assert.Equal(0, behindClicks);
    }

    [Fact]
    public void A_long_list_scrolls_and_still_picks_the_item_under_the_pointer()
    {
        var (f, d, picks) = Setup(60);
        f.Tap(UiFixture.Centre(d.Rect));
        var view = f.World.Find("List")!.GetComponent<ScrollView>()!;
        var items = Items(f);
        var start = items[0].Rect.ScreenRect.Center;
        // Drag the sheet up by 300 px: a drag starting on an item scrolls instead of choosing it.
        f.Input.DragAt(f.Now, start + new Vector2(0, 300), start, 0.2);
        // Outlasts the 0.2 s drag, so its release has been handled too.
        f.Host.RunSeconds(0.4);
        Assert.True(d.IsExpanded);
        Assert.Empty(picks);
        Assert.True(view.VerticalPosition > 0);

        // The expected item is found by its rectangle, since the index depends on how far the
        // sheet moved.
        var shown = items.Find(l => l.Rect.ScreenRect.Contains(start))!;
        f.Tap(start);
        Assert.Equal([items.IndexOf(shown)], picks);
        // Rules out a pass in which the first item was still under the pointer.
        Assert.True(picks[0] > 0);
    }

    [Fact]
    public void Value_and_options_stay_consistent()
    {
        var (_, d, picks) = Setup(3);
        // Past the end of three options, so the value is held to the last index, 2, and that is
        // what gets notified.
        d.value = 7;
        Assert.Equal(2, d.value);
        d.ClearOptions();
        Assert.Equal(0, d.value);
        Assert.Equal("", d.captionText!.text);
        d.AddOptions(["A", "B"]);
        d.SetValueWithoutNotify(1);
        Assert.Equal("B", d.captionText.text);
        // Only the first assignment was reported; clearing the options and SetValueWithoutNotify
        // added nothing.
        Assert.Equal([2], picks);
    }
}
