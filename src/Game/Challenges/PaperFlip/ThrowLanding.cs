using System.Numerics;

namespace NineTrials.Game.Challenges.PaperFlip;

/// <summary>What went wrong with a throw; an aim off target can come with too little or too much power.</summary>
[Flags]
public enum ThrowMiss
{
    None = 0,
    /// <summary>The aim tap came off target: the tile comes down beside the red one, on the side the aim was.</summary>
    Wide = 1,
    /// <summary>The power tap came under the band: the tile falls short, between the thrower and the red tile.</summary>
    Short = 2,
    /// <summary>The power tap came over the band: the tile flies past the red one.</summary>
    Long = 4,
}

/// <summary>
/// Where the slammed tile comes down, from what the two taps were: on the red tile's near edge for a
/// good throw; for a miss, on the ground clear of the red tile, short, long or wide by what the player
/// did, so a miss is seen to miss and how.
/// </summary>
public static class ThrowLanding
{
    /// <summary>Centres this far apart on one ground axis leave the blue tile (0.72 across in the hand's
    /// scale) clear of the red one (1.2): 0.6 + 0.36, and a little for the bounce.</summary>
    public const float Clear = 1.05f;
    /// <summary>Every step outside the aim square puts a wide throw this much further out, past clear.</summary>
    public const float WidePerUnit = 1f;
    /// <summary>A short throw falls this far short of clear at least, and this much more per bar under the band.</summary>
    public const float ShortBase = 0.1f, ShortPerPower = 0.35f;
    /// <summary>A long throw lands this far past clear at least, and this much more per bar over the band
    /// (the bar's top, 0.22 over, flies about 0.8 past).</summary>
    public const float LongBase = 0.25f, LongPerPower = 2.5f;
    /// <summary>A good throw's centre stays this near the red tile's centre on each axis, so it always strikes
    /// the tile's edge (0.6 + 0.36 would only touch it).</summary>
    public const float GoodReach = 0.75f;

    public static ThrowMiss Judge(bool aimGood, float power, float minPower, float maxPower)
    {
        var miss = aimGood ? ThrowMiss.None : ThrowMiss.Wide;
        if (power < minPower) miss |= ThrowMiss.Short;
        else if (power > maxPower) miss |= ThrowMiss.Long;
        return miss;
    }

    /// <summary>
    /// Where the tile comes down, from the red tile's centre on the ground (y 0): <paramref name="aim"/> is
    /// where the cross-hair stopped, from the same centre, and <paramref name="towardThrower"/> the
    /// ground direction from the red tile to the thrower.
    /// </summary>
    public static Vector3 Offset(Vector3 aim, ThrowMiss miss, float power, float minPower, float maxPower, Vector3 towardThrower)
    {
        var o = new Vector3(aim.X, 0f, aim.Z);
        var u = new Vector3(towardThrower.X, 0f, towardThrower.Z);
        u = u.LengthSquared() > 1e-8f ? Vector3.Normalize(u) : -Vector3.UnitZ;
        if (miss == ThrowMiss.None)
        {
            // Always on the red tile's edge, wherever in the square the aim stopped.
            var hit = o + u * FlapPaper.SlamOffset;
            return new Vector3(Math.Clamp(hit.X, -GoodReach, GoodReach), 0f, Math.Clamp(hit.Z, -GoodReach, GoodReach));
        }
        if ((miss & ThrowMiss.Wide) != 0)
        {
            o.X = Out(o.X);
            o.Z = Out(o.Z);
        }
        if ((miss & ThrowMiss.Short) != 0)
            o = Past(o, u, ShortBase + ShortPerPower * MathF.Max(0f, minPower - power));
        else if ((miss & ThrowMiss.Long) != 0)
            o = Past(o, -u, LongBase + LongPerPower * MathF.Max(0f, power - maxPower));
        return o;
    }

    /// <summary>
    /// From <paramref name="o"/> along <paramref name="d"/> out of the clear box and <paramref name="beyond"/> on;
    /// where that goes back over the red tile (a wide throw falling short across it), on across to its far side.
    /// </summary>
    static Vector3 Past(Vector3 o, Vector3 d, float beyond)
    {
        o += d * (Exit(o, d) + beyond);
        if (!IsClear(o)) o += d * Exit(o, d);
        return o;
    }

    /// <summary>Whether a tile coming down at <paramref name="offset"/> lies clear of the red tile.</summary>
    public static bool IsClear(Vector3 offset) => MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Z)) >= Clear - 1e-4f;

    /// <summary>The words for a miss, short enough for one line: "TOO WEAK", "OFF TARGET, TOO STRONG", …</summary>
    public static string Words(ThrowMiss miss)
    {
        var power = (miss & ThrowMiss.Short) != 0 ? "TOO WEAK" : (miss & ThrowMiss.Long) != 0 ? "TOO STRONG" : null;
        if ((miss & ThrowMiss.Wide) == 0) return power ?? "";
        return power == null ? "OFF TARGET" : "OFF TARGET, " + power;
    }

    /// <summary>Why the level was lost, for the verdict and the lose screen (fits the verdict's line).</summary>
    public static string Reason(ThrowMiss miss) => miss switch
    {
        ThrowMiss.Short => "Too weak: fell short",
        ThrowMiss.Long => "Too strong: went long",
        ThrowMiss.Wide => "Off target: went wide",
        ThrowMiss.Wide | ThrowMiss.Short => "Off target, too weak",
        ThrowMiss.Wide | ThrowMiss.Long => "Off target, too strong",
        _ => "Missed the tile",
    };

    /// <summary>A coordinate outside the aim square moved out to clear, further by how far outside it was.</summary>
    static float Out(float v)
    {
        var a = MathF.Abs(v);
        if (a <= CrossHairPaper.TargetHalfSize) return v;
        return MathF.CopySign(Clear + WidePerUnit * (a - CrossHairPaper.TargetHalfSize), v);
    }

    /// <summary>How far from <paramref name="o"/> along <paramref name="d"/> the tile leaves the clear box (0 when outside it).</summary>
    static float Exit(Vector3 o, Vector3 d)
    {
        if (IsClear(o)) return 0f;
        var t = float.MaxValue;
        if (MathF.Abs(d.X) > 1e-6f) t = MathF.Min(t, ((d.X > 0f ? Clear : -Clear) - o.X) / d.X);
        if (MathF.Abs(d.Z) > 1e-6f) t = MathF.Min(t, ((d.Z > 0f ? Clear : -Clear) - o.Z) / d.Z);
        return t == float.MaxValue ? 0f : MathF.Max(0f, t);
    }
}
