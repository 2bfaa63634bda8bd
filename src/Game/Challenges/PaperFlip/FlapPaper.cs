using System.Collections;
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Input;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Tweening;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.PaperFlip;

/// <summary>
/// Paper flip: two timed taps set up a throw. The first stops a cross-hair wandering over the red
/// tile on the ground (good if it shows green), the second stops a sweeping power bar (good inside
/// its band). Only a throw with both taps good flips the red tile; anything else, or the clock running
/// out first, loses and the guard shoots. A miss is seen: the tile lands short, long or wide of the red
/// one by what the taps were (<see cref="ThrowLanding"/>), the red tile stays put and MISS shows why.
/// </summary>
public sealed class FlapPaper : LevelManager
{
    /// <summary>Seconds the camera takes to reach the throw view.</summary>
    public const float CameraMoveTime = 1f;
    /// <summary>Wait after the slam starts before the blue tile leaves the hand (the clip's downswing).</summary>
    public const float ReleaseDelay = 0.8f;
    public const float SlamImpulse = 50f;
    public const float PopImpulse = 5f;
    /// <summary>How far from the aimed point, towards the thrower, the slammed tile lands: on the red tile's near edge.</summary>
    public const float SlamOffset = 0.85f;
    /// <summary>The tile's flight from the hand to over where it comes down: quick, but long enough to follow.</summary>
    public const float FlightSeconds = 0.3f;
    /// <summary>How far the flight's arc rises over the straight line, so a long throw reads as a throw.</summary>
    public const float FlightRise = 0.4f;

    public static FlapPaper? mInstance => Instance as FlapPaper;

    public CrossHairPaper? crossHair;
    public SlidePowerSelect? sliderPower;
    public bool isWin;
    public ArmedGuard? armedGuard;
    public Vector3 angleLight;
    public Transform? lightTransform;
    public Vector3 posCamFlap;
    public Vector3 angleCamFlap;
    public SceneObject? player;
    public SceneObject? paperBlueTmp;
    public SceneObject? paperRed;
    public int canFlip;
    public bool isCountTime = true;
    /// <summary>The MISS call-out, shown when a missed throw has landed (hidden when the verdict takes over).</summary>
    public SceneObject? missCallout;
    /// <summary>Its line saying how the throw went wrong ("TOO WEAK", "OFF TARGET", …).</summary>
    public Label? missWords;
    /// <summary>Hold between the outcome's reveal and the result scene.</summary>
    public const float ResultDelay = 3f;

    /// <summary>Where the cross-hair stood at the aim tap (world): the slam comes down there.</summary>
    [NotCopied] Vector3 aimPoint;
    [NotCopied] bool aimed;
    [NotCopied] bool aimGood;
    [NotCopied] float powerAt;

    /// <summary>How the throw went wrong, once it is thrown (None for a good throw, and before).</summary>
    public ThrowMiss Miss { get; private set; }

    /// <summary>The throw has begun (clock stopped for good).</summary>
    public bool IsThrowing => !isCountTime;

    protected override void OnPlay()
    {
        if (crossHair != null) crossHair.SceneObject.SetActive(true);
    }

    protected internal override bool ClockRuns => isCountTime;

    protected override void OnTimeUp()
    {
        isWin = false;
        // Everything stops at 00:00: the aim leaves the lose view, the power bar freezes where it was.
        if (crossHair != null)
        {
            World.Current.Tweens.Kill(crossHair.Transform);
            crossHair.SceneObject.SetActive(false);
        }
        if (sliderPower != null) sliderPower.isStoped = true;
        StartSequence(GameOver());
    }

    protected override void OnFrame()
    {
        if (!IsRunning) return;
        if (Actions.PressDown) OnTap();
    }

    void OnTap()
    {
        if (crossHair != null && crossHair.SceneObject.ActiveSelf)
        {
            World.Current.Tweens.Kill(crossHair.Transform);
            var good = crossHair.IsGreen;
            aimPoint = crossHair.Transform.Position;
            aimed = true;
            aimGood = good;
            crossHair.SceneObject.SetActive(false);
            if (sliderPower != null) sliderPower.SceneObject.SetActive(true);
            if (good) canFlip++;
            return;
        }
        if (sliderPower != null && sliderPower.SceneObject.ActiveSelf)
        {
            sliderPower.SceneObject.SetActive(false);
            powerAt = sliderPower.Value;
            if (sliderPower.IsGood(powerAt)) canFlip++;
            Miss = ThrowLanding.Judge(aimGood, powerAt, sliderPower.minValue, sliderPower.maxValue);
            isCountTime = false;
            if (player != null) player.SetActive(true);
            MoveCameraToThrow();
        }
    }

    void MoveCameraToThrow()
    {
        var cam = CameraControl.Instance;
        if (!cam.Alive())
        {
            Log.Warn($"{this}: no camera; throwing without the camera move.");
            Slam();
            return;
        }
        var t = cam!.Transform;
        t.TweenMove(posCamFlap, CameraMoveTime).OnComplete(Slam);
        t.TweenRotate(angleCamFlap, CameraMoveTime);
    }

    void Slam()
    {
        player?.GetComponent<AnimationController>()?.SetTrigger(FlapAnimations.Flap);
        StartSequence(FlatPaper());
    }

    IEnumerator FlatPaper()
    {
        yield return Wait.Seconds(ReleaseDelay);
        if (paperBlueTmp != null)
        {
            var blue = paperBlueTmp.Transform;
            blue.SetParent(null);
            blue.LocalEulerAngles = new Vector3(0f, 180f, -180f);
            // A good throw strikes the ground at the near edge of where the player aimed, so the red tile
            // flips away; a miss comes down clear of it, short, long or wide by what the taps were.
            if (aimed)
            {
                var start = blue.Position;
                var end = LandingPoint(MathF.Max(start.Y, aimPoint.Y + 0.6f));
                var mid = (start + end) * 0.5f + new Vector3(0f, FlightRise, 0f);
                blue.TweenPath(new[] { start, mid, end }, FlightSeconds, PathType.CatmullRom);
                yield return Wait.Seconds(FlightSeconds);
                World.Current.Tweens.Kill(blue);
                blue.Position = end;
            }
            var rb = paperBlueTmp.GetComponent<RigidBody>();
            if (rb != null)
            {
                rb.IsKinematic = false;
                rb.UseGravity = true;
                rb.AddForce(blue.Up * SlamImpulse, ForceMode.Impulse);
            }
        }
        audioSource?.Play();
        yield return Wait.Seconds(0.2f);

        var red = paperRed?.GetComponent<RigidBody>();
        if (canFlip < 2 || Miss != ThrowMiss.None)
        {
            // The tile came down beside the red one: it stays as it lay, and the call-out says how.
            if (red != null) red.Constraints |= RigidBodyConstraints.FreezeRotation;
            ShowMiss();
            yield return Wait.Seconds(2f);
            isWin = false;
            StartSequence(GameOver());
            yield break;
        }
        if (red != null) red.AddForce(paperRed!.Transform.Up * PopImpulse, ForceMode.Impulse);
        isWin = true;
        if (paperRed != null)
        {
            var rt = paperRed.Transform;
            rt.TweenLocalRotate(new Vector3(0f, 0f, 180f), 0.2f).OnComplete(() =>
            {
                rt.LocalEulerAngles = new Vector3(0f, 0f, 180f);
                if (red != null) red.Constraints |= RigidBodyConstraints.FreezeRotation;
            });
        }
        yield return Wait.Seconds(2f);
        StartSequence(GameOver());
    }

    /// <summary>Where the thrown tile comes down (world), at <paramref name="height"/>, from the aim, the power and the thrower's side.</summary>
    public Vector3 LandingPoint(float height)
    {
        var centre = paperRed != null ? paperRed.Transform.Position : aimPoint;
        var toward = player != null ? player.Transform.Position - centre : Vector3.Zero;
        var min = sliderPower?.minValue ?? 0f;
        var max = sliderPower?.maxValue ?? 1f;
        var off = ThrowLanding.Offset(aimPoint - centre, Miss, powerAt, min, max, toward);
        return new Vector3(centre.X + off.X, height, centre.Z + off.Z);
    }

    void ShowMiss()
    {
        if (missWords != null) missWords.text = ThrowLanding.Words(Miss);
        missCallout?.SetActive(true);
    }

    IEnumerator GameOver()
    {
        var cam = CameraControl.Instance;
        if (isWin)
        {
            if (cam.Alive() && cam!.victoryMode != null) cam.ChangeModeCam(cam.victoryMode, false);
            var sun = World.Current.Find("Directional Light");
            if (sun != null)
            {
                lightTransform = sun.Transform;
                lightTransform.EulerAngles = angleLight;
            }
            yield return Wait.Seconds(1f);
            if (armedGuard != null) armedGuard.SceneObject.SetActive(false);
            player?.GetComponent<AnimationController>()?.SetTrigger(Animations.Victory);
            Win();
        }
        else
        {
            // The verdict says it in words where the call-out was.
            missCallout?.SetActive(false);
            Lose(ThrowLanding.Reason(Miss));
        }
        yield return Wait.Seconds(2f);
        if (isWin)
        {
            Finish(Outcome.Win, ResultDelay);
            yield break;
        }
        if (armedGuard != null)
        {
            armedGuard.Fire();
            armedGuard.GetComponent<AudioSource>()?.Play();
        }
        if (cam.Alive() && cam!.loseMode != null) cam.ChangeModeCam(cam.loseMode, false);
        Finish(Outcome.Lose, ResultDelay, reason: ThrowLanding.Reason(Miss));
        yield return Wait.Seconds(1f);
        if (player != null && player.ActiveSelf)
        {
            // The shot lands: the thrower falls instead of vanishing.
            var thrower = player.GetComponent<PaperThrower>();
            if (thrower != null && armedGuard != null) thrower.Fall(armedGuard.Transform.Position);
            else player.SetActive(false);
        }
    }
}
