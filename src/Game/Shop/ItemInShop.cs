/*
 * Binds one shop tile to an ItemData record and carries the player's taps back to it. SetState
 * receives the same object that sits in the GameManager list, so a buy or a watched ad changes the
 * list entry directly and SaveList then stores that list. Equipping sets the choice on GameManager
 * first and then tells ItemShopManager, which moves the buttons of the tile worn before and raises
 * its change callback. Refresh redraws from the record after each change, while OnFrame only keeps
 * the ad button current.
 */
using NineTrials.Engine;
using NineTrials.Engine.UI;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Game.Shop;

/// <summary>One tile of the shop: an item's icon and price, and the controls to buy, unlock by ads, equip and take it off.</summary>
public sealed class ItemInShop : Component
{
    public SceneObject? buyGroup;
    public SceneObject? useGroup;
    public SceneObject? border;
    public Label? txtPrice;
    public Label? txtNumAd;
    public Image? icon;
    public Button? adsButton;
    public Button? equipButton;
    public Button? removeButton;
    public ItemData? item;
    public TypeItem type;
    public float currentTime;
    /// <summary>The item's name under its icon.</summary>
    public Label? txtName;

    /// <summary>
    /// Last values written to the labels, so Refresh rebuilds a text only when its number changed.
    /// The int.MinValue start makes the first Refresh write ordinary values, zero included.
    /// </summary>
    [NotCopied] int shownPrice = int.MinValue, shownAds = int.MinValue;

    static ItemShopManager? Shop => ItemShopManager.Instance;
    static GameManager? Game => GameManager.Instance;
    static bool RewardReady => AdManager.Instance.Alive() && AdManager.Instance.HasReward();

    /// <summary>
    /// Runs again on each opening of the shop, possibly with another record, because tiles are
    /// bound by position.
    /// </summary>
    public void SetState(ItemData _item, TypeItem _type)
    {
        item = _item;
        type = _type;
        if (txtName != null) txtName.text = _item.name;
        Refresh();
        if (icon != null) icon.sprite = Game?.GetSprite(item.name, type);

        if (type is not (TypeItem.Hat or TypeItem.Skin)) return;
        var equipped = type == TypeItem.Hat ? Game?.currentHat : Game?.currentSkin;
        // With nothing equipped, or an id below 1, the two buttons keep the state they already
        // have.
        if (equipped == null || equipped.id < 1) return;
        var on = item.id == equipped.id;
        equipButton?.SceneObject.SetActive(!on);
        removeButton?.SceneObject.SetActive(on);
        // The shop has to know the worn tile, or ChangeHat and ChangeSkin could not give it back
        // its equip button when another is chosen.
        if (!on || Shop == null) return;
        if (type == TypeItem.Hat) Shop.currentHat = this;
        else Shop.currentSkin = this;
    }

    /// <summary>Price, ads left, which group shows and whether an ad can be watched now.</summary>
    void Refresh()
    {
        if (item == null) return;
        if (txtPrice != null && shownPrice != item.price)
        {
            shownPrice = item.price;
            txtPrice.text = NumberText.Of(item.price);
        }
        // A catalogue that lowered its count can leave zero or less: one more ad still unlocks it.
        var ads = Math.Max(1, item.numAds);
        if (txtNumAd != null && shownAds != ads)
        {
            shownAds = ads;
            txtNumAd.text = NumberText.Of(ads);
        }
        buyGroup?.SetActive(!item.unlocked);
        useGroup?.SetActive(item.unlocked);
        if (adsButton != null) adsButton.interactable = RewardReady;
    }

    protected override void OnFrame()
    {
        var now = Time.Elapsed;
        // Asks about the reward only once per TIME_CHECK_REWARD interval instead of every frame.
        if (now < currentTime + Constant.TIME_CHECK_REWARD) return;
        currentTime = now;
        if (adsButton != null) adsButton.interactable = RewardReady;
    }

    public void OnClickBuy()
    {
        var gm = Game;
        if (item == null || gm == null || item.unlocked) return;
        // A balance equal to the price is enough: 100 coins buy an item of 100 and leave 0.
        if (gm.currentMoney < item.price)
        {
            Shop?.ShowNotEnoughCoins();
            return;
        }
        gm.currentMoney -= item.price;
        Unlock();
        Refresh();
        gm.SaveInfo();
    }

    public void OnClickAds()
    {
        if (item == null || item.unlocked || !AdManager.Instance.Alive()) return;
        AdManager.Instance.ShowRewardAd(TypeReward.Item, OnWatchAdsDone, null);
    }

    /// <summary>The reward of one watched ad: one step nearer the unlock, saved at once.</summary>
    public void OnWatchAdsDone()
    {
        if (item == null || item.unlocked) return;
        // With numAds at 2, the first ad leaves 1 and saves the list; the second leaves 0 and
        // unlocks, which saves it too.
        item.numAds -= 1;
        item.numAdsWatched += 1;
        if (item.numAds <= 0) Unlock();
        else SaveList();
        // The tile may be gone when the ad ends; the record is still updated and saved, and only
        // the redraw is skipped.
        if (this.Alive()) Refresh();
    }

    /// <summary>
    /// Callers must have checked that item is not null; payment is their business as well.
    /// </summary>
    void Unlock()
    {
        item!.unlocked = true;
        SaveList();
    }

    void SaveList()
    {
        if (type == TypeItem.Skin) Game?.SaveSkins();
        else if (type == TypeItem.Hat) Game?.SaveHats();
    }

    public void OnClickEquip()
    {
        var gm = Game;
        if (item == null || gm == null || !item.unlocked) return;
        if (type == TypeItem.Skin)
        {
            // Set before ChangeSkin, because the onChangeSkin handler of the player's body reads
            // the skin from GameManager.
            gm.currentSkin = item;
            Shop?.ChangeSkin(this);
        }
        else if (type == TypeItem.Hat)
        {
            gm.currentHat = item;
            Shop?.ChangeHat(this);
        }
        else return;
        equipButton?.SceneObject.SetActive(false);
        removeButton?.SceneObject.SetActive(true);
        gm.SaveInfo();
    }

    public void OnClickRemove()
    {
        var gm = Game;
        if (gm == null) return;
        if (type == TypeItem.Skin)
        {
            // Null must be in place before the shop is told, as the listeners then take the skin
            // off.
            gm.currentSkin = null;
            Shop?.ChangeSkin(null);
        }
        else if (type == TypeItem.Hat)
        {
            gm.currentHat = null;
            Shop?.ChangeHat(null);
        }
        else return;
        equipButton?.SceneObject.SetActive(true);
        removeButton?.SceneObject.SetActive(false);
        gm.SaveInfo();
    }

    /// <summary>A tap on the tile: the preview wears the item; nothing is equipped or saved.</summary>
    public void OnClickReview()
    {
        border?.SetActive(true);
        var shop = Shop;
        if (shop == null || item == null) return;
        switch (type)
        {
            case TypeItem.Hat: shop.PreviewHats(this); break;
            case TypeItem.Skin: shop.PreviewSkin(this); break;
            default: shop.PreviewPet(this); break;
        }
    }
}
