/*
 * Bakes a navigation grid over each knife-hunt layout and asks it about the points the level uses.
 * The arena and one layout are built without the level scene, a frame runs, and the grid is baked
 * from that world.
 */
using System.Numerics;
using NineTrials.Engine.Hosting;
using NineTrials.Engine.Navigation;
using NineTrials.Game.Challenges.KnifeHunt;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.KnifeHunt;

/// <summary>The three layouts as the hunters' navigation sees them.</summary>
public sealed class ArenaTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_patrol_point_and_start_is_open_floor_and_every_point_reaches_every_other(int layout)
    {
        var host = new HeadlessHost();
        host.World.MakeCurrent();
        KnifeHuntProps.Arena(Layers.Ground);
        KnifeHuntProps.Layout(layout).SetActive(true);
        host.Frame();
        var half = KnifeHuntProps.HalfSize;
        // Baked with the contestants' own radius, so a gap too narrow for a body counts as closed.
        var grid = NavGrid.Bake(host.World, NavBakeSettings.Default(new Vector2(-half, -half), new Vector2(half, half)) with { AgentRadius = NineTrials.Game.Actors.Contestants.Radius });

        var points = Level9Scene.PatrolPoints();
        foreach (var p in points.Concat(Level9Scene.HunterSpawns()).Append(Level9Scene.PlayerStart))
            Assert.True(grid.IsWalkable(p), $"layout {layout}: {p} is not open floor");
        var path = new List<Vector3>();
        // Searching from the first point is enough where paths work both ways: B reaches C through
        // A.
        foreach (var p in points)
            Assert.Equal(NavPathStatus.Complete, grid.FindPath(points[0], p, path));
        // The layout really stands in the way: some cells near its pieces are closed.
        var piece = KnifeHuntProps.Layouts[layout][0].At;
        Assert.False(grid.IsWalkable(new Vector3(piece.X, 0f, piece.Y)));
    }
}
