using System.Collections;
using NineTrials.Engine;
using NineTrials.Game.Services;
using NineTrials.Game.Shop;

namespace NineTrials.Game.Core;

/// <summary>
/// The long-lived state of the game, in parts: progress and pay (GameManager.Progress.cs), saving and
/// the repair of a damaged save (GameManager.Saving.cs), scene flow (GameManager.Scenes.cs) and the
/// wardrobe's look-ups (GameManager.Wardrobe.cs). This part boots the game.
/// </summary>
public sealed partial class GameManager : SingletonComponent<GameManager>
{
    // The long-lived managers keep their entry, as a destroyed copy is still told apart by Alive().
    protected override bool ClearOnDestroy => false;

    public GameState gameState;
    /// <summary>Why the last level was lost, for the lose screen; not saved.</summary>
    [NotCopied] public string? lastLossReason;
    public ItemShopManager? itemShopManager;

    /// <summary>Run the boot sequence when started (tests of single screens turn it off).</summary>
    public bool runBoot = true;

    /// <summary>Seconds the loading screen stays after the shop is built.</summary>
    const float SplashHoldSeconds = 3f;

    protected override void OnStart()
    {
        if (runBoot && Instance == this) StartSequence(CoBoot());
    }

    IEnumerator CoBoot()
    {
        var step = Wait.Seconds(0.1f);
        Time.TargetFrameRate = 300;
        var items = ItemDataManager.Instance;
        if (items.Alive()) items.LoadData();
        else LoadData();
        // A scene the host asked for goes up as soon as the saved state is in, and stays.
        var asked = GameSetup.TakeAskedScene(SceneObject.World ?? World.Current);
        if (asked != null) LoadAskedScene(asked);
        yield return step;

        BumpBar(0.1f);
        BumpBar(0.1f);
        if (AdManager.Instance.Alive()) AdManager.Instance.RequestAdsAtStartGame();
        yield return step;

        BumpBar(0.1f);
        if (FireBaseManager.Instance.Alive()) FireBaseManager.Instance.InitFireBase();
        yield return step;

        BumpBar(0.1f);
        if (itemShopManager.Alive()) itemShopManager.LoadItem();
        yield return Wait.Seconds(SplashHoldSeconds);

        BumpBar(0.2f);
        PlayerSettings.ApplySound(SceneObject.World ?? World.Current);
        if (asked != null) yield break;
        FallBackToABuiltLevel();
        LoadCurrentLevel();
    }

    void LoadAskedScene(string scene)
    {
        // Playing level N means being at level N: a win saves N + 1 and analytics name N.
        if (TryParseLevelScene(scene, out var level)) currentLevel = level;
        World.Current.Scenes.Load(scene);
    }

    // A saved level whose scene is not in this build would leave the game on the loading screen;
    // play the lowest level there is instead. The saved value stays as it was.
    void FallBackToABuiltLevel()
    {
        var scenes = World.Current.Scenes;
        if (scenes.IsRegistered(LevelSceneName(currentLevel))) return;
        for (var n = 1; n <= LevelsPerRound; n++)
        {
            if (!scenes.IsRegistered(LevelSceneName(n))) continue;
            Log.Warn($"Level {currentLevel} has no scene in this build; playing level {n} (the saved level is kept).");
            currentLevel = n;
            return;
        }
        Log.Error("No level scene is registered; the game cannot leave the loading screen.");
    }

    static void BumpBar(float amount)
    {
        var splash = SplashScreen.Instance;
        if (splash.Alive()) splash.Bump(amount);
    }
}
