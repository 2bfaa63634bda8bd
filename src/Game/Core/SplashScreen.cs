using NineTrials.Engine;
using NineTrials.Engine.UI;

namespace NineTrials.Game.Core;

/// <summary>The loading screen of the scene "Splash"; its Instance exists exactly while the screen does.</summary>
public sealed class SplashScreen : SingletonComponent<SplashScreen>
{

    /// <summary>The loading bar the boot sequence advances.</summary>
    public Slider? sliderLoading;


    /// <summary>Adds to the loading bar's value.</summary>
    public void Bump(float amount)
    {
        if (sliderLoading.Alive()) sliderLoading.value += amount;
    }

    protected override void OnDestroyed()
    {
        var wasInstance = Instance == this;
        base.OnDestroyed();
        if (!wasInstance) return;
        // Once, as the boot ends: the loading screen's pictures go with it. In the background, so the
        // first level's frames do not wait for it.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);
    }
}
