using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Rendering;

namespace NineTrials.Game.Content;

/// <summary>
/// Low-poly primitives with smooth normals and wrap-around UVs: u runs once round the Y axis
/// (0 at the figure's left side, 0.25 at its front), v from the bottom (0) to the top (1) as the
/// renderer reads it. Body parts remap v into their band of a skin texture.
/// </summary>
public static class Shapes
{
    /// <summary>
    /// A rounded block (super-ellipsoid) centred on the origin: <paramref name="roundness"/> 1 is an
    /// ellipsoid, smaller values square it off towards a box with soft edges.
    /// </summary>
    public static Mesh Blob(string name, Vector3 radii, float roundness = 1f, int segments = 14, int rings = 10)
    {
        var e = Math.Clamp(roundness, 0.2f, 1f);
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var normals = new List<Vector3>();
        for (var r = 0; r <= rings; r++)
        {
            var v = r / (float)rings;
            var theta = v * MathF.PI; // 0 at the top
            var sy = SignedPow(MathF.Cos(theta), e);
            var sr = SignedPow(MathF.Sin(theta), e);
            for (var s = 0; s <= segments; s++)
            {
                var u = s / (float)segments;
                var phi = u * MathF.PI * 2f;
                // u = 0 at -X (left), 0.25 at +Z (front), 0.5 at +X, 0.75 at -Z (back).
                var cx = -SignedPow(MathF.Cos(phi), e);
                var cz = SignedPow(MathF.Sin(phi), e);
                var p = new Vector3(radii.X * sr * cx, radii.Y * sy, radii.Z * sr * cz);
                verts.Add(p);
                uvs.Add(new Vector2(u, v));
                // Normal of the implicit surface, good enough for soft shading once welded.
                var n = new Vector3(
                    SignedPow(sr * cx, 2f - e) / radii.X,
                    SignedPow(sy, 2f - e) / radii.Y,
                    SignedPow(sr * cz, 2f - e) / radii.Z);
                normals.Add(MathEx.NormalizeSafe(n) == Vector3.Zero ? new Vector3(0, MathF.Sign(sy), 0) : Vector3.Normalize(n));
            }
        }
        var tris = Grid(segments, rings);
        var mesh = Make(name, verts, normals, uvs, tris);
        return mesh;
    }

    public static Mesh Sphere(string name, float radius, int segments = 14, int rings = 10)
        => Blob(name, new Vector3(radius), 1f, segments, rings);

    /// <summary>
    /// A capsule along Y from <paramref name="top"/> radius to <paramref name="bottom"/> radius, its
    /// total height <paramref name="height"/>, centred on the origin. Limbs taper with it.
    /// </summary>
    public static Mesh Capsule(string name, float top, float bottom, float height, int segments = 12, int capRings = 4)
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var normals = new List<Vector3>();
        var half = height / 2f;
        var yTop = half - top;
        var yBot = -half + bottom;
        // Profile: (radius, y, normal angle) from the top pole down to the bottom pole.
        var profile = new List<(float R, float Y, Vector2 N)>();
        for (var i = 0; i <= capRings; i++)
        {
            var a = MathF.PI / 2f * (1f - i / (float)capRings);
            profile.Add((top * MathF.Cos(a), yTop + top * MathF.Sin(a), new Vector2(MathF.Cos(a), MathF.Sin(a))));
        }
        var slope = MathF.Atan2(bottom - top, yTop - yBot);
        for (var i = 1; i <= 2; i++)
        {
            var t = i / 3f;
            profile.Add((top + (bottom - top) * t, yTop + (yBot - yTop) * t, new Vector2(MathF.Cos(slope), MathF.Sin(slope))));
        }
        for (var i = 0; i <= capRings; i++)
        {
            var a = -MathF.PI / 2f * (i / (float)capRings);
            profile.Add((bottom * MathF.Cos(a), yBot + bottom * MathF.Sin(a), new Vector2(MathF.Cos(a), MathF.Sin(a))));
        }
        var rings = profile.Count - 1;
        for (var r = 0; r <= rings; r++)
        {
            var (rad, y, n) = profile[r];
            Ring(verts, normals, uvs, segments, rad, y, n.X, n.Y, (half - y) / height);
        }
        return Make(name, verts, normals, uvs, Grid(segments, rings));
    }

    /// <summary>A cylinder or truncated cone along Y with flat caps, centred on the origin.</summary>
    public static Mesh Cylinder(string name, float top, float bottom, float height, int segments = 16, bool caps = true)
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var normals = new List<Vector3>();
        var tris = new List<int>();
        var half = height / 2f;
        var slope = (bottom - top) / height;
        for (var r = 0; r <= 1; r++)
        {
            var y = r == 0 ? half : -half;
            var rad = r == 0 ? top : bottom;
            Ring(verts, normals, uvs, segments, rad, y, 1f, slope, r);
        }
        tris.AddRange(Grid(segments, 1));
        if (caps)
        {
            for (var side = 0; side < 2; side++)
            {
                var y = side == 0 ? half : -half;
                var rad = side == 0 ? top : bottom;
                if (rad <= 1e-4f) continue;
                var ny = side == 0 ? 1f : -1f;
                var centre = verts.Count;
                verts.Add(new Vector3(0, y, 0));
                normals.Add(new Vector3(0, ny, 0));
                uvs.Add(new Vector2(0.5f, side));
                for (var s = 0; s <= segments; s++)
                {
                    var phi = s / (float)segments * MathF.PI * 2f;
                    verts.Add(new Vector3(-rad * MathF.Cos(phi), y, rad * MathF.Sin(phi)));
                    normals.Add(new Vector3(0, ny, 0));
                    uvs.Add(new Vector2(s / (float)segments, side));
                }
                for (var s = 0; s < segments; s++)
                {
                    var a = centre + 1 + s;
                    var b = a + 1;
                    if (side == 0) { tris.Add(centre); tris.Add(a); tris.Add(b); }
                    else { tris.Add(centre); tris.Add(b); tris.Add(a); }
                }
            }
        }
        return Make(name, verts, normals, uvs, tris);
    }

    public static Mesh Cone(string name, float radius, float height, int segments = 16)
        => Cylinder(name, 0.0005f, radius, height, segments);

    /// <summary>A ring lying in the XZ plane (hat bands, brims), centred on the origin.</summary>
    public static Mesh Torus(string name, float radius, float tube, int segments = 20, int sides = 8)
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var normals = new List<Vector3>();
        for (var r = 0; r <= sides; r++)
        {
            var v = r / (float)sides;
            var a = v * MathF.PI * 2f;
            for (var s = 0; s <= segments; s++)
            {
                var u = s / (float)segments;
                var phi = u * MathF.PI * 2f;
                var dir = new Vector3(-MathF.Cos(phi), 0, MathF.Sin(phi));
                var n = dir * MathF.Cos(a) + Vector3.UnitY * MathF.Sin(a);
                verts.Add(dir * radius + n * tube);
                normals.Add(n);
                uvs.Add(new Vector2(u, v));
            }
        }
        return Make(name, verts, normals, uvs, Grid(segments, sides));
    }

    static readonly Dictionary<(string, Vector3), Mesh> boxes = new();

    /// <summary>
    /// A box with flat faces, centred on the origin (props, floors). Equal boxes are one shared
    /// mesh, so a wall of equal blocks is one instanced draw: do not change the mesh returned;
    /// <see cref="Transformed"/> and <see cref="Tint"/> make their own copies.
    /// </summary>
    public static Mesh Box(string name, Vector3 size)
    {
        lock (boxes)
        {
            if (!boxes.TryGetValue((name, size), out var mesh)) boxes[(name, size)] = mesh = NewBox(name, size);
            return mesh;
        }
    }

    static Mesh NewBox(string name, Vector3 size)
    {
        var h = size / 2f;
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var i = verts.Count;
            var c = n * Vector3.Abs(Vector3.Dot(n, h) * Vector3.One);
            var centre = new Vector3(n.X * h.X, n.Y * h.Y, n.Z * h.Z);
            var du = new Vector3(u.X * h.X, u.Y * h.Y, u.Z * h.Z);
            var dv = new Vector3(v.X * h.X, v.Y * h.Y, v.Z * h.Z);
            verts.Add(centre - du + dv); uvs.Add(new Vector2(0, 0));
            verts.Add(centre + du + dv); uvs.Add(new Vector2(1, 0));
            verts.Add(centre + du - dv); uvs.Add(new Vector2(1, 1));
            verts.Add(centre - du - dv); uvs.Add(new Vector2(0, 1));
            for (var k = 0; k < 4; k++) normals.Add(n);
            // Winding chosen so the cross product of the first edges points along n.
            tris.AddRange(new[] { i, i + 2, i + 1, i, i + 3, i + 2 });
            _ = c;
        }
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        return FixWinding(Make(name, verts, normals, uvs, tris));
    }

    /// <summary>A flat square floor in the XZ plane facing up, split into tiles so large floors light evenly.</summary>
    public static Mesh Plane(string name, float size, int divisions = 16, float tiles = 1f)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var r = 0; r <= divisions; r++)
        {
            for (var s = 0; s <= divisions; s++)
            {
                var u = s / (float)divisions;
                var v = r / (float)divisions;
                verts.Add(new Vector3((u - 0.5f) * size, 0, (0.5f - v) * size));
                normals.Add(Vector3.UnitY);
                // Textures repeat, so a floor can carry a small tile many times.
                uvs.Add(new Vector2(u * tiles, (1f - v) * tiles));
            }
        }
        var m = new Mesh(name) { Vertices = verts.ToArray(), Normals = normals.ToArray(), UVs = uvs.ToArray(), Triangles = Grid(divisions, divisions).ToArray() };
        return FixWinding(m);
    }

    /// <summary>A flat quad in the XY plane facing +Z (signs, decals, flashes).</summary>
    public static Mesh Quad(string name, float width, float height)
    {
        var w = width / 2f;
        var h = height / 2f;
        var mesh = new Mesh(name)
        {
            Vertices = new[] { new Vector3(w, h, 0), new Vector3(-w, h, 0), new Vector3(-w, -h, 0), new Vector3(w, -h, 0) },
            Normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            UVs = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        return FixWinding(mesh);
    }

    /// <summary>
    /// Copies a mesh with its UVs squeezed into a band of a texture: rows <paramref name="v0"/> to
    /// <paramref name="v1"/> measured from the top of the picture (as textures are drawn), u into [u0, u1].
    /// </summary>
    public static Mesh MapToBand(Mesh mesh, float v0, float v1, float u0 = 0f, float u1 = 1f)
    {
        var uv = new Vector2[mesh.UVs.Length];
        for (var i = 0; i < uv.Length; i++)
        {
            var p = mesh.UVs[i];
            var fromTop = 1f - p.Y;
            uv[i] = new Vector2(u0 + (u1 - u0) * p.X, 1f - (v0 + (v1 - v0) * fromTop));
        }
        var m = new Mesh(mesh.Name) { Vertices = mesh.Vertices, Normals = mesh.Normals, UVs = uv, Triangles = mesh.Triangles, Colors = mesh.Colors };
        return m;
    }

    /// <summary>A copy of a mesh moved, scaled and turned (the mesh given may be shared, so it is left alone).</summary>
    public static Mesh Transformed(Mesh mesh, Vector3 offset, Quaternion rotation, Vector3? scale = null)
    {
        var s = scale ?? Vector3.One;
        var v = new Vector3[mesh.Vertices.Length];
        var n = new Vector3[mesh.Normals.Length];
        for (var i = 0; i < v.Length; i++) v[i] = Vector3.Transform(mesh.Vertices[i] * s, rotation) + offset;
        for (var i = 0; i < n.Length; i++) n[i] = MathEx.NormalizeSafe(Vector3.Transform(mesh.Normals[i] / s, rotation));
        var copy = CopyOf(mesh);
        copy.Vertices = v;
        copy.Normals = n;
        return copy;
    }

    static Mesh CopyOf(Mesh m) => new(m.Name) { Vertices = m.Vertices, Normals = m.Normals, UVs = m.UVs, Colors = m.Colors, Triangles = m.Triangles, Lod = m.Lod };

    /// <summary>Joins meshes into one (one draw call for a prop made of several shapes).</summary>
    public static Mesh Merge(string name, params Mesh[] parts)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color32>();
        var tris = new List<int>();
        var anyColor = parts.Any(p => p.Colors.Length > 0);
        foreach (var p in parts)
        {
            var baseIndex = verts.Count;
            verts.AddRange(p.Vertices);
            normals.AddRange(p.Normals.Length == p.Vertices.Length ? p.Normals : new Vector3[p.Vertices.Length]);
            uvs.AddRange(p.UVs.Length == p.Vertices.Length ? p.UVs : new Vector2[p.Vertices.Length]);
            if (anyColor)
            {
                if (p.Colors.Length == p.Vertices.Length) colors.AddRange(p.Colors);
                else for (var i = 0; i < p.Vertices.Length; i++) colors.Add(new Color32(255, 255, 255));
            }
            foreach (var t in p.Triangles) tris.Add(baseIndex + t);
        }
        var m = new Mesh(name) { Vertices = verts.ToArray(), Normals = normals.ToArray(), UVs = uvs.ToArray(), Triangles = tris.ToArray() };
        if (anyColor) m.Colors = colors.ToArray();
        return m;
    }

    /// <summary>A copy of a mesh with every vertex one colour (for merged props drawn with a white material).</summary>
    public static Mesh Tint(Mesh mesh, Color color)
    {
        var c = new Color32[mesh.Vertices.Length];
        Array.Fill(c, (Color32)color);
        var copy = CopyOf(mesh);
        copy.Colors = c;
        return copy;
    }

    // A ring of segments + 1 vertices round the Y axis, u from the left side as everywhere here;
    // the normal is (out, up) turned round with the ring, then normalised.
    static void Ring(List<Vector3> verts, List<Vector3> normals, List<Vector2> uvs, int segments, float radius, float y, float normalOut, float normalUp, float v)
    {
        for (var s = 0; s <= segments; s++)
        {
            var u = s / (float)segments;
            var phi = u * MathF.PI * 2f;
            var dx = -MathF.Cos(phi);
            var dz = MathF.Sin(phi);
            verts.Add(new Vector3(radius * dx, y, radius * dz));
            normals.Add(Vector3.Normalize(new Vector3(normalOut * dx, normalUp, normalOut * dz)));
            uvs.Add(new Vector2(u, v));
        }
    }

    static float SignedPow(float x, float e) => MathF.Sign(x) * MathF.Pow(MathF.Abs(x), e);

    // Quads of a (segments+1) × (rings+1) vertex grid, wound so faces point outwards.
    static List<int> Grid(int segments, int rings)
    {
        var tris = new List<int>();
        var stride = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = r * stride + s;
                var b = a + 1;
                var c = a + stride;
                var d = c + 1;
                tris.Add(a); tris.Add(b); tris.Add(c);
                tris.Add(b); tris.Add(d); tris.Add(c);
            }
        }
        return tris;
    }

    // Generators work with v from the top; the renderer reads v from the bottom.
    static Mesh Make(string name, List<Vector3> verts, List<Vector3> normals, List<Vector2> uvs, List<int> tris)
    {
        for (var i = 0; i < uvs.Count; i++) uvs[i] = new Vector2(uvs[i].X, 1f - uvs[i].Y);
        // Grids close at poles where one corner of each quad collapses: those triangles cover nothing but still cost.
        var kept = new List<int>(tris.Count);
        for (var i = 0; i + 2 < tris.Count; i += 3)
        {
            var a = verts[tris[i]];
            if (Vector3.Cross(verts[tris[i + 1]] - a, verts[tris[i + 2]] - a).LengthSquared() < 1e-14f) continue;
            kept.Add(tris[i]); kept.Add(tris[i + 1]); kept.Add(tris[i + 2]);
        }
        var m = new Mesh(name) { Vertices = verts.ToArray(), Normals = normals.ToArray(), UVs = uvs.ToArray(), Triangles = kept.ToArray() };
        WeldSeams(m);
        return FixWinding(m);
    }

    // Vertices that share a place (UV seams, poles) share one averaged normal, so seams do not show.
    static void WeldSeams(Mesh m)
    {
        var groups = new Dictionary<(int, int, int), Vector3>();
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
        for (var i = 0; i < m.Vertices.Length; i++)
        {
            var k = Key(m.Vertices[i]);
            groups[k] = groups.TryGetValue(k, out var n) ? n + m.Normals[i] : m.Normals[i];
        }
        var normals = m.Normals;
        for (var i = 0; i < normals.Length; i++)
        {
            var n = MathEx.NormalizeSafe(groups[Key(m.Vertices[i])]);
            if (n != Vector3.Zero) normals[i] = n;
        }
    }

    /// <summary>Orders every triangle counter-clockwise seen from outside (its face normal agrees with its vertex normals).</summary>
    public static Mesh FixWinding(Mesh m)
    {
        var t = m.Triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            var a = m.Vertices[t[i]];
            var b = m.Vertices[t[i + 1]];
            var c = m.Vertices[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-14f) continue;
            var n = m.Normals[t[i]] + m.Normals[t[i + 1]] + m.Normals[t[i + 2]];
            if (Vector3.Dot(face, n) < 0f) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        }
        m.MarkChanged();
        return m;
    }
}
