using NineTrials.Engine;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

namespace NineTrials.Game.Shop;

/// <summary>
/// The skin of one body. The player's own body wears the equipped skin and follows the shop; a
/// crowd body sometimes wears a random one, or shares the material of <see cref="refrenSkin"/>.
/// </summary>
public sealed class LoadCurrentSkin : CosmeticLoader
{
    /// <summary>From this draw (of 0..99) up a crowd body wears a random skin: one in five.</summary>
    public const int RandomSkinFrom = 80;

    public Renderer? bodyRender;
    public bool isRandom;
    public LoadCurrentSkin? refrenSkin;
    /// <summary>The number printed on this body, kept when a skin is applied; 0 wears the shop's own textures.</summary>
    public int number;

    protected override void OnDestroyed()
    {
        var shop = ItemShopManager.Instance;
        if (shop.Alive() && shop.onChangeSkin == OnChangeSkin) shop.onChangeSkin = null;
    }

    protected override void Dress()
    {
        if (bodyRender == null) return;
        var gm = GameManager.Instance;
        if (isRandom && refrenSkin != null)
        {
            if (refrenSkin.Alive() && refrenSkin.bodyRender != null) bodyRender.sharedMaterial = refrenSkin.bodyRender.sharedMaterial;
        }
        else if (isRandom)
        {
            if (Rng.Range(0, 100) < RandomSkinFrom || gm == null || gm.listTextureSkin.Count == 0) return;
            var t = gm.listTextureSkin[Rng.Range(0, gm.listTextureSkin.Count)];
            if (t != null) Apply(t.Name);
        }
        else
        {
            var skin = gm?.currentSkin;
            if (skin != null && !string.IsNullOrEmpty(skin.name)) LoadSkin(skin);
            var shop = ItemShopManager.Instance;
            if (shop.Alive()) shop.onChangeSkin = OnChangeSkin;
        }
    }

    public void LoadSkin(ItemData _skin) => Apply(_skin.name);

    public void RemoveSkin() => Apply(Skins.Default);

    /// <summary>The shop changed the equipped skin.</summary>
    public void OnChangeSkin()
    {
        if (!this.Alive()) return;
        var skin = GameManager.Instance?.currentSkin;
        if (skin != null) LoadSkin(skin);
        else RemoveSkin();
    }

    void Apply(string name)
    {
        var texture = GameManager.Instance?.GetTexture(name);
        // A numbered body keeps its own number in the new skin; a name without a texture leaves it bare.
        if (texture != null && number > 0) texture = Skins.Get(name, number);
        SkinLook.Apply(bodyRender, texture);
    }
}

/// <summary>How a skin goes on: a copy of the body's material with the new picture.</summary>
public static class SkinLook
{
    public static void Apply(Renderer? body, Texture2D? texture)
    {
        if (body?.sharedMaterial == null) return;
        if (body.sharedMaterial.MainTexture == texture) return;
        body.sharedMaterial = new Material(body.sharedMaterial) { MainTexture = texture };
    }
}
