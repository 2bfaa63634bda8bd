using System.Collections;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Input;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.Tweening;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Game.Challenges.LuckyLevel;

/// <summary>
/// Cup shuffle: the coin slides under one of three cups, the cups are shuffled faster every
/// round, and the player taps the cup that holds it. A wrong cup or the clock running out loses.
/// </summary>
public sealed class CupChangeMan : LevelManager
{
    /// <summary>Shuffle speed at scene start in round 1; each round adds <see cref="SpeedPerRound"/>.</summary>
    public const float BaseSpeed = 0.3f, SpeedPerRound = 0.1f;
    /// <summary>The shuffle never plays faster than this: a swap of neighbours still takes a third of a
    /// second, which an attentive eye can follow; the late rounds stay hard by playing at the cap from the start.</summary>
    public const float MaxSpeed = 1.4f;
    /// <summary>Set-up: the cup lifts for 1 s and drops in 0.2 s while the coin slides under in 1.2 s; 2 s in all.</summary>
    public const float LiftTime = 1f, DropTime = 0.2f, SlideTime = 1.2f, SetupHold = 2f, HideHold = 0.5f;
    /// <summary>Cup heights (local y): resting, lifted for the coin, and lifted at the pick.</summary>
    public const float RestY = 2.93f, SetupY = 3.2f, PickY = 3.75f, PickLiftTime = 1f;
    /// <summary>Seconds from the pick to the outcome.</summary>
    public const float RevealDelay = 2f;
    /// <summary>After a wrong pick the coin's cup rises this long after the picked one, so the empty
    /// cup is seen first and then where the coin was.</summary>
    public const float RightCupDelay = 0.6f;
    /// <summary>How far the tap ray reaches from the camera.</summary>
    public const float RayLength = 30f;
    /// <summary>The set-up before the shuffle starts: the clock must start above this plus the shuffle.</summary>
    public const float SetupSeconds = SetupHold + HideHold;

    public static CupChangeMan? mInstance => Instance as CupChangeMan;

    public SceneObject? coin;
    public AnimationController? swapCupAnimator;
    public ArmedGuard? armedGuard;
    public bool isSelected;
    public bool isCorrect;
    public AudioClip? clipRightTrue;
    public List<SceneObject> cups = new();
    public float timeShuffle;
    public int indexCup;
    public float speedSwapCup;
    public float multiSpeed = 0.1f;
    /// <summary>Layers the tap ray looks at (the cups').</summary>
    public int cupLayer = Physics.LayerMask(Layers.Default);
    /// <summary>The camera taps are cast from; the level camera when unset.</summary>
    public Camera? mCamera;
    /// <summary>Settling the cups onto their spots after the shuffle, so a pattern cut off mid-swap still ends in a row.</summary>
    public float settleTime = 0.25f;
    /// <summary>The round's question: it goes once it is answered (or the time is up).</summary>
    public Label? title;

    [NotCopied] bool shuffleDone;
    [NotCopied] Cup[] slotScratch = Array.Empty<Cup>();

    /// <summary>The shuffle speed a round starts with (before it grows over time).</summary>
    public static float StartSpeed(int round) => BaseSpeed + SpeedPerRound * (round - 1);

    /// <summary>The cups can be tapped (the shuffle is over).</summary>
    public bool ShuffleDone => shuffleDone;

    public Cup? CupAt(int index) => index >= 0 && index < cups.Count && cups[index].Alive() ? cups[index].GetComponent<Cup>() : null;

    protected override void Prepare(LevelContext context)
    {
        var round = context.Round;

        speedSwapCup = BaseSpeed;
        indexCup = cups.Count > 0 ? Rng.Range(0, cups.Count) : 0;
        if (coin.Alive() && cups.Count > 0 && cups[indexCup].Alive())
        {
            var p = coin.Transform.Position;
            p.X = cups[indexCup].Transform.Position.X;
            coin.Transform.Position = p;
        }
        speedSwapCup += SpeedPerRound * (round - 1);
        for (var i = 0; i < cups.Count; i++)
        {
            var cup = CupAt(i);
            if (cup != null) cup.OnClickCup = OnSelectCup;
        }
        if (swapCupAnimator.Alive()) swapCupAnimator.Enabled = false;
    }

    protected override void OnPlay() => StartSequence(SwapCup());

    // The clock is for the pick; once a cup is chosen it stops.
    protected internal override bool ClockRuns => !isSelected;

    // No pick in time: the coin's cup rises all the same, so the player sees where it was.
    protected override void OnTimeUp()
    {
        ClearTitle();
        LiftRightCup();
        EndLost();
    }

    /// <summary>Lifts the cup that holds the coin and leaves the coin on the felt under it.</summary>
    public void LiftRightCup()
    {
        var cup = CupAt(indexCup);
        if (cup == null) return;
        cup.Transform.TweenLocalMoveY(PickY, PickLiftTime);
        cup.SetPosCoin();
    }

    IEnumerator SwapCup()
    {
        var cup = CupAt(indexCup);
        if (cup == null || !coin.Alive()) yield break;
        var t = cup.Transform;
        t.TweenLocalMoveY(SetupY, LiftTime).OnComplete(() => t.TweenLocalMoveY(RestY, DropTime));
        coin.Transform.TweenMoveZ(t.Position.Z, SlideTime);
        yield return Wait.Seconds(SetupHold);

        coin.Transform.SetParent(t, true);
        coin.SetActive(false);
        yield return Wait.Seconds(HideHold);

        if (swapCupAnimator.Alive())
        {
            swapCupAnimator.Enabled = true;
            swapCupAnimator.SetFloat(LuckyClips.Type, Rng.Range(0, LuckyClips.ShuffleCount));
            swapCupAnimator.speed = speedSwapCup;
        }
        yield return Wait.Seconds(timeShuffle);

        if (swapCupAnimator.Alive()) swapCupAnimator.Enabled = false;
        OnShuffleDone();
    }

    /// <summary>The shuffle is over: the cups settle into their row and can be tapped once they stand in it.</summary>
    public void OnShuffleDone()
    {
        Settle();
        // A cup picked while still sliding would leave the coin off its spot.
        Invoke(CupsReady, settleTime);
    }

    void CupsReady()
    {
        shuffleDone = true;
        for (var i = 0; i < cups.Count; i++)
        {
            var cup = CupAt(i);
            if (cup != null && cup.mCollider.Alive()) cup.mCollider.Enabled = true;
        }
    }

    // A pattern cut off mid-swap leaves cups between spots; they slide the rest of the way, the
    // leftmost to the left spot and so on, so the row reads clearly before the pick.
    void Settle()
    {
        var sorted = SortedByX();
        for (var i = 0; i < sorted.Length; i++)
        {
            var cup = sorted[i];
            if (cup == null || i >= LuckyClips.Slots.Length) continue;
            var target = LuckyClips.Slots[i];
            cup.Transform.TweenLocalMove(new System.Numerics.Vector3(target.X, RestY, target.Z), settleTime).SetEase(Ease.OutQuad);
        }
    }

    /// <summary>The cups from left to right as the player sees them now.</summary>
    public Cup[] SortedByX()
    {
        if (slotScratch.Length != cups.Count) slotScratch = new Cup[cups.Count];
        for (var i = 0; i < cups.Count; i++) slotScratch[i] = CupAt(i)!;
        // Insertion sort: three cups, and no allocation per call.
        for (var i = 1; i < slotScratch.Length; i++)
        {
            var c = slotScratch[i];
            var j = i - 1;
            while (j >= 0 && X(slotScratch[j]) > X(c)) { slotScratch[j + 1] = slotScratch[j]; j--; }
            slotScratch[j + 1] = c;
        }
        return slotScratch;
    }

    static float X(Cup? c) => c.Alive() ? c.Transform.Position.X : float.MaxValue;

    protected override void OnFrame()
    {
        if (IsDuplicate || !IsRunning || isSelected) return;
        speedSwapCup = MathF.Min(speedSwapCup + multiSpeed * Time.DeltaTime, MaxSpeed);
        if (swapCupAnimator.Alive()) swapCupAnimator.speed = speedSwapCup;

        TakeInput();
    }

    void TakeInput()
    {
        var key = Actions.Down(LuckyKeys.Cups);
        if (key >= 0 && key < cups.Count)
        {
            var cup = SortedByX()[key];
            if (cup != null && cup.Tappable) cup.Tap();
            return;
        }
        if (!Actions.PressDown) return;
        var cam = TapCamera();
        if (cam == null) return;
        var screen = World.Current.Screen;
        var (origin, direction) = cam.ScreenPointToRay(Pointer.Position, screen.Width, screen.Height);
        // A disabled collider is not hit, so cups cannot be picked before the shuffle is over.
        if (!Physics.Raycast(origin, direction, out var hit, RayLength, cupLayer, includeTriggers: true)) return;
        var tapped = hit.Collider.SceneObject.GetComponentInParent<Cup>();
        if (tapped != null) tapped.Tap();
    }

    Camera? TapCamera()
    {
        if (mCamera.Alive() && mCamera.IsActiveAndEnabled) return mCamera;
        var control = CameraControl.Instance;
        mCamera = control.Alive() && control.mCamera.Alive() ? control.mCamera : Camera.Main;
        return mCamera;
    }

    /// <summary>The tapped cup's handler: only the first tap while running counts.</summary>
    public void OnSelectCup(Cup cup)
    {
        if (!ActorContext.IsRunning || isSelected || !cup.Alive()) return;
        isSelected = true;
        ClearTitle();
        cup.Transform.TweenLocalMoveY(PickY, PickLiftTime);
        if (CupAt(indexCup) == cup)
        {
            isCorrect = true;
            cup.SetPosCoin();
            ShowCoinSound();
        }
        else
        {
            isCorrect = false;
            Invoke(LiftRightCup, RightCupDelay);
        }
        Invoke(ShowCoin, RevealDelay);
    }

    void ClearTitle()
    {
        if (title.Alive()) title!.text = "";
    }

    public void ShowCoinSound()
    {
        if (!isCorrect || !audioSource.Alive()) return;
        audioSource.clip = clipRightTrue;
        audioSource.Play();
    }

    /// <summary>Meant for an animation event of the shuffle (the host's hands on the cups).</summary>
    public void PlayHoldHandSound()
    {
        if (audioSource.Alive()) audioSource.Play();
    }

    // The coin stays in view under its lifted cup, right or wrong.
    public void ShowCoin() => LuckyEnding.Reveal(this, isCorrect, null, armedGuard, "Wrong cup");

    void EndLost() => LuckyEnding.Lost(this, armedGuard);
}
