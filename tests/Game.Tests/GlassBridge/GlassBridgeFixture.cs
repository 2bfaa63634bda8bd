using NineTrials.Autoplay;
using NineTrials.Engine.Storage;
using NineTrials.Game.Actors;
using NineTrials.Game.Challenges.GlassBridge;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Game.Tests.GlassBridge;

/// <summary>The whole game in a headless host, launched from the first scene into "Level_2".</summary>
public sealed class GlassBridgeFixture : GameTestWorld
{
    public GlassBridgeFixture(int seed = 3, Action<LocalAdSettings>? ads = null, IPreferenceStore? prefs = null)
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
    public GlassRoad Level => GlassRoad.mInstance ?? throw new InvalidOperationException("No glass bridge in the scene.");
    public Player Human => Level.player!;
    public MoveLeftRight Jumper => Human.GetComponent<MoveLeftRight>()!;

    /// <summary>Launches as a player does and runs until "Level_2" is on screen, before its first frame.</summary>
    /// <param name="baseRows">A base row count to set before the level scales it by the round.</param>
    public void Launch(int round = 0, int? baseRows = null)
    {
        World.MakeCurrent();
        Prefs.SetInt(Constant.KEY_ROUND, round);
        Prefs.SetInt(Constant.KEY_LEVEL, 2);
        World.Scenes.LoadImmediately(GameSetup.FirstScene);
        Host.RunUntilScene(Level2Scene.SceneName, 3000);
        if (baseRows is { } rows) Level.numRow = rows;
        Host.Frame();
    }

    public GlassBridgeScript Autoplay(string mode)
    {
        Assert.True(AutoplayRegistry.TryCreate(mode, World, out var source));
        Host.Input = source;
        Host.Frame();
        return (GlassBridgeScript)((AutoplayDirector)source!).Script!;
    }

    /// <summary>Taps start and runs until the camera has arrived and the level runs.</summary>
    public void Start()
    {
        var s = new NineTrials.Engine.Input.ScriptedInput();
        s.TapAt(World.Clock.ElapsedPrecise, new System.Numerics.Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f));
        Host.Input = s;
        Host.RunUntil(() => Game.gameState == GameState.Running, 600, "level start");
    }

    /// <summary>The safe pane of a row (0 left, 1 right), or −1 while the row has not chosen.</summary>
    public int SafeSide(int row)
    {
        var panes = Level.listGlassRow[row].listGlass;
        for (var i = 0; i < panes.Count; i++) if (!panes[i].canDestroy) return i;
        return -1;
    }
}
