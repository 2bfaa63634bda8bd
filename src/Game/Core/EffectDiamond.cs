/*
 * Launches a set of DiamondFly icons by activating them; each then flies on its own and reports
 * its amount on landing.
 */
using NineTrials.Engine;

namespace NineTrials.Game.Core;

/// <summary>A group of flying coin icons started together.</summary>
public class EffectDiamond : Component
{
    public SceneObject[] arrayDiamond = Array.Empty<SceneObject>();
    public int numPerDiamond;
    public SceneObject? textDiamond;

    public void StartEffect()
    {
        if (textDiamond.Alive()) textDiamond!.SetActive(false);
        foreach (var o in arrayDiamond)
        {
            if (!o.Alive()) continue;
            var fly = o.GetComponent<DiamondFly>();
            // Set before activation, because enabling the icon starts the flight that ends by
            // reporting this number.
            if (fly != null) fly.diamond = numPerDiamond;
            o.SetActive(true);
        }
    }

    public void SetOnCompleteJump(Action<int> _callBack)
    {
        foreach (var o in arrayDiamond)
        {
            var fly = o.Alive() ? o.GetComponent<DiamondFly>() : null;
            // Runs once per landing, so five icons of 10 report 10 five times.
            if (fly != null) fly.OnCompleteJump = _callBack;
        }
    }
}
