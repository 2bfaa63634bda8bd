using System.Numerics;
using System.Runtime.InteropServices;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Content;

namespace NineTrials.Game.Challenges.CandyCutting;

/// <summary>How one candy is cut up; all lengths in world units.</summary>
public sealed class CandyRecipe
{
    public float radius = 0.14f;
    /// <summary>Side of one grid cell: the size of a fragment.</summary>
    public float cellSize = 0.014f;
    public float thickness = 0.008f;
    /// <summary>How much lower the stamped shape sits than the loose sugar around it.</summary>
    public float stampDepth = 0.0015f;
    /// <summary>Share of a cell a fragment's corners may wander, so the cracks look like broken sugar, not a grid.</summary>
    public float jitter = 0.26f;
    /// <summary>A cut-off part smaller than this share of a cell joins the other side of the outline.</summary>
    public float sliverShare = 0.1f;
    /// <summary>A grid corner this near the outline (share of a cell) is moved onto it, so no cell is cut into a sliver.</summary>
    public float snapShare = 0.25f;
    public int fragmentLayer;
    public int shapeLayer;
    public float fragmentMass = 0.004f;
    public Material material = null!;
    public AudioClip[] cracks = Array.Empty<AudioClip>();
    public int seed = 1;
}

/// <summary>
/// Cuts a round candy into loose fragments and the pieces of a stamped shape. The candy is a
/// jittered grid clipped to the rim; a cell that the outline crosses is split along it, so the
/// fragments fit the shape exactly and the outline stays crisp. What holds a piece of the shape is
/// worked out from the drawn polygons: the fragments whose sugar lies against its edges, no more.
/// </summary>
public static class CandyBuilder
{
    /// <summary>The stamp's line where the shape stands free of sugar.</summary>
    public static Color FreeLine => Palette.Mint;
    /// <summary>Sugar that still lies against the shape is drawn this much lighter, so the ring left to scrape reads at a glance.</summary>
    const float HolderLight = 1.35f;
    /// <summary>Each edge of a shape piece is probed at this many points for the sugar beside it.</summary>
    const int Probes = 8;

    sealed class Part
    {
        public readonly List<Vector2> Poly = new();
        public bool Inside;
        public bool HasChord;
        public Vector2 ChordA, ChordB;
        /// <summary>Of a shape piece: the fragments lying against it, and the stretches of its edges they lie along.</summary>
        public readonly List<Part> Against = new();
        public readonly List<(Vector2 A, Vector2 B)> Faces = new();
        /// <summary>Of a fragment: it lies against the shape.</summary>
        public bool Holds;
        public RigidBody? Body;
        public Vector2 Middle;
        public float Room;
    }

    /// <summary>Builds candy <paramref name="outline"/> (candy units) under <paramref name="parent"/>, inactive.</summary>
    public static Candy Build(string name, Transform parent, Vector3 localPosition, Vector2[] outline, CandyRecipe r)
    {
        var root = new SceneObject(name, parent);
        root.Transform.LocalPosition = localPosition;
        var candy = root.AddComponent<Candy>();

        var world = new Vector2[outline.Length];
        for (var i = 0; i < outline.Length; i++) world[i] = outline[i] * r.radius;
        float Shape(Vector2 p) => CandyShapes.SignedDistance(world, p);
        float Rim(Vector2 p) => p.Length() - r.radius;

        var n = (int)MathF.Ceiling(2f * r.radius / r.cellSize);
        var h = 2f * r.radius / n;
        var grid = new Vector2[n + 1, n + 1];
        // Its own seeded source: every build of a candy cracks the same way.
        var rng = new GameRandom(r.seed);
        for (var i = 0; i <= n; i++)
        for (var j = 0; j <= n; j++)
        {
            var p = new Vector2(-r.radius + i * h, -r.radius + j * h);
            // Corners near or inside the outline stay on the grid: the shape keeps clean cells.
            var d = Shape(p);
            if (d > MathF.Max(0.35f, r.snapShare + 0.1f) * h) p += new Vector2(rng.Range(-1f, 1f), rng.Range(-1f, 1f)) * (r.jitter * h);
            else if (MathF.Abs(d) < r.snapShare * h)
            {
                // Not onto a neighbour already moved there: a cell keeps four real corners.
                var onto = OntoOutline(p, Shape, h);
                var room = float.MaxValue;
                if (i > 0) room = MathF.Min(room, MathF.Min(Vector2.Distance(onto, grid[i - 1, j]),
                    MathF.Min(j > 0 ? Vector2.Distance(onto, grid[i - 1, j - 1]) : float.MaxValue, j < n ? Vector2.Distance(onto, grid[i - 1, j + 1]) : float.MaxValue)));
                if (j > 0) room = MathF.Min(room, Vector2.Distance(onto, grid[i, j - 1]));
                if (room > 0.35f * h) p = onto;
            }
            grid[i, j] = p;
        }

        var cellArea = h * h;
        var corners = SharpCorners(world);
        var parts = new List<Part>[n, n];
        var cell = new List<Vector2>(8);
        for (var i = 0; i < n; i++)
        for (var j = 0; j < n; j++)
        {
            var list = new List<Part>(2);
            parts[i, j] = list;
            cell.Clear();
            cell.Add(grid[i, j]); cell.Add(grid[i + 1, j]); cell.Add(grid[i + 1, j + 1]); cell.Add(grid[i, j + 1]);
            var inDisk = new List<Part>(2);
            Split(cell, Rim, inDisk);
            Part? clipped = null;
            foreach (var d in inDisk) if (d.Inside) clipped = d;
            // A crumb at the rim is left out.
            if (clipped == null || Area(clipped.Poly) < 0.12f * cellArea) continue;
            // A sharp corner of the outline inside the cell: halve the cell through it first, so each
            // half is cut along one straight side and the corner stays sharp.
            var corner = SharpCornerIn(clipped.Poly, world, corners);
            if (corner < 0) CutAlong(clipped.Poly, Shape, list, r.sliverShare, h);
            else
            {
                var v = world[corner];
                var bisector = CornerBisector(world, corner);
                var halves = new List<Part>(2);
                Split(clipped.Poly, q => Cross(bisector, q - v), halves);
                // A line that only grazes the cell would leave a needle of sugar: cut it whole then.
                var whole = Area(clipped.Poly);
                var even = halves.Count == 2 && Area(halves[0].Poly) > 0.2f * whole && Area(halves[1].Poly) > 0.2f * whole;
                if (!even) CutAlong(clipped.Poly, Shape, list, r.sliverShare, h);
                else foreach (var half in halves) CutAlong(half.Poly, Shape, list, r.sliverShare, h);
            }
        }

        for (var i = 0; i < n; i++)
        for (var j = 0; j < n; j++)
            foreach (var part in parts[i, j])
                if (part.Inside) FindSugarAgainst(parts, i, j, part, 0.03f * h);

        var crackIndex = 0;
        for (var i = 0; i < n; i++)
        for (var j = 0; j < n; j++)
        {
            foreach (var part in parts[i, j])
            {
                if (part.Inside) continue;
                var clip = r.cracks.Length > 0 ? r.cracks[crackIndex++ % r.cracks.Length] : null;
                part.Middle = part.Holds ? SafestPoint(part.Poly, Shape, h) : Centroid(part.Poly);
                part.Room = MathF.Max(0f, Shape(part.Middle));
                part.Body = MakeFragment(root.Transform, part, r, clip, rng);
            }
        }
        for (var i = 0; i < n; i++)
        for (var j = 0; j < n; j++)
        {
            foreach (var part in parts[i, j])
            {
                if (!part.Inside) continue;
                var piece = MakePiece(root.Transform, part, r);
                piece.isBorder = part.Against.Count > 0;
                foreach (var f in part.Against)
                {
                    piece.holders.Add(f.Body!);
                    piece.holderMiddles.Add(new Vector3(f.Middle.X, r.thickness, f.Middle.Y));
                    piece.holderRoom.Add(f.Room);
                }
                if (piece.isBorder) candy.listBorderPieces.Add(piece);
            }
        }
        CandySlab.Merge(root, r.material);
        root.SetActive(false);
        return candy;
    }

    /// <summary>Cuts <paramref name="poly"/> along the outline; a sliver on one side goes to the other, so nothing is too thin to scrape.</summary>
    static void CutAlong(List<Vector2> poly, Func<Vector2, float> shape, List<Part> result, float sliverShare, float h, int depth = 0)
    {
        var first = result.Count;
        Split(poly, shape, result);
        // Where the outline bends inside the polygon a straight cut strays from it: cut the quarters instead.
        if (depth < 2 && Strays(result, first, shape, 0.15f * h))
        {
            result.RemoveRange(first, result.Count - first);
            foreach (var quarter in Quarters(poly)) CutAlong(quarter, shape, result, sliverShare, h, depth + 1);
            return;
        }
        if (result.Count - first < 2) return;
        var inArea = 0f;
        var outArea = 0f;
        for (var k = first; k < result.Count; k++) { if (result[k].Inside) inArea += Area(result[k].Poly); else outArea += Area(result[k].Poly); }
        var total = inArea + outArea;
        if (outArea >= sliverShare * total && inArea >= sliverShare * total) return;
        var merged = new Part { Inside = inArea >= outArea };
        merged.Poly.AddRange(poly);
        // Not if that would push a tab of shape into the sugar, or of sugar into the shape.
        var sign = merged.Inside ? 1f : -1f;
        foreach (var q in poly) if (sign * shape(q) > 0.2f * h) return;
        result.RemoveRange(first, result.Count - first);
        result.Add(merged);
    }

    /// <summary>True when a part cut from the outline holds a point more than <paramref name="by"/> on the wrong side of it.</summary>
    static bool Strays(List<Part> parts, int first, Func<Vector2, float> shape, float by)
    {
        for (var k = first; k < parts.Count; k++)
        {
            var part = parts[k];
            var poly = part.Poly;
            var sign = part.Inside ? 1f : -1f;
            if (sign * shape(Centroid(poly)) > by) return true;
            for (var e = 0; e < poly.Count; e++)
            {
                var a = poly[e];
                var b = poly[(e + 1) % poly.Count];
                if (sign * shape(a) > by || sign * shape((a + b) * 0.5f) > by) return true;
            }
        }
        return false;
    }

    /// <summary>A convex polygon in as many convex quarters as it has corners, each a corner, its two edge middles and the middle.</summary>
    static IEnumerable<List<Vector2>> Quarters(List<Vector2> poly)
    {
        var c = Centroid(poly);
        for (var k = 0; k < poly.Count; k++)
        {
            var prev = poly[(k + poly.Count - 1) % poly.Count];
            var next = poly[(k + 1) % poly.Count];
            yield return new List<Vector2> { poly[k], (poly[k] + next) * 0.5f, c, (prev + poly[k]) * 0.5f };
        }
    }

    /// <summary>The outline's corners that turn by more than this (radians) are kept sharp.</summary>
    const float SharpTurn = 0.6f;

    static List<int> SharpCorners(Vector2[] outline)
    {
        var list = new List<int>();
        for (var k = 0; k < outline.Length; k++)
        {
            var a = outline[(k + outline.Length - 1) % outline.Length];
            var v = outline[k];
            var b = outline[(k + 1) % outline.Length];
            var u = v - a;
            var w = b - v;
            if (u.LengthSquared() < 1e-12f || w.LengthSquared() < 1e-12f) continue;
            var turn = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(u), Vector2.Normalize(w)), -1f, 1f));
            if (turn > SharpTurn) list.Add(k);
        }
        return list;
    }

    static int SharpCornerIn(List<Vector2> poly, Vector2[] outline, List<int> corners)
    {
        foreach (var k in corners)
            if (Contains(poly, outline[k])) return k;
        return -1;
    }

    /// <summary>The direction that halves the corner's angle, so its two sides fall on either side of it.</summary>
    static Vector2 CornerBisector(Vector2[] outline, int k)
    {
        var v = outline[k];
        var u1 = Vector2.Normalize(outline[(k + outline.Length - 1) % outline.Length] - v);
        var u2 = Vector2.Normalize(outline[(k + 1) % outline.Length] - v);
        var b = u1 + u2;
        // A corner turned right back on itself: any line across it will do.
        return b.LengthSquared() < 1e-8f ? new Vector2(-u1.Y, u1.X) : Vector2.Normalize(b);
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Probes just outside every edge of <paramref name="part"/> for the fragment drawn there: those
    /// fragments are what holds it, and the stretches they lie along are where its line is drawn.
    /// </summary>
    static void FindSugarAgainst(List<Part>[,] parts, int i, int j, Part part, float reach)
    {
        var poly = part.Poly;
        var c = Centroid(poly);
        for (var k = 0; k < poly.Count; k++)
        {
            var a = poly[k];
            var e = poly[(k + 1) % poly.Count] - a;
            var len = e.Length();
            if (len < 1e-6f) continue;
            var outward = new Vector2(e.Y, -e.X) / len;
            if (Vector2.Dot(c - a, outward) > 0f) outward = -outward;
            var run = -1;
            for (var s = 0; s <= Probes; s++)
            {
                Part? other = null;
                if (s < Probes) other = PartAt(parts, i, j, a + e * ((s + 0.5f) / Probes) + outward * reach);
                var sugar = other != null && !other.Inside;
                if (sugar)
                {
                    other!.Holds = true;
                    if (!part.Against.Contains(other)) part.Against.Add(other);
                    if (run < 0) run = s;
                }
                else if (run >= 0)
                {
                    part.Faces.Add((a + e * ((float)run / Probes), a + e * ((float)s / Probes)));
                    run = -1;
                }
            }
        }
    }

    static Part? PartAt(List<Part>[,] parts, int i, int j, Vector2 q)
    {
        var n = parts.GetLength(0);
        for (var a = Math.Max(0, i - 1); a <= Math.Min(n - 1, i + 1); a++)
        for (var b = Math.Max(0, j - 1); b <= Math.Min(n - 1, j + 1); b++)
            foreach (var p in parts[a, b])
                if (Contains(p.Poly, q)) return p;
        return null;
    }

    static bool Contains(List<Vector2> poly, Vector2 q) => CandyShapes.InsideConvex(CollectionsMarshal.AsSpan(poly), q);

    /// <summary>Moves <paramref name="p"/> onto the outline, a hair inside it.</summary>
    static Vector2 OntoOutline(Vector2 p, Func<Vector2, float> shape, float h)
    {
        var step = 1e-3f * h;
        for (var k = 0; k < 3; k++)
        {
            var d = shape(p);
            var grad = new Vector2(shape(p + new Vector2(step, 0f)) - shape(p - new Vector2(step, 0f)),
                shape(p + new Vector2(0f, step)) - shape(p - new Vector2(0f, step)));
            if (grad.LengthSquared() < 1e-12f) return p;
            p -= Vector2.Normalize(grad) * (d + 0.004f * h);
        }
        return p;
    }

    /// <summary>
    /// Where a careful hand puts the needle on a fragment: as far from the shape as it allows, and in
    /// from the fragment's other edges a little (a slip off them lands on sugar or on the tray).
    /// </summary>
    static Vector2 SafestPoint(List<Vector2> poly, Func<Vector2, float> shape, float h)
    {
        var c = Centroid(poly);
        var best = c;
        var bestScore = float.MinValue;
        var own = poly.ToArray();
        for (var k = 0; k < poly.Count; k++)
        for (var t = 0.15f; t < 0.9f; t += 0.15f)
        {
            var q = Vector2.Lerp(c, poly[k], t);
            var score = MathF.Min(shape(q), -CandyShapes.SignedDistance(own, q) + 0.3f * h);
            if (score > bestScore) { bestScore = score; best = q; }
        }
        return best;
    }


    // ---- pieces --------------------------------------------------------------------------

    static RigidBody MakeFragment(Transform parent, Part part, CandyRecipe r, AudioClip? crack, GameRandom rng)
    {
        var poly = part.Poly;
        var centre = Centroid(poly);
        var o = new SceneObject("Fragment", parent) { Layer = r.fragmentLayer };
        var yaw = part.HasChord ? Direction(part.ChordB - part.ChordA) : LongestEdge(poly);
        Place(o, new Vector3(centre.X, r.thickness * 0.5f, centre.Y), yaw);

        // A hair of space round every fragment draws the cracks.
        var gap = 0.05f * r.cellSize;
        var shrunk = Inset(poly, centre, gap);
        var tone = (0.92f + 0.16f * rng.Value) * (part.Holds ? HolderLight : 1f);
        var top = Scale(Palette.Sugar, tone);
        var mesh = Prism(o.Transform, shrunk, 0f, r.thickness, top, Palette.SugarSide, glowing: true, null, 0f, out _);
        AddRenderer(o, mesh, r.material);

        var box = o.AddComponent<BoxCollider>();
        SetBox(box, o.Transform, poly, 0f, r.thickness, inset: 0f);
        box.IsTrigger = true;
        var body = AddBody(o, r.fragmentMass);
        if (crack != null)
        {
            var s = o.AddComponent<AudioSource>();
            s.clip = crack;
            s.Pitch = 0.85f + 0.35f * rng.Value;
            s.volume = 0.75f;
        }
        return body;
    }

    static CandyPiece MakePiece(Transform parent, Part part, CandyRecipe r)
    {
        var poly = part.Poly;
        var border = part.Faces.Count > 0;
        var o = new SceneObject(border ? "BorderPiece" : "ShapePiece", parent) { Layer = r.shapeLayer };
        // A border piece sits on its longest stretch against the sugar, half way up.
        var (edgeA, edgeB) = border ? LongestFace(part.Faces) : (poly[0], poly[1]);
        var at = border ? (edgeA + edgeB) * 0.5f : Centroid(poly);
        Place(o, new Vector3(at.X, r.thickness * 0.5f, at.Y), Direction(edgeB - edgeA));

        var top = r.thickness - r.stampDepth;
        var mesh = Prism(o.Transform, poly, 0f, top, Palette.Stamp, Palette.StampSide, glowing: false, part.Faces, 0.15f * r.cellSize, out var lineFirst);
        AddRenderer(o, mesh, r.material);

        var box = o.AddComponent<BoxCollider>();
        // On the outline a touch of inset, so the shape never reaches past what the player sees.
        SetBox(box, o.Transform, poly, 0f, top, inset: border ? 0.04f * r.cellSize : 0f);
        box.IsTrigger = true;
        AddBody(o, r.fragmentMass);
        var piece = o.AddComponent<CandyPiece>();
        piece.drawn = poly.ToArray();
        piece.lineFirst = lineFirst;
        piece.lineCount = mesh.Vertices.Length - lineFirst;
        return piece;
    }

    static (Vector2, Vector2) LongestFace(List<(Vector2 A, Vector2 B)> faces)
    {
        var best = faces[0];
        foreach (var f in faces)
            if (Vector2.DistanceSquared(f.A, f.B) > Vector2.DistanceSquared(best.A, best.B)) best = f;
        return best;
    }

    static void Place(SceneObject o, Vector3 local, float yawDegrees)
    {
        o.Transform.LocalPosition = local;
        o.Transform.LocalEulerAngles = new Vector3(0f, yawDegrees, 0f);
    }

    static void AddRenderer(SceneObject o, Mesh mesh, Material material)
    {
        var mr = o.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.sharedMaterial = material;
        mr.castShadows = false;
    }

    static RigidBody AddBody(SceneObject o, float mass)
    {
        var body = o.AddComponent<RigidBody>();
        body.Mass = mass;
        body.IsKinematic = true;
        body.UseGravity = false;
        return body;
    }

    static void SetBox(BoxCollider box, Transform t, List<Vector2> poly, float y0, float y1, float inset)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var parent = t.Parent!;
        foreach (var p in poly)
        {
            var local = t.InverseTransformPoint(parent.TransformPoint(new Vector3(p.X, 0f, p.Y)));
            min = Vector2.Min(min, new Vector2(local.X, local.Z));
            max = Vector2.Max(max, new Vector2(local.X, local.Z));
        }
        min += new Vector2(inset);
        max -= new Vector2(inset);
        max = Vector2.Max(max, min + new Vector2(1e-4f));
        var ly0 = y0 - t.LocalPosition.Y;
        var ly1 = y1 - t.LocalPosition.Y;
        box.Size = new Vector3(max.X - min.X, ly1 - ly0, max.Y - min.Y);
        box.Center = new Vector3((min.X + max.X) * 0.5f, (ly0 + ly1) * 0.5f, (min.Y + max.Y) * 0.5f);
    }

    // ---- meshes --------------------------------------------------------------------------

    /// <summary>A flat-shaded slab of the convex polygon <paramref name="poly"/> (candy plane, counter-clockwise), in the object's local frame.</summary>
    /// <remarks>The stamp's line along <paramref name="faces"/> comes last, from vertex <paramref name="lineFirst"/> on.</remarks>
    static Mesh Prism(Transform t, List<Vector2> poly, float y0, float y1, Color top, Color side, bool glowing,
        List<(Vector2 A, Vector2 B)>? faces, float grooveWidth, out int lineFirst)
    {
        var parent = t.Parent!;
        var v = new List<Vector3>();
        var nrm = new List<Vector3>();
        var col = new List<Color32>();
        var tri = new List<int>();
        Vector3 L(Vector2 p, float y) => t.InverseTransformPoint(parent.TransformPoint(new Vector3(p.X, y, p.Y)));

        void Face(Vector3 normal, Color c, params Vector3[] pts)
        {
            var b = v.Count;
            foreach (var p in pts) { v.Add(p); nrm.Add(normal); col.Add(c); }
            for (var k = 1; k + 1 < pts.Length; k++)
            {
                // Clockwise seen from the side the face looks to.
                var face = Vector3.Cross(pts[k] - pts[0], pts[k + 1] - pts[0]);
                if (Vector3.Dot(face, normal) >= 0f) { tri.Add(b); tri.Add(b + k); tri.Add(b + k + 1); }
                else { tri.Add(b); tri.Add(b + k + 1); tri.Add(b + k); }
            }
        }

        var up = t.InverseTransformDirection(Vector3.UnitY);
        var topPts = new Vector3[poly.Count];
        var botPts = new Vector3[poly.Count];
        for (var k = 0; k < poly.Count; k++) { topPts[k] = L(poly[k], y1); botPts[k] = L(poly[k], y0); }
        // Loose sugar is lighter in the middle than at the edges, as if lit through; the stamp is smooth.
        var glow = glowing ? 1.22f : 1f;
        var rim = glowing ? 0.92f : 1f;
        var mid = L(Centroid(poly), y1);
        for (var k = 0; k < poly.Count; k++)
        {
            var b = v.Count;
            v.Add(mid); v.Add(topPts[k]); v.Add(topPts[(k + 1) % poly.Count]);
            nrm.Add(up); nrm.Add(up); nrm.Add(up);
            col.Add(Scale(top, glow)); col.Add(Scale(top, rim)); col.Add(Scale(top, rim));
            var face = Vector3.Cross(v[b + 1] - v[b], v[b + 2] - v[b]);
            if (Vector3.Dot(face, up) >= 0f) { tri.Add(b); tri.Add(b + 1); tri.Add(b + 2); }
            else { tri.Add(b); tri.Add(b + 2); tri.Add(b + 1); }
        }
        Face(-up, side, botPts);
        for (var k = 0; k < poly.Count; k++)
        {
            var a = poly[k];
            var b = poly[(k + 1) % poly.Count];
            var e = b - a;
            if (e.LengthSquared() < 1e-12f) continue;
            var outward = t.InverseTransformDirection(Vector3.Normalize(new Vector3(e.Y, 0f, -e.X)));
            Face(outward, side, L(a, y1), L(b, y1), L(b, y0), L(a, y0));
        }
        lineFirst = v.Count;
        if (faces != null && grooveWidth > 0f)
        {
            // The stamp's line: a dark strip just inside every stretch that loose sugar lies against.
            var c = Centroid(poly);
            var lift = y1 + 0.0002f;
            foreach (var (a, b) in faces)
            {
                var e = b - a;
                var len = e.Length();
                if (len < 1e-6f) continue;
                var inward = new Vector2(-e.Y, e.X) / len;
                if (Vector2.Dot(c - a, inward) < 0f) inward = -inward;
                Face(up, Palette.StampLine, L(a, lift), L(b, lift), L(b + inward * grooveWidth, lift), L(a + inward * grooveWidth, lift));
            }
        }
        return new Mesh("CandyPart")
        {
            Vertices = v.ToArray(),
            Normals = nrm.ToArray(),
            Colors = col.ToArray(),
            UVs = new Vector2[v.Count],
            Triangles = tri.ToArray(),
        };
    }

    // ---- polygon cutting -----------------------------------------------------------------

    /// <summary>Splits a convex polygon where <paramref name="f"/> changes sign (negative is inside).</summary>
    static void Split(List<Vector2> poly, Func<Vector2, float> f, List<Part> result)
    {
        var m = poly.Count;
        var values = new float[m];
        for (var k = 0; k < m; k++) values[k] = f(poly[k]);
        var changes = 0;
        for (var k = 0; k < m; k++) if (values[k] < 0f != values[(k + 1) % m] < 0f) changes++;
        if (changes == 0)
        {
            var whole = new Part { Inside = values[0] < 0f };
            whole.Poly.AddRange(poly);
            result.Add(whole);
            return;
        }
        if (changes > 2)
        {
            // Two crossings at most per piece: a saddle is cut into triangles first.
            for (var k = 1; k + 1 < m; k++) Split(new List<Vector2> { poly[0], poly[k], poly[k + 1] }, f, result);
            return;
        }
        var inside = new Part { Inside = true, HasChord = true };
        var outside = new Part { Inside = false, HasChord = true };
        var crossings = 0;
        for (var k = 0; k < m; k++)
        {
            var a = poly[k];
            var b = poly[(k + 1) % m];
            var fa = values[k];
            var fb = values[(k + 1) % m];
            (fa < 0f ? inside : outside).Poly.Add(a);
            if (fa < 0f == fb < 0f) continue;
            var c = Crossing(a, b, fa, f);
            inside.Poly.Add(c);
            outside.Poly.Add(c);
            if (crossings++ == 0) { inside.ChordA = c; outside.ChordA = c; }
            else { inside.ChordB = c; outside.ChordB = c; }
        }
        result.Add(inside);
        result.Add(outside);
    }

    static Vector2 Crossing(Vector2 a, Vector2 b, float fa, Func<Vector2, float> f)
    {
        // Bisection keeps the cut on the true outline, not on a straight guess between corners.
        var lo = 0f;
        var hi = 1f;
        var negAtLo = fa < 0f;
        for (var k = 0; k < 18; k++)
        {
            var mid = (lo + hi) * 0.5f;
            if (f(Vector2.Lerp(a, b, mid)) < 0f == negAtLo) lo = mid;
            else hi = mid;
        }
        return Vector2.Lerp(a, b, (lo + hi) * 0.5f);
    }

    static float LongestEdge(List<Vector2> poly)
    {
        var best = Vector2.UnitX;
        var len = 0f;
        for (var k = 0; k < poly.Count; k++)
        {
            var e = poly[(k + 1) % poly.Count] - poly[k];
            if (e.LengthSquared() > len) { len = e.LengthSquared(); best = e; }
        }
        return Direction(best);
    }

    /// <summary>Yaw in degrees that turns local +x along <paramref name="e"/> (candy x, y = world x, z).</summary>
    static float Direction(Vector2 e) => e.LengthSquared() < 1e-12f ? 0f : -MathF.Atan2(e.Y, e.X) * 180f / MathF.PI;

    static float Area(List<Vector2> p)
    {
        var a = 0f;
        for (var k = 0; k < p.Count; k++)
        {
            var u = p[k];
            var w = p[(k + 1) % p.Count];
            a += u.X * w.Y - w.X * u.Y;
        }
        return MathF.Abs(a) * 0.5f;
    }

    static Vector2 Centroid(List<Vector2> p)
    {
        var s = Vector2.Zero;
        foreach (var q in p) s += q;
        return s / p.Count;
    }

    static List<Vector2> Inset(List<Vector2> poly, Vector2 centre, float by)
    {
        var result = new List<Vector2>(poly.Count);
        foreach (var p in poly)
        {
            var d = p - centre;
            var len = d.Length();
            result.Add(len > by * 2f ? p - d / len * by : p);
        }
        return result;
    }

    static Color Scale(Color c, float k) => new(MathF.Min(1f, c.r * k), MathF.Min(1f, c.g * k), MathF.Min(1f, c.b * k), c.a);
}

/// <summary>
/// A candy's untouched pieces drawn as one mesh: hundreds of fragments would otherwise be
/// hundreds of draws. A piece the needle sets loose leaves the slab (its triangles are folded
/// away) and is drawn on its own from then on.
/// </summary>
public sealed class CandySlab : Component
{
    [NotCopied] Mesh slab = null!;
    [NotCopied] int[] triangles = Array.Empty<int>();
    [NotCopied] readonly List<(RigidBody Body, MeshRenderer Renderer, int First, int Count)> pieces = new();

    /// <summary>Moves every piece's mesh under <paramref name="root"/> into one renderer on the root.</summary>
    public static void Merge(SceneObject root, Material material)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var c = new List<Color32>();
        var t = new List<int>();
        var self = root.AddComponent<CandySlab>();
        foreach (var mr in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            var body = mr.SceneObject.GetComponent<RigidBody>();
            if (mr.mesh == null || body == null) continue;
            var m = mr.mesh;
            var tr = mr.Transform;
            var first = v.Count;
            for (var i = 0; i < m.Vertices.Length; i++)
            {
                v.Add(root.Transform.InverseTransformPoint(tr.TransformPoint(m.Vertices[i])));
                n.Add(MathEx.NormalizeSafe(root.Transform.InverseTransformDirection(tr.TransformDirection(m.Normals[i]))));
                c.Add(i < m.Colors.Length ? m.Colors[i] : Color.White);
            }
            self.pieces.Add((body, mr, t.Count, m.Triangles.Length));
            var piece = mr.SceneObject.GetComponent<CandyPiece>();
            if (piece != null) { piece.slab = self; piece.slabFirst = first; }
            foreach (var k in m.Triangles) t.Add(first + k);
            mr.Enabled = false;
        }
        self.triangles = t.ToArray();
        self.slab = new Mesh(root.Name + "Slab") { Vertices = v.ToArray(), Normals = n.ToArray(), Colors = c.ToArray(), UVs = new Vector2[v.Count], Triangles = self.triangles };
        var slabRenderer = root.AddComponent<MeshRenderer>();
        slabRenderer.mesh = self.slab;
        slabRenderer.sharedMaterial = material;
        slabRenderer.castShadows = false;
    }

    /// <summary>Lights <paramref name="piece"/>'s stretch of the stamp's line: it stands free.</summary>
    public void Light(CandyPiece piece)
    {
        if (piece.lineCount == 0) return;
        var colors = slab.Colors;
        Color32 lit = CandyBuilder.FreeLine;
        for (var k = 0; k < piece.lineCount; k++) colors[piece.slabFirst + piece.lineFirst + k] = lit;
        slab.MarkChanged();
    }

    protected override void OnFrame()
    {
        var changed = false;
        for (var i = pieces.Count - 1; i >= 0; i--)
        {
            var (body, renderer, first, count) = pieces[i];
            if (body.Alive() && body.IsKinematic) continue;
            if (renderer.Alive()) renderer.Enabled = true;
            Array.Clear(triangles, first, count);
            pieces.RemoveAt(i);
            changed = true;
        }
        if (changed) slab.MarkChanged();
    }
}
