using NineTrials.Autoplay;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.Storage;
using NineTrials.Game.Actors;
using NineTrials.Game.Challenges.GreenLightRedLight;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Game.Tests.Level1;

/// <summary>
/// The whole game in a headless host: services with the local ad network (instant and always
/// filling), every scene of the game, and a launch from the first scene.
/// </summary>
public sealed class Level1Fixture : GameTestWorld
{
    public Level1Fixture(int seed = 3, Action<LocalAdSettings>? ads = null, IPreferenceStore? prefs = null, float frameTime = 1f / 60f)
        : base(seed, prefs, frameTime)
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
    public GreenLightRedLight Level => GreenLightRedLight.mInstance ?? throw new InvalidOperationException("No red-light level in the scene.");
    Player? human;
    GreenLightRedLight? humanLevel;

    /// <summary>The human contestant of the current level (found once per level, while it is alive).</summary>
    public Player Human
    {
        get
        {
            if (human == null || humanLevel != GreenLightRedLight.mInstance)
            {
                humanLevel = GreenLightRedLight.mInstance;
                human = World.Find("Player")?.GetComponent<Player>();
            }
            return human ?? throw new InvalidOperationException("No human contestant in the scene.");
        }
    }

    /// <summary>Starts the game as a launch does and runs until "Level_1" is on screen.</summary>
    public void Launch(int round = 0, int level = 1)
    {
        World.MakeCurrent();
        Prefs.SetInt(Constant.KEY_ROUND, round);
        Prefs.SetInt(Constant.KEY_LEVEL, level);
        World.Scenes.LoadImmediately(GameSetup.FirstScene);
        Host.RunUntilScene("Level_" + level, 3000);
        Host.Frame();
        _ = Human;
    }

    /// <summary>Plays with the scripted player of <paramref name="mode"/>.</summary>
    public AutoplayDirector Autoplay(string mode)
    {
        Assert.True(AutoplayRegistry.TryCreate(mode, World, out var source));
        Host.Input = source;
        return (AutoplayDirector)source!;
    }

    /// <summary>Taps the start screen and waits for the camera to arrive and start the level.</summary>
    public void Start()
    {
        var s = new ScriptedInput();
        var t = World.Clock.ElapsedPrecise;
        s.TapAt(t, new System.Numerics.Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f));
        Host.Input = s;
        Host.RunUntil(() => Game.gameState == GameState.Running, 600, "level start");
    }
}
