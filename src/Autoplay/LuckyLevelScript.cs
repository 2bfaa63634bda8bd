using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.UI;
using NineTrials.Game.Challenges.LuckyLevel;
using NineTrials.Game.Core;

namespace NineTrials.Autoplay;

/// <summary>What both lucky games' players share.</summary>
static class LuckyPlay
{
    /// <summary>Seconds a player watches before it picks, once picking is possible.</summary>
    public const float LookSeconds = 0.8f;
    /// <summary>How far a person's click lands from where they aim (one standard deviation, pixels at 720 p).</summary>
    public const float AimSpread = 4f;

    /// <summary>Where a person's click lands when aiming at <paramref name="target"/>.</summary>
    public static Vector2 Aimed(HumanHands hands, Vector2 target, World world)
    {
        var k = world.Screen.Height / 720f;
        return target + new Vector2(hands.Gauss(AimSpread * k), hands.Gauss(AimSpread * k));
    }
}

/// <summary>
/// A player of the cup shuffle. It keeps its eye on the coin's cup through the shuffle, then:
/// <list type="bullet">
/// <item>win: clicks that cup.</item>
/// <item>human: follows the cups only as they show on screen (<see cref="CupEye"/>), clicks the cup its eye
/// ended on a reaction after the cups can be picked, with a person's aim.</item>
/// <item>lose: presses the number key of another cup.</item>
/// <item>timeout: never chooses.</item>
/// </list>
/// </summary>
[ChallengeScript(typeof(CupChangeMan))]
public sealed class CupChangeManScript : ScriptedPlayer<CupChangeMan>
{
    static readonly Key[] SlotKeys = { Key.Digit1, Key.Digit2, Key.Digit3 };

    bool chose;
    double readySince = -1;
    float wait = LuckyPlay.LookSeconds;
    readonly CupEye eye = new();
    Vector2[] seen = Array.Empty<Vector2>();

    public CupChangeManScript(AutoplayMode mode, CupChangeMan level) : base(mode, level) { }

    protected override void Play(World world, ref RawInput input)
    {
        if (chose || Mode == AutoplayMode.Timeout) return;
        if (HumanMode) Watch(world);
        if (!Level.ShuffleDone) return;
        if (readySince < 0)
        {
            readySince = world.Clock.ElapsedPrecise;
            if (HumanMode) wait = Hands.NextReaction();
        }
        if (world.Clock.ElapsedPrecise - readySince < wait) return;

        if (HumanMode)
        {
            // The cup the eye is on, wherever it settled; the click lands a few pixels off.
            if (!eye.Locked) return;
            chose = true;
            var cup = eye.Nearest(seen);
            Tap.Start(LuckyPlay.Aimed(Hands, seen[cup], world));
            return;
        }

        var coinCup = Level.CupAt(Level.indexCup);
        if (coinCup == null) return;
        chose = true;
        if (Mode != AutoplayMode.Lose)
        {
            if (ScreenOf(coinCup, world) is { } p) Tap.Start(p);
            return;
        }
        var order = Level.SortedByX();
        for (var i = 0; i < order.Length && i < SlotKeys.Length; i++)
        {
            if (order[i] == coinCup) continue;
            PressKey(ref input, SlotKeys[i]);
            return;
        }
    }

    /// <summary>What a person sees this frame: where the three alike cups stand and, while it shows, the coin.</summary>
    void Watch(World world)
    {
        var cups = Level.cups;
        if (seen.Length != cups.Count) seen = new Vector2[cups.Count];
        var width = 0f;
        for (var i = 0; i < cups.Count; i++)
        {
            var cup = Level.CupAt(i);
            if (cup == null || ScreenOf(cup, world) is not { } p) return;
            seen[i] = p;
            if (i == 0 && ScreenWidthOf(cup, world) is { } w) width = w;
        }
        var coin = Level.coin;
        Vector2? coinAt = coin.Alive() && coin!.ActiveInHierarchy && !eye.Locked ? Project(coin.Transform.Position, world) : null;
        var degreesPerPixel = FieldOfView() / world.Screen.Height;
        eye.Look(seen, coinAt, width, degreesPerPixel, world.Clock.DeltaTime, Hands);
    }

    static float FieldOfView()
    {
        var cam = CameraControl.Instance;
        return cam.Alive() && cam!.mCamera != null ? cam.mCamera.fieldOfView : 40f;
    }

    static Vector2? Project(Vector3 point, World world)
    {
        var cam = CameraControl.Instance;
        if (!cam.Alive() || cam!.mCamera == null) return null;
        var p = cam.mCamera.WorldToScreenPoint(point, world.Screen.Width, world.Screen.Height);
        return p.Z <= 0f ? null : new Vector2(p.X, p.Y);
    }

    /// <summary>The middle of the cup's side, where a player would click.</summary>
    static Vector2? ScreenOf(Cup cup, World world) => Project(cup.Transform.TransformPoint(new Vector3(0f, 0.45f, 0f)), world);

    static float? ScreenWidthOf(Cup cup, World world)
    {
        var a = Project(cup.Transform.TransformPoint(new Vector3(-0.33f, 0.45f, 0f)), world);
        var b = Project(cup.Transform.TransformPoint(new Vector3(0.33f, 0.45f, 0f)), world);
        return a is { } l && b is { } r ? Vector2.Distance(l, r) : null;
    }
}

/// <summary>
/// A person's eye on three alike cups. It sees only where the cups stand on screen, never which one
/// is which: it fixes on the cup the coin went under and follows it from frame to frame. When
/// another cup comes within a cup's width of it the two can be mixed up: the eye carries on along
/// the motion it saw, and as they part it may take the wrong one, more likely the longer the coin's
/// cup was mostly covered and the faster it moved through the crossing.
/// </summary>
public sealed class CupEye
{
    /// <summary>Covered this long (centres closer than half a cup), the eye starts to lose the cup; by
    /// <see cref="HiddenLost"/> more it is a coin flip which cup is which.</summary>
    public const float HiddenGrace = 0.1f, HiddenLost = 0.3f;
    /// <summary>Degrees per second the eye follows smoothly; at twice that a crossing is a blur.</summary>
    public const float Pursuit = 60f;
    /// <summary>The worst a blurred crossing does, and the odd lapse in any crossing.</summary>
    public const float BlurSlip = 0.3f, Lapse = 0.01f;

    Vector2 at, velocity;
    bool crowded, sawCoin;
    float hidden, peakSpeed;

    public bool Locked { get; private set; }

    public void Look(ReadOnlySpan<Vector2> cups, Vector2? coin, float cupWidth, float degreesPerPixel, float dt, HumanHands hands)
    {
        if (cups.Length == 0 || cupWidth <= 0f || dt <= 0f) return;
        if (!Locked)
        {
            // The coin goes under its cup: the eye takes that cup as it vanishes.
            if (coin is { } c)
            {
                at = c;
                sawCoin = true;
            }
            else if (sawCoin)
            {
                at = cups[Nearest(cups)];
                velocity = Vector2.Zero;
                Locked = true;
            }
            return;
        }

        var predicted = at + velocity * dt;
        var mine = Nearest(cups, predicted);
        var other = -1;
        var gap = float.MaxValue;
        for (var i = 0; i < cups.Length; i++)
        {
            if (i == mine) continue;
            var d = Vector2.Distance(cups[i], cups[mine]);
            if (d < gap) { gap = d; other = i; }
        }

        if (gap < cupWidth)
        {
            // Crowded: still seen, the cup is followed; mostly covered, the eye holds to the motion it saw.
            crowded = true;
            var speed = velocity.Length() * degreesPerPixel;
            if (speed > peakSpeed) peakSpeed = speed;
            if (gap < cupWidth * 0.5f)
            {
                hidden += dt;
                at = predicted;
                return;
            }
            Follow(cups[mine], dt);
            return;
        }

        if (crowded)
        {
            crowded = false;
            var chance = Lapse
                + 0.5f * Math.Clamp((hidden - HiddenGrace) / HiddenLost, 0f, 1f)
                + BlurSlip * Math.Clamp(peakSpeed / Pursuit - 1f, 0f, 1f);
            hidden = 0f;
            peakSpeed = 0f;
            if (other >= 0 && hands.Slips(chance)) mine = other;
        }
        Follow(cups[mine], dt);
    }

    void Follow(Vector2 next, float dt)
    {
        velocity = (next - at) / dt;
        at = next;
    }

    /// <summary>The cup the eye is on.</summary>
    public int Nearest(ReadOnlySpan<Vector2> cups) => Nearest(cups, at);

    static int Nearest(ReadOnlySpan<Vector2> cups, Vector2 to)
    {
        var best = 0;
        for (var i = 1; i < cups.Length; i++)
            if (Vector2.DistanceSquared(cups[i], to) < Vector2.DistanceSquared(cups[best], to)) best = i;
        return best;
    }
}

/// <summary>
/// A player of the coin toss. The toss is pure chance, so the win and lose players seed the
/// level's own random source with a seed whose first draw makes the call come true (win) or not
/// (lose); they call a side once the buttons show:
/// <list type="bullet">
/// <item>win: clicks the left button.</item>
/// <item>human: a reaction after the buttons show, clicks one side or the other with a person's aim.</item>
/// <item>lose: presses the key of the right button.</item>
/// <item>timeout: never calls.</item>
/// </list>
/// </summary>
[ChallengeScript(typeof(TossCoinMan))]
public sealed class TossCoinManScript : ScriptedPlayer<TossCoinMan>
{
    /// <summary>Seeds tried when looking for one with the wanted first draw.</summary>
    const int SeedsTried = 10000;

    bool called;
    double readySince = -1;

    public TossCoinManScript(AutoplayMode mode, TossCoinMan level) : base(mode, level)
    {
        if (mode is AutoplayMode.Win or AutoplayMode.Lose) level.random = new GameRandom(SeedFor(mode == AutoplayMode.Win, level.rate));
    }

    /// <summary>A seed whose first draw makes a call come true (or not) at <paramref name="rate"/>; 1 when none does.</summary>
    public static int SeedFor(bool comesTrue, int rate)
    {
        for (var seed = 1; seed <= SeedsTried; seed++)
        {
            var draw = new GameRandom(seed).Range(0, TossCoinMan.DrawCount);
            if (TossCoinMan.CallComesTrue(draw, rate) == comesTrue) return seed;
        }
        return 1;
    }

    protected override void Play(World world, ref RawInput input)
    {
        if (called || Mode == AutoplayMode.Timeout) return;
        if (readySince < 0) readySince = world.Clock.ElapsedPrecise;
        if (world.Clock.ElapsedPrecise - readySince < LuckyPlay.LookSeconds) return;

        called = true;
        if (Mode == AutoplayMode.Lose)
        {
            PressKey(ref input, Key.T);
            return;
        }
        var side = HumanMode && Hands.Value < 0.5f ? 1 : 0;
        var button = Level.sideButtons[side];
        var rect = button.Alive() ? button!.GetComponent<UiRect>() : null;
        if (rect == null) return;
        Tap.Start(HumanMode ? LuckyPlay.Aimed(Hands, rect.ScreenRect.Center, world) : rect.ScreenRect.Center);
    }
}
