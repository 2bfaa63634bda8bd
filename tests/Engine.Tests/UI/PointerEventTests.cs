/*
 * Checks how scripted pointer input becomes press, drag, click and scroll events on widgets. Each
 * test builds its widget, runs a frame, queues a gesture on the fixture's ScriptedInput starting
 * at f.Now, and then runs the host long enough for the gesture to finish. Results are read from
 * event handlers or from the scroll view's content position.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.UI;

namespace Engine.Tests.UI;

public class PointerEventTests
{
    [Fact]
    public void A_touch_area_reports_drag_with_positions_and_a_click_at_the_end()
    {
        var f = new UiFixture();
        var area = UiFactory.Panel(f.Root, "Touch", Color.Clear, 0);
        var events = area.SceneObject.AddComponent<PointerEvents>();
        var log = new List<string>();
        events.onPointerDown += d => log.Add($"down {d.position.X}");
        events.onBeginDrag += d => log.Add($"begin {d.pressPosition.X}");
        events.onDrag += d => log.Add($"drag {d.position.X} {d.delta.X}");
        events.onEndDrag += d => log.Add($"end {d.position.X}");
        events.onPointerUp += d => log.Add("up");
        events.onClick += d => log.Add("click");
        f.Host.RunFrames(1);

        // Three moves over 60 pixels make steps of 20, which gives the drag positions 120, 140 and
        // 160. The 0.3 seconds that follow outlast the 0.1 second gesture.
        f.Input.DragAt(f.Now, new Vector2(100, 300), new Vector2(160, 300), 0.1, moves: 3);
        f.Host.RunSeconds(0.3);

        // The order is part of the contract: pointer up comes before the end of the drag, and the
        // click last. The click still arrives after a drag because press and release are on the
        // same area.
        Assert.Equal(["down 100", "begin 100", "drag 120 20", "drag 140 20", "drag 160 20", "up", "end 160", "click"], log);
    }

    [Fact]
    public void A_small_wobble_stays_a_tap()
    {
        var f = new UiFixture();
        var area = UiFactory.Panel(f.Root, "Touch", Color.Clear, 0);
        var events = area.SceneObject.AddComponent<PointerEvents>();
        var drags = 0;
        var clicks = 0;
        events.onBeginDrag += _ => drags++;
        events.onClick += _ => clicks++;
        f.Host.RunFrames(1);
        // The distance is taken from DragThreshold, so the movement stays 2 pixels short of a drag
        // if the threshold changes.
        f.Input.DragAt(f.Now, new Vector2(100, 300), new Vector2(100 + UiSystem.DragThreshold - 2, 300), 0.1);
        f.Host.RunSeconds(0.3);
        Assert.Equal(0, drags);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_scroll_view_scrolls_by_drag_and_wheel_within_its_content()
    {
        var f = new UiFixture();
        var view = UiFactory.ScrollView(f.Root, "Shop", new Vector2(400, 300));
        // With inertia the content could coast on after release, and the exact positions below
        // would not hold.
        view.inertia = false;
        var grid = view.content!.SceneObject.AddComponent<GridLayout>();
        grid.cellSize = new Vector2(100, 100);
        grid.columns = 3;
        for (var i = 0; i < 12; i++) UiFactory.Button(view.content.Transform, "Tile" + i, "" + i);
        f.Host.RunFrames(1);
        var range = view.ScrollRange.Y; // 16 + 4×100 + 3×16 + 16 − 300 = 180
        Assert.Equal(180, range, 3);

        var c = view.Rect.ScreenRect.Center;
        f.Input.DragAt(f.Now, c, c - new Vector2(0, 100), 0.1);
        f.Host.RunSeconds(0.3);
        // Dragging the pointer up by 100 moves the content up by the same amount, which is
        // positive in anchoredPosition.
        Assert.Equal(100, view.content.anchoredPosition.Y, 3);

        // Starts from 100 and asks for 500 more, far past the range of 180, so the content must
        // stop at its end, where VerticalPosition is 1.
        f.Input.DragAt(f.Now, c, c - new Vector2(0, 500), 0.1);
        f.Host.RunSeconds(0.3);
        Assert.Equal(1f, view.VerticalPosition, 4);

        view.OnScroll(new PointerEventData(), 1f);
        // A positive wheel step goes back towards the top, so it is subtracted from the 180 where
        // the previous drag ended.
        Assert.Equal(180 - view.scrollSensitivity, view.content.anchoredPosition.Y, 3);
    }
}
