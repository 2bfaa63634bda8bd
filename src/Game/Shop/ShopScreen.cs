/*
 * Constructs the shop's object tree in code and hands the pieces to ItemShopManager, which runs
 * the screen from then on. Build makes the 3D stage first, since the canvas needs it for dragging
 * and placement, then the canvas with its top row, the two grids, the tile template and the coins
 * card. The grids start without tiles: the manager's LoadItem later clones the template into them,
 * and ItemInShop fills each clone. Positions are fixed numbers that depend on each other, so a
 * changed size usually means checking its neighbours.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.UI;
using NineTrials.Game.Content;
using NineTrials.Game.Core;
using NineTrials.Game.SceneBuilders;

namespace NineTrials.Game.Shop;

/// <summary>
/// Builds the shop screen under its manager: the turning figure on its stage at the left, the coin
/// balance, the hat and skin grids behind two tabs at the right, the tile template and the
/// "not enough coins" card. Laid out for 1920×1080 and scaled like every other screen.
/// </summary>
public static class ShopScreen
{
    /// <summary>Above the level's own controls, below the banner and full-screen ads.</summary>
    public const int SortingOrder = 500;
    /// <summary>The banner covers the bottom centre; the screen's controls stay above it.</summary>
    public const float BottomMargin = 176f;
    /// <summary>
    /// Sizes the template and the grid cells and sets the panel's width. The icon, name and buttons
    /// inside a tile have their own fixed offsets, which do not follow it.
    /// </summary>
    public static readonly Vector2 TileSize = new(236f, 300f);
    /// <summary>Four tiles a row fill the panel without crowding.</summary>
    public const int Columns = 4;

    // The game's palette: an indigo set, cream panels, amber for what pays and for the chosen, mint to wear, coral to take off.
    public static readonly Color Backdrop = Palette.Indigo;
    public static readonly Color StageFloor = Palette.IndigoLight;
    public static readonly Color PanelColor = UiPalette.Panel;
    public static readonly Color TileColor = Color.FromHex("#FFFBF1");
    public static readonly Color IconBack = Color.FromHex("#F1E4C6");
    public static readonly Color Frame = Palette.Amber;
    public static readonly Color Buy = Palette.Amber;
    public static readonly Color Ads = UiPalette.Primary;
    public static readonly Color Equip = Palette.MintDark;
    public static readonly Color Remove = Palette.Coral;
    public static readonly Color TabOn = Palette.Amber;
    public static readonly Color TabOff = UiPalette.Track;

    /// <summary>
    /// Has to run before the manager's LoadItem, which makes no tiles while the grid containers or
    /// the template are null. Each call adds a new root and overwrites the manager's references.
    /// </summary>
    public static void Build(ItemShopManager shop)
    {
        var root = new SceneObject("Shop", shop.Transform);
        shop.root = root;

        // Comes before the canvas because the drag handler and the stage area below both need the
        // stage it returns.
        BuildStage(shop, root.Transform, out var stage);

        var canvas = UiFactory.Canvas("ShopCanvas", SortingOrder, parent: root.Transform);
        var c = canvas.GetComponent<UiRect>()!;
        shop.shopCanvas = canvas;

        // Takes every tap the controls do not, so nothing reaches the level underneath; drags turn the figure.
        var blocker = UiFactory.Image(c.Transform, "Blocker", Color.Clear);
        // Added as the canvas's first child, so the controls added later lie over it and get their
        // taps first.
        blocker.Rect.Stretch();
        blocker.SceneObject.AddComponent<PointerEvents>().onDrag += stage.Drag;

        var stageArea = UiFactory.Group(c.Transform, "StageArea");
        stageArea.anchorMin = new Vector2(0f, 0f);
        stageArea.anchorMax = new Vector2(0f, 1f);
        stageArea.pivot = new Vector2(0f, 0.5f);
        // Clear of the top row and, with its little floor, of the banner.
        stageArea.sizeDelta = new Vector2(780f, -(BottomMargin + 40f + 150f));
        // The area stretches with the screen's height, so its size is a negative inset. At 1080
        // high it is 1080 - 366 = 714, and the shift of 33 puts it from 216 above the bottom to
        // 150 below the top.
        stageArea.anchoredPosition = new Vector2(40f, (BottomMargin + 40f - 150f) * 0.5f);
        stage.stageRect = stageArea;

        var title = UiKit.Text(c, "Title", "SHOP", 84f, Palette.Amber);
        // The top row reads left to right: BACK spans 40 to 260, the title 275 to 525 and the
        // balance 530 to 820, where the items panel begins.
        title.Rect.Place(new Vector2(0f, 1f), new Vector2(250f, 110f), new Vector2(275f, -30f));
        title.outlineWidth = 3f;
        title.outlineColor = Palette.IndigoDeep;

        var back = UiKit.Button(c, "BackButton", "BACK", Palette.Coral, new Vector2(0f, 1f), new Vector2(220f, 96f), new Vector2(40f, -36f));
        back.onClick += shop.OnClickBack;

        BuildBalance(shop, c);
        BuildGrids(shop, c);
        shop.itemPrefabs = BuildTile(shop);
        // Built last so that the card and its dimming lie over the grids and the top row.
        shop.shopObj = BuildNotEnough(shop, c);
        // The manager's IsOpen reads this flag, so the shop counts as closed until Show turns the
        // root on.
        root.SetActive(false);
    }

    /// <summary>
    /// Makes the figure and its surroundings as scene objects beside the canvas, and gives the
    /// manager the PreviewModel through which it changes hat and skin.
    /// </summary>
    static void BuildStage(ItemShopManager shop, Transform root, out ShopStage stage)
    {
        var holder = new SceneObject("ShopStage", root);
        stage = holder.AddComponent<ShopStage>();

        var backdrop = new SceneObject("Backdrop", holder.Transform);
        var br = backdrop.AddComponent<MeshRenderer>();
        br.mesh = SceneProps.BoxMesh(Vector3.One);
        br.sharedMaterial = SceneProps.Glow("ShopBackdrop", Backdrop);
        // The backdrop neither throws a shadow onto the stage nor catches the figure's.
        br.castShadows = false;
        br.receiveShadows = false;
        stage.backdrop = backdrop.Transform;

        var figure = Figures.CreateContestant("PreviewFigure", holder.Transform, withRagdoll: false);
        stage.figure = figure.Root.Transform;
        // A child of the figure's root, so it moves and turns with the figure. The offset of -0.03
        // is half of the 0.06 thickness, which leaves the top level with the root.
        var floor = SceneProps.Cylinder(figure.Root.Transform, "Floor", 0.75f, 0.06f, new Vector3(0f, -0.03f, 0f), SceneProps.Solid("ShopFloor", StageFloor, 0.1f));
        floor.GetComponent<MeshRenderer>()!.castShadows = false;
        Props.AttachPlayerRing(figure.Root.Transform);

        var preview = figure.Root.AddComponent<PreviewModel>();
        preview.bodyRender = figure.BodyRenderer;
        preview.mAnimator = figure.Animator;
        preview.hatRoot = figure.HatMount;
        // PreviewModel.LoadHat picks from this list by object name, so a mounted model shows only
        // if it is named exactly like its item.
        preview.listHats = Hats.MountAll(figure.HatMount);
        shop.previewModel = preview;
    }

    /// <summary>
    /// The "0" is only a start value: the manager's OnFrame writes the real balance in the first
    /// open frame and afterwards whenever it changes.
    /// </summary>
    static void BuildBalance(ItemShopManager shop, UiRect c)
    {
        var pill = UiFactory.Image(c.Transform, "Balance", UiPalette.PanelDark, cornerRadius: 44f);
        pill.Rect.Place(new Vector2(0f, 1f), new Vector2(290f, 88f), new Vector2(530f, -40f));
        pill.raycastTarget = false;
        var coin = UiKit.Icon(pill.Rect, "Coin", CoinArt.Coin, new Vector2(0f, 0.5f), new Vector2(64f, 64f), new Vector2(14f, 0f));
        coin.preserveAspect = true;
        var money = UiKit.Text(pill.Rect, "Money", "0", 50f, UiPalette.TextLight);
        // The left inset of 90 clears the coin, which ends at 14 + 64 = 78. About 180 units remain
        // for the digits, and bestFit shrinks a longer number into them.
        money.Rect.Stretch(90f, 0f, 20f, 0f);
        money.alignment = TextAnchor.MiddleLeft;
        money.bestFit = true;
        shop.txtMoney = money;
    }

    static void BuildGrids(ItemShopManager shop, UiRect c)
    {
        var panel = UiFactory.Image(c.Transform, "ItemsPanel", PanelColor, cornerRadius: 44f);
        panel.Rect.anchorMin = new Vector2(1f, 0f);
        panel.Rect.anchorMax = new Vector2(1f, 1f);
        panel.Rect.pivot = new Vector2(1f, 0.5f);
        // Four tiles, three gaps and both margins: 944 + 60 + 56 = 1060. The 20 must match the
        // grid's spacing, and the 28 is the view's inset of 14 plus the grid's padding of 14;
        // change them together.
        var width = Columns * TileSize.X + (Columns - 1) * 20f + 2 * 28f;
        panel.Rect.sizeDelta = new Vector2(width, -(BottomMargin + 36f));
        // Half the difference of the two margins: the panel sits 176 above the bottom and 36 below
        // the top, 868 high on a 1080 screen.
        panel.Rect.anchoredPosition = new Vector2(-40f, (BottomMargin - 36f) * 0.5f);
        panel.shadowOffset = new Vector2(0f, -10f);

        // The tabs are 270 wide and centred 150 to either side, which leaves a gap of 30 between
        // them.
        shop.tabHats = Tab(panel.Rect, "HatsTab", "HATS", -150f);
        shop.tabHats.onClick += () => shop.SelectTab(TypeItem.Hat);
        shop.tabSkins = Tab(panel.Rect, "SkinsTab", "SKINS", 150f);
        shop.tabSkins.onClick += () => shop.SelectTab(TypeItem.Skin);

        // Two different objects come back: the content that holds the tiles, which the manager
        // fills and binds by position, and the whole view, which SelectTab shows or hides.
        // Anything else put into the content would upset that binding.
        shop.contentHats = Grid(panel.Rect, "HatsView", out shop.hatsView);
        shop.contentSkins = Grid(panel.Rect, "SkinsView", out shop.skinsView);
    }

    static Button Tab(UiRect panel, string name, string text, float x)
    {
        var tab = UiKit.Button(panel, name, text, Color.White, new Vector2(0.5f, 1f), new Vector2(270f, 86f), new Vector2(x, -24f));
        // The chosen tab is shown lit and is not pressable; the other waits in grey.
        tab.colors.disabledColor = TabOn;
        tab.colors.pressedColor = TabOn;
        tab.colors.normalColor = TabOff;
        tab.colors.highlightedColor = Color.Lerp(TabOff, TabOn, 0.35f);
        return tab;
    }

    static Transform Grid(UiRect panel, string name, out SceneObject view)
    {
        var sv = UiFactory.ScrollView(panel.Transform, name, Vector2.One);
        // The insets run left, bottom, right, top. The 128 at the top keeps the list below the
        // tabs, which end at 24 + 86 = 110.
        sv.Rect.Stretch(14f, 14f, 14f, 128f);
        var grid = sv.content!.SceneObject.AddComponent<GridLayout>();
        grid.cellSize = TileSize;
        grid.columns = Columns;
        grid.spacing = new Vector2(20f, 22f);
        grid.paddingLeft = grid.paddingRight = 14f;
        grid.paddingTop = 14f;
        grid.paddingBottom = 24f;
        view = sv.SceneObject;
        return sv.content.Transform;
    }

    /// <summary>
    /// The template has no record yet and starts out looking locked. SetState gives each clone its
    /// name, price, icon and the right group of buttons.
    /// </summary>
    static SceneObject BuildTile(ItemShopManager shop)
    {
        var t = SceneObject.CreateTemplate("ItemTile");
        var rect = t.AddComponent<UiRect>();
        rect.sizeDelta = TileSize;
        var bg = t.AddComponent<Image>();
        bg.color = TileColor;
        bg.cornerRadius = 30f;
        bg.shadowOffset = new Vector2(0f, -6f);
        var tileButton = t.AddComponent<Button>();
        tileButton.targetGraphic = bg;
        var tile = t.AddComponent<ItemInShop>();
        tileButton.onClick += tile.OnClickReview;

        var border = UiFactory.Image(rect.Transform, "Border", Frame, cornerRadius: 36f);
        // Negative insets push the frame 7 units out on each side, making it 250 by 314. With a
        // ring 8 thick it overlaps the tile's edge by 1, and it still fits in the 20 between
        // tiles.
        border.Rect.Stretch(-7f, -7f, -7f, -7f);
        border.ringThickness = 8f;
        // Decoration takes no taps, so they reach the tile's own button and start the preview; the
        // icon and its disc do the same.
        border.raycastTarget = false;
        border.SceneObject.SetActive(false);
        tile.border = border.SceneObject;

        var iconBack = UiFactory.Image(rect.Transform, "IconBack", IconBack, cornerRadius: 80f);
        // The heights are tight: the disc ends 174 below the top, the name runs from 178 to 218,
        // and the buttons begin at 222. The corner radius of 80 is half the side, so the square
        // becomes a circle.
        iconBack.Rect.Place(new Vector2(0.5f, 1f), new Vector2(160f, 160f), new Vector2(0f, -14f));
        iconBack.raycastTarget = false;
        var icon = UiFactory.Image(iconBack.Transform, "Icon", Color.White);
        icon.Rect.Stretch(6f, 6f, 6f, 6f);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        tile.icon = icon;

        var name = UiKit.Text(rect, "Name", "", 30f, UiPalette.Text);
        name.Rect.Place(new Vector2(0.5f, 1f), new Vector2(216f, 40f), new Vector2(0f, -178f));
        name.shadowOffset = Vector2.Zero;
        name.bestFit = true;
        tile.txtName = name;

        // Locked: the price to buy, and the ads still to watch.
        var buy = UiFactory.Group(rect.Transform, "BuyGroup");
        // Shares the row with the ads button: 12 + 130, a gap of 4, then 78 + 12 make up the
        // tile's 236.
        var price = UiKit.Button(buy, "BuyButton", "", Buy, new Vector2(0f, 0f), new Vector2(130f, 64f), new Vector2(12f, 14f));
        // The button brings its own label. Inactive objects are searched too, so finding it does
        // not depend on the template being active.
        var priceLabel = price.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!;
        priceLabel.Rect.Stretch(46f, 0f, 10f, 0f);
        priceLabel.alignment = TextAnchor.MiddleLeft;
        var coin = UiKit.Icon(price.GetComponent<UiRect>()!, "Coin", CoinArt.Coin, new Vector2(0f, 0.5f), new Vector2(38f, 38f), new Vector2(8f, 0f));
        coin.raycastTarget = false;
        price.onClick += tile.OnClickBuy;
        tile.txtPrice = priceLabel;

        var ads = UiKit.Button(buy, "AdsButton", "", Ads, new Vector2(1f, 0f), new Vector2(78f, 64f), new Vector2(-12f, 14f));
        var count = ads.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!;
        // Raising the bottom edge by 18 moves the count up, making room for the caption under it.
        count.Rect.Stretch(0f, 18f, 0f, 0f);
        count.fontSize = 34f;
        var caption = UiKit.Text(ads.GetComponent<UiRect>()!, "Caption", "ADS", 18f, UiPalette.TextLight);
        caption.Rect.Place(new Vector2(0.5f, 0f), new Vector2(70f, 22f), new Vector2(0f, 6f));
        caption.shadowOffset = Vector2.Zero;
        ads.onClick += tile.OnClickAds;
        tile.adsButton = ads;
        tile.txtNumAd = count;
        tile.buyGroup = buy.SceneObject;

        // Owned: wear it, or take it off.
        var use = UiFactory.Group(rect.Transform, "UseGroup");
        var equip = UiKit.Button(use, "EquipButton", "EQUIP", Equip, new Vector2(0.5f, 0f), new Vector2(208f, 64f), new Vector2(0f, 14f));
        equip.onClick += tile.OnClickEquip;
        tile.equipButton = equip;
        // Same place and size as the equip button, so just one of the two may be active at a time;
        // ItemInShop and the manager's SwapButtons switch them as a pair.
        var remove = UiKit.Button(use, "RemoveButton", "REMOVE", Remove, new Vector2(0.5f, 0f), new Vector2(208f, 64f), new Vector2(0f, 14f));
        remove.onClick += tile.OnClickRemove;
        // This start state matters, because SetState leaves both buttons alone when nothing is
        // equipped.
        remove.SceneObject.SetActive(false);
        tile.removeButton = remove;
        tile.useGroup = use.SceneObject;
        use.SceneObject.SetActive(false);
        return t;
    }

    /// <summary>
    /// The returned object becomes the manager's shopObj, which ShowNotEnoughCoins turns on when a
    /// purchase costs more than the balance. Show and OnClickBack turn it off, so it does not
    /// linger into the next visit.
    /// </summary>
    static SceneObject BuildNotEnough(ItemShopManager shop, UiRect c)
    {
        var dim = UiFactory.Image(c.Transform, "NotEnoughCoins", new Color(0f, 0f, 0f, 0.6f));
        dim.Rect.Stretch();
        // The dimmed area is a button itself, so a tap beside the card closes the message just as
        // OK does.
        dim.SceneObject.AddComponent<Button>().onClick += shop.HideNotEnoughCoins;
        var card = UiFactory.Image(dim.Transform, "Card", UiPalette.Panel, cornerRadius: 44f);
        card.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(700f, 440f), new Vector2(0f, 40f));
        card.shadowOffset = new Vector2(0f, -12f);
        var title = UiKit.Text(card.Rect, "Title", "NOT ENOUGH COINS", 60f, UiPalette.Text);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(640f, 90f), new Vector2(0f, -36f));
        title.bestFit = true;
        title.shadowOffset = Vector2.Zero;
        var body = UiKit.Text(card.Rect, "Text", "Win levels to earn coins, or watch ads to unlock it.", 34f, UiPalette.Text);
        body.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(600f, 120f), new Vector2(0f, 10f));
        body.wrap = true;
        body.bold = false;
        body.shadowOffset = Vector2.Zero;
        var ok = UiKit.Button(card.Rect, "OkButton", "OK", UiPalette.Primary, new Vector2(0.5f, 0f), new Vector2(260f, 96f), new Vector2(0f, 36f));
        ok.onClick += shop.HideNotEnoughCoins;
        dim.SceneObject.SetActive(false);
        return dim.SceneObject;
    }
}
