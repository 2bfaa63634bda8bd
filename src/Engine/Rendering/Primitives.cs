using System.Numerics;

namespace NineTrials.Engine.Rendering;

/// <summary>
/// Basic shapes as plain meshes, centred on the origin, one unit across unless told otherwise.
/// Triangles wind clockwise seen from outside (so <c>Cross(b - a, c - a)</c> points out, as
/// <see cref="Mesh.RecalculateNormals"/> assumes); UV (0, 0) is the bottom left of a picture.
/// </summary>
public static class Primitives
{
    sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> U = new();
        public readonly List<int> T = new();

        public int Add(Vector3 v, Vector3 n, Vector2 uv)
        {
            V.Add(v); N.Add(n); U.Add(uv);
            return V.Count - 1;
        }

        /// <summary>Adds a triangle and turns it if needed so it faces <paramref name="outward"/>.</summary>
        public void Tri(int a, int b, int c, Vector3 outward)
        {
            var face = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
            T.Add(a); T.Add(b); T.Add(c);
        }

        public Mesh Build(string name) => new(name)
        {
            Vertices = V.ToArray(),
            Normals = N.ToArray(),
            UVs = U.ToArray(),
            Triangles = T.ToArray(),
        };
    }

    /// <summary>A box with flat faces; <paramref name="size"/> is the full extent on each axis.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new Builder();
        var h = size / 2f;
        ReadOnlySpan<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes spanning the face, picked so (u, v) reads upright from outside.
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(n, up);
            var i0 = b.Add(h * (n - right - up), n, new Vector2(0, 0));
            var i1 = b.Add(h * (n - right + up), n, new Vector2(0, 1));
            var i2 = b.Add(h * (n + right + up), n, new Vector2(1, 1));
            var i3 = b.Add(h * (n + right - up), n, new Vector2(1, 0));
            b.Tri(i0, i1, i2, n);
            b.Tri(i0, i2, i3, n);
        }
        return b.Build(name);
    }

    public static Mesh Box(float size = 1f, string name = "Box") => Box(new Vector3(size), name);

    /// <summary>A UV sphere of the given radius with smooth normals.</summary>
    public static Mesh Sphere(float radius = 0.5f, int slices = 16, int stacks = 10, string name = "Sphere")
    {
        slices = Math.Max(3, slices);
        stacks = Math.Max(2, stacks);
        var b = new Builder();
        for (var s = 0; s <= stacks; s++)
        {
            var v = s / (float)stacks;
            var phi = v * MathF.PI;
            for (var i = 0; i <= slices; i++)
            {
                var u = i / (float)slices;
                var th = u * MathF.PI * 2f;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Add(d * radius, d, new Vector2(u, 1f - v));
            }
        }
        Grid(b, slices, stacks, 0);
        return b.Build(name);
    }

    /// <summary>An upright capsule: <paramref name="height"/> from end to end, standing on its middle.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int slices = 12, int capStacks = 4, string name = "Capsule")
    {
        slices = Math.Max(3, slices);
        capStacks = Math.Max(1, capStacks);
        height = Math.Max(height, radius * 2f);
        var b = new Builder();
        var half = height / 2f - radius;
        var rows = capStacks * 2 + 1;
        // Rows run from the top pole down; the seam between the two caps is the straight side.
        for (var r = 0; r <= rows; r++)
        {
            float phi, yOff;
            if (r <= capStacks) { phi = r / (float)capStacks * MathF.PI / 2f; yOff = half; }
            else { phi = MathF.PI / 2f + (r - capStacks - 1) / (float)capStacks * MathF.PI / 2f; yOff = -half; }
            for (var i = 0; i <= slices; i++)
            {
                var u = i / (float)slices;
                var th = u * MathF.PI * 2f;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                var p = d * radius + new Vector3(0, yOff, 0);
                b.Add(p, d, new Vector2(u, (p.Y + height / 2f) / height));
            }
        }
        Grid(b, slices, rows, 0);
        return b.Build(name);
    }

    /// <summary>An upright cylinder with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int slices = 16, string name = "Cylinder")
    {
        slices = Math.Max(3, slices);
        var b = new Builder();
        var h = height / 2f;
        for (var r = 0; r <= 1; r++)
        {
            for (var i = 0; i <= slices; i++)
            {
                var u = i / (float)slices;
                var th = u * MathF.PI * 2f;
                var d = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
                b.Add(d * radius + new Vector3(0, r == 0 ? h : -h, 0), d, new Vector2(u, r == 0 ? 1 : 0));
            }
        }
        Grid(b, slices, 1, 0);
        foreach (var sign in new[] { 1f, -1f })
        {
            var n = new Vector3(0, sign, 0);
            var c = b.Add(new Vector3(0, sign * h, 0), n, new Vector2(0.5f, 0.5f));
            var first = b.V.Count;
            for (var i = 0; i < slices; i++)
            {
                var th = i / (float)slices * MathF.PI * 2f;
                b.Add(new Vector3(MathF.Cos(th) * radius, sign * h, MathF.Sin(th) * radius), n,
                    new Vector2(0.5f + MathF.Cos(th) / 2f, 0.5f + MathF.Sin(th) / 2f));
            }
            for (var i = 0; i < slices; i++) b.Tri(c, first + i, first + (i + 1) % slices, n);
        }
        return b.Build(name);
    }

    /// <summary>A flat square on the XZ plane facing up, split into <paramref name="divisions"/>² cells.</summary>
    public static Mesh Plane(float size = 10f, int divisions = 1, string name = "Plane")
    {
        divisions = Math.Max(1, divisions);
        var b = new Builder();
        for (var z = 0; z <= divisions; z++)
        {
            for (var x = 0; x <= divisions; x++)
            {
                var u = x / (float)divisions;
                var v = z / (float)divisions;
                b.Add(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        }
        for (var z = 0; z < divisions; z++)
        {
            for (var x = 0; x < divisions; x++)
            {
                var a = z * (divisions + 1) + x;
                var c = a + divisions + 1;
                b.Tri(a, c, c + 1, Vector3.UnitY);
                b.Tri(a, c + 1, a + 1, Vector3.UnitY);
            }
        }
        return b.Build(name);
    }

    /// <summary>
    /// A one-unit square on the XY plane, its picture upright for a camera looking along +Z
    /// (its front faces −Z). Sprites and confetti use it.
    /// </summary>
    public static Mesh Quad(string name = "Quad")
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        var i0 = b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        var i1 = b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        var i2 = b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        var i3 = b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        b.Tri(i0, i1, i2, n);
        b.Tri(i0, i2, i3, n);
        return b.Build(name);
    }

    /// <summary>A thin sliver of a triangle facing −Z, for glass shards.</summary>
    public static Mesh Shard(string name = "Shard")
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        var i0 = b.Add(new Vector3(-0.35f, -0.5f, 0), n, new Vector2(0, 0));
        var i1 = b.Add(new Vector3(0.1f, 0.5f, 0), n, new Vector2(0.5f, 1));
        var i2 = b.Add(new Vector3(0.4f, -0.3f, 0), n, new Vector2(1, 0));
        b.Tri(i0, i1, i2, n);
        return b.Build(name);
    }

    // Quads between consecutive rings of (slices + 1) vertices, each facing away from the axis.
    static void Grid(Builder b, int slices, int rows, int start)
    {
        for (var r = 0; r < rows; r++)
        {
            for (var i = 0; i < slices; i++)
            {
                var a = start + r * (slices + 1) + i;
                var c = a + slices + 1;
                var outward = b.N[a] + b.N[a + 1] + b.N[c] + b.N[c + 1];
                // At a pole a whole ring sits on one point; those triangles would have no area.
                if (Vector3.DistanceSquared(b.V[a], b.V[a + 1]) > 1e-12f) b.Tri(a, a + 1, c, outward);
                if (Vector3.DistanceSquared(b.V[c], b.V[c + 1]) > 1e-12f) b.Tri(a + 1, c + 1, c, outward);
            }
        }
    }
}
