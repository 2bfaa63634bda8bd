using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Input;
using NineTrials.Engine.Tweening;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Game.Challenges.LuckyLevel;

/// <summary>
/// Coin toss: the player calls a side with one of two buttons, a host flips a big coin, and the
/// call comes true with the chance <see cref="rate"/> set on the level. A wrong call or no call
/// in time loses. The face is decided at landing, never by physics.
/// </summary>
public sealed class TossCoinMan : LevelManager
{
    /// <summary>Seconds from a call to the toss.</summary>
    public const float TossDelay = 0.5f;
    /// <summary>The flight: up in 0.4 s and down in 0.4 s; a half turn every 0.1 s on the way.</summary>
    public const float FlightHalf = 0.4f, SpinHalf = 0.1f;
    /// <summary>The camera's move onto the landed coin.</summary>
    public const float CameraMoveTime = 0.5f;
    /// <summary>Draws run from 0 to <see cref="DrawCount"/> − 1; the call comes true when the draw is at most <see cref="rate"/>.</summary>
    public const int DrawCount = 99;
    /// <summary>The button's shake when pressed.</summary>
    public const float ShakeTime = 0.2f, ShakeStrength = 0.2f;
    public const int ShakeVibrato = 10;

    public static TossCoinMan? mInstance => Instance as TossCoinMan;

    public SceneObject? coin;
    public AnimationController? mAnimator;
    public bool isUp;
    public bool isSelectUp;
    public ArmedGuard? armedGuard;
    public Transform? pointCoin;
    public Vector3 posCamShowCoin;
    public Vector3 angleCamShowCoin;
    public SceneObject? groupButton;
    public bool isSelected;
    public int rate;
    public AudioClip? clipRightTrue;
    /// <summary>Height the coin flies to (world y).</summary>
    public float tossHeight = 8f;
    /// <summary>The two side buttons, for the keys: [0] calls up (left), [1] calls down (right).</summary>
    public Button?[] sideButtons = new Button?[2];
    /// <summary>The round's title: the call clears it, the landing names the face.</summary>
    public Label? title;
    public const string HeadsName = "HEADS", TailsName = "TAILS";
    /// <summary>The level's own random source for the face; seeded from the game's source when left unset.</summary>
    [NotCopied] public GameRandom? random;

    [NotCopied] bool tossed, landed;
    // A call made on the start screen (−1 heads, 1 tails), made for real once play begins.
    [NotCopied] int startCall;

    /// <summary>The coin has left the hand / come down on the marker.</summary>
    public bool Tossed => tossed;
    public bool Landed => landed;

    /// <summary>Whether a draw makes the player's call come true.</summary>
    public static bool CallComesTrue(int draw, int rate) => draw <= rate;

    protected override void Prepare(LevelContext context)
    {
        random ??= new GameRandom(Rng.Range(int.MinValue, int.MaxValue));
    }

    // The clock is for the call; once made it stops.
    protected internal override bool ClockRuns => !isSelected;

    protected override void OnTimeUp()
    {
        if (coin.Alive()) coin.SetActive(false);
        if (groupButton.Alive()) groupButton.SetActive(false);
        EndLost();
    }

    protected override void OnFrame()
    {
        if (IsDuplicate) return;
        TakeKeys();
    }

    // The keys press the on-screen buttons, so they count exactly when a click would.
    void TakeKeys()
    {
        var gui = GUIManager.Instance;
        if (gui.Alive() && gui.playButton.Alive() && gui.playButton.ActiveInHierarchy)
        {
            TakeStartCall(gui!);
            return;
        }
        var pick = Actions.SideDown(LuckyKeys.CoinSides);
        if (pick == 0) return;
        var button = sideButtons[pick < 0 ? 0 : 1];
        if (button.Alive() && button.IsActiveAndEnabled) button.Click();
    }

    // The side buttons show on the start screen under its start area: a click on one (or its key)
    // starts the level and is the player's call, not a tap that only starts it.
    void TakeStartCall(GUIManager gui)
    {
        if (startCall != 0 || HasEnded) return;
        var pick = Actions.SideDown(LuckyKeys.CoinSides);
        if (pick == 0 && Pointer.Down)
        {
            for (var i = 0; i < sideButtons.Length && pick == 0; i++)
            {
                var b = sideButtons[i];
                var rect = b.Alive() && b!.IsActiveAndEnabled ? b.GetComponent<UiRect>() : null;
                if (rect != null && rect.ContainsScreenPoint(Pointer.Position)) pick = i == 0 ? -1 : 1;
            }
        }
        if (pick == 0) return;
        startCall = pick;
        gui.OnClickStartGame();
    }

    protected override void OnPlay()
    {
        if (startCall == 0 || isSelected) return;
        var button = sideButtons[startCall < 0 ? 0 : 1];
        if (button.Alive() && button.IsActiveAndEnabled) button.Click();
    }

    /// <summary>A side button: true calls the up side, false the down side. The last call before the toss counts.</summary>
    public void OnClick(bool _isSelectUp)
    {
        isSelectUp = _isSelectUp;
        isSelected = true;
        if (title.Alive()) title!.text = "";
        Invoke(StartToss, TossDelay);
    }

    /// <summary>Shakes the pressed button.</summary>
    public void EffectButton(SceneObject go)
    {
        if (!go.Alive()) return;
        go.Transform.KillTweens(true);
        go.Transform.TweenShakeScale(ShakeTime, ShakeStrength, ShakeVibrato, fadeOut: true);
    }

    public void StartToss()
    {
        if (groupButton.Alive()) groupButton.SetActive(false);
        if (mAnimator.Alive()) mAnimator.SetTrigger(LuckyClips.Toss);
    }

    /// <summary>The coin leaves the hand (an event of the toss clip).</summary>
    public void Toss()
    {
        if (tossed || !coin.Alive()) return;
        tossed = true;
        var t = coin.Transform;
        t.Detach();
        t.TweenLocalRotate(new Vector3(0f, -90f, 90f), SpinHalf).SetLoops(-1, LoopType.Yoyo);
        if (!pointCoin.Alive())
        {
            t.TweenLocalMoveY(tossHeight, FlightHalf).SetLoops(2, LoopType.Yoyo).OnComplete(Land);
            return;
        }
        // Up and down onto the marker, drifting over to it on the way, so the landing has no jump
        // from the hand's height and place to the marker's.
        var to = pointCoin!.Position;
        t.TweenMoveX(to.X, 2f * FlightHalf);
        t.TweenMoveZ(to.Z, 2f * FlightHalf);
        t.TweenMoveY(tossHeight, FlightHalf).SetEase(Ease.OutQuad)
            .OnComplete(() => t.TweenMoveY(to.Y, FlightHalf).SetEase(Ease.InQuad).OnComplete(Land));
    }

    void Land()
    {
        if (!coin.Alive()) return;
        var t = coin.Transform;
        if (pointCoin.Alive()) t.SetParent(pointCoin, false);
        t.LocalPosition = Vector3.Zero;
        landed = true;
        SetFaceCoin();
        if (title.Alive()) title!.text = isUp ? HeadsName : TailsName;
    }

    /// <summary>Settles the face at landing: the call comes true with the chance <see cref="rate"/>.</summary>
    public void SetFaceCoin()
    {
        random ??= new GameRandom(Rng.Range(int.MinValue, int.MaxValue));
        SetFaceCoin(random.Range(0, DrawCount));
    }

    /// <summary>The face for one draw (0 to 98).</summary>
    public void SetFaceCoin(int draw)
    {
        if (!coin.Alive()) return;
        var t = coin.Transform;
        t.KillTweens();
        isUp = CallComesTrue(draw, rate) ? isSelectUp : !isSelectUp;
        t.LocalEulerAngles = isUp ? Vector3.Zero : new Vector3(180f, 0f, 0f);
    }

    public void MoveCamShowCoin()
    {
        var cam = CameraControl.Instance;
        if (!cam.Alive()) return;
        cam.Transform.TweenMove(posCamShowCoin, CameraMoveTime);
        cam.Transform.TweenLocalRotate(angleCamShowCoin, CameraMoveTime);
    }

    public void PlayHoldHandSound()
    {
        if (audioSource.Alive()) audioSource.Play();
    }

    public void ShowCoinSound()
    {
        if (isSelectUp != isUp || !audioSource.Alive()) return;
        audioSource.clip = clipRightTrue;
        audioSource.Play();
    }

    // The coin stays on its marker after a wrong call, so the player sees how it landed; the lose
    // view pulls back to the host, so the face moves from the title (over the host) into the verdict.
    public void ShowCoin()
    {
        var right = isSelectUp == isUp;
        if (!right && title.Alive()) title!.text = "";
        LuckyEnding.Reveal(this, right, null, armedGuard, WrongCall(isUp));
    }

    /// <summary>Why a wrong call lost: the face the coin showed.</summary>
    public static string WrongCall(bool landedUp) => "Wrong call: " + (landedUp ? HeadsName : TailsName);

    void EndLost() => LuckyEnding.Lost(this, armedGuard);
}
