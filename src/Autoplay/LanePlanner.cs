using System.Numerics;

namespace NineTrials.Autoplay;

/// <summary>The ground ahead as a <see cref="LanePlanner"/> sees it, in world x and z.</summary>
public interface ILaneGround
{
    /// <summary>A body at (<paramref name="x"/>, <paramref name="z"/>) would be hit.</summary>
    bool Blocked(float x, float z);

    /// <summary>How far a body at (<paramref name="x"/>, <paramref name="z"/>) flies over the ground (a ramp's leap); 0 where it runs on.</summary>
    float Leap(float x, float z);
}

/// <summary>
/// Picks the lane (world x) a scripted runner or walker keeps to. Lanes are tried nearest first,
/// each walked ahead as a 45° turn onto it and then straight on; the first that stays clear the
/// whole look-ahead wins, else the one that stays clear longest. Allocates nothing.
/// </summary>
public sealed class LanePlanner
{
    readonly ILaneGround ground;
    readonly float laneStep, laneLimit, lookahead, pathStep;
    readonly int lanesEachSide;

    /// <param name="laneStep">Sideways distance between two lanes.</param>
    /// <param name="laneLimit">Lanes lie within ±this of x = 0.</param>
    /// <param name="lanesEachSide">How many lanes either side of the current one are tried.</param>
    /// <param name="lookahead">How far ahead (z) a lane must stay clear.</param>
    /// <param name="pathStep">Length of one step of the walk.</param>
    public LanePlanner(ILaneGround ground, float laneStep, float laneLimit, int lanesEachSide, float lookahead, float pathStep)
    {
        this.ground = ground;
        this.laneStep = laneStep;
        this.laneLimit = laneLimit;
        this.lanesEachSide = lanesEachSide;
        this.lookahead = lookahead;
        this.pathStep = pathStep;
    }

    public float Lookahead => lookahead;

    /// <summary>The lane to head for from <paramref name="from"/>.</summary>
    public float Pick(Vector3 from)
    {
        var best = from.X;
        var bestReach = -1f;
        var own = MathF.Round(from.X / laneStep) * laneStep;
        for (var i = 0; i <= 2 * lanesEachSide; i++)
        {
            // 0, +1, −1, +2, −2 … lanes from the one underfoot.
            var k = (i + 1) / 2 * (i % 2 == 1 ? 1 : -1);
            var x = own + k * laneStep;
            if (MathF.Abs(x) > laneLimit) continue;
            var reach = Reach(from, x);
            if (reach >= lookahead) return x;
            if (reach > bestReach)
            {
                bestReach = reach;
                best = x;
            }
        }
        return best;
    }

    /// <summary>The way to lane <paramref name="x"/> stays clear the whole look-ahead.</summary>
    public bool Clear(Vector3 from, float x) => Reach(from, x) >= lookahead;

    /// <summary>How far ahead the way to lane <paramref name="x"/> stays clear; a leap skips what it flies over.</summary>
    public float Reach(Vector3 from, float x)
    {
        var px = from.X;
        var pz = from.Z;
        var end = from.Z + lookahead;
        while (pz < end)
        {
            px += Math.Clamp(x - px, -pathStep, pathStep);
            pz += pathStep;
            var leap = ground.Leap(px, pz);
            if (leap > 0f)
            {
                pz += leap;
                continue;
            }
            if (ground.Blocked(px, pz)) return pz - from.Z;
        }
        return lookahead;
    }
}
