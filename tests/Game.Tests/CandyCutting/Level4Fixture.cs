using System.Numerics;
using NineTrials.Autoplay;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.Physics;
using NineTrials.Game.Challenges.CandyCutting;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Game.Tests.CandyCutting;

/// <summary>Opens nothing; remembers what it was asked to open.</summary>
public sealed class RecordingOpener : IUrlOpener
{
    public readonly List<string> Opened = new();
    public bool Open(string url)
    {
        Opened.Add(url);
        return true;
    }
}

/// <summary>The whole game headless, launched from the first scene at level 4.</summary>
public sealed class Level4Fixture : GameTestWorld
{
    public const string StoreUrl = "https://store.example/nine-trials";
    public readonly RecordingOpener Opener = new();

    public Level4Fixture(int seed = 5) : base(seed)
    {
        World.MakeCurrent();
        InstallServices(s =>
        {
            s.localAds = LocalAdSettings.Instant();
            s.capTimeShow = 0f;
            s.storeUrl = StoreUrl;
        }, usePrefsFile: false, urlOpener: Opener);
        GameSetup.Register(World);
    }

    public GameManager Game => GameManager.Instance!;
    public CutCandy Level => CutCandy.mInstance ?? throw new InvalidOperationException("No candy level in the scene.");
    public Candy Candy => Level.CurrentCandy!;

    public void Launch(int round = 0, bool rated = false)
    {
        World.MakeCurrent();
        Prefs.SetInt(Constant.KEY_ROUND, round);
        Prefs.SetInt(Constant.KEY_LEVEL, 4);
        if (rated) Prefs.SetString(Constant.KEY_RATED, Constant.KEY_RATED);
        World.Scenes.LoadImmediately(GameSetup.FirstScene);
        Host.RunUntilScene(Level4Scene.SceneName, 3000);
        Host.Frame();
    }

    public void Autoplay(string mode)
    {
        Assert.True(AutoplayRegistry.TryCreate(mode, World, out var source));
        Host.Input = source;
    }

    /// <summary>Taps start and runs until the camera has started the level.</summary>
    public void Start()
    {
        var s = new ScriptedInput();
        s.TapAt(World.Clock.ElapsedPrecise, new Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f));
        Host.Input = s;
        Host.RunUntil(() => Game.gameState == GameState.Running, 600, "level start");
        Host.Input = null;
    }

    /// <summary>Holds the pointer on the screen point over <paramref name="world"/>.</summary>
    public void HoldOver(Vector3 world)
    {
        var p = Level.mCamera!.WorldToScreenPoint(world, World.Screen.Width, World.Screen.Height);
        var at = new Vector2(p.X, p.Y);
        Host.Input = new CallbackInput((_, raw) => { raw.PointerHeld = true; raw.PointerPosition = at; return raw; });
    }

    public static Vector3 Middle(Component part)
    {
        var box = part.GetComponent<BoxCollider>()!;
        return box.Transform.TransformPoint(box.Center);
    }

    /// <summary>The untouched fragments that keep <paramref name="piece"/> from being free.</summary>
    public List<Collider> FragmentsAround(CandyPiece piece)
    {
        var list = new List<Collider>();
        Physics.OverlapSphere(piece.Transform.Position, piece.radiusCheck, list, piece.layer, includeTriggers: true);
        return list;
    }
}
