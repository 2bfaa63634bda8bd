using NineTrials.Engine;

namespace NineTrials.Game.Challenges.GlassBridge;

/// <summary>One row of the bridge: a left pane (index 0) and a right pane (index 1), one of which holds.</summary>
public sealed class GlassRow : Component
{
    public List<Glass> listGlass = new();

    /// <summary>Picks the safe pane (until now both were fragile) and flashes it.</summary>
    public void RandomHardGlass()
    {
        if (listGlass.Count == 0)
        {
            Log.Error($"{this}: a row without panes.");
            return;
        }
        var k = Rng.Range(0, listGlass.Count);
        var safe = listGlass[k];
        safe.canDestroy = false;
        safe.Blink();
    }

    /// <summary>Flashes the safe pane again; a row that has not chosen yet stays dark.</summary>
    public void ReBlink()
    {
        for (var i = 0; i < listGlass.Count; i++)
        {
            if (listGlass[i].canDestroy) continue;
            listGlass[i].Blink();
            return;
        }
    }

    public void Broken()
    {
        for (var i = 0; i < listGlass.Count; i++) listGlass[i].Broken();
    }

    public void SetFinal()
    {
        for (var i = 0; i < listGlass.Count; i++) listGlass[i].isFinal = true;
    }
}
