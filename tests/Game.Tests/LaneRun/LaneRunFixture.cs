using NineTrials.Autoplay;
using NineTrials.Engine;
using NineTrials.Engine.Storage;
using NineTrials.Game.Challenges.LaneRun;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Game.Tests.LaneRun;

/// <summary>The whole game in a headless host, launched from the first scene into "Level_8".</summary>
public sealed class LaneRunFixture : GameTestWorld
{
    public LaneRunFixture(int seed = 5, Action<LocalAdSettings>? ads = null, IPreferenceStore? prefs = null)
        : base(seed, prefs)
    {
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
    public LevelRun Level => LevelRun.mInstance ?? throw new InvalidOperationException("No lane run in the scene.");
    public PlayerRun Player => World.Find("Player")?.GetComponent<PlayerRun>() ?? throw new InvalidOperationException("No runner in the scene.");
    public double Now => World.Clock.ElapsedPrecise;

    /// <summary>Starts the game as a launch does and runs until "Level_8" has had its first frame.</summary>
    public void Launch(int round = 0)
    {
        World.MakeCurrent();
        Prefs.SetInt(Constant.KEY_ROUND, round);
        Prefs.SetInt(Constant.KEY_LEVEL, 8);
        World.Scenes.LoadImmediately(GameSetup.FirstScene);
        Host.RunUntilScene(Level8Scene.SceneName, 3000);
        Host.Frame();
    }

    public AutoplayDirector Autoplay(string mode)
    {
        Assert.True(AutoplayRegistry.TryCreate(mode, World, out var source));
        Host.Input = source;
        return (AutoplayDirector)source!;
    }

    /// <summary>Taps the start screen and runs until the camera has arrived and the run is on.</summary>
    public void Start()
    {
        var s = new Engine.Input.ScriptedInput();
        s.TapAt(Now, new System.Numerics.Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f));
        Host.Input = s;
        Host.RunUntil(() => Game.gameState == GameState.Running, 600, "the run starting");
    }
}
