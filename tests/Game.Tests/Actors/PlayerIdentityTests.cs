using NineTrials.Engine;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Content;
using NineTrials.Game.Core;
using NineTrials.Game.Shop;
using NineTrials.Game.Tests.Kit;

namespace NineTrials.Game.Tests.Actors;

/// <summary>The player is one person across the nine challenges: the same number, the equipped skin, one amber ring and no other marker.</summary>
public class PlayerIdentityTests
{
    const int TigerSkin = 3;

    // Half the levels with the home kit, half with a bought skin; level 6 in both its games.
    public static TheoryData<int, int, int> Levels() => new()
    {
        { 1, 0, 0 }, { 2, 0, TigerSkin }, { 3, 0, 0 }, { 4, 0, TigerSkin }, { 5, 0, 0 },
        { 6, 0, TigerSkin }, { 6, 1, 0 }, { 7, 0, TigerSkin }, { 8, 0, 0 }, { 9, 0, TigerSkin },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_player_wears_the_equipped_skin_and_only_the_amber_ring(int level, int round, int skinId)
    {
        using var f = new ChallengeFixture<LevelManager>(seed: 4);
        f.Prefs.SetInt(Constant.KEY_SKIN, skinId);
        f.Launch(round, level);
        f.Host.RunSeconds(0.2);

        var loaders = new List<LoadCurrentSkin>();
        f.World.FindObjectsOfType(loaders, includeInactive: true);
        var own = Assert.Single(loaders, l => !l.isRandom);
        Assert.Equal(Figures.PlayerNumber, own.number);
        var skin = skinId == 0 ? Skins.Default : f.Game.currentSkin!.name;
        Assert.Same(Skins.Get(skin, Figures.PlayerNumber), own.bodyRender!.sharedMaterial!.MainTexture);

        var renderers = new List<MeshRenderer>();
        f.World.FindObjectsOfType(renderers);
        var ring = Assert.Single(renderers, r => r.SceneObject.Name == "PlayerRing");
        Assert.Same(own.SceneObject.Transform, ring.Transform.Parent);
        Assert.Equal((Color32)Palette.Amber, (Color32)ring.sharedMaterial!.Color);
        // Nothing else glowing on the player: no cone or chevron over its head.
        var worn = own.SceneObject.GetComponentsInChildren<MeshRenderer>();
        Assert.DoesNotContain(worn, r => r != ring && r.sharedMaterial is { Unlit: true });
    }
}
