using NineTrials.Engine;
using NineTrials.Game.Core;

namespace NineTrials.Game.Shop;

/// <summary>
/// The hats mounted on one head, all hidden but the one shown. The player's own head follows the
/// equipped hat, also while the shop changes it; a crowd head picks one at random or copies the
/// head named in <see cref="refrenHat"/>.
/// </summary>
public sealed class LoadCurrentHat : CosmeticLoader
{
    /// <summary>Share of crowd heads that stay bare: most of a crowd should read as plain contestants.</summary>
    public const int BareheadedPercent = 80;

    public List<SceneObject> listHat = new();
    public SceneObject? currentHat;
    public bool isRandom;
    public LoadCurrentHat? refrenHat;


    protected override void OnDestroyed()
    {
        var shop = ItemShopManager.Instance;
        if (shop.Alive() && shop.onChangeHat == OnChangeHat) shop.onChangeHat = null;
    }

    protected override void Dress()
    {
        if (isRandom && refrenHat == null)
        {
            if (Rng.Range(0, 100) < BareheadedPercent || listHat.Count == 0) return;
            Show(listHat[Rng.Range(0, listHat.Count)]);
        }
        else if (isRandom)
        {
            var shown = refrenHat.Alive() ? refrenHat.currentHat : null;
            if (shown != null) Show(Find(shown.Name));
        }
        else
        {
            var hat = GameManager.Instance?.currentHat;
            if (hat != null) LoadFace(hat);
            var shop = ItemShopManager.Instance;
            if (shop.Alive()) shop.onChangeHat = OnChangeHat;
        }
    }

    /// <summary>Shows the model named like <paramref name="_skin"/> (a hat record, whatever its name says).</summary>
    public void LoadFace(ItemData _skin) => Show(Find(_skin.name));

    public void RemoveHat() => Show(null);

    /// <summary>The shop changed the equipped hat.</summary>
    public void OnChangeHat()
    {
        if (!this.Alive()) return;
        var hat = GameManager.Instance?.currentHat;
        if (hat != null) LoadFace(hat);
        else RemoveHat();
    }

    SceneObject? Find(string name)
    {
        foreach (var h in listHat) if (h != null && h.Name == name) return h;
        return null;
    }

    void Show(SceneObject? hat)
    {
        if (currentHat != null && currentHat != hat) currentHat.SetActive(false);
        currentHat = hat;
        hat?.SetActive(true);
    }
}
