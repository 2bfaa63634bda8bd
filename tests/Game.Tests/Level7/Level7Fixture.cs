using NineTrials.Autoplay;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Game.Challenges.ClimbMoutain;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Game.Tests.Level7;

/// <summary>The whole game headless, launched from the first scene with the saved level set to 7.</summary>
public sealed class Level7Fixture : GameTestWorld
{
    public Level7Fixture(int seed = 5, Action<LocalAdSettings>? ads = null) : base(seed)
    {
        ClimbMoutain.mInstance = null;
        World.MakeCurrent();
        InstallServices(s =>
        {
            s.localAds = LocalAdSettings.Instant();
            s.capTimeShow = 0f;
            ads?.Invoke(s.localAds);
        }, usePrefsFile: false);
        GameSetup.Register(World);
    }

    public GameManager Game => GameManager.Instance!;
    public ClimbMoutain Level => ClimbMoutain.mInstance ?? throw new InvalidOperationException("No wall-climb level in the scene.");
    public PlayerClimbMoutain Player => Level.player!;
    public Boss Boss => Level.boss!;

    /// <summary>Starts the game as a launch does and runs until "Level_7" is on screen.</summary>
    public void Launch(int round = 0)
    {
        World.MakeCurrent();
        Prefs.SetInt(Constant.KEY_ROUND, round);
        Prefs.SetInt(Constant.KEY_LEVEL, 7);
        World.Scenes.LoadImmediately(GameSetup.FirstScene);
        Host.RunUntilScene("Level_7", 3000);
        Host.Frame();
    }

    public AutoplayDirector Autoplay(string mode)
    {
        Assert.True(AutoplayRegistry.TryCreate(mode, World, out var source));
        Host.Input = source;
        return (AutoplayDirector)source!;
    }

    /// <summary>Taps the start screen and waits for the level to run.</summary>
    public void Start()
    {
        var s = new ScriptedInput();
        s.TapAt(World.Clock.ElapsedPrecise, new System.Numerics.Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f));
        Host.Input = s;
        Host.RunUntil(() => Game.gameState == GameState.Running, 600, "level start");
    }
}
