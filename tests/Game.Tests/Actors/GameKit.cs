using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Hosting;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Game.Tests.Actors;

/// <summary>A level that only counts what its contestants ask of it.</summary>
sealed class TestLevel : LevelManager
{
    /// <summary>Wins recorded; contestants down plus losses recorded; revives resumed.</summary>
    public int wins, loses, revives;
    /// <summary>
    /// Tests flip this to change the light. GameKit starts with it true, so contestants may move at
    /// first.
    /// </summary>
    public bool isGreenLight;
    /// <summary>
    /// The guns CaughtMoving can choose from. GameKit adds its own; an empty list leaves no gun to
    /// shoot.
    /// </summary>
    public List<Gun> listGun = new();
    /// <summary>
    /// Every outcome other than Win counts as a loss.
    /// </summary>
    protected override void OnEnded(Outcome outcome) { if (outcome == Outcome.Win) wins++; else loses++; }
    /// <summary>
    /// Shares its counter with lost levels, so a fall that also ends the level as a loss raises
    /// loses by two.
    /// </summary>
    protected override void OnContestantDown(IRevive who) => loses++;
    protected override void OnRevived() => revives++;
    // Stands in for a lit level: moving is allowed only on green, and a guard shoots who moves on red.
    public override bool MayMove(Player p) => isGreenLight;
    public override void CaughtMoving(Player p) => Gun.FireOneAt(listGun, p.Transform);
}

/// <summary>An ad network with a rewarded ad ready or not, and nothing else.</summary>
sealed class FakeAdNetwork : IAdNetwork
{
    /// <summary>
    /// Read again on each query, so a test can change it after the kit is built.
    /// </summary>
    public bool rewardReady;
    /// <summary>
    /// The empty accessors drop the handler, so this event cannot be raised. The other events here
    /// work the same way.
    /// </summary>
    public event Action? Initialized { add { } remove { } }
    /// <summary>
    /// True from the start, because a caller waiting for Initialized would wait for ever.
    /// </summary>
    public bool IsInitialized => true;
    public void SetSdkKey(string sdkKey) { }
    public void InitializeSdk() { }
    public event Action<string>? InterstitialLoaded { add { } remove { } }
    public event Action<string, string>? InterstitialLoadFailed { add { } remove { } }
    public event Action<string, string>? InterstitialDisplayFailed { add { } remove { } }
    public event Action<string>? InterstitialHidden { add { } remove { } }
    public void LoadInterstitial(string adUnit) { }
    public bool IsInterstitialReady(string adUnit) => false;
    public void ShowInterstitial(string adUnit) { }
    public event Action<string>? RewardedLoaded { add { } remove { } }
    public event Action<string, string>? RewardedLoadFailed { add { } remove { } }
    public event Action<string, string>? RewardedDisplayFailed { add { } remove { } }
    public event Action<string>? RewardedDisplayed { add { } remove { } }
    public event Action<string>? RewardedClicked { add { } remove { } }
    public event Action<string>? RewardedHidden { add { } remove { } }
    public event Action<string>? RewardedReceived { add { } remove { } }
    public void LoadRewardedAd(string adUnit) { }
    public bool IsRewardedAdReady(string adUnit) => rewardReady;
    /// <summary>
    /// Showing an ad reports nothing back: handlers for the reward or for closing were dropped when
    /// they subscribed.
    /// </summary>
    public void ShowRewardedAd(string adUnit) { }
    public event Action<string>? BannerLoaded { add { } remove { } }
    public void CreateBanner(string adUnit, BannerPosition position) { }
    public void ShowBanner(string adUnit) { }
    public void HideBanner(string adUnit) { }
    /// <summary>
    /// The callback is not invoked, so a request stays open with neither an ad nor an error.
    /// </summary>
    public void LoadAppOpenAd(string adUnit, AdOrientation orientation, Action<IAppOpenAd?, string?> completed) { }
}

/// <summary>
/// A small field for contestant tests: game manager, a test level, camera, GUI with a revive prompt,
/// an ad manager, one guard gun at the far end, and empty "Win" and "Lose" scenes.
/// </summary>
sealed class GameKit
{
    public readonly ActorKit Kit;
    public readonly GameManager Game;
    public readonly TestLevel Level;
    public readonly CameraControl Camera;
    public readonly GUIManager Gui;
    /// <summary>
    /// Field initialisers run before the constructor body, so the network exists when the services
    /// are installed.
    /// </summary>
    public readonly FakeAdNetwork Ads = new();
    public readonly Gun Gun;

    public HeadlessHost Host => Kit.Host;
    public World World => Kit.World;

    /// <summary>
    /// Pass withPrompt false to leave gui.revive unset, rewardReady false for a network without a
    /// rewarded ad, or a small timeLeft to bring the end of the level near.
    /// </summary>
    public GameKit(int seed = 7, bool withPrompt = true, bool rewardReady = true, float timeLeft = 60f)
    {
        Kit = new ActorKit(seed);
        Ads.rewardReady = rewardReady;
        var ads = Ads;
        // Installed before the managers are built, so that they find the services in place. With
        // the prefs file off, stored values do not carry over from one test to the next.
        GameServices.Install(Kit.World, null, new GameServicesOptions { AdNetwork = (_, _) => ads, UsePrefsFile = false });
        // Empty builders are enough: the names must exist so that the level can switch to them,
        // and tests then only compare the active name.
        World.Scenes.Register("Win", _ => { });
        World.Scenes.Register("Lose", _ => { });
        (Game, Level, Camera, Gui) = Kit.Build(() =>
        {
            var gmObj = new SceneObject("GameManager");
            var gm = gmObj.AddComponent<GameManager>();
            // Set inside the batch, so it already holds when the manager's created hook runs.
            gm.runBoot = false;
            new SceneObject("Ads").AddComponent<AdManager>();

            var level = new SceneObject("Level").AddComponent<TestLevel>();
            level.timeLeft = timeLeft;
            level.isGreenLight = true;

            var cam = new SceneObject("Camera").AddComponent<CameraControl>();
            cam.durationChangeMode = 0.5f;
            cam.playingMode = new CameraModeInfo { camPos = new Vector3(0, 8, -6), camRotate = new Vector3(30, 0, 0) };
            cam.loseMode = new CameraModeInfo { camPos = new Vector3(0, 12, -10), camRotate = new Vector3(40, 0, 0) };

            var gui = new SceneObject("GUI").AddComponent<GUIManager>();
            if (withPrompt)
            {
                var prompt = new SceneObject("Revive", gui.Transform);
                // Deactivated before the Revive component is added, so the prompt starts hidden
                // and has to be shown by the game.
                prompt.SetActive(false);
                gui.revive = prompt.AddComponent<Revive>();
            }
            return (gm, level, cam, gui);
        });
        // Built after the main batch, since Kit.Gun opens a batch of its own. It stands at z = 60,
        // facing contestants who start near the origin.
        Gun = Kit.Gun(new Vector3(0, 1.5f, 60), ActorKit.BulletTemplate(speed: 40f));
        Level.listGun.Add(Gun);
        // Past the start screen and into play, as the start tap would.
        Host.Frame();
        // The frame before this moves the clock to 0.02 seconds, so input scripted with absolute
        // times must start later than that.
        Level.StartLevel();
    }

    /// <summary>A contestant with a walker, a two-bone body and an inactive ragdoll child, standing at <paramref name="at"/>.</summary>
    public T Contestant<T>(Vector3 at, float speed = 250f, bool listed = true, string name = "Contestant") where T : Player, new()
    {
        var p = Kit.Build(() =>
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            var body = o.AddComponent<RigidBody>();
            // Together with the frozen rotation this keeps the body upright and at its height
            // without a ground, even if a test turns world gravity on.
            body.UseGravity = false;
            body.FreezeRotation = true;
            ActorKit.Capsule(o);
            var anim = o.AddComponent<AnimationController>();
            anim.graph = Animations.Contestant;
            var run = ActorKit.Audio(o, "steps", 10);
            // The clip is 10 seconds of silence and loops, so the steps do not end by themselves
            // during a long walk.
            run.loop = true;

            MoveCharacter walker;
            // Compares the exact type, so a class derived from PlayerAI would get the plain walker
            // with its fixed speed.
            if (typeof(T) == typeof(PlayerAI))
            {
                var ai = o.AddComponent<MoveCharacterAI>();
                ai.minSpeed = speed;
                // The AI walker takes a range instead of one speed: the default 250 gives 250 to
                // 375.
                ai.maxSpeed = speed * 1.5f;
                walker = ai;
            }
            else
            {
                walker = o.AddComponent<MoveCharacter>();
                walker.speed = speed;
            }
            // Walker and player use the same animator and rigid body, set again on the player
            // below, so both act on one figure.
            walker.mAnimator = anim;
            walker.mRigidbody = body;
            walker.audioRun = run;

            var hips = new SceneObject("Hips", o.Transform);
            hips.Transform.LocalPosition = new Vector3(0, 1, 0);
            var spine = new SceneObject("Spine", hips.Transform);
            spine.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
            // The renderer gives the player a material to tint; its starting colour is stored as
            // originColor further down.
            var mesh = hips.AddComponent<MeshRenderer>();
            mesh.sharedMaterial = new Material("Tracksuit", new Color(0.1f, 0.6f, 0.5f));

            var rag = new SceneObject("Ragdoll", o.Transform);
            // Inactive from the start, so the ragdoll takes no part in the scene until a death
            // turns it on.
            rag.SetActive(false);
            // These bones stay at local zero, unlike the body's at heights 1 and 0.4, so a test
            // can tell whether the pose was copied.
            var rHips = new SceneObject("Hips", rag.Transform);
            var rSpine = new SceneObject("Spine", rHips.Transform);
            var hipBody = rHips.AddComponent<RigidBody>();
            hipBody.UseGravity = false;
            var doll = rag.AddComponent<Ragdoll>();
            // Both arrays must list the bones in the same order, because poses are matched by
            // index.
            doll.mainBones = new[] { hips.Transform, spine.Transform };
            doll.ragdollBones = new[] { rHips.Transform, rSpine.Transform };
            doll.hipRigid = hipBody;
            doll.audioSpurce = rag.AddComponent<AudioSource>();
            doll.clipsDie = new[] { AudioClip.Silence("Aargh", 1) };

            // Added last, when everything it refers to exists. Its fields are still filled inside
            // the batch, before its created hook runs.
            var player = o.AddComponent<T>();
            player.mRigidbody = body;
            player.mAnimator = anim;
            player.moveCharacter = walker;
            player.ragDoll = rag;
            player.posGoal = 100f;
            player.mRender = mesh;
            player.originColor = mesh.sharedMaterial.Color;
            player.reviveColor = Color.White;
            player.reviveColor_2 = Color.Red;
            return player;
        });
        // Unlisted contestants are in the world but not in the level's list of players.
        if (listed) Level.listPlayers.Add(p);
        return p;
    }

    /// <summary>
    /// Works while the ragdoll is still inactive, so it can be used before the death.
    /// </summary>
    public static Ragdoll RagdollOf(Player p) => p.ragDoll!.GetComponent<Ragdoll>()!;

    /// <summary>
    /// Steps the host at 50 frames a second, so 0.5 seconds are about 25 frames.
    /// </summary>
    public void Run(double seconds) => Kit.Host.RunSeconds(seconds);

    /// <summary>
    /// Becomes "Win" or "Lose" once the game has switched to one of the registered end scenes.
    /// </summary>
    public string Scene => World.Scenes.ActiveName;
}
