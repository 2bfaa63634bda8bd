using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.Tweening;
using NineTrials.Engine.UI;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

namespace NineTrials.Game.SceneBuilders;

/// <summary>What a level scene wants on its canvas.</summary>
public sealed class LevelCanvasOptions
{
    /// <summary>Challenges with a time limit show the countdown once the level starts.</summary>
    public bool countdown = true;
    /// <summary>Scenes whose contestant can be brought back by a rewarded ad.</summary>
    public bool revive = true;
    public bool skinButton = true;
    /// <summary>The big line on the start screen.</summary>
    public string startText = "TAP TO START";
    /// <summary>An optional second line explaining the challenge.</summary>
    public string? hint;
}

/// <summary>The pieces of a built level canvas, for scenes that wire or extend them.</summary>
public sealed class LevelCanvasParts
{
    public SceneObject Root = null!;
    public Canvas Canvas = null!;
    public GUIManager Gui = null!;
    /// <summary>The full-screen start area (<see cref="GUIManager.playButton"/>).</summary>
    public Button PlayButton = null!;
    public SceneObject? Countdown;
    public Label? TimeText;
    /// <summary>The loss's word across the middle ("TIME UP", why the level was lost).</summary>
    public Label Verdict = null!;
    public TimeLabel? TimeLabel;
    public Button? SkinButton;
    public Revive? Revive;
    public Button? YesButton, NoButton;
    /// <summary>Canvas confetti, inactive; a level can give it to <see cref="CameraControl.confetti"/>.</summary>
    public SceneObject Confetti = null!;
    /// <summary>A full-screen layer under the start screen where a challenge may add its own widgets.</summary>
    public UiRect HudLayer = null!;
}

/// <summary>The in-level canvas every level scene uses: start tap, countdown, skin button and revive prompt.</summary>
public static class LevelCanvas
{
    public static LevelCanvasParts Build(World world, LevelCanvasOptions? options = null)
    {
        var o = options ?? new LevelCanvasOptions();
        var parts = new LevelCanvasParts();
        var root = UiFactory.Canvas("LevelCanvas", 10).Rect;
        parts.Root = root.SceneObject;
        parts.Canvas = root.SceneObject.GetComponent<Canvas>()!;
        var gui = root.SceneObject.AddComponent<GUIManager>();
        parts.Gui = gui;

        parts.HudLayer = UiFactory.Group(root.Transform, "Hud");

        if (o.countdown) BuildCountdown(root, parts);

        BuildStartScreen(root, parts, o, LevelContext.Of(world));

        var confetti = UiConfetti.Create(root.Transform, 90);
        confetti.SceneObject.SetActive(false);
        parts.Confetti = confetti.SceneObject;

        BuildVerdict(root, parts);
        if (o.revive) BuildRevive(root, parts);
        PauseButton.Build(root);
        return parts;
    }

    /// <summary>
    /// A level camera with its <see cref="CameraControl"/>, placed in <paramref name="homeMode"/>'s view.
    /// The modes are the scene's own; left out, the victory and lose views look like the playing
    /// view but are modes of their own, so moving into them never starts the level again.
    /// <paramref name="confetti"/> is switched on at a win.
    /// </summary>
    public static CameraControl BuildCamera(World world, CameraModeInfo homeMode, CameraModeInfo playingMode,
        CameraModeInfo? victoryMode = null, CameraModeInfo? loseMode = null, SceneObject? confetti = null, float durationChangeMode = 1f)
    {
        var go = new SceneObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = homeMode.camPos;
        go.Transform.EulerAngles = homeMode.camRotate;
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = homeMode.fieldOfView;
        var control = go.AddComponent<CameraControl>();
        control.homeMode = homeMode;
        control.playingMode = playingMode;
        control.victoryMode = victoryMode ?? playingMode.Copy();
        control.loseMode = loseMode ?? playingMode.Copy();
        control.confetti = confetti;
        control.durationChangeMode = durationChangeMode;
        control.mCamera = cam;
        return control;
    }

    /// <summary>A floating joystick over the whole HUD layer, its base resting low in the middle of the screen.</summary>
    public static FloatingJoystick Joystick(LevelCanvasParts canvas)
    {
        var stick = UiFactory.Joystick(canvas.HudLayer.Transform, "Joystick");
        stick.background!.Place(new Vector2(0.5f, 0.3f), stick.background.sizeDelta, Vector2.Zero);
        return stick;
    }

    static void BuildCountdown(UiRect root, LevelCanvasParts parts)
    {
        // The label's parent is the container GUIManager shows at the start.
        var box = UiFactory.Image(root.Transform, "Countdown", UiKit.PanelColor, cornerRadius: 44f);
        box.Rect.Place(new Vector2(0.5f, 1f), new Vector2(280f, 100f), new Vector2(0f, -36f));
        box.shadowOffset = new Vector2(0f, -6f);
        box.raycastTarget = false;
        var text = UiKit.Text(box.Rect, "TimeLeft", "00:00", 64f, Palette.Cream);
        text.Rect.Stretch();
        var label = text.SceneObject.AddComponent<TimeLabel>();
        label.label = text;
        var tick = text.SceneObject.AddComponent<AudioSource>();
        tick.clip = CoinArt.TickSound;
        tick.loop = true;
        tick.volume = 0.6f;
        label.ticktak = tick;
        box.SceneObject.SetActive(false);
        parts.Countdown = box.SceneObject;
        parts.TimeText = text;
        parts.TimeLabel = label;
        parts.Gui.timeLeft = text;
    }

    // Under the revive prompt, so a second chance on offer covers it.
    static void BuildVerdict(UiRect root, LevelCanvasParts parts)
    {
        var text = UiKit.Text(root, "Verdict", "", 110f, Palette.Coral);
        text.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(1600f, 170f), new Vector2(0f, 140f));
        text.raycastTarget = false;
        text.SceneObject.SetActive(false);
        parts.Verdict = text;
        parts.Gui.verdict = text;
    }

    static void BuildStartScreen(UiRect root, LevelCanvasParts parts, LevelCanvasOptions o, LevelContext level)
    {
        // The whole screen is the start button; it takes the first tap anywhere.
        var area = UiFactory.Image(root.Transform, "PlayButton", Color.Clear);
        area.Rect.Stretch();
        var play = area.SceneObject.AddComponent<Button>();
        play.colors.pressedColor = Color.White;
        play.colors.highlightedColor = Color.White;
        play.onClick += parts.Gui.OnClickStartGame;
        parts.PlayButton = play;
        parts.Gui.playButton = area.SceneObject;

        // Low on the screen, under the contestants' feet; wide enough for a two-line hint at full size.
        var banner = UiFactory.Image(area.Transform, "StartBanner", UiKit.PanelColor, cornerRadius: 60f);
        banner.raycastTarget = false;
        banner.Rect.Place(new Vector2(0.5f, 0f), new Vector2(o.hint == null ? 760f : 1560f, o.hint == null ? 130f : 250f), new Vector2(0f, 140f));
        var tap = UiKit.Text(banner.Rect, "TapToStart", o.startText, 72f, Palette.Cream);
        tap.Rect.Place(new Vector2(0.5f, 1f), new Vector2(740f, 110f), new Vector2(0f, -10f));
        tap.outlineWidth = 3f;
        tap.bestFit = true;
        if (o.hint != null)
        {
            var hint = UiKit.Text(banner.Rect, "Hint", o.hint, UiKit.HintSize, Palette.Amber);
            hint.Rect.Place(new Vector2(0.5f, 0f), new Vector2(1520f, 130f), new Vector2(0f, 12f));
            hint.bold = false;
            hint.bestFit = true;
            hint.minFontSize = UiKit.HintSize - 4f;
        }
        // What this round adds to the rules; the level fills it in (hidden when nothing is new).
        // At the top under the level's name, so it never lies across the contestants.
        var note = UiFactory.Image(area.Transform, "RoundNote", UiKit.PanelColor, cornerRadius: 36f);
        note.raycastTarget = false;
        // Its width follows the note (GUIManager.ShowRoundNote).
        note.Rect.Place(new Vector2(0.5f, 1f), new Vector2(1100f, 84f), new Vector2(0f, -150f));
        var noteText = UiKit.Text(note.Rect, "Text", "", UiKit.HintSize, Palette.Amber);
        noteText.Rect.Stretch(24f, 0f, 24f, 0f);
        noteText.bestFit = true;
        noteText.minFontSize = UiKit.HintSize - 4f;
        note.SceneObject.SetActive(false);
        parts.Gui.roundNote = noteText;

        // Which level this is, where the countdown will be once it starts.
        if (level.Game != null)
        {
            var name = level.Round > 0 ? $"ROUND {level.Round + 1} - LEVEL {level.Level}" : $"LEVEL {level.Level}";
            var pill = UiFactory.Image(area.Transform, "LevelName", UiKit.PanelColor, cornerRadius: 44f);
            pill.raycastTarget = false;
            pill.Rect.Place(new Vector2(0.5f, 1f), new Vector2(520f, 96f), new Vector2(0f, -36f));
            var text = UiKit.Text(pill.Rect, "Text", name, 54f, Palette.Amber);
            text.Rect.Stretch(20f, 0f, 20f, 0f);
            text.bestFit = true;
        }

        // A gentle pulse so the start screen reads as waiting for the player.
        banner.Transform.TweenScale(new Vector3(1.06f, 1.06f, 1f), 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        if (o.skinButton)
        {
            // A child of the start area: drawn above it, takes its own taps, and leaves with it.
            var skin = UiKit.Button(area.Rect, "SkinButton", "SKINS", Palette.Mint,
                new Vector2(1f, 1f), new Vector2(240f, 110f), new Vector2(-40f, -40f), Palette.IndigoDeep);
            skin.onClick += parts.Gui.OnClickSkin;
            parts.SkinButton = skin;
        }
    }

    static void BuildRevive(UiRect root, LevelCanvasParts parts)
    {
        var dim = UiFactory.Image(root.Transform, "Revive", Palette.IndigoDeep.WithAlpha(0.72f));
        dim.Rect.Stretch();
        var revive = dim.SceneObject.AddComponent<Revive>();

        var card = UiFactory.Image(dim.Transform, "Card", Palette.Cream, cornerRadius: 48f);
        card.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(760f, 740f), new Vector2(0f, -20f));
        card.shadowOffset = new Vector2(0f, -12f);

        var title = UiKit.Text(card.Rect, "Title", "SECOND CHANCE?", 70f, Palette.Indigo);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(700f, 100f), new Vector2(0f, -30f));
        title.bestFit = true;

        // The ring is a gauge: its track and its fill both stand out from the card and from each other.
        var back = UiFactory.Image(card.Transform, "RingBack", Palette.SlateLight);
        back.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(290f, 290f), new Vector2(0f, 55f));
        back.cornerRadius = 145f;
        back.ringThickness = 30f;
        back.raycastTarget = false;
        var ring = UiFactory.Image(card.Transform, "Ring", Palette.Indigo);
        ring.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(290f, 290f), new Vector2(0f, 55f));
        ring.cornerRadius = 145f;
        ring.ringThickness = 30f;
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = FillOrigin.RadialTop;
        ring.fillClockwise = true;
        ring.fillAmount = 0f;
        ring.raycastTarget = false;
        var seconds = UiKit.Text(ring.Rect, "Seconds", "5", 150f, Palette.Indigo);
        seconds.Rect.Stretch();

        var yes = UiKit.Button(card.Rect, "Yes", "REVIVE", Palette.MintDark,
            new Vector2(0.5f, 0f), new Vector2(520f, 130f), new Vector2(0f, 125f));
        UiKit.AdTag(yes);
        yes.onClick += revive.OnClickYes;
        var no = UiKit.Button(card.Rect, "No", "No, thanks", new Color(0f, 0f, 0f, 0f),
            new Vector2(0.5f, 0f), new Vector2(360f, 80f), new Vector2(0f, 28f), Color.FromHex("#6B6A8F"));
        no.onClick += revive.OnClickNo;

        revive.fillImage = ring;
        revive.lblTime = seconds;
        dim.SceneObject.SetActive(false);
        parts.Gui.revive = revive;
        parts.Revive = revive;
        parts.YesButton = yes;
        parts.NoButton = no;
        revive.yesButton = yes;
    }
}

/// <summary>
/// The game's look on the engine's widgets (<see cref="UiFactory"/>): shadowed text, pill buttons,
/// icons and the badge of an ad button. One look for every screen: rounded, bold, soft shadows.
/// </summary>
public static class UiKit
{
    /// <summary>The one colour of every HUD panel, pill and card on a dark backdrop.</summary>
    public static readonly Color PanelColor = Palette.IndigoDeep.WithAlpha(0.9f);
    /// <summary>The main button (go, retry, resume): mint with ink text.</summary>
    public static readonly Color GoButton = Palette.MintDark;
    /// <summary>Every other button: amber with ink text.</summary>
    public static readonly Color OtherButton = Palette.Amber;
    /// <summary>
    /// Hints, notes and the small print: at this size capitals stand about 16 px tall in an 800×600
    /// window (the canvas is at half its design size there) and 22 px at 720p.
    /// </summary>
    public const float HintSize = 48f;

    /// <summary>A label with the game's soft drop shadow; place it with <c>.Rect.Place(...)</c>.</summary>
    public static Label Text(UiRect parent, string name, string text, float size, Color color)
    {
        var l = UiFactory.Label(parent.Transform, name, text, size, color);
        l.shadowOffset = new Vector2(0f, -3f);
        return l;
    }

    public static Image Icon(UiRect parent, string name, Sprite sprite, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var img = UiFactory.Image(parent.Transform, name, Color.White, sprite);
        img.preserveAspect = true;
        img.raycastTarget = false;
        img.Rect.Place(anchor, size, offset);
        return img;
    }

    /// <summary>A pill button with a centred label; a clear <paramref name="color"/> makes a text-only button.</summary>
    public static Button Button(UiRect parent, string name, string text, Color color, Vector2 anchor, Vector2 size, Vector2 offset, Color? textColor = null)
    {
        var img = UiFactory.Image(parent.Transform, name, color, cornerRadius: size.Y * 0.5f);
        img.Rect.Place(anchor, size, offset);
        if (color.a > 0f) img.shadowOffset = new Vector2(0f, -8f);
        var button = img.SceneObject.AddComponent<Button>();
        button.targetGraphic = img;
        // Ink on the light fills (amber, mint), cream on the dark: white on amber did not read.
        var label = Text(img.Rect, "Label", text, size.Y * 0.42f, textColor ?? Palette.TextOn(color));
        label.Rect.Stretch(24f, 0f, 24f, 0f);
        label.bestFit = true;
        if (color.a > 0f) label.outlineWidth = 2f;
        else label.shadowOffset = Vector2.Zero;
        return button;
    }

    /// <summary>The small "AD" badge on the top-right corner of a button that plays a rewarded ad.</summary>
    public static Image AdTag(Button button)
    {
        // Deep indigo with amber letters: an amber badge vanished on the mint and amber buttons.
        var tag = UiFactory.Image(button.Transform, "AdTag", Palette.IndigoDeep, cornerRadius: 24f);
        tag.Rect.Place(new Vector2(1f, 1f), new Vector2(84f, 48f), new Vector2(20f, 20f));
        tag.raycastTarget = false;
        tag.shadowOffset = new Vector2(0f, -4f);
        var text = Text(tag.Rect, "Ad", "AD", 30f, Palette.Amber);
        text.Rect.Stretch();
        text.shadowOffset = Vector2.Zero;
        return tag;
    }

    /// <summary>The label a <see cref="Button(UiRect, string, string, Color, Vector2, Vector2, Vector2, Color?)"/> made.</summary>
    public static Label? LabelOf(Button button) => button.SceneObject.GetComponentInChildren<Label>();
}
