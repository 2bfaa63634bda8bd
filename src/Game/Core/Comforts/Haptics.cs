using NineTrials.Engine;

namespace NineTrials.Game.Core;

/// <summary>Pad rumble for moments the player should feel; nothing happens without a pad that can.</summary>
public static class Haptics
{
    /// <summary>The player's own contestant died.</summary>
    public static void Death(World? world)
    {
        if (world == null) return;
        world.Singletons.Get<HostWindow>()?.Window.Rumble(0.8f, 0.35f);
    }
}
