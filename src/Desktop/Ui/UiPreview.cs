/*
 * Lays out a fixed set of sample widgets in a world and can render them in a real window to an
 * image on disk. Build only creates and configures objects, so it needs no window and can be given
 * a world that something else draws. Capture owns the whole run: it opens the window, loads the
 * font, creates the renderer, calls Build, steps the world, draws it and reads the screen back.
 * That order matters, because the font and the renderer hold GPU objects that need an open window,
 * and both are released before it closes.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.UI;
using Raylib_cs;
using EngineColor = NineTrials.Engine.Color;
using Texture2D = NineTrials.Engine.Rendering.Texture2D;
using Image = NineTrials.Engine.UI.Image;

namespace NineTrials.Desktop.Ui;

/// <summary>
/// A sheet of every widget, for checking the look by eye: buttons in each state, labels with
/// outline and shadow, bars, a radial countdown ring, a sprite, a slider, a dropdown and the stick.
/// </summary>
public static class UiPreview
{
    /// <summary>Builds the sheet on a new canvas of the current world.</summary>
    public static void Build(World world)
    {
        // UiFactory.Canvas takes no world argument, so the target world has to be current before
        // the first factory call.
        world.MakeCurrent();
        var canvas = UiFactory.Canvas("Preview", 0, new Vector2(1920, 1080), 0.5f);
        var root = canvas.Transform;

        var title = UiFactory.Label(root, "Title", "Nine Trials — widgets", 72, EngineColor.White, TextAnchor.UpperCenter);
        title.Rect.Stretch(top: 40);
        // An outline wider than 0.2 screen pixels sends a label through the renderer's cached
        // texture; the note further down has only a shadow and is drawn glyph by glyph.
        title.outlineWidth = 4;
        title.outlineColor = new EngineColor(0.1f, 0.12f, 0.2f, 0.9f);
        title.shadowOffset = new Vector2(0, -6);

        var panel = UiFactory.Image(root, "Panel", UiPalette.Panel, null, 40, new Vector2(820, 760));
        panel.Rect.anchoredPosition = new Vector2(-460, -60);
        // Local y runs up, so a negative offset drops the shadow below. The renderer also derives
        // the blur from it: at scale 1, 10 units give max(3, 10 * 1.5) = 15 pixels.
        panel.shadowOffset = new Vector2(0, -10);
        panel.shadowColor = UiPalette.Shadow;

        var play = UiFactory.Button(panel.Transform, "Play", "PLAY", UiPalette.Success, new Vector2(360, 110));
        play.Rect.anchoredPosition = new Vector2(-190, 280);
        var shop = UiFactory.Button(panel.Transform, "Shop", "SKINS", UiPalette.Accent, new Vector2(360, 110));
        shop.Rect.anchoredPosition = new Vector2(190, 280);
        var off = UiFactory.Button(panel.Transform, "Off", "NO AD", UiPalette.Primary, new Vector2(360, 110));
        off.Rect.anchoredPosition = new Vector2(-190, 140);
        off.interactable = false;
        var pressedLook = UiFactory.Button(panel.Transform, "Pressed", "PRESSED", UiPalette.Warning, new Vector2(360, 110));
        pressedLook.Rect.anchoredPosition = new Vector2(190, 140);
        // Nothing presses this button during a capture, so its resting colour is replaced by the
        // pressed one to show that state.
        pressedLook.colors.normalColor = pressedLook.colors.pressedColor;

        var label = UiFactory.Label(panel.Transform, "Money", "Coins: 1,250  +200", 48, UiPalette.Text, TextAnchor.MiddleLeft);
        label.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(720, 70), new Vector2(0, 30));

        var slider = UiFactory.Slider(panel.Transform, "Loading", new Vector2(700, 40));
        slider.Rect.anchoredPosition = new Vector2(0, -60);
        slider.value = 0.65f;

        var bar = UiFactory.Image(panel.Transform, "Power", UiPalette.Warning, null, 20, new Vector2(700, 40));
        bar.Rect.anchoredPosition = new Vector2(0, -140);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        // Fills 0.4 of the 700-unit width, so 280 units are coloured and the track shows through
        // the rest.
        bar.fillAmount = 0.4f;
        var barTrack = UiFactory.Image(panel.Transform, "Power Track", UiPalette.Track, null, 20, new Vector2(700, 40));
        barTrack.Rect.anchoredPosition = bar.Rect.anchoredPosition;
        // The track is created after the fill and would be drawn over it; taking the fill's
        // sibling index puts it underneath.
        barTrack.Transform.SetSiblingIndex(bar.Transform.GetSiblingIndex());

        var dd = UiFactory.Dropdown(panel.Transform, "Levels", new[] { "Level 1", "Level 2", "Level 3" }, new Vector2(420, 90));
        dd.Rect.anchoredPosition = new Vector2(-150, -260);
        dd.value = 1;

        // Countdown ring: a track ring and a radial fill over it, with the seconds inside.
        var ringTrack = UiFactory.Image(root, "Ring Track", new EngineColor(1, 1, 1, 0.35f), null, 120, new Vector2(240, 240));
        ringTrack.ringThickness = 26;
        ringTrack.Rect.anchoredPosition = new Vector2(360, 200);
        // A corner radius of 120 is half of the 240 side, which turns the rounded square into a
        // circle. Keep size, radius and thickness equal to the track's, or the two rings no longer
        // line up.
        var ring = UiFactory.Image(root, "Ring", UiPalette.Danger, null, 120, new Vector2(240, 240));
        ring.ringThickness = 26;
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = FillOrigin.RadialTop;
        // The renderer turns this into a sweep of 0.7 * 360 = 252 degrees, starting at the top.
        ring.fillAmount = 0.7f;
        ring.Rect.anchoredPosition = ringTrack.Rect.anchoredPosition;
        var secs = UiFactory.Label(ring.Transform, "Seconds", "01:15", 56, EngineColor.White);
        secs.outlineWidth = 3;

        // A generated sprite (a striped badge), filled radially.
        var tex = new Texture2D("badge", 64, 64);
        for (var y = 0; y < 64; y++)
        for (var x = 0; x < 64; x++)
        {
            // Measured from the pixel's centre, hence the half. A radius of 30 round (32, 32)
            // leaves a transparent margin of about two pixels at the texture's edges.
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32, 32));
            var inside = d < 30;
            // Integer division groups x + y into diagonal bands 8 wide: sums 0 to 7 give band 0
            // and the lighter colour, 8 to 15 give band 1 and the darker one.
            var stripe = ((x + y) / 8) % 2 == 0;
            tex.SetPixel(x, y, inside ? (stripe ? new Color32(255, 210, 60) : new Color32(255, 160, 40)) : new Color32(0, 0, 0, 0));
        }
        // Comes after the last SetPixel, since the renderer keeps using its uploaded copy while
        // the texture's Version and Smooth stay the same.
        tex.MarkChanged();
        var badge = UiFactory.Image(root, "Badge", EngineColor.White, Sprite.Whole("badge", tex), 0, new Vector2(200, 200));
        badge.Rect.anchoredPosition = new Vector2(680, 200);
        badge.type = ImageType.Filled;
        badge.fillAmount = 0.8f;
        badge.shadowOffset = new Vector2(0, -8);
        badge.shadowColor = UiPalette.Shadow;

        var note = UiFactory.Label(root, "Note", "Watch a short ad to revive and keep your coins!", 40, EngineColor.White, TextAnchor.UpperCenter);
        note.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 160), new Vector2(520, -20));
        note.wrap = true;
        note.shadowOffset = new Vector2(0, -3);

        var needle = UiFactory.Image(root, "Needle", UiPalette.PanelDark, null, 8, new Vector2(200, 16));
        needle.Rect.anchoredPosition = new Vector2(300, -120);
        needle.Transform.LocalEulerAngles = new Vector3(0, 0, 35);

        var stickArea = UiFactory.Group(root, "Stick Area");
        stickArea.anchorMin = new Vector2(0.5f, 0);
        stickArea.anchorMax = new Vector2(1, 0.45f);
        stickArea.sizeDelta = Vector2.Zero;
        var stick = UiFactory.Joystick(stickArea.Transform, "Joystick", 130);
        // The renderer skips inactive widgets, so the stick's background is switched on by hand;
        // no touch happens here to bring it up.
        stick.background!.SceneObject.SetActive(true);
        stick.background.anchorMin = stick.background.anchorMax = new Vector2(0.5f, 0.5f);
        stick.handle!.anchoredPosition = new Vector2(60, 40);
    }

    /// <summary>Opens a window, draws the sheet over a sky-coloured backdrop and saves it as a PNG.</summary>
    public static void Capture(string pngPath, int width, int height, bool openDropdown = false)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "UI preview");
        var world = new World(1);
        // The renderer takes its full-screen clip from these values, so they must match the
        // window's size.
        world.Screen.Width = width;
        world.Screen.Height = height;
        var fonts = Fonts.Load();
        try
        {
            // Created before Build because its constructor installs the real font as the label
            // measurer. Being scoped to the try block, it is disposed before the finally closes
            // the window.
            using var ui = new UiRenderer(fonts.Font);
            Build(world);
            world.Step(1f / 60f);
            if (openDropdown)
            {
                world.FindObjectOfType<Dropdown>()?.Show();
                world.Step(1f / 60f);
            }
            // Each pass draws the same picture, so whichever buffer the read-back after the last
            // swap sees, it holds the complete sheet.
            for (var i = 0; i < 3; i++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(110, 170, 235, 255));
                // Starts in the clear colour, so no seam shows at mid-height.
                Raylib.DrawRectangleGradientV(0, height / 2, width, height / 2, new Raylib_cs.Color(110, 170, 235, 255), new Raylib_cs.Color(90, 200, 140, 255));
                ui.Draw(world);
                Raylib.EndDrawing();
            }
            var img = Raylib.LoadImageFromScreen();
            // A failed write is only logged; Capture still returns normally and the caller gets no
            // signal.
            if (!Raylib.ExportImage(img, pngPath)) Log.Error($"UI preview: could not write '{pngPath}'.");
            Raylib.UnloadImage(img);
        }
        finally
        {
            // The font lives on the GPU, so it goes before the window does.
            fonts.Dispose();
            Raylib.CloseWindow();
        }
    }
}
