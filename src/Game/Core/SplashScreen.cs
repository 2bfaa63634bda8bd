using NineTrials.Engine;
using NineTrials.Engine.UI;

namespace NineTrials.Game.Core;

/// <summary>The loading screen of the scene "Splash"; its Instance exists exactly while the screen does.</summary>
public sealed class SplashScreen : Component
{
    public static SplashScreen? Instance;

    /// <summary>The loading bar the boot sequence advances.</summary>
    public Slider? sliderLoading;

    protected override void OnCreated()
    {
        if (Instance.Alive() && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
    }

    /// <summary>Adds to the loading bar's value.</summary>
    public void Bump(float amount)
    {
        if (sliderLoading.Alive()) sliderLoading!.value += amount;
    }

    protected override void OnDestroyed()
    {
        if (Instance != this) return;
        Instance = null;
        // The loading screen's pictures go with it; tidy up before the first level runs.
        GC.Collect();
    }
}
