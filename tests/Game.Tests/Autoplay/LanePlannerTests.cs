using System.Numerics;
using NineTrials.Autoplay;

namespace NineTrials.Game.Tests.Autoplay;

/// <summary>The lane planner over a small made-up ground: whole-metre lanes within ±3, 10 m ahead, half-metre steps.</summary>
public sealed class LanePlannerTests
{
    /// <summary>Boxes that block (min x, max x, min z, max z) and ramps that leap a given length.</summary>
    sealed class Ground : ILaneGround
    {
        public readonly List<Vector4> Walls = new();
        public readonly List<(Vector4 Box, float Leap)> Ramps = new();

        public bool Blocked(float x, float z) => Walls.Any(w => In(w, x, z));
        public float Leap(float x, float z) => Ramps.Where(r => In(r.Box, x, z)).Select(r => r.Leap).FirstOrDefault();
        static bool In(Vector4 b, float x, float z) => x >= b.X && x <= b.Y && z >= b.Z && z <= b.W;
    }

    static LanePlanner Planner(Ground g) => new(g, laneStep: 1f, laneLimit: 3f, lanesEachSide: 3, lookahead: 10f, pathStep: 0.5f);

    [Theory]
    [InlineData(0.2f, float.NaN, float.NaN, 0f)]  // nothing ahead: the lane underfoot
    [InlineData(0.2f, -0.5f, 0.5f, 1f)]           // own lane walled: right is tried before left
    [InlineData(0.2f, -0.5f, 1.5f, -1f)]          // own and right walled: left
    [InlineData(0f, -3.5f, 2.5f, 3f)]             // everything but the outermost lane walled
    public void The_nearest_clear_lane_wins(float fromX, float wallFrom, float wallTo, float expected)
    {
        var g = new Ground();
        if (!float.IsNaN(wallFrom)) g.Walls.Add(new Vector4(wallFrom, wallTo, 5f, 6f));
        Assert.Equal(expected, Planner(g).Pick(new Vector3(fromX, 0f, 0f)));
    }

    [Fact]
    public void With_no_lane_clear_the_one_that_stays_clear_longest_wins_and_none_lies_past_the_limit()
    {
        var g = new Ground();
        // A wall at 4 m everywhere except lane 2 (and beyond the limit), which is walled at 8 m.
        g.Walls.Add(new Vector4(-3.5f, 1.4f, 4f, 4.5f));
        g.Walls.Add(new Vector4(2.6f, 3.5f, 4f, 4.5f));
        g.Walls.Add(new Vector4(1.5f, 2.5f, 8f, 8.5f));
        var planner = Planner(g);
        var from = Vector3.Zero;

        Assert.Equal(4f, planner.Reach(from, 0f));
        // The way to lane 2 turns at 45° and is on it by 2 m, so it passes the first wall.
        Assert.Equal(8f, planner.Reach(from, 2f));
        Assert.False(planner.Clear(from, 2f));
        Assert.Equal(2f, planner.Pick(from));
    }

    [Fact]
    public void A_leap_flies_over_what_would_block()
    {
        var g = new Ground();
        g.Walls.Add(new Vector4(-3.5f, 3.5f, 5f, 6f));
        var planner = Planner(g);
        // All blocked alike: the lane underfoot stays.
        Assert.Equal(0f, planner.Pick(Vector3.Zero));

        g.Ramps.Add((new Vector4(-1.5f, -0.5f, 4f, 4.5f), 3f));
        Assert.True(planner.Clear(Vector3.Zero, -1f));
        Assert.Equal(-1f, planner.Pick(Vector3.Zero));
    }
}
