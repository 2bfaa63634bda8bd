using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Content;

namespace NineTrials.Game.Challenges.TugOfWar;

/// <summary>Low-poly pieces of the tug-of-war hall: blocks, rods, discs. Meshes are built once and shared.</summary>
public static class TugProps
{
    static readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);

    static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (meshes)
        {
            if (!meshes.TryGetValue(key, out var m)) meshes[key] = m = make();
            return m;
        }
    }

    public static Mesh BoxMesh(Vector3 size) => Cached($"box {size.X:0.###} {size.Y:0.###} {size.Z:0.###}", () => Shapes.Box("TugBox", size));

    public static Mesh RodMesh(float radius, float length, int segments = 10) =>
        Cached($"rod {radius:0.###} {length:0.###} {segments}", () => Shapes.Cylinder("TugRod", radius, radius, length, segments));

    public static SceneObject Box(Transform parent, string name, Vector3 size, Vector3 localPosition, Material material, bool collide = false)
    {
        var o = Part(parent, name, BoxMesh(size), material, localPosition);
        if (collide) o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>A rod along local Y; turn it to lay it along another axis.</summary>
    public static SceneObject Rod(Transform parent, string name, float radius, float length, Vector3 localPosition, Material material, Vector3? euler = null, int segments = 10)
    {
        var o = Part(parent, name, RodMesh(radius, length, segments), material, localPosition);
        if (euler.HasValue) o.Transform.LocalEulerAngles = euler.Value;
        return o;
    }

    static SceneObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition)
        => Figures.Part(parent, name, mesh, material, localPosition).SceneObject;

    /// <summary>A toothed disc standing in the local YZ plane (its axle along X).</summary>
    public static SceneObject SawDisc(Transform parent, string name, float radius, Vector3 localPosition, Material steel, Material hub, int teeth = 12)
    {
        var disc = new SceneObject(name, parent);
        disc.Transform.LocalPosition = localPosition;
        Rod(disc.Transform, "Blade", radius, 0.08f, Vector3.Zero, steel, new Vector3(0f, 0f, 90f), 24);
        Rod(disc.Transform, "Hub", radius * 0.22f, 0.16f, Vector3.Zero, hub, new Vector3(0f, 0f, 90f), 12);
        var tooth = new Vector3(0.07f, radius * 0.24f, radius * 0.24f);
        for (var k = 0; k < teeth; k++)
        {
            var a = k * 2f * MathF.PI / teeth;
            var t = Box(disc.Transform, "Tooth", tooth, new Vector3(0f, MathF.Sin(a) * radius, MathF.Cos(a) * radius), steel);
            t.Transform.LocalEulerAngles = new Vector3(k * 360f / teeth + 45f, 0f, 0f);
        }
        return disc;
    }
}
