using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Content;

namespace NineTrials.Game.Challenges.TugOfWar;

/// <summary>The hall's own pieces on top of the shared scene props: laid rods and toothed discs.</summary>
public static class TugProps
{
    public static SceneObject Box(Transform parent, string name, Vector3 size, Vector3 localPosition, Material material, bool collide = false)
        => SceneProps.Box(parent, name, size, localPosition, material, collide);

    /// <summary>A rod along local Y, turned by <paramref name="euler"/> to lie along another axis.</summary>
    public static SceneObject Rod(Transform parent, string name, float radius, float length, Vector3 localPosition, Material material, Vector3? euler = null)
    {
        var o = SceneProps.Cylinder(parent, name, radius, length, localPosition, material);
        if (euler.HasValue) o.Transform.LocalEulerAngles = euler.Value;
        return o;
    }

    /// <summary>A toothed disc standing in the local YZ plane (its axle along X).</summary>
    public static SceneObject SawDisc(Transform parent, string name, float radius, Vector3 localPosition, Material steel, Material hub, int teeth = 12)
    {
        var disc = new SceneObject(name, parent);
        disc.Transform.LocalPosition = localPosition;
        Rod(disc.Transform, "Blade", radius, 0.08f, Vector3.Zero, steel, new Vector3(0f, 0f, 90f));
        Rod(disc.Transform, "Hub", radius * 0.22f, 0.16f, Vector3.Zero, hub, new Vector3(0f, 0f, 90f));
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
