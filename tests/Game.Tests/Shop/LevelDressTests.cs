/*
 * Launches each level that has a scene builder with a hat and a skin stored as equipped, then
 * checks the player's contestant and its ragdoll. The preferences have to be written before
 * Launch, so that the game starts with them.
 */
using NineTrials.Engine;
using NineTrials.Game.Core;
using NineTrials.Game.Shop;
using NineTrials.Game.Tests.Kit;

namespace NineTrials.Game.Tests.Shop;

public class LevelDressTests
{
    /// <summary>
    /// Level numbers without a registered scene are left out, so a new level is covered as soon as
    /// its builder is in the catalog.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var n = 1; n <= GameManager.LevelsPerRound; n++)
            if (SceneCatalog.Builders.Any(b => b.Name == GameManager.LevelSceneName(n))) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_players_contestant_wears_the_equipped_hat_and_skin_and_its_ragdoll_takes_the_hat(int level)
    {
        using var f = new ChallengeFixture<LevelManager>();
        f.Prefs.SetInt(Constant.KEY_HAT, 3);
        f.Prefs.SetInt(Constant.KEY_SKIN, 7);
        f.Launch(level: level);
        var hat = f.Game.currentHat!.name;
        var skin = f.Game.currentSkin!.name;

        var heads = new List<LoadCurrentHat>();
        SceneObject.FindObjectsOfType(heads, includeInactive: true);
        var own = heads.Where(h => !h.isRandom).ToList();
        // The player's head is told from the crowd by isRandom being off, and there must be
        // exactly one.
        Assert.Single(own);
        Assert.Equal(hat, own[0].currentHat?.Name);
        Assert.True(own[0].currentHat!.ActiveInHierarchy);
        // The ragdoll comes out at a death wearing what the head wore.
        var fallen = Assert.Single(heads, h => h.refrenHat == own[0]);
        // Climbs from the ragdoll's head to the nearest object that is itself switched off, or to
        // the root, and switches that on. The frame after it lets the head copy its reference.
        var t = fallen.Transform;
        while (t.SceneObject.ActiveSelf && t.Parent != null) t = t.Parent;
        t.SceneObject.SetActive(true);
        f.Host.Frame();
        Assert.Equal(hat, fallen.currentHat?.Name);

        var bodies = new List<LoadCurrentSkin>();
        SceneObject.FindObjectsOfType(bodies, includeInactive: true);
        Assert.Equal(skin, Assert.Single(bodies, b => !b.isRandom).bodyRender!.sharedMaterial!.MainTexture?.Name);
    }
}
