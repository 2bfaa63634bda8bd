using System.Numerics;
using NineTrials.Engine.Animation;
using NineTrials.Game.Content;
using static NineTrials.Game.Content.HumanRig;

namespace NineTrials.Game.Challenges.LuckyLevel;

/// <summary>
/// The clips of the two games: three shuffle patterns that move the cups (picked by "Type"), and
/// the host's toss with the events that drive the coin and the camera.
/// </summary>
public static class LuckyClips
{
    /// <summary>Cup shuffle: which pattern (0, 1, 2) the cups play.</summary>
    public const string Type = "Type";
    /// <summary>Coin toss: the host flips the coin.</summary>
    public const string Toss = "Toss";
    public const int ShuffleCount = 3;

    /// <summary>Cup object names, which the shuffle clips key as bones.</summary>
    public static readonly string[] CupNames = { "Cup_0", "Cup_1", "Cup_2" };

    /// <summary>The three spots on the table, left to right, in the cups' parent space (y is the resting height).</summary>
    public static readonly Vector3[] Slots =
    {
        new(-Spacing, CupChangeMan.RestY, 0f), new(0f, CupChangeMan.RestY, 0f), new(Spacing, CupChangeMan.RestY, 0f),
    };

    /// <summary>Distance between spots in the cups' parent space: a cup and a half apart, so passing cups clear each other.</summary>
    public const float Spacing = 1.45f;
    /// <summary>How far in front of and behind the row two swapping cups pass (cups' parent space): more
    /// than a cup's width, so they clear a cup standing between them and stay apart on screen.</summary>
    public const float PassDepth = 0.85f;
    /// <summary>The end cups pass round the middle one deeper still, or the one behind would hide behind it.</summary>
    public const float FarPassDepth = 1.3f;

    /// <summary>Moments of the toss clip, in its own seconds.</summary>
    public const float TossHandSoundAt = 0.12f, TossAt = 0.45f, CameraAt = 1.3f, SoundAt = 1.75f, ShowAt = 2.05f, TossLength = 2.4f;

    // Each pattern is a run of swaps played and then played back, so the cups end where they began
    // and the loop has no seam. The swap time (clip seconds) sets its pace at speed 1.
    static readonly (int A, int B)[][] Patterns =
    {
        new[] { (0, 1), (1, 2), (0, 2), (0, 1), (1, 2) },
        new[] { (1, 2), (0, 2), (0, 1), (0, 2), (1, 2), (0, 1) },
        new[] { (0, 2), (0, 1), (1, 2), (0, 2), (0, 1) },
    };
    static readonly float[] SwapTimes = { 0.5f, 0.45f, 0.55f };
    /// <summary>How much longer the swap of the two end cups takes than a swap of neighbours.</summary>
    public const float FarSwapTime = 1.4f;

    static AnimationGraph? shuffle, tosser;
    static readonly object gate = new();

    /// <summary>The cups' graph: a still state until "Type" picks one of the patterns.</summary>
    public static AnimationGraph Shuffle
    {
        get { lock (gate) return shuffle ??= BuildShuffle(); }
    }

    /// <summary>The host's graph: standing with the coin, one toss on "Toss", then standing on. A toss happens once.</summary>
    public static AnimationGraph Tosser
    {
        get { lock (gate) return tosser ??= BuildTosser(); }
    }

    static AnimationGraph BuildShuffle()
    {
        var g = new AnimationGraph("CupShuffle").Float(Type, -1f);
        var still = new AnimationClip("Cups_Still", 1f, true);
        for (var i = 0; i < CupNames.Length; i++) still.Position(CupNames[i], 0f, Slots[i]);
        var sStill = g.AddState("Still", still);
        g.DefaultState = sStill;
        for (var p = 0; p < ShuffleCount; p++)
        {
            var s = g.AddState("Shuffle" + p, ShuffleClip(p));
            sStill.AddTransition(s, 0f).When(Type, ConditionMode.Equals, p);
        }
        return g;
    }

    static (int A, int B)[] Full(int pattern)
    {
        var run = Patterns[pattern];
        var all = new (int, int)[run.Length * 2];
        for (var i = 0; i < run.Length; i++)
        {
            all[i] = run[i];
            all[all.Length - 1 - i] = run[i];
        }
        return all;
    }

    static void Swap(int[] at, (int A, int B) s)
    {
        for (var c = 0; c < at.Length; c++)
        {
            if (at[c] == s.A) at[c] = s.B;
            else if (at[c] == s.B) at[c] = s.A;
        }
    }

    static AnimationClip ShuffleClip(int pattern)
    {
        var swaps = Full(pattern);
        var length = 0f;
        foreach (var s in swaps) length += SwapSeconds(pattern, s);
        var clip = new AnimationClip("Cups_Shuffle" + pattern, length, true);
        var at = new[] { 0, 1, 2 };
        const int steps = 4;
        var t0 = 0f;
        for (var k = 0; k < swaps.Length; k++)
        {
            var (a, b) = swaps[k];
            var d = SwapSeconds(pattern, swaps[k]);
            // The hand sound with every swap, for the scene's source to play.
            clip.Event(t0, nameof(CupChangeMan.PlayHoldHandSound));
            for (var q = 0; q < steps; q++)
            {
                var u = q / (float)steps;
                for (var c = 0; c < at.Length; c++)
                {
                    var from = at[c];
                    Vector3 p;
                    if (from != a && from != b) p = Slots[from];
                    else
                    {
                        var to = from == a ? b : a;
                        // One cup passes in front, the other behind, far enough apart that from the
                        // player's seat the front one never covers the back one.
                        var side = from == a ? -1f : 1f;
                        var x = Slots[from].X + (Slots[to].X - Slots[from].X) * Smooth(u);
                        var depth = Math.Abs(a - b) > 1 ? FarPassDepth : PassDepth;
                        p = new Vector3(x, CupChangeMan.RestY, side * depth * MathF.Sin(MathF.PI * Smooth(u)));
                    }
                    clip.Position(CupNames[c], t0 + u * d, p);
                }
            }
            Swap(at, swaps[k]);
            t0 += d;
        }
        return clip;
    }

    /// <summary>A swap's length in clip seconds: the end cups' swap goes twice as far and takes
    /// <see cref="FarSwapTime"/> as long, so no swap is much quicker to the eye than the others.</summary>
    public static float SwapSeconds(int pattern, (int A, int B) swap)
        => SwapTimes[pattern] * (Math.Abs(swap.A - swap.B) > 1 ? FarSwapTime : 1f);

    static float Smooth(float u) => u * u * (3f - 2f * u);

    static AnimationGraph BuildTosser()
    {
        var g = new AnimationGraph("Tosser").Trigger(Toss);
        var hold = g.AddState("Hold", HoldCoin());
        var toss = g.AddState("Toss", TossClip());
        var after = g.AddState("After", Watch());
        hold.AddTransition(toss, 0.1f).On(Toss);
        // No way back to Hold: a second "Toss" while tossing, or after, never flips again.
        toss.AddTransition(after, 0.25f).AfterExitTime(1f);
        g.DefaultState = hold;
        return g;
    }

    // ---- the host's poses ----------------------------------------------------------------

    static void Key(AnimationClip c, float t, Dictionary<string, Vector3> pose, float dip = 0f)
    {
        foreach (var (bone, e) in pose) c.Rotation(bone, t, e.X, e.Y, e.Z);
        c.Position(Pelvis, t, new Vector3(0f, PelvisHeight + dip, 0f));
    }

    static Dictionary<string, Vector3> Stand(float breathe = 0f) => new()
    {
        [Pelvis] = Vector3.Zero, [Spine] = new(breathe, 0, 0), [Chest] = new(breathe, 0, 0), [Neck] = Vector3.Zero, [Head] = new(4, 0, 0),
        [UpperArmL] = new(0, 0, -8), [LowerArmL] = new(-12, 0, 0), [HandL] = Vector3.Zero,
        // The right hand shows the coin in front, forearm up.
        [UpperArmR] = new(-30, 0, 10), [LowerArmR] = new(-85, 0, 0), [HandR] = new(10, 0, 0),
        [UpperLegL] = Vector3.Zero, [LowerLegL] = Vector3.Zero, [FootL] = Vector3.Zero,
        [UpperLegR] = Vector3.Zero, [LowerLegR] = Vector3.Zero, [FootR] = Vector3.Zero,
    };

    static Dictionary<string, Vector3> With(Dictionary<string, Vector3> p, params (string Bone, Vector3 E)[] set)
    {
        var q = new Dictionary<string, Vector3>(p);
        foreach (var (b, e) in set) q[b] = e;
        return q;
    }

    static AnimationClip HoldCoin()
    {
        var c = new AnimationClip("Host_HoldCoin", 2.4f, true);
        Key(c, 0f, Stand());
        Key(c, 1.2f, Stand(2f), -0.006f);
        return c;
    }

    static AnimationClip TossClip()
    {
        var c = new AnimationClip("Host_Toss", TossLength, false);
        var crouch = With(Stand(), (UpperArmR, new(-18, 0, 10)), (LowerArmR, new(-70, 0, 0)), (HandR, new(25, 0, 0)),
            (UpperLegL, new(-12, 0, 0)), (LowerLegL, new(20, 0, 0)), (UpperLegR, new(-12, 0, 0)), (LowerLegR, new(20, 0, 0)), (Head, new(10, 0, 0)));
        var flick = With(Stand(), (UpperArmR, new(-125, 0, 8)), (LowerArmR, new(-12, 0, 0)), (HandR, new(-25, 0, 0)), (Head, new(-22, 0, 0)), (Chest, new(-6, 0, 0)));
        var lookUp = With(flick, (UpperArmR, new(-100, 0, 12)), (Head, new(-32, 0, 0)));
        var lookDown = With(Stand(), (UpperArmR, new(-45, 0, 14)), (LowerArmR, new(-30, 0, 0)), (HandR, Vector3.Zero), (Head, new(24, 0, 0)), (Chest, new(6, 0, 0)));
        Key(c, 0f, Stand());
        Key(c, 0.3f, crouch, -0.04f);
        Key(c, TossAt, flick, 0.015f);
        Key(c, 0.8f, lookUp);
        Key(c, 1.3f, lookDown);
        Key(c, TossLength, lookDown);
        c.Event(TossHandSoundAt, nameof(TossHand.PlayHoldHandSound));
        c.Event(TossAt, nameof(TossHand.Toss));
        c.Event(CameraAt, nameof(TossHand.MoveCamShowCoin));
        c.Event(SoundAt, nameof(TossHand.ShowCoinSound));
        c.Event(ShowAt, nameof(TossHand.ShowCoin));
        return c;
    }

    static AnimationClip Watch()
    {
        var c = new AnimationClip("Host_Watch", 2f, true);
        var down = With(Stand(), (UpperArmR, new(-10, 0, 8)), (LowerArmR, new(-15, 0, 0)), (HandR, Vector3.Zero), (Head, new(20, 0, 0)));
        Key(c, 0f, down);
        Key(c, 1f, With(down, (Head, new(22, 4, 0))), -0.005f);
        return c;
    }
}
