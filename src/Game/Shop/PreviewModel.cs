using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

namespace NineTrials.Game.Shop;

/// <summary>The figure on the shop screen: it wears the equipped items, or whatever is being previewed.</summary>
public sealed class PreviewModel : Component
{
    /// <summary>Idle pose 2 stands square to the viewer, which shows a skin best.</summary>
    public const float PreviewBlend = 2f;

    public Renderer? bodyRender;
    [NotCopied] SceneObject? currentHat;
    public AnimationController? mAnimator;
    public List<SceneObject> listHats = new();

    /// <summary>The hat model shown now, or none.</summary>
    public SceneObject? CurrentHat => currentHat;

    /// <summary>The name of the skin texture the body wears now.</summary>
    public string? CurrentSkinName => bodyRender?.sharedMaterial?.MainTexture?.Name;

    protected override void OnEnabled()
    {
        mAnimator?.SetFloat(Animations.Blend, PreviewBlend);
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (gm.currentSkin != null) LoadSkin(gm.currentSkin.name);
        if (gm.currentHat != null) LoadHat(gm.currentHat.name);
    }

    public void LoadSkin(string? _name)
    {
        var name = string.IsNullOrEmpty(_name) ? Skins.Default : _name;
        SkinLook.Apply(bodyRender, GameManager.Instance?.GetTexture(name));
    }

    public void LoadHat(string? _name)
    {
        currentHat?.SetActive(false);
        currentHat = null;
        if (string.IsNullOrEmpty(_name)) return;
        foreach (var h in listHats)
        {
            if (h == null || h.Name != _name) continue;
            currentHat = h;
            h.SetActive(true);
            return;
        }
    }

    /// <summary>Pets are not part of this game.</summary>
    public void LoadPet(int _id) { }

    public void ReturnObject() { }
}
