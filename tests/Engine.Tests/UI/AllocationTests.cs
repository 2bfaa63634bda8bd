/*
 * Guards the UI against allocating memory once it is warmed up. The test builds a screen with a
 * joystick, ten buttons, a slider and a wrapped label, and scripts a drag and a hover over it. It
 * then measures twice: first layout, hit test and label lines called directly, then whole host
 * frames. Each measurement follows unmeasured runs, so that one-time allocations do not count.
 */
using NineTrials.Engine.Diagnostics;
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.UI;

namespace Engine.Tests.UI;

public class AllocationTests
{
    [Fact]
    public void Laying_out_and_dispatching_a_busy_screen_allocates_nothing_per_frame()
    {
        var f = new UiFixture();
        var area = UiFactory.Group(f.Root, "Lower Half");
        // The anchors span the full width and the lower half of the parent, and the zero sizeDelta
        // below adds nothing to that.
        area.anchorMax = new Vector2(1, 0.5f);
        area.anchorMin = Vector2.Zero;
        area.sizeDelta = Vector2.Zero;
        var stick = UiFactory.Joystick(area.Transform, "Stick");
        for (var i = 0; i < 10; i++)
        {
            var b = UiFactory.Button(f.Root, "B" + i, "Button " + i, size: new Vector2(100, 50));
            // Centres run from -500 to 490 in steps of 110, so the 100-wide buttons leave gaps and
            // the hover enters and leaves them.
            b.Rect.anchoredPosition = new Vector2(-500 + i * 110, 300);
        }
        var slider = UiFactory.Slider(f.Root, "S");
        slider.Rect.anchoredPosition = new Vector2(0, 200);
        var label = UiFactory.Label(f.Root, "Time", "01:15", 40);
        label.wrap = true;
        // Hold the stick and wiggle it, then hover the buttons, over many frames.
        var t = f.Now;
        f.Input.PressAt(t, new Vector2(300, 600));
        // Two seconds of movement at 60 a second, swinging 50 px either side of the press; the
        // release comes just after it.
        for (var i = 1; i <= 120; i++) f.Input.MoveAt(t + i / 60.0, new Vector2(300 + 50 * MathF.Sin(i * 0.3f), 600));
        f.Input.ReleaseAt(t + 2.1);
        for (var i = 0; i < 120; i++) f.Input.MoveAt(t + 2.2 + i / 60.0, new Vector2(100 + i * 8, 60));
        f.Host.RunFrames(20); // warm up: first layouts, hook lists and caches

        var ui = f.World.Ui;
        void Pass(int from, int to)
        {
            for (var i = from; i < to; i++)
            {
                // From 0 upwards the pointer is held for 20 steps and free for 20, while its
                // position changes at every step.
                f.World.Input.Inject(new NineTrials.Engine.Input.RawInput { PointerHeld = i % 40 < 20, PointerPosition = new Vector2(300 + i, 600 - i) });
                ui.Layout();
                _ = ui.HitTest(new Vector2(300 + i, 600 - i));
                // Reading the lines is part of what is measured, so it has to stay inside the
                // loop.
                _ = label.Lines;
            }
        }
        // Unmeasured, and with positions other than those of the measured pass.
        Pass(-200, 0);
        var layoutBytes = Allocations.Fewest(() => Pass(0, 200));
        Assert.Equal(0, layoutBytes);

        // Whole frames with the scripted drag and hover: dispatch included.
        f.Host.RunFrames(20);
        Assert.Equal(0, Allocations.Fewest(() => f.Host.RunFrames(200)));
        Assert.NotNull(stick);
    }
}
