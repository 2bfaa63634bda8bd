using System.Numerics;
using NineTrials.Autoplay;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.Storage;
using NineTrials.Game.Actors;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Game.Tests.Kit;

/// <summary>
/// The whole game in a headless host for one challenge: the local ad network (instant and always
/// filling unless told otherwise), every scene of the game, fresh preferences, and a launch from
/// the first scene into the level of <typeparamref name="TLevel"/>. Play it with a scripted mode
/// or with scripted input, run until a scene, then read prefs and analytics.
/// </summary>
public class ChallengeFixture<TLevel> : GameTestWorld where TLevel : LevelManager
{
    public const float DefaultFrameTime = 1f / 60f;

    public ChallengeFixture(int seed = 3, Action<LocalAdSettings>? ads = null, IPreferenceStore? prefs = null, float frameTime = DefaultFrameTime, IUrlOpener? urlOpener = null)
        : base(seed, prefs, frameTime)
    {
        World.MakeCurrent();
        InstallServices(s =>
        {
            s.localAds = LocalAdSettings.Instant();
            s.capTimeShow = 0f;
            s.firstSessionQuietSeconds = 0f;
            ads?.Invoke(s.localAds);
        }, usePrefsFile: false, urlOpener: urlOpener);
        GameSetup.Register(World);
    }

    public GameManager Game => GameManager.Instance ?? throw new InvalidOperationException("No GameManager: launch first.");

    /// <summary>The challenge of the current scene.</summary>
    public TLevel Level => LevelManager.Instance as TLevel ?? throw new InvalidOperationException($"No {typeof(TLevel).Name} in scene '{World.Scenes.ActiveName}'.");

    /// <summary>Saves <paramref name="round"/> and <paramref name="level"/>, boots from the first scene and runs until the level's scene is on.</summary>
    public void Launch(int round = 0, int level = 1)
    {
        World.MakeCurrent();
        Prefs.SetInt(Constant.KEY_ROUND, round);
        Prefs.SetInt(Constant.KEY_LEVEL, level);
        World.Scenes.LoadImmediately(GameSetup.FirstScene);
        Host.RunUntilScene(GameManager.LevelSceneName(level), 3000);
        Host.Frame();
        _ = Level;
        if (World.FindWithTag(Constant.TAG_PLAYER)?.GetComponent<Player>() != null) _ = Human;
    }

    /// <summary>Plays with the challenge's scripted player in <paramref name="mode"/> ("win", "lose", "timeout", "revive").</summary>
    public AutoplayDirector Autoplay(string mode, int seed = 1)
    {
        Assert.True(AutoplayRegistry.TryCreate(mode, World, out var source, seed));
        Host.Input = source;
        return (AutoplayDirector)source!;
    }

    /// <summary>Plays the given input instead (times in game seconds from now: use <see cref="Now"/>).</summary>
    public ScriptedInput Play(ScriptedInput input)
    {
        Host.Input = input;
        return input;
    }

    public double Now => World.Clock.ElapsedPrecise;

    public Vector2 ScreenCentre => new(World.Screen.Width / 2f, World.Screen.Height / 2f);

    /// <summary>Taps the start screen and waits for the camera to arrive and start the level.</summary>
    public void Start()
    {
        Play(new ScriptedInput().TapAt(Now, ScreenCentre));
        Host.RunUntil(() => Game.gameState == GameState.Running, 600, "level start");
    }

    /// <summary>Runs until <paramref name="scene"/> is active, for at most <paramref name="seconds"/> of game time.</summary>
    public void RunUntilScene(string scene, double seconds = 90)
        => Host.RunUntilScene(scene, (int)Math.Ceiling(seconds / Host.FrameTime));

    /// <summary>The first live object of type <typeparamref name="T"/> named <paramref name="name"/>.</summary>
    public T Find<T>(string name) where T : Component
        => World.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on an object named '{name}'.");

    Player? human;
    LevelManager? humanLevel;

    /// <summary>The player's own contestant (tagged Player), found once per level so it stays reachable after it dies.</summary>
    public Player Human
    {
        get
        {
            var level = LevelManager.Instance;
            if (human == null || humanLevel != level)
            {
                humanLevel = level;
                human = World.FindWithTag(Constant.TAG_PLAYER)?.GetComponent<Player>();
            }
            return human ?? throw new InvalidOperationException("No contestant tagged Player in the scene.");
        }
    }
}
