using System.Numerics;
using NineTrials.Engine.Physics;

namespace NineTrials.Engine.Navigation;

public enum NavPathStatus { None, Complete, Invalid }

/// <summary>What a bake looks at: the floor rectangle, the cell size and the agent's body.</summary>
public struct NavBakeSettings
{
    public Vector2 Min, Max;       // floor rectangle on X/Z
    public float FloorY;
    public float CellSize;
    public float AgentRadius;
    public float AgentHeight;
    public float StepHeight;       // anything lower than this above the floor is walked over
    public int LayerMask;

    public static NavBakeSettings Default(Vector2 min, Vector2 max) => new()
    {
        Min = min, Max = max, CellSize = 0.25f, AgentRadius = 0.4f, AgentHeight = 1.8f, StepHeight = 0.2f, LayerMask = PhysicsWorld.AllLayers,
    };
}

/// <summary>
/// A walkable grid on a flat floor. A cell is walkable when an agent standing anywhere in it keeps
/// its radius clear of every static collider, so paths along walkable cells never graze a wall.
/// Paths are A* over the eight neighbours (no corner cutting), then pulled straight where the
/// line between two points crosses walkable cells only. One grid serves one world's thread.
/// </summary>
public sealed class NavGrid
{
    const float Diagonal = 1.41421356f;

    public readonly int Width, Depth;
    public readonly float CellSize, FloorY;
    public readonly Vector2 Origin;
    readonly bool[] walkable;

    // Search state, kept between calls so a path allocates nothing.
    readonly float[] g, f;
    readonly int[] parent, stamp, heapIndex, heap;
    readonly List<int> cellScratch = new(256);
    readonly List<Vector3> pointScratch = new(256);
    int heapCount, generation;

    public NavGrid(Vector2 origin, float cellSize, int width, int depth, float floorY = 0f)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), "cell size must be positive");
        if (width <= 0 || depth <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a grid needs at least one cell");
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        FloorY = floorY;
        var n = width * depth;
        walkable = new bool[n];
        Array.Fill(walkable, true);
        g = new float[n];
        f = new float[n];
        parent = new int[n];
        stamp = new int[n];
        heapIndex = new int[n];
        heap = new int[n];
    }

    /// <summary>A grid from rows of text, '#' blocked, anything else walkable; row 0 is the lowest Z.</summary>
    public static NavGrid FromRows(float cellSize, params string[] rows)
    {
        var grid = new NavGrid(Vector2.Zero, cellSize, rows[0].Length, rows.Length);
        for (var z = 0; z < rows.Length; z++)
            for (var x = 0; x < rows[z].Length; x++)
                grid.SetWalkable(x, z, rows[z][x] != '#');
        return grid;
    }

    /// <summary>Marks every cell that an agent could not stand in next to the world's enabled static, solid colliders.</summary>
    public static NavGrid Bake(World world, in NavBakeSettings s)
    {
        var cell = s.CellSize > 0f ? s.CellSize : 0.25f;
        var width = Math.Max(1, (int)MathF.Ceiling((s.Max.X - s.Min.X) / cell));
        var depth = Math.Max(1, (int)MathF.Ceiling((s.Max.Y - s.Min.Y) / cell));
        var grid = new NavGrid(s.Min, cell, width, depth, s.FloorY);
        // Clear of the wall at the cell's centre by radius plus half its diagonal: clear everywhere in the cell.
        var clearance = MathF.Max(0f, s.AgentRadius) + cell * 0.5f * Diagonal;
        var bottom = s.FloorY + MathF.Max(0f, s.StepHeight);
        var top = MathF.Max(bottom, s.FloorY + s.AgentHeight);
        var colliders = new List<Collider>();
        world.FindObjectsOfType(colliders);
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled || c.IsTrigger || (s.LayerMask & Physics.Physics.LayerMask(c.SceneObject.Layer)) == 0) continue;
            if (PhysicsWorld.NearestBody(c) != null) continue;
            var shape = WorldShape.Of(c);
            shape.Bounds(out var lo, out var hi);
            // Only what reaches into the agent's height band stands in its way: floors and beams overhead do not.
            if (hi.Y <= bottom || lo.Y >= top) continue;
            grid.CellRange(lo.X - clearance, lo.Z - clearance, out var x0, out var z0);
            grid.CellRange(hi.X + clearance, hi.Z + clearance, out var x1, out var z1);
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                {
                    var i = z * width + x;
                    if (!grid.walkable[i]) continue;
                    var p = grid.CellCenter(x, z);
                    if (shape.DistanceToVertical(p.X, p.Z, bottom, top) <= clearance) grid.walkable[i] = false;
                }
        }
        return grid;
    }

    public int CellCount => walkable.Length;
    public bool IsWalkable(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && walkable[z * Width + x];
    public void SetWalkable(int x, int z, bool value) => walkable[z * Width + x] = value;

    public bool IsWalkable(Vector3 p) => ToCell(p, out var x, out var z) && walkable[z * Width + x];

    public Vector3 CellCenter(int x, int z) => new(Origin.X + (x + 0.5f) * CellSize, FloorY, Origin.Y + (z + 0.5f) * CellSize);

    public bool ToCell(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        z = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        return (uint)x < (uint)Width && (uint)z < (uint)Depth;
    }

    void CellRange(float wx, float wz, out int x, out int z)
    {
        x = Math.Clamp((int)MathF.Floor((wx - Origin.X) / CellSize), 0, Width - 1);
        z = Math.Clamp((int)MathF.Floor((wz - Origin.Y) / CellSize), 0, Depth - 1);
    }

    /// <summary>The walkable cell nearest to <paramref name="p"/> within <paramref name="maxDistance"/>, or -1.</summary>
    public int NearestWalkable(Vector3 p, float maxDistance)
    {
        if (ToCell(p, out var cx, out var cz) && walkable[cz * Width + cx]) return cz * Width + cx;
        var reach = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        cx = Math.Clamp(cx, -reach, Width + reach);
        cz = Math.Clamp(cz, -reach, Depth + reach);
        var best = -1;
        var bestD = maxDistance * maxDistance;
        for (var z = Math.Max(0, cz - reach); z <= Math.Min(Depth - 1, cz + reach); z++)
            for (var x = Math.Max(0, cx - reach); x <= Math.Min(Width - 1, cx + reach); x++)
            {
                if (!walkable[z * Width + x]) continue;
                var c = CellCenter(x, z);
                var d = (c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z);
                if (d <= bestD) { bestD = d; best = z * Width + x; }
            }
        return best;
    }

    /// <summary>
    /// Fills <paramref name="corners"/> with a path from <paramref name="from"/> to <paramref name="to"/>
    /// (both ends included, at the height of <paramref name="from"/>). A start or goal inside a wall
    /// moves to the nearest walkable cell within <paramref name="snap"/>. Invalid leaves the list empty.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners, bool smooth = true, float snap = 1f)
    {
        corners.Clear();
        var start = NearestWalkable(from, snap);
        var goal = NearestWalkable(to, snap);
        if (start < 0 || goal < 0 || !Search(start, goal)) return NavPathStatus.Invalid;

        var y = from.Y;
        var a = ToCell(from, out var fx, out var fz) && walkable[fz * Width + fx] ? from : CellCenterOf(start);
        var b = ToCell(to, out var tx, out var tz) && walkable[tz * Width + tx] ? to : CellCenterOf(goal);
        a.Y = y;
        b.Y = y;

        cellScratch.Clear();
        for (var c = goal; c != start; c = parent[c]) cellScratch.Add(c);
        var pts = smooth ? pointScratch : corners;
        pts.Clear();
        pts.Add(a);
        for (var i = cellScratch.Count - 1; i >= 1; i--)
        {
            var p = CellCenterOf(cellScratch[i]);
            p.Y = y;
            pts.Add(p);
        }
        if (start == goal || cellScratch.Count > 0) pts.Add(b);
        if (!smooth) return NavPathStatus.Complete;

        // Pull the string: from each kept point go to the last one still in a straight line of sight.
        corners.Add(pts[0]);
        var anchor = 0;
        while (anchor < pts.Count - 1)
        {
            var next = anchor + 1;
            while (next + 1 < pts.Count && LineWalkable(pts[anchor], pts[next + 1])) next++;
            corners.Add(pts[next]);
            anchor = next;
        }
        return NavPathStatus.Complete;
    }

    Vector3 CellCenterOf(int i) => CellCenter(i % Width, i / Width);

    bool Search(int start, int goal)
    {
        if (++generation == int.MaxValue)
        {
            Array.Clear(stamp);
            generation = 1;
        }
        heapCount = 0;
        Open(start, 0f, -1, goal);
        int gx = goal % Width, gz = goal / Width;
        while (heapCount > 0)
        {
            var cur = Pop();
            if (cur == goal) return true;
            int x = cur % Width, z = cur / Width;
            var gc = g[cur];
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = x + dx, nz = z + dz;
                    if (!IsWalkable(nx, nz)) continue;
                    // A diagonal step needs both side cells free, or it would clip the corner between them.
                    if (dx != 0 && dz != 0 && (!walkable[z * Width + nx] || !walkable[nz * Width + x])) continue;
                    var n = nz * Width + nx;
                    var cost = gc + (dx != 0 && dz != 0 ? Diagonal : 1f);
                    if (stamp[n] == generation)
                    {
                        if (cost >= g[n]) continue;
                        if (heapIndex[n] < 0) continue; // closed; a consistent heuristic never reopens
                        g[n] = cost;
                        parent[n] = cur;
                        Up(heapIndex[n], cost + Heuristic(nx, nz, gx, gz));
                    }
                    else Open(n, cost, cur, goal);
                }
        }
        return false;
    }

    static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return dx > dz ? dx + (Diagonal - 1f) * dz : dz + (Diagonal - 1f) * dx;
    }

    // ---- indexed binary heap keyed on f = g + h ---------------------------------------

    void Open(int cell, float cost, int from, int goal)
    {
        stamp[cell] = generation;
        g[cell] = cost;
        parent[cell] = from;
        heap[heapCount] = cell;
        heapIndex[cell] = heapCount;
        heapCount++;
        Up(heapCount - 1, cost + Heuristic(cell % Width, cell / Width, goal % Width, goal / Width));
    }

    // Equal f: the deeper node first, which finishes straight runs before widening the front.
    bool Before(int a, int b) => f[a] < f[b] || (f[a] == f[b] && g[a] > g[b]);

    void Up(int i, float cost)
    {
        var cell = heap[i];
        f[cell] = cost;
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            var pc = heap[p];
            if (!Before(cell, pc)) break;
            heap[i] = pc;
            heapIndex[pc] = i;
            i = p;
        }
        heap[i] = cell;
        heapIndex[cell] = i;
    }

    int Pop()
    {
        var top = heap[0];
        heapIndex[top] = -1;
        heapCount--;
        if (heapCount == 0) return top;
        var cell = heap[heapCount];
        var i = 0;
        while (true)
        {
            var c = 2 * i + 1;
            if (c >= heapCount) break;
            if (c + 1 < heapCount && Before(heap[c + 1], heap[c])) c++;
            if (!Before(heap[c], cell)) break;
            heap[i] = heap[c];
            heapIndex[heap[i]] = i;
            i = c;
        }
        heap[i] = cell;
        heapIndex[cell] = i;
        return top;
    }

    /// <summary>True when every cell the straight segment a→b touches is walkable (X/Z only).</summary>
    public bool LineWalkable(Vector3 a, Vector3 b)
    {
        var ux = (a.X - Origin.X) / CellSize;
        var uz = (a.Z - Origin.Y) / CellSize;
        var vx = (b.X - Origin.X) / CellSize;
        var vz = (b.Z - Origin.Y) / CellSize;
        int x = (int)MathF.Floor(ux), z = (int)MathF.Floor(uz);
        int ex = (int)MathF.Floor(vx), ez = (int)MathF.Floor(vz);
        if (!IsWalkable(x, z) || !IsWalkable(ex, ez)) return false;
        float dx = vx - ux, dz = vz - uz;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        var tdx = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tdz = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tmx = sx > 0 ? (x + 1 - ux) * tdx : sx < 0 ? (ux - x) * tdx : float.PositiveInfinity;
        var tmz = sz > 0 ? (z + 1 - uz) * tdz : sz < 0 ? (uz - z) * tdz : float.PositiveInfinity;
        var steps = Math.Abs(ex - x) + Math.Abs(ez - z);
        for (var i = 0; i < steps && (x != ex || z != ez); i++)
        {
            const float Tie = 1e-5f;
            if (MathF.Abs(tmx - tmz) < Tie)
            {
                // Through a corner exactly: both cells beside it must be free.
                if (!IsWalkable(x + sx, z) || !IsWalkable(x, z + sz)) return false;
                x += sx; z += sz; tmx += tdx; tmz += tdz;
                i++;
            }
            else if (tmx < tmz) { x += sx; tmx += tdx; }
            else { z += sz; tmz += tdz; }
            if (!IsWalkable(x, z)) return false;
        }
        return true;
    }

    /// <summary>Length of a polyline on X/Z.</summary>
    public static float Length(List<Vector3> points)
    {
        var sum = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            var d = points[i] - points[i - 1];
            sum += MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        }
        return sum;
    }
}

/// <summary>A collider's volume in world space, for distance tests while baking.</summary>
internal readonly struct WorldShape
{
    readonly ShapeKind kind;
    readonly Vector3 center, half;        // box half extents, or sphere/capsule: X = radius, Y = half of the straight part
    readonly Quaternion rotation, inverse;

    WorldShape(ShapeKind kind, Vector3 center, Vector3 half, Quaternion rotation)
    {
        this.kind = kind;
        this.center = center;
        this.half = half;
        this.rotation = rotation;
        inverse = Quaternion.Inverse(rotation);
    }

    public static WorldShape Of(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        c.GetGeometry(Vector3.Abs(scale), out var he, out var radius, out var halfLength, out var axis);
        var center = t.Position + Vector3.Transform(c.Center * scale, t.Rotation);
        var rot = Quaternion.Normalize(t.Rotation * axis);
        return c.Kind == ShapeKind.Box
            ? new WorldShape(ShapeKind.Box, center, new Vector3(he.X, he.Y, he.Z), rot)
            : new WorldShape(c.Kind, center, new Vector3(radius, c.Kind == ShapeKind.Capsule ? halfLength : 0f, 0f), rot);
    }

    public void Bounds(out Vector3 lo, out Vector3 hi)
    {
        Vector3 ext;
        if (kind == ShapeKind.Box)
        {
            var m = Matrix4x4.CreateFromQuaternion(rotation);
            ext = new Vector3(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        }
        else
        {
            var axis = Vector3.Abs(Vector3.Transform(Vector3.UnitY, rotation)) * half.Y;
            ext = axis + new Vector3(half.X);
        }
        lo = center - ext;
        hi = center + ext;
    }

    public float Distance(Vector3 p)
    {
        var local = Vector3.Transform(p - center, inverse);
        switch (kind)
        {
            case ShapeKind.Box:
                return Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero).Length();
            case ShapeKind.Capsule:
                local.Y -= Math.Clamp(local.Y, -half.Y, half.Y);
                return local.Length() - half.X;
            default:
                return local.Length() - half.X;
        }
    }

    /// <summary>Closest approach to the vertical segment at (x, z) from y0 to y1.</summary>
    public float DistanceToVertical(float x, float z, float y0, float y1)
    {
        // Distance to a convex volume is convex along a line, so a ternary search finds its minimum.
        float lo = y0, hi = y1;
        for (var i = 0; i < 40 && hi - lo > 1e-4f; i++)
        {
            var m1 = lo + (hi - lo) / 3f;
            var m2 = hi - (hi - lo) / 3f;
            if (Distance(new Vector3(x, m1, z)) <= Distance(new Vector3(x, m2, z))) hi = m2;
            else lo = m1;
        }
        return Distance(new Vector3(x, (lo + hi) * 0.5f, z));
    }
}
