using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.UI;
using NineTrials.Game.Content;
using NineTrials.Game.SceneBuilders;
using NineTrials.Game.Services;

namespace NineTrials.Game.Core;

/// <summary>An overlay that Esc (Back) should close before the pause menu opens: the shop, a popup.</summary>
public interface IBackHandler
{
    /// <summary>Closes the overlay if it is open; true when it took the press.</summary>
    bool HandleBack();
}

/// <summary>
/// The pause and settings menu over a frozen game. Esc, the pause key or the pad's Start button
/// (or the in-level pause button) opens it; while it is up the world is paused, so nothing moves or
/// times out behind it. Lives with the long-lived singletons and reads its keys every frame,
/// paused or not.
/// </summary>
public sealed class PauseMenu : SingletonComponent<PauseMenu>
{
    protected override bool ClearOnDestroy => false;

    /// <summary>Above every game canvas and the banner's row, below a house ad and an open dropdown list.</summary>
    public const int SortingOrder = 950;

    [NotCopied] UiRect? root;
    [NotCopied] SceneObject? mainPage, controlsPage;
    [NotCopied] Button? soundButton, captionsButton, fullscreenButton;
    [NotCopied] Slider? musicSlider, effectsSlider;
    [NotCopied] DropDownLevel? chooser;
    [NotCopied] ControlsPage? controls;
    [NotCopied] string openedIn = "";
    [NotCopied] bool openedByFocus;

    public bool IsOpen => root.Alive() && root.SceneObject.ActiveSelf;
    public bool ControlsOpen => IsOpen && controlsPage!.ActiveSelf;
    public DropDownLevel? Chooser => chooser;
    public ControlsPage? Controls => controls;
    public Button? SoundButton => soundButton;
    public Button? CaptionsButton => captionsButton;
    public Slider? MusicSlider => musicSlider;
    public Slider? EffectsSlider => effectsSlider;

    World W => SceneObject.World!;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (IsDuplicate) return;
        PlayerSettings.ApplyBindings(W);
        Build();
        W.MenuFrame += OnMenuFrame;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (IsDuplicate) return;
        W.MenuFrame -= OnMenuFrame;
        if (IsOpen) W.Paused = false;
    }

    /// <summary>The loading screens run the boot; the menu belongs to the levels and the result screens.</summary>
    bool MayOpen
    {
        get
        {
            var scene = W.Scenes.ActiveName;
            return scene != GameSetup.FirstScene && scene != SceneBuilders.SplashScene.Name && scene.Length > 0;
        }
    }

    void OnMenuFrame()
    {
        if (!IsActiveAndEnabled) return;
        W.Input.KeysMovePointer = PointerKeys.Wanted(W);
        // A scene change (practice, a delayed load) takes the menu down with the old scene.
        if (IsOpen && W.Scenes.ActiveName != openedIn) Close();
        // A full-screen ad has the keys: Esc closes it, not the game behind.
        if (W.Input.ModalFocusGroups > 0) return;
        if (controls != null && controls.Listening)
        {
            controls.Listen(W.Input);
            return;
        }
        var actions = W.Input.Actions;
        if (actions.PausePressed)
        {
            if (IsOpen) Resume(); else Open();
        }
        else if (actions.BackPressed)
        {
            if (IsOpen) Back();
            else if (!CloseTopOverlay()) Open();
        }
    }

    bool CloseTopOverlay()
    {
        var handlers = new List<IBackHandler>();
        W.FindObjectsOfType(handlers);
        // Later roots were opened later and are drawn on top: ask them first.
        for (var i = handlers.Count - 1; i >= 0; i--)
            if (handlers[i].HandleBack()) return true;
        return false;
    }

    public void Open()
    {
        if (IsOpen || !MayOpen || root == null) return;
        openedIn = W.Scenes.ActiveName;
        openedByFocus = false;
        Refresh();
        ShowPage(main: true);
        root.SceneObject.SetActive(true);
        W.Paused = true;
    }

    public void Resume()
    {
        if (!IsOpen) return;
        Close();
    }

    void Close()
    {
        chooser?.mDropdown?.Hide();
        controls?.StopListening();
        root!.SceneObject.SetActive(false);
        W.Paused = false;
    }

    /// <summary>Esc inside the menu: closes the open list or page first, then the menu.</summary>
    public void Back()
    {
        if (chooser?.mDropdown is { IsExpanded: true } d) { d.Hide(); return; }
        if (ControlsOpen) { ShowPage(main: true); return; }
        Resume();
    }

    /// <summary>The window lost (true) or regained (false) focus, or was minimised and restored.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (!IsOpen)
            {
                Open();
                openedByFocus = IsOpen;
            }
        }
        var ads = AdManager.Instance;
        if (ads.Alive()) ads.OnApplicationPause(paused);
    }

    /// <summary>True when the open menu came from a focus loss rather than the player.</summary>
    public bool OpenedByFocus => IsOpen && openedByFocus;

    // ---- actions ---------------------------------------------------------------------------

    public void ToggleSound()
    {
        PlayerSettings.SetSound(W, PlayerSettings.IsMuted(W.Prefs));
        Refresh();
    }

    public void ToggleCaptions()
    {
        PlayerSettings.SetCaptions(W, !PlayerSettings.CaptionsOn(W.Prefs));
        Refresh();
    }

    public void ToggleFullscreen()
    {
        W.Singletons.Get<HostWindow>()?.Window.ToggleFullscreen();
        Refresh();
    }

    public void ShowControls() => ShowPage(main: false);

    /// <summary>Saves everything, then asks the host to close.</summary>
    public void Quit()
    {
        var gm = GameManager.Instance;
        if (gm.Alive()) gm.SaveInfo();
        W.Prefs.Save();
        W.Singletons.Get<HostWindow>()?.Window.Quit();
    }

    void ShowPage(bool main)
    {
        controls?.StopListening();
        mainPage!.SetActive(main);
        controlsPage!.SetActive(!main);
        if (!main) controls!.Refresh();
    }

    void Refresh()
    {
        var prefs = W.Prefs;
        SetCaption(soundButton, PlayerSettings.IsMuted(prefs) ? "SOUND: OFF" : "SOUND: ON");
        SetCaption(captionsButton, PlayerSettings.CaptionsOn(prefs) ? "CAPTIONS: ON" : "CAPTIONS: OFF");
        var host = W.Singletons.Get<HostWindow>()?.Window;
        SetCaption(fullscreenButton, host is { IsFullscreen: true } ? "WINDOWED" : "FULLSCREEN");
        if (fullscreenButton != null) fullscreenButton.interactable = host != null;
        musicSlider?.SetValueWithoutNotify(PlayerSettings.MusicVolume(prefs));
        effectsSlider?.SetValueWithoutNotify(PlayerSettings.EffectsVolume(prefs));
        chooser?.ShowCurrent();
    }

    static void SetCaption(Button? b, string text)
    {
        if (b == null) return;
        // The menu is still hidden when it is filled in: look under inactive objects too.
        var l = b.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        if (l != null) l.text = text;
    }

    // ---- layout ----------------------------------------------------------------------------

    static readonly Color Dim = new(0.05f, 0.06f, 0.1f, 0.62f);
    // The HUD kit's panel and buttons, so the menu is part of the same game.
    static Color Card => UiKit.PanelColor;
    static Color Plain => UiKit.OtherButton;

    void Build()
    {
        var prev = World.CurrentOrNull;
        W.MakeCurrent();
        try
        {
            root = UiFactory.Canvas("Pause Menu", SortingOrder).Rect;
            root.Transform.SetParent(Transform, false);
            root.GetComponent<Canvas>()!.sortingOrder = SortingOrder;
            // The dim sheet takes every tap, so nothing reaches the game under it.
            var dim = UiFactory.Image(root.Transform, "Dim", Dim);
            dim.Rect.Stretch();
            dim.SceneObject.AddComponent<Button>().colors.pressedColor = Color.White;

            mainPage = BuildMain(root);
            // In the corner, so a screenshot sent with a report names its build.
            var version = UiKit.Text(root, "Version", "v" + BuildInfo.Version, 28f, new Color(1f, 1f, 1f, 0.75f));
            version.alignment = TextAnchor.LowerRight;
            version.Rect.Place(new Vector2(1f, 0f), new Vector2(600f, 50f), new Vector2(-28f, 20f));
            controls = ControlsPage.Build(root, this, Card, Plain, out var page);
            controlsPage = page;
            root.SceneObject.SetActive(false);
        }
        finally
        {
            prev?.MakeCurrent();
        }
    }

    SceneObject BuildMain(UiRect parent)
    {
        // Two columns in a card that fits a 4:3 window and a very wide one alike (about 1300 x 860 of the 1920 x 1080 design).
        var card = UiFactory.Image(parent.Transform, "Card", Card, cornerRadius: 48f);
        card.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(1300f, 860f), Vector2.Zero);
        card.shadowOffset = new Vector2(0f, -10f);
        var title = UiKit.Text(card.Rect, "Title", "PAUSED", 84f, Palette.Amber);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(900f, 120f), new Vector2(0f, -80f));

        var size = new Vector2(520f, 104f);
        var left = new Vector2(0.5f, 1f);
        const float x0 = -310f, x1 = 310f, top = -220f, step = 130f;
        var resume = UiKit.Button(card.Rect, "Resume", "RESUME", UiKit.GoButton, left, size, new Vector2(x0, top));
        resume.onClick += Resume;
        fullscreenButton = UiKit.Button(card.Rect, "Fullscreen", "FULLSCREEN", Plain, left, size, new Vector2(x0, top - step));
        fullscreenButton.onClick += ToggleFullscreen;
        var ctl = UiKit.Button(card.Rect, "Controls", "CONTROLS", Plain, left, size, new Vector2(x0, top - 2 * step));
        ctl.onClick += ShowControls;
        var practiceLabel = UiKit.Text(card.Rect, "PracticeLabel", "PRACTICE", 40f, Palette.Cream);
        practiceLabel.Rect.Place(left, new Vector2(520f, 60f), new Vector2(x0, top - 3 * step + 20f));
        var drop = UiFactory.Dropdown(card.Transform, "Practice", null, new Vector2(520f, 92f), 40f);
        drop.Rect.Place(left, new Vector2(520f, 92f), new Vector2(x0, top - 3 * step - 40f));
        drop.maxVisibleItems = 5;
        chooser = drop.SceneObject.AddComponent<DropDownLevel>();
        chooser.mDropdown = drop;
        chooser.Fill();
        var quit = UiKit.Button(card.Rect, "Quit", "SAVE & QUIT", Plain, left, size, new Vector2(x1, top - 4 * step + 10f));
        quit.onClick += Quit;

        soundButton = UiKit.Button(card.Rect, "Sound", "SOUND: ON", Plain, left, size, new Vector2(x1, top));
        soundButton.onClick += ToggleSound;
        musicSlider = VolumeRow(card.Rect, "MUSIC", new Vector2(x1, top - step), true);
        effectsSlider = VolumeRow(card.Rect, "EFFECTS", new Vector2(x1, top - 2 * step), false);
        captionsButton = UiKit.Button(card.Rect, "Captions", "CAPTIONS: OFF", Plain, left, size, new Vector2(x1, top - 3 * step));
        captionsButton.onClick += ToggleCaptions;
        return card.SceneObject;
    }

    Slider VolumeRow(UiRect card, string name, Vector2 at, bool music)
    {
        var label = UiKit.Text(card, name + "Label", name, 38f, Palette.Cream);
        label.alignment = TextAnchor.MiddleLeft;
        label.Rect.Place(new Vector2(0.5f, 1f), new Vector2(520f, 50f), at + new Vector2(0f, 30f));
        var slider = UiFactory.Slider(card.Transform, name, new Vector2(500f, 34f), UiPalette.Primary);
        slider.Rect.Place(new Vector2(0.5f, 1f), new Vector2(500f, 34f), at + new Vector2(0f, -24f));
        // The kit's white knob vanished on the cream track: indigo reads on it.
        if (slider.handleRect?.SceneObject.GetComponent<Image>() is { } knob) knob.color = Palette.Indigo;
        slider.onValueChanged += v => PlayerSettings.SetVolume(W, music, v);
        return slider;
    }
}

/// <summary>The host's window behind <see cref="IHostWindow"/>, kept in the world's singletons.</summary>
public sealed record HostWindow(IHostWindow Window)
{
    public static void Install(World world, IHostWindow window) => world.Singletons.Set(new HostWindow(window));
}
