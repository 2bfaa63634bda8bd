using System.Collections;
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Input;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Game.Challenges.CandyCutting;

/// <summary>
/// Candy cutting: a held pointer scrapes loose fragments off a sugar candy until the stamped
/// shape stands free, against the clock. Touching the shape itself loses, and so does the clock.
/// The candy is one of ten by round; a first win asks for a rating before the win scene.
/// </summary>
public sealed class CutCandy : LevelManager
{
    /// <summary>How far the touch ray reaches from the camera, in world units.</summary>
    public const float RayLength = 10f;
    /// <summary>Seconds between the outcome and the rating popup, the guard's shot or the result timer.</summary>
    public const float OutcomeHold = 2f;
    /// <summary>Seconds from then to the result scene.</summary>
    public const float ResultDelay = 3f;
    /// <summary>A held pointer that moved scrapes along its path at this spacing (pixels), so a quick
    /// slide scrapes what it passed over at any frame rate.</summary>
    public const float PathStep = 6f;
    /// <summary>Rays per frame at most, for a wild fling across the screen.</summary>
    public const int MaxPathRays = 64;

    /// <summary>The red wash over the screen at a touch of the shape fades out over this long.</summary>
    public const float TouchFlashSeconds = 0.6f;
    /// <summary>Its strength at the touch.</summary>
    public const float TouchFlashAlpha = 0.45f;
    public static readonly Color TouchRed = Palette.LampRed;
    /// <summary>The reddened shape is drawn this far (world units) above the sugar it covers.</summary>
    const float RedLift = 0.001f;

    /// <summary>The level of the scene, typed.</summary>
    public static CutCandy? mInstance => Instance as CutCandy;

    public int layer;
    public bool isWin;
    public List<Candy> listcandies = new();
    public ArmedGuard? armedGuard;
    public Vector3 angleLight;
    public Transform? lightTransform;
    public RatingPopup? ratePopup;
    public Material? matLv2;
    public Texture2D?[] textureLv2 = new Texture2D?[2];
    /// <summary>A freed fragment hops up and out at about this speed (units/s), so it reads as cracking loose.</summary>
    public float popSpeed;
    /// <summary>The camera the touch ray starts from; the main camera when unset.</summary>
    public Camera? mCamera;
    /// <summary>Full-screen red wash, hidden until the shape is touched.</summary>
    public Image? touchFlash;
    /// <summary>What the broken piece of the shape is drawn with: it stands out red where the needle went in.</summary>
    public Material? brokenMaterial;
    /// <summary>The snap of the shape breaking, louder and lower than a fragment's crack.</summary>
    public AudioSource? breakSound;

    [NotCopied] bool decided;
    [NotCopied] bool wasHeld;
    [NotCopied] Vector2 lastPointer;
    [NotCopied] double touchedAt = double.NaN;
    [NotCopied] readonly List<RaycastHit> rayHits = new(16);

    /// <summary>When the shape was touched (game seconds), or NaN while it is whole.</summary>
    public double TouchedAt => touchedAt;

    /// <summary>The candy in play (entry round mod 10), when the scene has it.</summary>
    public Candy? CurrentCandy
    {
        get
        {
            var slot = Slot(CurrentRound());
            return slot < listcandies.Count ? listcandies[slot] : null;
        }
    }

    /// <summary>Which of the ten candies a round plays.</summary>
    public static int Slot(int round) => (int)((uint)round % Constant.MAX_ROUND);

    /// <summary>The round of the level now played.</summary>
    public static int CurrentRound()
    {
        var level = mInstance;
        return level.Alive() ? level!.Context.Round : LevelContext.Of(World.Current).Round;
    }

    protected override void Prepare(LevelContext context)
    {
        var round = context.Round;

        if (matLv2 != null && textureLv2.Length >= 2) matLv2.MainTexture = textureLv2[round % 2];

        var candy = CurrentCandy;
        if (candy.Alive()) candy!.SceneObject.SetActive(true);
        else Log.Error($"{this}: no candy for round {round} (slot {Slot(round)} of {listcandies.Count}).");
    }

    protected override void OnPlay() => wasHeld = false;

    protected override void OnTimeUp() => Decide(false);

    protected override void OnFrame()
    {
        FadeTouchFlash();
        if (IsDuplicate || !IsRunning || decided) return;

        if (Actions.PressHeld)
        {
            var to = Pointer.Position;
            var from = wasHeld ? lastPointer : to;
            wasHeld = true;
            lastPointer = to;
            if (ScrapeAlong(from, to)) return;
        }
        else wasHeld = false;

        var candy = CurrentCandy;
        if (candy.Alive() && candy!.CheckDone()) Decide(true);
    }

    /// <summary>The touch of this frame, from where the held pointer was to where it is; true when it hit the shape.</summary>
    bool ScrapeAlong(Vector2 from, Vector2 to)
    {
        var cam = TouchCamera();
        if (cam == null) return false;
        var steps = (int)Math.Clamp(MathF.Ceiling(Vector2.Distance(from, to) / PathStep), 1f, MaxPathRays);
        // A fresh press touches only where it lands; a slide goes on from just past last frame's point.
        var first = from == to ? steps : 1;
        for (var i = first; i <= steps; i++)
        {
            if (Scrape(cam, Vector2.Lerp(from, to, i / (float)steps))) return true;
        }
        return false;
    }

    bool Scrape(Camera cam, Vector2 at)
    {
        var screen = World.Current.Screen;
        var (origin, direction) = cam.ScreenPointToRay(at, screen.Width, screen.Height);
        // The nearest sugar, or the shape only where it is drawn: its box reaches under the sugar beside it.
        // The hits come nearest first.
        rayHits.Clear();
        Physics.RaycastAll(origin, direction, rayHits, RayLength, layer, includeTriggers: true);
        var found = -1;
        for (var i = 0; i < rayHits.Count && found < 0; i++)
        {
            var shape = rayHits[i].Collider.SceneObject.GetComponent<CandyPiece>();
            if (shape == null || shape.Covers(rayHits[i].Point)) found = i;
        }
        if (found < 0) return false;
        var hit = rayHits[found];

        var collider = hit.Collider;
        var target = collider.SceneObject;
        var body = collider.AttachedRigidBody ?? target.GetComponent<RigidBody>();
        if (target.GetComponent<CandyPiece>() != null)
        {
            Touched(target, body);
            Decide(false);
            return true;
        }
        if (body != null)
        {
            var first = body.IsKinematic;
            if (first)
            {
                var crack = target.GetComponent<AudioSource>();
                if (crack != null) crack.Play();
            }
            body.IsKinematic = false;
            body.UseGravity = true;
            if (first) Pop(body, hit.Point);
        }
        collider.IsTrigger = false;
        return false;
    }

    /// <summary>The touch shows at once: the whole shape turns red where it lies, the screen flashes red and the shape snaps.</summary>
    void Touched(SceneObject piece, RigidBody? body)
    {
        touchedAt = Time.ElapsedPrecise;
        var candy = CurrentCandy;
        var shape = candy.Alive() ? candy!.SceneObject.GetComponentsInChildren<CandyPiece>() : new List<CandyPiece>();
        Loosen(body);
        Redden(piece);
        for (var i = 0; i < shape.Count; i++)
        {
            var other = shape[i].SceneObject;
            if (other == piece) continue;
            // The rest stays in the slab: drawn red a hair above it.
            other.Transform.Position += new Vector3(0f, RedLift, 0f);
            Redden(other);
        }
        if (breakSound.Alive()) breakSound!.Play();
        if (touchFlash.Alive())
        {
            touchFlash!.color = TouchRed.WithAlpha(TouchFlashAlpha);
            touchFlash.SceneObject.SetActive(true);
        }
    }

    /// <summary>The piece the needle broke leaves the slab but stays where it broke, for the player to see.</summary>
    static void Loosen(RigidBody? body)
    {
        if (body == null) return;
        body.IsKinematic = false;
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    void Redden(SceneObject piece)
    {
        var mr = piece.GetComponent<MeshRenderer>();
        if (mr == null || brokenMaterial == null) return;
        mr.sharedMaterial = brokenMaterial;
        mr.Enabled = true;
    }

    void FadeTouchFlash()
    {
        if (double.IsNaN(touchedAt) || !touchFlash.Alive() || !touchFlash!.SceneObject.ActiveSelf) return;
        var k = 1f - (float)(Time.ElapsedPrecise - touchedAt) / TouchFlashSeconds;
        if (k <= 0f) touchFlash.SceneObject.SetActive(false);
        else touchFlash.color = TouchRed.WithAlpha(TouchFlashAlpha * k);
    }

    void Pop(RigidBody body, Vector3 at)
    {
        if (popSpeed <= 0f) return;
        // Up, and away from the needle a little, with a tumble.
        var away = body.Transform.Position - at;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : Vector3.Zero;
        var side = new Vector3(Rng.Range(-1f, 1f), 0f, Rng.Range(-1f, 1f)) * 0.35f;
        body.Velocity = (Vector3.UnitY + 0.5f * away + side) * popSpeed;
        body.AngularVelocity = new Vector3(Rng.Range(-14f, 14f), Rng.Range(-6f, 6f), Rng.Range(-14f, 14f));
    }

    Camera? TouchCamera()
    {
        if (mCamera.Alive() && mCamera!.IsActiveAndEnabled) return mCamera;
        var control = CameraControl.Instance;
        mCamera = control.Alive() && control!.mCamera.Alive() ? control.mCamera : Camera.Main;
        return mCamera;
    }

    void Decide(bool win)
    {
        if (decided) return;
        decided = true;
        isWin = win;
        StartSequence(GameOver());
    }

    /// <summary>The end of an attempt: the outcome now, the guard or the popup 2 s later, the result scene after that.</summary>
    public IEnumerator GameOver()
    {
        var cam = CameraControl.Instance;
        if (isWin)
        {
            if (cam.Alive() && cam!.victoryMode != null) cam.ChangeModeCam(cam.victoryMode, false);
            var sun = World.Current.Find(RenderSettings.SceneLightName);
            if (sun != null)
            {
                lightTransform = sun.Transform;
                lightTransform.EulerAngles = angleLight;
            }
            Win();
        }
        else
        {
            Lose("Touched the shape");
        }

        yield return Wait.Seconds(OutcomeHold);

        if (isWin)
        {
            // Not yet rated: the popup asks first, and its closing shows the win screen.
            var ask = !World.Current.Prefs.HasKey(Constant.KEY_RATED) && ratePopup.Alive() && ratePopup!.root.Alive();
            if (!ask && !World.Current.Prefs.HasKey(Constant.KEY_RATED))
                Log.Warn($"{this}: no rating popup; going straight to the win scene.");
            Finish(Outcome.Win, ResultDelay, showResult: !ask);
            if (ask) ratePopup!.root!.SetActive(true);
        }
        else
        {
            if (armedGuard.Alive()) armedGuard!.Fire();
            if (cam.Alive() && cam!.loseMode != null) cam.ChangeModeCam(cam.loseMode, false);
            Finish(Outcome.Lose, ResultDelay, reason: "Touched the shape");
        }
    }
}
