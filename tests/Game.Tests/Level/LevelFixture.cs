using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Core;
using NineTrials.Game.SceneBuilders;
using NineTrials.Game.Services;

namespace NineTrials.Game.Tests.Level;

/// <summary>
/// A headless game with the long-lived singletons (no boot sequence), the real "Win" and "Lose"
/// scenes, and the test level registered as every "Level_" scene.
/// </summary>
public sealed class LevelFixture : GameTestWorld
{
    public const float FrameTime = 1f / 60f;

    public GameManager Game { get; }
    public AdManager AdManager { get; }

    /// <param name="adsFill">False: the ad network never fills, so no rewarded ad is ever ready.</param>
    /// <param name="adSeconds">Length of a full-screen ad; a rewarded ad pays only when watched this long.</param>
    /// <param name="ownViews">False: the scene leaves the victory and lose views to the camera's defaults.</param>
    public LevelFixture(bool adsFill = true, float adSeconds = 2f, LevelCanvasOptions? canvas = null, bool ownViews = true)
        : base(3, frameTime: FrameTime)
    {
        TestLevel.Canvas = canvas ?? new LevelCanvasOptions();
        TestLevel.OwnViews = ownViews;
        World.Screen.Width = 1920;
        World.Screen.Height = 1080;
        InstallServices(s =>
        {
            s.localAds = new LocalAdSettings { loadSeconds = 0.1f, adSeconds = adSeconds, fillRate = adsFill ? 1f : 0f };
            s.capTimeShow = 0f;
        });
        GameSetup.Register(World);
        for (var i = 1; i <= 9; i++) World.Scenes.Register(GameManager.LevelSceneName(i), TestLevel.Build);

        World.MakeCurrent();
        var root = new SceneObject("LongLived");
        SceneObject.DontDestroyOnLoad(root);
        Game = root.AddComponent<GameManager>();
        Game.runBoot = false;
        AdManager = root.AddComponent<AdManager>();
        var fb = root.AddComponent<FireBaseManager>();
        AdManager.RequestAdsAtStartGame();
        fb.InitFireBase();
        // Long enough for the network to start and (when it fills) load every unit.
        Host.RunSeconds(0.5);
        Assert.Equal(adsFill, AdManager.HasReward());
    }

    public double Now => World.Clock.ElapsedPrecise;

    public void Load(string scene)
    {
        World.MakeCurrent();
        Assert.True(World.Scenes.Load(scene));
        Host.RunUntilScene(scene, 10);
        Host.Frame();
    }

    /// <summary>Loads the test level and returns it.</summary>
    public TestLevel LoadLevel()
    {
        Load(GameManager.LevelSceneName(Game.currentLevel));
        return (TestLevel)LevelManager.Instance!;
    }

    /// <summary>Loads the test level and taps start, then waits for the camera to arrive.</summary>
    public TestLevel StartLevel()
    {
        var level = LoadLevel();
        GUIManager.Instance!.OnClickStartGame();
        Host.RunUntil(() => level.startCount == 1, 200, "StartLevel");
        return level;
    }

    public T Find<T>(string objectName) where T : class
    {
        var o = SceneObject.Find(objectName);
        Assert.True(o != null, $"no object '{objectName}' in scene '{World.Scenes.ActiveName}'");
        var c = o!.GetComponent<T>();
        Assert.True(c != null, $"'{objectName}' has no {typeof(T).Name}");
        return c!;
    }

    public Label LabelOf(string objectName) => Find<Label>(objectName);

    public Button ButtonOf(string objectName) => Find<Button>(objectName);

    /// <summary>Screen pixel centre of a widget, for scripted taps.</summary>
    public Vector2 ScreenCentre(string objectName)
    {
        var r = Find<UiRect>(objectName).ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

}

/// <summary>
/// The smallest challenge: it starts, dies, revives and wins on command, and counts what the
/// camera and the revive prompt did to it.
/// </summary>
public sealed class TestLevel : LevelManager
{
    // Per thread: fixtures on parallel threads each set their own before building.
    [ThreadStatic] static LevelCanvasOptions? threadCanvas;
    public static LevelCanvasOptions Canvas { get => threadCanvas ??= new(); set => threadCanvas = value; }
    [ThreadStatic] static bool leaveOutViews;
    public static bool OwnViews { get => !leaveOutViews; set => leaveOutViews = !value; }

    public static readonly CameraModeInfo Home = CameraModeInfo.Fixed(new Vector3(0f, 6f, -12f), new Vector3(25f, 0f, 0f));

    public int startCount, reviveCount;
    /// <summary>Whether the clock counts down (off, so tests can set the time and read it back).</summary>
    public bool ticking;
    protected internal override bool ClockRuns => ticking;
    public double startedAt = -1;
    public TestContestant contestant = null!;
    public LevelCanvasParts canvas = null!;

    protected override void OnPlay()
    {
        startCount++;
        startedAt = World.Current.Clock.ElapsedPrecise;
    }

    protected override void OnRevived() => reviveCount++;

    /// <summary>The winning path every challenge takes.</summary>
    public void WinLevel(float delay) => Finish(Outcome.Win, delay);

    public static void Build(World world)
    {
        var canvas = LevelCanvas.Build(world, Canvas);
        var playing = CameraModeInfo.Fixed(new Vector3(0f, 3f, -6f), new Vector3(10f, 0f, 0f));
        var cam = LevelCanvas.BuildCamera(world, Home, playing,
            victoryMode: OwnViews ? CameraModeInfo.Fixed(new Vector3(2f, 2f, -4f), new Vector3(5f, 30f, 0f)) : null,
            loseMode: OwnViews ? CameraModeInfo.Fixed(new Vector3(0f, 10f, -3f), new Vector3(60f, 0f, 0f)) : null,
            confetti: canvas.Confetti, durationChangeMode: 1f);

        var levelObject = new SceneObject("Level");
        var level = levelObject.AddComponent<TestLevel>();
        level.timeLeft = 60f;
        level.canvas = canvas;
        var body = new SceneObject("Contestant");
        level.contestant = body.AddComponent<TestContestant>();
        cam.target = body.Transform;
    }
}

/// <summary>A contestant that dies as every reviveable contestant does.</summary>
public sealed class TestContestant : Component, IRevive
{
    public int revivedCount;

    public void Die() => LevelManager.Instance!.Down(this);

    public void Revive()
    {
        revivedCount++;
        var cam = CameraControl.Instance!;
        cam.ChangeModeCam(cam.playingMode!, true);
    }
}
