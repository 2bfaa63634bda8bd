/*
 * Builds two canvases once, a banner and a full-screen ad, then only switches them on and off and
 * rewrites their texts to match the LocalAdNetwork. The network's ShowingChanged event opens and
 * closes the full-screen ad, while Follow, run from the world's LateSystems, keeps the banner and
 * countdown up to date. Taps and the close button go back to the network, whose event then changes
 * the view. The network is looked up once, at creation, so GameServices must already hold it by
 * then.
 */
using System.Globalization;
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.UI;
using NineTrials.Game.SceneBuilders;

namespace NineTrials.Game.Services;

/// <summary>
/// Draws the local ad network: the banner at the bottom centre, and each full-screen house ad
/// with its countdown and close button. Lives with the long-lived singletons.
/// </summary>
public sealed class LocalAdPresenter : Component
{
    // Above every game canvas, so an ad takes the pointer first.
    const int BannerOrder = 900;
    const int AdOrder = 1000;
    static readonly Vector2 BannerSize = new(728f, 90f);

    /// <summary>
    /// Null when the game runs with another ad network or none; nothing is built or subscribed
    /// then.
    /// </summary>
    [NotCopied] LocalAdNetwork? network;
    [NotCopied] Canvas? bannerCanvas, adCanvas;
    [NotCopied] Label? adTitle, adCountdown, adHint;
    [NotCopied] Button? closeButton;
    /// <summary>
    /// The second count now on the label. SecondsLeft is never negative, so -1 matches no count and
    /// forces the next update to write.
    /// </summary>
    [NotCopied] int shownSeconds = -1;
    /// <summary>
    /// Ready-made texts for 0 to 119, so an ordinary countdown creates no strings while it runs.
    /// </summary>
    [NotCopied] static readonly string[] secondTexts = BuildSecondTexts(120);

    public LocalAdNetwork? Network => network;
    public bool BannerOnScreen => bannerCanvas.Alive() && bannerCanvas!.SceneObject.ActiveSelf;
    public bool AdOnScreen => adCanvas.Alive() && adCanvas!.SceneObject.ActiveSelf;
    public Button? CloseButton => closeButton;
    public string CountdownText => adCountdown?.text ?? "";

    protected override void OnCreated()
    {
        network = GameServices.Current?.AdNetwork as LocalAdNetwork;
        if (network == null) return;
        BuildBanner();
        BuildAd();
        // Subscribed after both canvases are built, since the handler writes to their labels.
        network.ShowingChanged += OnShowingChanged;
        // A world event rather than a late hook: an ad shown over the pause menu keeps counting.
        SceneObject.World!.LateSystems += Follow;
    }

    protected override void OnDestroyed()
    {
        // No network means OnCreated stopped before subscribing, so there is nothing to undo.
        if (network == null) return;
        network.ShowingChanged -= OnShowingChanged;
        var world = SceneObject.World;
        if (world != null) world.LateSystems -= Follow;
    }

    void BuildBanner()
    {
        // Scaled like the game's own screens: scaled by width alone, a wide window grew the banner over the levels' start prompt.
        bannerCanvas = UiFactory.Canvas("Banner", BannerOrder, parent: Transform);
        var bar = UiFactory.Image(bannerCanvas.Transform, "Banner Ad", UiPalette.PanelDark, null, 18f, BannerSize);
        bar.Rect.Place(new Vector2(0.5f, 0f), BannerSize, new Vector2(0f, 8f));
        var text = UiFactory.Label(bar.Transform, "Text", "NINE TRIALS  -  nine challenges, round after round", 30f, UiPalette.TextLight);
        text.raycastTarget = false;
        text.Rect.Stretch(24f, 0f, 24f, 0f);
        text.bestFit = true;
        // Hidden until Follow finds the banner loaded and asked for.
        bannerCanvas.SceneObject.SetActive(false);
    }

    void BuildAd()
    {
        adCanvas = UiFactory.Canvas("House Ad", AdOrder, new Vector2(1080f, 1920f), 0.5f, Transform);
        var back = UiFactory.Panel(adCanvas.Transform, "Backdrop", UiPalette.PanelDark, 0f);
        // The whole backdrop is a button, so a tap on the ad counts as a click and leaves it up.
        back.SceneObject.AddComponent<Button>().onClick += () => network?.ClickActiveAd();
        var card = UiFactory.Image(back.Transform, "Card", UiPalette.Panel, null, 48f, new Vector2(900f, 1100f));
        // Lets the pointer through, so a tap on the card reaches the backdrop's button.
        card.raycastTarget = false;
        var presents = UiFactory.Label(card.Transform, "Presents", "NINE TRIALS PRESENTS", 40f, UiPalette.Primary);
        presents.Rect.Place(new Vector2(0.5f, 1f), new Vector2(820f, 80f), new Vector2(0f, -80f));
        adTitle = UiFactory.Label(card.Transform, "Title", "", 76f, UiPalette.Text);
        adTitle.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(820f, 300f), new Vector2(0f, 120f));
        adTitle.bestFit = true;
        adHint = UiFactory.Label(card.Transform, "Hint", "", 36f, UiPalette.Text);
        adHint.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(820f, 120f), new Vector2(0f, -120f));
        adCountdown = UiFactory.Label(card.Transform, "Countdown", "", 64f, UiPalette.Accent);
        adCountdown.Rect.Place(new Vector2(0.5f, 0f), new Vector2(400f, 120f), new Vector2(0f, 80f));
        closeButton = UiFactory.Button(adCanvas.Transform, "Close", "X", UiPalette.Danger, new Vector2(110f, 110f), 52f);
        closeButton.SceneObject.GetComponent<UiRect>()!.Place(new Vector2(1f, 1f), new Vector2(110f, 110f), new Vector2(-40f, -40f));
        // Only tells the network; the canvas is switched off when ShowingChanged comes back with
        // null.
        closeButton.onClick += () => network?.CloseActiveAd();
        adCanvas.SceneObject.SetActive(false);
    }

    void OnShowingChanged(LocalAdNetwork.ActiveAd? ad)
    {
        if (!adCanvas.Alive()) return;
        adCanvas!.SceneObject.SetActive(ad != null);
        // Forgets the last count. Otherwise an ad closed with 5 seconds left, followed by one that
        // starts at 5, would be taken as already written.
        shownSeconds = -1;
        if (ad == null) return;
        adTitle!.text = ad.Title;
        adHint!.text = ad.Format == LocalAdNetwork.Format.Rewarded
            ? "Watch to the end to earn your reward"
            : "Tap to play it now";
        // Writes the first count at once rather than leaving it to the next Follow.
        UpdateCountdown();
    }

    void Follow()
    {
        // A world event does not stop with this component, so its enabled state is checked here.
        if (network == null || !IsActiveAndEnabled) return;
        // The banner gives way to a full-screen ad. The network's BannerVisible is not touched, so
        // it comes back when the ad closes.
        var wantBanner = network.BannerDrawn && network.Showing == null;
        if (bannerCanvas.Alive() && bannerCanvas!.SceneObject.ActiveSelf != wantBanner) bannerCanvas.SceneObject.SetActive(wantBanner);
        if (network.Showing != null) UpdateCountdown();
    }

    void UpdateCountdown()
    {
        // Rounded up, so a 5-second ad reads 5, 4, 3, 2, 1: with 4.2 seconds left it shows 5, with
        // 0.3 it shows 1, and the text goes blank only when the time is up.
        var s = (int)MathF.Ceiling(network!.SecondsLeft);
        if (s == shownSeconds || adCountdown == null) return;
        shownSeconds = s;
        // Counts of 120 and over lie past the end of the table and are formatted on the spot.
        adCountdown.text = s <= 0 ? "" : s < secondTexts.Length ? secondTexts[s] : s.ToString(CultureInfo.InvariantCulture);
    }

    static string[] BuildSecondTexts(int n)
    {
        // The index is the number itself: a[7] is "7", and the last entry is n - 1.
        var a = new string[n];
        for (var i = 0; i < n; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }
}
