/*
 * Decides which widget gets the pointer when several overlap. Full makes buttons that cover their
 * parent and write their name to a shared log when clicked, so the log shows who took each tap.
 * The tests vary canvas order, sibling order, raycast flags and masks, and the last one taps where
 * there is no widget.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.UI;

namespace Engine.Tests.UI;

public class HitOrderTests
{
    static Button Full(Transform parent, string name, List<string> log)
    {
        var b = UiFactory.Button(parent, name, name);
        b.Rect.Stretch();
        b.onClick += () => log.Add(name);
        return b;
    }

    [Fact]
    public void The_higher_canvas_and_the_later_sibling_take_the_pointer()
    {
        var f = new UiFixture();
        var log = new List<string>();
        var top = UiFactory.Canvas("Top", sortingOrder: 5);
        top.GetComponent<CanvasScaler>()!.scaleMode = ScaleMode.ConstantPixelSize;
        // The top canvas is made first but draws last; inside it the second sibling covers the first.
        Full(top.Transform, "TopFirst", log);
        Full(top.Transform, "TopSecond", log);
        Full(f.Root, "Bottom", log);
        f.Host.RunFrames(1);

        f.Tap(new Vector2(640, 360));
        Assert.Equal(["TopSecond"], log);
        Assert.Equal("TopSecond", f.World.Ui.Hovered!.Name);

        // With the top canvas off, the same tap must reach the button beneath; the log keeps its
        // earlier entry.
        top.SceneObject.SetActive(false);
        f.Tap(new Vector2(640, 360));
        Assert.Equal(["TopSecond", "Bottom"], log);
    }

    [Fact]
    public void Graphics_that_do_not_take_the_pointer_let_it_through()
    {
        var f = new UiFixture();
        var log = new List<string>();
        Full(f.Root, "Under", log);
        // The label, the panel and the group's panel are later siblings and so lie above the
        // button. Each lets the pointer through by another route: the label's default, its own
        // raycastTarget, and the parent group's blocksRaycasts.
        var label = UiFactory.Label(f.Root, "Caption", "over everything");
        var cover = UiFactory.Panel(f.Root, "Glass", new Color(1, 1, 1, 0.3f));
        cover.raycastTarget = false;
        var blocked = UiFactory.Group(f.Root, "Faded");
        blocked.SceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        UiFactory.Panel(blocked.Transform, "Faded Panel", Color.White);
        f.Host.RunFrames(1);

        f.Tap(new Vector2(640, 360));
        Assert.Equal(["Under"], log);
        // The test never sets this flag, so the factory must have left it off.
        Assert.False(label.raycastTarget);
    }

    [Fact]
    public void A_mask_clips_hit_tests_to_its_rectangle()
    {
        var f = new UiFixture();
        var log = new List<string>();
        var window = UiFactory.Image(f.Root, "Window", Color.Clear, size: new Vector2(200, 200));
        // The window itself takes no pointer, so only the button inside can answer a tap.
        window.raycastTarget = false;
        window.SceneObject.AddComponent<RectMask>();
        var inside = Full(window.Transform, "Inside", log);
        inside.Rect.Stretch(left: -300, right: -300); // sticks out 300 px either side
        f.Host.RunFrames(1);

        // The window spans 540 to 740 and the button 240 to 1040. This tap at 890 is on the button
        // but clipped by the mask; the next, at 690, is inside both.
        f.Tap(new Vector2(640 + 250, 360)); // on the button, outside the window
        f.Tap(new Vector2(640 + 50, 360));
        Assert.Equal(["Inside"], log);
    }

    [Fact]
    public void Pointer_over_ui_is_false_off_the_widgets()
    {
        var f = new UiFixture();
        var b = UiFactory.Button(f.Root, "B", "B", size: new Vector2(100, 100));
        var probe = new SceneObject("Game").AddComponent<PointerProbe>();
        f.Host.RunFrames(1);
        f.Tap(new Vector2(20, 20));
        // Game code still receives the press; only the over-UI flag differs from a tap on a
        // widget.
        Assert.Equal(1, probe.Downs);
        Assert.False(probe.SawOverUi);
        Assert.False(f.World.Input.PointerOverUi);
        Assert.NotNull(b);
    }
}
