using System.Collections;
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.UI;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Game.Shop;

/// <summary>
/// The shop screen: a grid of hat tiles and one of skin tiles, built once at boot and bound to the
/// player's lists each time the shop opens over a level. Lives with the long-lived managers.
/// </summary>
public sealed class ItemShopManager : SingletonComponent<ItemShopManager>, IBackHandler
{
    // The long-lived managers keep their entry, as a destroyed copy is still told apart by Alive().
    protected override bool ClearOnDestroy => false;

    /// <summary>Items shown first, whatever their place in the lists.</summary>
    public static readonly string[] PinnedNames = { "Dravnik", "Noel" };

    public SceneObject? itemPrefabs;
    public Transform? contentHats;
    public Transform? contentSkins;
    public SceneObject? shopObj;
    public SceneObject? root;
    public ItemInShop? currentHat;
    public ItemInShop? currentSkin;
    public ItemInShop? currentPreview;
    public PreviewModel? previewModel;
    public List<SceneObject> pools = new();
    public Action? onChangeHat;
    public Action? onChangeSkin;
    /// <summary>The shop has closed and put the level's light back; a level that sets its own light sets it again here.</summary>
    [field: NotCopied] public event Action? Closed;
    /// <summary>The scene light while the shop is open, turned with the view (yaw added to the camera's), so the figure is lit from the front in every level.</summary>
    public Vector3 angleLight = new(38f, -32f, 0f);
    public Transform? lightTransform;
    public Vector3 originAngleLight;

    /// <summary>The coin balance on the screen.</summary>
    public Label? txtMoney;
    /// <summary>The two grids' scrolling windows and their tab buttons.</summary>
    public SceneObject? hatsView, skinsView;
    public Button? tabHats, tabSkins;

    /// <summary>The shop's own canvas; the level's canvases under it are hidden while it is open.</summary>
    public Canvas? shopCanvas;

    /// <summary>Soft light from all round while the shop is open, so the figure reads the same in a dark level as in a sunny one.</summary>
    public Color shopAmbientSky = new(0.62f, 0.64f, 0.72f), shopAmbientGround = new(0.34f, 0.3f, 0.3f);

    [NotCopied] int shownMoney = int.MinValue;
    [NotCopied] Lighting levelLighting;
    [NotCopied] bool lightingSaved;
    [NotCopied] Light? sceneLight;
    [NotCopied] bool sceneLightWasOn;
    [NotCopied] readonly List<Canvas> hiddenCanvases = new();

    readonly record struct Lighting(AmbientMode Mode, Color Flat, Color Sky, Color Ground, bool Fog);

    public bool IsOpen => root.Alive() && root!.ActiveSelf;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (IsDuplicate) return;
        SceneObject.World?.Scenes.Loaded += OnSceneLoaded;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (IsDuplicate) return;
        SceneObject.World?.Scenes.Loaded -= OnSceneLoaded;
    }

    // A new scene starts from its own light: the shop leaves without putting the old one back.
    void OnSceneLoaded(string name)
    {
        if (!IsOpen) return;
        lightTransform = null;
        sceneLight = null;
        lightingSaved = false;
        OnClickBack();
    }

    // ---- building ----------------------------------------------------------------------------

    /// <summary>Makes one tile per hat, then per skin, one a frame.</summary>
    public void LoadItem()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        StartSequence(CoLoadItem(gm));
    }

    IEnumerator CoLoadItem(GameManager gm)
    {
        for (var i = 0; i < gm.listHat.data.Count; i++)
        {
            MakeTile(contentHats, gm.listHat.data[i], TypeItem.Hat);
            yield return Wait.NextFrame;
        }
        for (var i = 0; i < gm.listSkin.data.Count; i++)
        {
            MakeTile(contentSkins, gm.listSkin.data[i], TypeItem.Skin);
            yield return Wait.NextFrame;
        }
    }

    void MakeTile(Transform? container, ItemData record, TypeItem type)
    {
        if (container == null) return;
        SceneObject? tile;
        if (pools.Count > 0)
        {
            tile = pools[0];
            pools.RemoveAt(0);
            tile.Transform.SetParent(container, keepWorldPose: false);
            tile.SetActive(true);
        }
        else
        {
            if (itemPrefabs == null) return;
            tile = SceneObject.Instantiate(itemPrefabs, container);
            if (type == TypeItem.Hat) tile.SetActive(true);
        }
        tile.Transform.LocalScale = Vector3.One;
        tile.GetComponent<ItemInShop>()?.SetState(record, type);
    }

    // ---- opening and closing -----------------------------------------------------------------

    public void Show()
    {
        var wasOpen = IsOpen;
        SetState();
        root?.SetActive(true);
        shopObj?.SetActive(false);
        if (!wasOpen)
        {
            SelectTab(TypeItem.Hat);
            TurnLight();
            LightStage();
            HideLevelCanvases();
        }
        if (AdManager.Instance.Alive()) AdManager.Instance!.ShowBanner();
    }

    /// <summary>Binds every tile to its record by position, pinned items moved to the front.</summary>
    public void SetState()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        Bind(contentHats, gm.listHat, TypeItem.Hat);
        Bind(contentSkins, gm.listSkin, TypeItem.Skin);
        // The screen opens on what the player wears: an earlier look at another item is over.
        if (currentPreview.Alive()) currentPreview!.border?.SetActive(false);
        currentPreview = null;
        if (previewModel == null) return;
        previewModel.LoadHat(gm.currentHat?.name);
        previewModel.LoadSkin(gm.currentSkin?.name);
    }

    static void Bind(Transform? content, ListItemData list, TypeItem type)
    {
        if (content == null) return;
        var n = Math.Min(content.ChildCount, list.data.Count);
        for (var i = 0; i < n; i++)
        {
            var child = content.GetChild(i);
            var tile = child.SceneObject.GetComponent<ItemInShop>();
            if (tile == null) continue;
            var record = list.data[i];
            tile.SetState(record, type);
            if (Array.IndexOf(PinnedNames, record.name) >= 0) child.SetSiblingIndex(0);
        }
    }

    void TurnLight()
    {
        var light = SceneObject.Find(RenderSettings.SceneLightName);
        lightTransform = light?.Transform;
        if (lightTransform == null) return;
        originAngleLight = lightTransform.EulerAngles;
        // A level playing in the dark switches its sun off; the stage needs it.
        sceneLight = light!.GetComponent<Light>();
        if (sceneLight != null)
        {
            sceneLightWasOn = sceneLight.Enabled;
            sceneLight.Enabled = true;
        }
        var yaw = Camera.Main?.Transform.EulerAngles.Y ?? 0f;
        lightTransform.EulerAngles = new Vector3(angleLight.X, angleLight.Y + yaw, angleLight.Z);
    }

    void LightStage()
    {
        var rs = SceneObject.World?.RenderSettings;
        if (rs == null) return;
        levelLighting = new Lighting(rs.AmbientMode, rs.AmbientColor, rs.AmbientSkyColor, rs.AmbientGroundColor, rs.Fog);
        lightingSaved = true;
        rs.AmbientMode = AmbientMode.Trilight;
        rs.AmbientSkyColor = shopAmbientSky;
        rs.AmbientGroundColor = shopAmbientGround;
        rs.Fog = false;
    }

    public void OnClickBack()
    {
        if (lightTransform.Alive()) lightTransform!.EulerAngles = originAngleLight;
        lightTransform = null;
        if (sceneLight.Alive()) sceneLight!.Enabled = sceneLightWasOn;
        sceneLight = null;
        var rs = SceneObject.World?.RenderSettings;
        if (lightingSaved && rs != null)
        {
            rs.AmbientMode = levelLighting.Mode;
            rs.AmbientColor = levelLighting.Flat;
            rs.AmbientSkyColor = levelLighting.Sky;
            rs.AmbientGroundColor = levelLighting.Ground;
            rs.Fog = levelLighting.Fog;
        }
        lightingSaved = false;
        shopObj?.SetActive(false);
        root?.SetActive(false);
        foreach (var c in hiddenCanvases) if (c.Alive()) c.Enabled = true;
        hiddenCanvases.Clear();
        Closed?.Invoke();
    }

    // The shop covers the whole screen: the level's own controls would show through its stage.
    void HideLevelCanvases()
    {
        hiddenCanvases.Clear();
        if (shopCanvas == null) return;
        var all = new List<Canvas>();
        SceneObject.FindObjectsOfType(all);
        foreach (var c in all)
        {
            if (!c.Enabled || c.sortingOrder >= shopCanvas.sortingOrder) continue;
            c.Enabled = false;
            hiddenCanvases.Add(c);
        }
    }

    /// <summary>The panel that says the coins do not reach.</summary>
    public void ShowNotEnoughCoins() => shopObj?.SetActive(true);

    public void HideNotEnoughCoins() => shopObj?.SetActive(false);

    public void SelectTab(TypeItem type)
    {
        hatsView?.SetActive(type == TypeItem.Hat);
        skinsView?.SetActive(type == TypeItem.Skin);
        if (tabHats != null) tabHats.interactable = type != TypeItem.Hat;
        if (tabSkins != null) tabSkins.interactable = type != TypeItem.Skin;
    }

    protected override void OnFrame()
    {
        if (!IsOpen) return;
        var gm = GameManager.Instance;
        if (txtMoney != null && gm != null && gm.currentMoney != shownMoney)
        {
            shownMoney = gm.currentMoney;
            txtMoney.text = NumberText.Of(shownMoney);
        }
    }

    /// <summary>Esc steps back one layer: the coins panel first, then the whole shop (the pause menu asks before it opens).</summary>
    public bool HandleBack()
    {
        if (!IsOpen) return false;
        if (shopObj != null && shopObj.ActiveSelf) HideNotEnoughCoins();
        else OnClickBack();
        return true;
    }

    // ---- equipping and previewing ------------------------------------------------------------

    public void ChangeHat(ItemInShop? _hat)
    {
        if (_hat != null)
        {
            if (currentHat.Alive() && currentHat != _hat) SwapButtons(currentHat!);
            currentHat = _hat;
            previewModel?.LoadHat(_hat.item?.name);
        }
        else previewModel?.LoadHat("");
        onChangeHat?.Invoke();
    }

    public void ChangeSkin(ItemInShop? _skin)
    {
        if (_skin != null)
        {
            if (currentSkin.Alive() && currentSkin != _skin) SwapButtons(currentSkin!);
            currentSkin = _skin;
            previewModel?.LoadSkin(_skin.item?.name);
        }
        else previewModel?.LoadSkin("");
        onChangeSkin?.Invoke();
    }

    static void SwapButtons(ItemInShop previous)
    {
        previous.removeButton?.SceneObject.SetActive(false);
        previous.equipButton?.SceneObject.SetActive(true);
    }

    public void PreviewHats(ItemInShop _item)
    {
        Select(_item);
        previewModel?.LoadHat(_item.item?.name);
    }

    public void PreviewSkin(ItemInShop _item)
    {
        Select(_item);
        previewModel?.LoadSkin(_item.item?.name);
    }

    public void PreviewPet(ItemInShop _item)
    {
        Select(_item);
        previewModel?.LoadPet(_item.item?.id ?? 0);
    }

    void Select(ItemInShop tile)
    {
        if (currentPreview.Alive()) currentPreview!.border?.SetActive(false);
        currentPreview = tile;
    }
}
