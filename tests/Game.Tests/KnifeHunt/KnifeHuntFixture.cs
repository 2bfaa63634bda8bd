/*
 * Carries a headless game from its first scene to the knife hunt and hands tests its manager,
 * level and player. Construct it, call Launch, then either Start or Autoplay. Both of these
 * replace Host.Input, so the later call decides who plays. Level and Player have something to
 * return only once Launch has loaded the scene.
 */
using NineTrials.Autoplay;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Game.Challenges.KnifeHunt;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Game.Tests.KnifeHunt;

/// <summary>The whole game headless, launched from the first scene into "Level_9" at a chosen round.</summary>
public sealed class KnifeHuntFixture : GameTestWorld
{
    public KnifeHuntFixture(int seed = 3, Action<LocalAdSettings>? ads = null) : base(seed)
    {
        World.MakeCurrent();
        InstallServices(s =>
        {
            // Instant ads come first and the caller's changes last, so a test can override the
            // defaults.
            s.localAds = LocalAdSettings.Instant();
            s.capTimeShow = 0f;
            ads?.Invoke(s.localAds);
        }, usePrefsFile: false);
        GameSetup.Register(World);
    }

    public GameManager Game => GameManager.Instance!;
    public LevelThrowKnife Level => LevelThrowKnife.mInstance ?? throw new InvalidOperationException("No knife-hunt level in the scene.");
    public PlayerThrowKnife Player => Level.player!;

    public void Launch(int round = 0)
    {
        World.MakeCurrent();
        // Round and level are stored before the first scene loads, so the game finds them on its
        // way to "Level_9".
        Prefs.SetInt(Constant.KEY_ROUND, round);
        Prefs.SetInt(Constant.KEY_LEVEL, 9);
        World.Scenes.LoadImmediately(GameSetup.FirstScene);
        Host.RunUntilScene("Level_9", 3000);
        Host.Frame();
    }

    public AutoplayDirector Autoplay(string mode)
    {
        Assert.True(AutoplayRegistry.TryCreate(mode, World, out var source));
        Host.Input = source;
        return (AutoplayDirector)source!;
    }

    /// <summary>Taps the start screen and waits for the camera to start the level.</summary>
    public void Start()
    {
        var s = new ScriptedInput();
        s.TapAt(World.Clock.ElapsedPrecise, new System.Numerics.Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f));
        Host.Input = s;
        // The tap only begins the start; play counts as begun when the state turns to Running.
        Host.RunUntil(() => Game.gameState == GameState.Running, 600, "level start");
        Host.Input = null;
    }

    public new void Dispose()
    {
        LevelThrowKnife.mInstance = null;
        base.Dispose();
    }
}
