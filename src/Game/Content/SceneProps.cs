/*
 * Builds level scenery from geometry generated in code. The part methods get a mesh from the
 * matching mesh method and hand it to Part, which creates and places the object. Mesh methods go
 * through Cached, which runs a fresh Builder only when no mesh of that shape and rounded size
 * exists yet. Objects of equal size therefore hold the same Mesh, so treat a returned mesh as
 * read-only: an edit would show on its other users and in later requests.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;

namespace NineTrials.Game.Content;

/// <summary>Low-poly scene pieces any level builds with: boxes, discs, cones and balls, and plain or glowing materials.</summary>
public static class SceneProps
{
    /// <summary>
    /// Materials are not cached as meshes are: two calls with the same name give two objects, so
    /// keep the result and pass it on where parts should share one.
    /// </summary>
    public static Material Solid(string name, Color color, float smoothness = 0.2f) => new(name, color) { Smoothness = smoothness };

    /// <summary>The scene light (found by its name) turned to <paramref name="eulerDegrees"/>, and a sky-to-ground ambient.</summary>
    public static Light Sun(World world, Vector3 eulerDegrees, float intensity, Color color, Color ambientSky, Color ambientGround)
    {
        // A further call adds another object of this name but overwrites the same ambient
        // settings, so the last call decides the ambient.
        var sun = new SceneObject(RenderSettings.SceneLightName);
        sun.Transform.EulerAngles = eulerDegrees;
        var light = sun.AddComponent<Light>();
        light.intensity = intensity;
        light.color = color;
        world.RenderSettings.AmbientMode = AmbientMode.Trilight;
        world.RenderSettings.AmbientSkyColor = ambientSky;
        world.RenderSettings.AmbientGroundColor = ambientGround;
        return light;
    }

    /// <summary>Lit from within: lamps, tracers, blasts.</summary>
    public static Material Glow(string name, Color color) => new(name, color) { Unlit = true };

    public static SceneObject Box(Transform parent, string name, Vector3 size, Vector3 localPosition, Material material, bool collide)
    {
        var o = Part(parent, name, BoxMesh(size), material, localPosition);
        // The collider takes the exact size, while the cached mesh may have been built for a size
        // up to about 0.001 different on an axis.
        if (collide) o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>
    /// The mesh is centred on its origin, so localPosition is the middle, not the foot: a cylinder
    /// 3 high stands on y = 0 when placed at y = 1.5.
    /// </summary>
    public static SceneObject Cylinder(Transform parent, string name, float radius, float height, Vector3 localPosition, Material material)
        => Part(parent, name, CylinderMesh(radius, radius, height), material, localPosition);

    /// <summary>
    /// The tip keeps 4% of the base radius (0.5 gives 0.02). With a zero top radius, one triangle
    /// of each wall quad would collapse to nothing.
    /// </summary>
    public static SceneObject Cone(Transform parent, string name, float radius, float height, Vector3 localPosition, Material material)
        => Part(parent, name, CylinderMesh(radius, radius * 0.04f, height), material, localPosition);

    public static SceneObject Sphere(Transform parent, string name, float radius, Vector3 localPosition, Material material)
        => Part(parent, name, SphereMesh(radius), material, localPosition);

    static SceneObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return o;
    }

    // ---- meshes (built once, shared) -----------------------------------------------------------

    static readonly Dictionary<(int, int, int, int), Mesh> cache = new();
    /// <summary>
    /// Guards the cache, whose entries stay for the life of the program; it suits a limited set of
    /// sizes, not continuously changing ones.
    /// </summary>
    static readonly object gate = new();

    static Mesh Cached((int, int, int, int) key, Func<Mesh> make)
    {
        lock (gate)
        {
            // Building inside the lock stops two threads from making the same mesh twice. If make
            // throws, nothing is stored and the next request tries again.
            if (!cache.TryGetValue(key, out var m)) cache[key] = m = make();
            return m;
        }
    }

    /// <summary>
    /// Sizes become whole thousandths so that float noise does not split the cache: 0.5 and 0.5004
    /// both give 500, while 0.5006 gives 501. The first size built serves its whole step.
    /// </summary>
    static int K(float v) => (int)MathF.Round(v * 1000f);

    /// <summary>
    /// The leading number keeps the shapes apart in one dictionary; a new shape needs its own.
    /// </summary>
    public static Mesh BoxMesh(Vector3 size) => Cached((1, K(size.X), K(size.Y), K(size.Z)), () =>
    {
        var b = new Builder("Box");
        b.Box(Vector3.Zero, size);
        return b.Done();
    });

    public static Mesh CylinderMesh(float bottom, float top, float height) => Cached((2, K(bottom), K(top), K(height)), () =>
    {
        var b = new Builder("Cylinder");
        b.Cylinder(new Vector3(0f, -height * 0.5f, 0f), bottom, top, height, 20);
        return b.Done();
    });

    public static Mesh SphereMesh(float radius) => Cached((3, K(radius), 0, 0), () =>
    {
        var b = new Builder("Sphere");
        b.Sphere(Vector3.Zero, new Vector3(radius), 16, 10);
        return b.Done();
    });

    /// <summary>Collects triangles of simple solids into one mesh.</summary>
    sealed class Builder
    {
        readonly string name;
        readonly List<Vector3> v = new();
        readonly List<Vector3> n = new();
        readonly List<Vector2> uv = new();
        readonly List<int> t = new();

        public Builder(string name) => this.name = name;

        /// <summary>
        /// Appends to the three lists together so that one index fits them all; callers count on
        /// consecutive calls giving consecutive indices.
        /// </summary>
        int Vertex(Vector3 p, Vector3 normal, Vector2 texture)
        {
            v.Add(p);
            n.Add(normal);
            uv.Add(texture);
            return v.Count - 1;
        }

        /// <summary>
        /// Corners must run counter-clockwise seen from outside. The split is along a–c, and
        /// nothing later corrects the winding.
        /// </summary>
        void Quad(int a, int b, int c, int d)
        {
            t.Add(a); t.Add(b); t.Add(c);
            t.Add(a); t.Add(c); t.Add(d);
        }

        public void Box(Vector3 centre, Vector3 size)
        {
            var h = size * 0.5f;
            // Each face adds its own four vertices, 24 in all, because corners shared between
            // faces could not carry flat normals.
            Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
            foreach (var normal in normals)
            {
                // Two axes across the face, chosen so the corners run counter-clockwise seen from outside.
                var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                // The cross product needs u not parallel to the normal, hence X as u on the top
                // and bottom faces.
                var w = Vector3.Cross(normal, u);
                // The dot product with an absolute axis picks the half extent along it. For size
                // (2, 4, 6), the +X face has c = (1, 0, 0), du = (0, 2, 0) and dw = (0, 0, 3).
                var c = centre + normal * Vector3.Dot(h, Abs(normal));
                var du = u * Vector3.Dot(h, Abs(u));
                var dw = w * Vector3.Dot(h, Abs(w));
                var a = Vertex(c - du - dw, normal, new Vector2(0, 0));
                var b = Vertex(c + du - dw, normal, new Vector2(1, 0));
                var d = Vertex(c + du + dw, normal, new Vector2(1, 1));
                var e = Vertex(c - du + dw, normal, new Vector2(0, 1));
                Quad(a, b, d, e);
            }
        }

        static Vector3 Abs(Vector3 x) => new(MathF.Abs(x.X), MathF.Abs(x.Y), MathF.Abs(x.Z));

        /// <summary>From <paramref name="baseCentre"/> up by <paramref name="height"/>, with caps.</summary>
        public void Cylinder(Vector3 baseCentre, float bottom, float top, float height, int segments)
        {
            // Tilts the wall normals to match the taper: radii 1 and 0.5 over height 2 give 0.25
            // up per unit outwards, and equal radii give 0. Height must not be zero.
            var slope = (bottom - top) / height;
            var ring0 = v.Count;
            // One extra column repeats the first position with u = 1; without it the last quad
            // would run the texture backwards to u = 0.
            for (var i = 0; i <= segments; i++)
            {
                var a = i * MathF.Tau / segments;
                var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                var normal = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
                Vertex(baseCentre + dir * bottom, normal, new Vector2(i / (float)segments, 0));
                Vertex(baseCentre + dir * top + new Vector3(0f, height, 0f), normal, new Vector2(i / (float)segments, 1));
            }
            for (var i = 0; i < segments; i++)
            {
                // Wall vertices alternate bottom, top, so column i starts at ring0 + 2i and the
                // next column is two further on.
                var b0 = ring0 + 2 * i;
                Quad(b0, b0 + 2, b0 + 3, b0 + 1);
            }
            Cap(baseCentre, bottom, segments, -1f);
            Cap(baseCentre + new Vector3(0f, height, 0f), top, segments, 1f);
        }

        /// <summary>
        /// The rim is added again rather than reusing the wall's vertices, since its normals point
        /// straight up or down and keep the edge sharp.
        /// </summary>
        void Cap(Vector3 centre, float radius, int segments, float up)
        {
            var normal = new Vector3(0f, up, 0f);
            var c = Vertex(centre, normal, new Vector2(0.5f, 0.5f));
            var first = v.Count;
            for (var i = 0; i <= segments; i++)
            {
                var a = i * MathF.Tau / segments;
                Vertex(centre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * radius, normal, new Vector2(0.5f + 0.5f * MathF.Sin(a), 0.5f + 0.5f * MathF.Cos(a)));
            }
            for (var i = 0; i < segments; i++)
            {
                // Angles run from +Z towards +X, which is counter-clockwise seen from above; the
                // bottom cap swaps two indices to face down.
                if (up > 0) { t.Add(c); t.Add(first + i); t.Add(first + i + 1); }
                else { t.Add(c); t.Add(first + i + 1); t.Add(first + i); }
            }
        }

        public void Sphere(Vector3 centre, Vector3 radii, int segments, int rings)
        {
            var start = v.Count;
            for (var r = 0; r <= rings; r++)
            {
                var phi = MathF.PI * r / rings;
                for (var s = 0; s <= segments; s++)
                {
                    var th = MathF.Tau * s / segments;
                    var unit = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                    // Dividing by the radii gives the true normal of an ellipsoid, not just of a
                    // ball; no radius may be zero.
                    Vertex(centre + unit * radii, Vector3.Normalize(unit / radii), new Vector2(s / (float)segments, r / (float)rings));
                }
            }
            for (var r = 0; r < rings; r++)
            {
                for (var s = 0; s < segments; s++)
                {
                    // Each ring holds segments + 1 vertices, so b lies directly below a, as rings
                    // run from the top pole down.
                    var a = start + r * (segments + 1) + s;
                    var b = a + segments + 1;
                    Quad(a, b, b + 1, a + 1);
                }
            }
        }

        public Mesh Done() => new(name)
        {
            Vertices = v.ToArray(),
            Normals = n.ToArray(),
            UVs = uv.ToArray(),
            Triangles = t.ToArray(),
        };
    }
}
