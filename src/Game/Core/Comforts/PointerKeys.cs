using NineTrials.Engine;

namespace NineTrials.Game.Core;

/// <summary>Marks a level played with the pointer (the candy, the cups): the keys and the pad carry it there.</summary>
public sealed class PointerPlay : Component
{
    protected override void OnEnabled() => SceneObject.World?.Singletons.Set(this);

    protected override void OnDisabled()
    {
        var singletons = SceneObject.World?.Singletons;
        if (singletons?.Get<PointerPlay>() == this) singletons.Set<PointerPlay>(null);
    }
}

/// <summary>
/// Whether the keys and the pad carry the drawn pointer: yes on screens with buttons (menus, start
/// screens, the revive offer, the shop) and in a level played with the pointer; no while they steer
/// or move in play, or walk a group of focused buttons (result screens, a full-screen ad).
/// </summary>
public static class PointerKeys
{
    public static bool Wanted(World world)
    {
        var input = world.Input;
        if (input.ModalFocusGroups > 0) return false;
        if (PauseMenu.Instance is { IsOpen: true }) return true;
        if (input.FocusGroups > 0) return false;
        if (!GameManager.TryParseLevelScene(world.Scenes.ActiveName, out _)) return true;
        var gm = GameManager.Instance;
        if (!gm.Alive() || gm!.gameState != GameState.Running) return true;
        return world.Singletons.Get<PointerPlay>().Alive();
    }
}
