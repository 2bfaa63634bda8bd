using NineTrials.Engine;
using NineTrials.Game.Content;
using NineTrials.Game.Shop;

namespace NineTrials.Game.Actors;

/// <summary>Who a contestant's hat and skin follow.</summary>
public enum DressAs
{
    /// <summary>The player's own contestant: the equipped hat and skin, changed at once by the shop.</summary>
    Player,
    /// <summary>A crowd contestant: now and then a random hat and a random skin.</summary>
    Crowd,
    /// <summary>A crowd contestant in its team's kit: a random hat only.</summary>
    CrowdKeepKit,
}

/// <summary>
/// Puts the hat loader on a contestant's head and the skin loader on its body, and a copy of the
/// hat on its ragdoll, which takes the hat shown at the moment it falls.
/// </summary>
public static class Dressing
{
    public static void Dress(Figure figure, DressAs dress)
    {
        // Dressed once: the player's figure comes dressed, and the contestant factory would dress it again.
        if (HatOf(figure) != null) return;
        var head = figure.HatMount.SceneObject.AddComponent<LoadCurrentHat>();
        head.listHat = Hats.MountAll(figure.HatMount);
        head.isRandom = dress != DressAs.Player;

        if (figure.RagdollHatMount != null)
        {
            var fallen = figure.RagdollHatMount.SceneObject.AddComponent<LoadCurrentHat>();
            fallen.listHat = Hats.MountAll(figure.RagdollHatMount);
            fallen.isRandom = true;
            fallen.refrenHat = head;
        }

        if (dress == DressAs.CrowdKeepKit) return;
        var body = figure.Root.AddComponent<LoadCurrentSkin>();
        body.bodyRender = figure.BodyRenderer;
        body.isRandom = dress != DressAs.Player;
        body.number = figure.Number;
    }

    /// <summary>The hat loader of a dressed figure's head, or none.</summary>
    public static LoadCurrentHat? HatOf(Figure figure) => figure.HatMount.SceneObject.GetComponent<LoadCurrentHat>();
}
