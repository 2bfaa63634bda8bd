using System.Collections;
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Input;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Tweening;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.PaperFlip;

/// <summary>
/// Paper flip: two timed taps set up a throw. The first stops a cross-hair wandering over the red
/// tile on the ground (good if it shows green), the second stops a sweeping power bar (good inside
/// its band). Only a throw with both taps good flips the red tile; anything else, or the clock running
/// out first, loses and the guard shoots.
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
    /// <summary>Hold between the outcome's reveal and the result scene.</summary>
    public const float ResultDelay = 3f;

    /// <summary>Where the cross-hair stood at the aim tap (world): the slam comes down there.</summary>
    [NotCopied] Vector3 aimPoint;
    [NotCopied] bool aimed;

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
            crossHair.SceneObject.SetActive(false);
            if (sliderPower != null) sliderPower.SceneObject.SetActive(true);
            if (good) canFlip++;
            return;
        }
        if (sliderPower != null && sliderPower.SceneObject.ActiveSelf)
        {
            sliderPower.SceneObject.SetActive(false);
            if (sliderPower.IsGood(sliderPower.Value)) canFlip++;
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
            // The tile strikes the ground at the near edge of where the player aimed, so a good aim
            // flips the red tile away and a miss is seen to miss.
            if (aimed)
            {
                var toward = player != null ? player.Transform.Position - aimPoint : Vector3.Zero;
                toward.Y = 0f;
                var edge = toward.LengthSquared() > 1e-6f ? Vector3.Normalize(toward) * SlamOffset : Vector3.Zero;
                blue.Position = new Vector3(aimPoint.X + edge.X, MathF.Max(blue.Position.Y, aimPoint.Y + 0.6f), aimPoint.Z + edge.Z);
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
        if (red != null) red.AddForce(paperRed!.Transform.Up * PopImpulse, ForceMode.Impulse);
        if (canFlip < 2)
        {
            if (red != null) red.Constraints |= RigidBodyConstraints.FreezeRotation;
            yield return Wait.Seconds(2f);
            isWin = false;
            StartSequence(GameOver());
            yield break;
        }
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
            Lose("Missed the tile");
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
        Finish(Outcome.Lose, ResultDelay, reason: "Missed the tile");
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
