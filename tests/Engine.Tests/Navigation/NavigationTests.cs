/*
 * Exercises grid navigation at three levels: path search on a NavGrid, baking a grid out of
 * colliders, and an agent walking the result frame by frame. The random-map test has no stored
 * routes; it compares the search with an exhaustive relaxation and samples the smoothed segments
 * in small steps. Bake and agent tests create a HeadlessHost before any scene object and run a
 * frame before they query the grid or the agent. Agent tests share one nested scene builder that
 * turns text rows into walls, so row and column indices double as world metres.
 */
using System.Numerics;
using NineTrials.Engine.Hosting;
using NineTrials.Engine.Navigation;
using NineTrials.Engine.Physics;

namespace NineTrials.Engine.Tests.Navigation;

public class PathTests
{
    /// <summary>Shortest 8-neighbour cost by relaxing every cell until nothing changes: slow, but no search order to get wrong.</summary>
    static float[] BruteForceCosts(NavGrid grid, int sx, int sz)
    {
        // Costs are in cell units, stored row by row: cell (x, z) sits at z * Width + x.
        var cost = new float[grid.Width * grid.Depth];
        // Infinity marks a cell not reached yet. It also keeps such a cell from improving a
        // neighbour, because infinity plus a step is never less than the present cost.
        Array.Fill(cost, float.PositiveInfinity);
        cost[sz * grid.Width + sx] = 0f;
        // Repeats whole passes until one lowers no cost. Each change lowers a cost by more than
        // 1e-5 and costs cannot go below zero, so the loop ends.
        for (var changed = true; changed;)
        {
            changed = false;
            for (var z = 0; z < grid.Depth; z++)
                for (var x = 0; x < grid.Width; x++)
                {
                    if (!grid.IsWalkable(x, z)) continue;
                    for (var dz = -1; dz <= 1; dz++)
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, nz = z + dz;
                            // Neighbours may lie outside the grid, and IsWalkable has to answer
                            // false for them before the index is formed: x = -1 would otherwise
                            // read the last cell of the row before.
                            if ((dx == 0 && dz == 0) || !grid.IsWalkable(nx, nz)) continue;
                            // A diagonal step needs both cells beside it open, so a route can't
                            // cut a blocked corner. The reference must keep the same rule as the
                            // search or the costs won't match.
                            if (dx != 0 && dz != 0 && (!grid.IsWalkable(nx, z) || !grid.IsWalkable(x, nz))) continue;
                            var c = cost[nz * grid.Width + nx] + (dx != 0 && dz != 0 ? MathF.Sqrt(2f) : 1f);
                            // The margin ignores differences that come only from adding 1 and √2
                            // in another order, which could otherwise trigger needless passes.
                            if (c < cost[z * grid.Width + x] - 1e-5f)
                            {
                                cost[z * grid.Width + x] = c;
                                changed = true;
                            }
                        }
                }
        }
        return cost;
    }

    /// <summary>Every point along the segment lies in a walkable cell, checked by small steps.</summary>
    static bool SampledClear(NavGrid grid, Vector3 a, Vector3 b)
    {
        // Steps are at most a fiftieth of a cell: 1 m over 0.5 m cells gives about 100 of them.
        // The extra 1 keeps n above zero when both points coincide, so i / n stays defined.
        var n = (int)MathF.Ceiling(Vector3.Distance(a, b) / (grid.CellSize * 0.02f)) + 1;
        for (var i = 0; i <= n; i++)
            if (!grid.IsWalkable(Vector3.Lerp(a, b, i / (float)n))) return false;
        return true;
    }

    [Fact]
    public void Paths_on_random_maps_match_a_brute_force_reference_and_smoothing_stays_on_walkable_cells()
    {
        // The fixed seed gives the same maps on every run, so the map number in a failure message
        // can be reproduced.
        var rng = new Random(7);
        int reachable = 0, unreachable = 0, shortened = 0;
        for (var map = 0; map < 150; map++)
        {
            int w = rng.Next(4, 14), d = rng.Next(4, 12);
            // With cells of 0.5 rather than 1, a length counted in cells differs from one in world
            // units, so mixing the two fails the length check.
            var grid = new NavGrid(new Vector2(-3f, 2f), 0.5f, w, d);
            for (var z = 0; z < d; z++)
                for (var x = 0; x < w; x++)
                    grid.SetWalkable(x, z, rng.NextDouble() > 0.3);
            int sx = rng.Next(w), sz = rng.Next(d), gx = rng.Next(w), gz = rng.Next(d);
            // Start and goal are opened after the random fill, so an unreachable goal is due to
            // the cells between them and not to a blocked end. Both may be the same cell, and the
            // reference is then 0.
            grid.SetWalkable(sx, sz, true);
            grid.SetWalkable(gx, gz, true);
            var from = grid.CellCenter(sx, sz);
            var to = grid.CellCenter(gx, gz);
            var reference = BruteForceCosts(grid, sx, sz)[gz * w + gx];

            var raw = new List<Vector3>();
            var smooth = new List<Vector3>();
            var status = grid.FindPath(from, to, raw, smooth: false, snap: 0f);
            // Smoothing may change the points of a path but not whether one exists, so both calls
            // must agree on the status.
            Assert.Equal(status, grid.FindPath(from, to, smooth, smooth: true, snap: 0f));
            if (float.IsPositiveInfinity(reference))
            {
                Assert.Equal(NavPathStatus.Invalid, status);
                Assert.Empty(raw);
                Assert.Empty(smooth);
                unreachable++;
                continue;
            }
            reachable++;
            Assert.Equal(NavPathStatus.Complete, status);
            // The reference counts cells, so it is scaled to world units: two straight steps and a
            // diagonal cost 3.414, or 1.707 m here. Comparing lengths rather than cells lets the
            // search pick any of several equally short routes.
            Assert.Equal(reference * grid.CellSize, NavGrid.Length(raw), 3);
            Assert.Equal(from, smooth[0]);
            Assert.Equal(to, smooth[^1]);
            for (var i = 1; i < smooth.Count; i++) Assert.True(SampledClear(grid, smooth[i - 1], smooth[i]), $"map {map}: segment {i} leaves the walkable cells");
            var len = NavGrid.Length(smooth);
            // A smoothed path can't be shorter than the straight line and must not be longer than
            // the raw path. The slack of 1e-3 covers rounding in the sums.
            Assert.InRange(len, Vector3.Distance(from, to) - 1e-3f, NavGrid.Length(raw) + 1e-3f);
            if (len < NavGrid.Length(raw) - 1e-3f) shortened++;
        }
        // The table must exercise both outcomes and real smoothing, or it proves little.
        Assert.True(reachable > 50 && unreachable > 10 && shortened > 20, $"reachable {reachable}, unreachable {unreachable}, shortened {shortened}");
    }

    /// <summary>
    /// The expected count includes start and goal: 2 means a single segment, 4 means two points in
    /// between. The second case also fixes the row order, since the wall blocks the direct line
    /// along z = 0 only if the first string is that row.
    /// </summary>
    [Theory]
    // An open room: one straight segment, no zig-zag along the grid's diagonals.
    [InlineData(new[] { "........", "........", "........", "........" }, 0, 0, 7, 2, 2)]
    // A wall with a gap at the top: one bend at the gap's corner.
    [InlineData(new[] { "...#....", "...#....", "...#....", "........" }, 0, 0, 7, 0, 4)]
    public void Smoothed_paths_keep_only_the_corners_they_need(string[] rows, int sx, int sz, int gx, int gz, int cornerCount)
    {
        var grid = NavGrid.FromRows(1f, rows);
        var path = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, grid.FindPath(grid.CellCenter(sx, sz), grid.CellCenter(gx, gz), path));
        Assert.Equal(cornerCount, path.Count);
    }

    /// <summary>
    /// The two open cells touch at the single point (1, 1). The line test and the search must both
    /// refuse this passage; if they disagreed, a segment could be called clear where no step is
    /// allowed.
    /// </summary>
    [Fact]
    public void A_line_through_a_corner_between_two_blocked_cells_is_not_clear()
    {
        var grid = NavGrid.FromRows(1f, ".#", "#.");
        Assert.False(grid.LineWalkable(new Vector3(0.5f, 0f, 0.5f), new Vector3(1.5f, 0f, 1.5f)));
        Assert.Equal(NavPathStatus.Invalid, grid.FindPath(new Vector3(0.5f, 0f, 0.5f), new Vector3(1.5f, 0f, 1.5f), new List<Vector3>(), snap: 0f));
    }

    [Fact]
    public void A_path_allocates_nothing_once_its_lists_have_grown()
    {
        // The walls send the route from x = 0 across to x = 8 and back again, so each call does a
        // real search with several bends.
        var grid = NavGrid.FromRows(1f, "..........", ".########.", "..........", "########..", "..........");
        // Created outside the measured delegate, so the calls reuse its storage and its own growth
        // need not count against them.
        var path = new List<Vector3>();
        var bytes = Diagnostics.Allocations.Fewest(() =>
        {
            for (var i = 0; i < 50; i++) grid.FindPath(new Vector3(0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, 4.5f), path);
        });
        Assert.Equal(0, bytes);
    }
}

public class BakeTests
{
    /// <summary>
    /// Builds a box collider turned by yaw degrees about the vertical axis. Nothing passes the
    /// object to a host, so callers create the HeadlessHost first.
    /// </summary>
    static SceneObject Box(string name, Vector3 position, Vector3 size, float yaw = 0f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    [Fact]
    public void Baked_cells_keep_the_agent_radius_clear_of_static_walls_and_ignore_floor_triggers_and_bodies()
    {
        var host = new HeadlessHost();
        // Its top face is at y = 0 (centre -0.5 plus half of 1), the height agents walk on. If the
        // bake took it for an obstacle, no cell would be walkable.
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        Box("Wall", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 6f));
        Box("Turned crate", new Vector3(5f, 0.5f, 5f), new Vector3(1f, 1f, 1f), yaw: 45f);
        // Spans y from 2.3 to 2.7.
        Box("High beam", new Vector3(-5f, 2.5f, 5f), new Vector3(3f, 0.4f, 3f)); // above an agent's head
        Box("Trigger", new Vector3(-5f, 1f, -5f), new Vector3(2f, 2f, 2f)).GetComponent<BoxCollider>()!.IsTrigger = true;
        Box("Loose crate", new Vector3(5f, 0.5f, -5f), new Vector3(1f, 1f, 1f)).AddComponent<RigidBody>().Mass = 5f;
        host.Frame();

        var s = NavBakeSettings.Default(new Vector2(-10f, -10f), new Vector2(10f, 10f));
        var grid = NavGrid.Bake(host.World, s);

        var clear = s.AgentRadius;
        Assert.False(grid.IsWalkable(new Vector3(0f, 0f, 0f)));
        // The wall's face is at x = 0.5 and z = 1 is well within its length, so this point is 5 cm
        // too close for the agent's radius.
        Assert.False(grid.IsWalkable(new Vector3(0.5f + clear - 0.05f, 0f, 1f)));
        // Two cells beyond the limit leave room for the grid's rounding, since a cell is open or
        // blocked as a whole.
        Assert.True(grid.IsWalkable(new Vector3(0.5f + clear + 2f * s.CellSize, 0f, 1f)));
        // The turned crate reaches √2/2 from its centre along the diagonal axes, not 0.5.
        Assert.False(grid.IsWalkable(new Vector3(5f, 0f, 5f + 0.7f + clear - 0.05f)));
        // In order: under the beam, inside the trigger, at the loose crate, and on bare floor.
        foreach (var free in new[] { new Vector3(-5f, 0f, 5f), new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, -5f), new Vector3(8f, 0f, 0f) })
            Assert.True(grid.IsWalkable(free), $"{free} should be walkable");

        // Going round the wall, every point of the path stays at least the radius from it.
        var path = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, grid.FindPath(new Vector3(-3f, 0f, 0f), new Vector3(3f, 0f, 0f), path));
        // The straight line from start to goal crosses the wall, so a valid path needs at least
        // one point between its ends.
        Assert.True(path.Count >= 3);
        for (var i = 1; i < path.Count; i++)
            for (var t = 0f; t <= 1f; t += 0.01f)
            {
                var p = Vector3.Lerp(path[i - 1], path[i], t);
                // Distance from the point to the wall's rectangle, with half sizes 0.5 and 3. At
                // (1.5, 0, 4) both parts are 1 and the distance is 1.41; inside the wall both are
                // 0 and the check fails.
                var dx = MathF.Max(0f, MathF.Abs(p.X) - 0.5f);
                var dz = MathF.Max(0f, MathF.Abs(p.Z) - 3f);
                Assert.True(MathF.Sqrt(dx * dx + dz * dz) >= clear - 1e-3f, $"path point {p} grazes the wall");
            }
    }
}

public class AgentTests
{
    sealed class Scene
    {
        /// <summary>
        /// At 0.02 s a frame, the agent's speed of 2 moves it 0.04 m per frame.
        /// </summary>
        public readonly HeadlessHost Host = new() { FrameTime = 0.02f };
        public readonly NavAgent Agent;

        /// <summary>
        /// Needs at least one row, with rows as long as the first, because the first row alone sets
        /// the width. Column 1 of row 1 has to be open: the walker starts there.
        /// </summary>
        public Scene(params string[] rows)
        {
            var floor = new SceneObject("Floor");
            var surface = floor.AddComponent<NavSurface>();
            // Walls from the rows: '#' is a 1 m block.
            for (var z = 0; z < rows.Length; z++)
                for (var x = 0; x < rows[z].Length; x++)
                    if (rows[z][x] == '#')
                    {
                        var wall = new SceneObject($"Wall {x},{z}");
                        wall.Transform.Position = new Vector3(x + 0.5f, 1f, z + 0.5f);
                        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
                    }
            // The floor object is put at the middle of the rows, so a surface of this size runs
            // from 0 to the row length and grid positions agree with the walls.
            floor.Transform.Position = new Vector3(rows[0].Length * 0.5f, 0f, rows.Length * 0.5f);
            surface.size = new Vector2(rows[0].Length, rows.Length);
            surface.cellSize = 0.25f;
            surface.agentRadius = 0.3f;
            var walker = new SceneObject("Walker");
            walker.Transform.Position = new Vector3(1.5f, 0f, 1.5f);
            Agent = walker.AddComponent<NavAgent>();
            Agent.speed = 2f;
            // Surface and agent are fully set up before this first frame, and tests use them only
            // after it.
            Host.Frame();
        }

        public Vector3 Position => Agent.Transform.Position;
    }

    /// <summary>
    /// The goal is 7 m away. After 1 s at speed 2 the agent is at 1.5 + 2 = 3.5 with 5 m left; the
    /// walk takes 3.5 s, so the 3.6 s run in total leaves a few frames in which a second arrival
    /// would be counted.
    /// </summary>
    [Fact]
    public void Agent_walks_at_its_speed_and_reports_arrival_once()
    {
        var s = new Scene("..........", "..........", "..........", "..........");
        var arrivals = 0;
        s.Agent.Arrived += _ => arrivals++;
        Assert.True(s.Agent.SetDestination(new Vector3(8.5f, 0f, 1.5f)));
        s.Host.RunSeconds(1.0);
        Assert.Equal(3.5f, s.Position.X, 2);
        Assert.Equal(5f, s.Agent.RemainingDistance, 2);
        Assert.False(s.Agent.HasArrived);
        s.Host.RunSeconds(2.6);
        // Compared without tolerance: the last step has to end on the goal, not pass it.
        Assert.Equal(new Vector3(8.5f, 0f, 1.5f), s.Position);
        Assert.True(s.Agent.HasArrived && s.Agent.IsStopped);
        Assert.Equal(1, arrivals);
        // It faces the way it walked.
        Assert.True(Vector3.Dot(s.Agent.Transform.Forward, Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void Agent_goes_round_walls_without_touching_them()
    {
        var s = new Scene(
            "..........",
            "....#.....",
            "....#.....",
            "....#.....",
            "..........");
        Assert.True(s.Agent.SetDestination(new Vector3(8.5f, 0f, 2.5f)));
        var grid = s.Agent.surface!.Grid;
        // The cap of 400 frames is 8 s, or 16 m of walking, far more than the detour needs. It
        // ends the test if the agent gets stuck.
        for (var i = 0; i < 400 && !s.Agent.HasArrived; i++)
        {
            s.Host.Frame();
            Assert.True(grid.IsWalkable(s.Position), $"stepped off the walkable cells at {s.Position}");
        }
        Assert.True(s.Agent.HasArrived);
        Assert.Equal(8.5f, s.Position.X, 3);
    }

    [Fact]
    public void Stop_holds_the_agent_and_a_new_destination_mid_path_replaces_the_old_one()
    {
        var s = new Scene("..........", "..........", "..........", "..........");
        s.Agent.SetDestination(new Vector3(8.5f, 0f, 1.5f));
        s.Host.RunSeconds(0.5);
        s.Agent.Stop();
        var held = s.Position;
        s.Host.RunSeconds(1.0);
        Assert.Equal(held, s.Position);
        Assert.True(s.Agent.IsStopped);

        // This goal is about 2.2 m off and 0.3 s covers only 0.6 m, so the next destination
        // arrives in the middle of the walk.
        s.Agent.SetDestination(new Vector3(1.5f, 0f, 3.5f));
        s.Host.RunSeconds(0.3);
        s.Agent.SetDestination(new Vector3(2.5f, 0f, 0.5f));
        s.Host.RunSeconds(4.0);
        Assert.Equal(new Vector3(2.5f, 0f, 0.5f), s.Position);
    }

    /// <summary>
    /// The goal cell is open but ringed by walls, so it is refused for being out of reach, not for
    /// being blocked.
    /// </summary>
    [Fact]
    public void A_walled_off_goal_leaves_the_agent_standing_and_is_reported_once()
    {
        var s = new Scene(
            "..........",
            "......###.",
            "......#.#.",
            "......###.",
            "..........");
        s.Agent.SetDestination(new Vector3(4.5f, 0f, 0.5f));
        // Half a second covers 1 m of roughly 3.2 m, so the agent is still walking when the bad
        // goal comes. The unchanged position later shows that a refused goal also ends the walk in
        // progress.
        s.Host.RunSeconds(0.5);
        var before = s.Position;
        using var log = Log.Capture();
        Assert.False(s.Agent.SetDestination(new Vector3(7.5f, 0f, 2.5f)));
        // The same goal is asked for twice on purpose: both calls return false, yet only one line
        // may be logged.
        Assert.False(s.Agent.SetDestination(new Vector3(7.5f, 0f, 2.5f)));
        s.Host.RunSeconds(1.0);
        Assert.Equal(before, s.Position);
        Assert.Equal(NavPathStatus.Invalid, s.Agent.PathStatus);
        Assert.Single(log.Lines, l => l.Message.Contains("no path"));
        // A reachable goal afterwards works and re-arms the warning.
        Assert.True(s.Agent.SetDestination(new Vector3(1.5f, 0f, 0.5f)));
    }
}
