using NineTrials.Engine;

namespace NineTrials.Game.Core;

/// <summary>The loading screen of the scene "Splash"; its Instance exists exactly while the screen does.</summary>
public sealed class SplashScreen : Component
{
    public static SplashScreen? Instance;

    /// <summary>Bar value the boot sequence has reached.</summary>
    public float BarValue { get; private set; }

    protected override void OnCreated()
    {
        if (Instance.Alive() && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
    }

    /// <summary>Advances the loading bar.</summary>
    public void Bump(float amount) => BarValue += amount;

    protected override void OnDestroyed()
    {
        if (Instance != this) return;
        Instance = null;
        // The loading screen's assets go with it.
        GC.Collect();
    }
}
