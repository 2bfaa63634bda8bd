/*
 * Checks the reduced meshes made for shadow drawing and the detection of reversed triangles.
 * ShadowProxy is run on a sphere, a capsule and a plane, and its result is judged by triangle
 * count, bounds and facing. WindsBackwards is tried on a box and on the same box with its
 * triangles turned over.
 */
using System.Numerics;
using NineTrials.Desktop.Rendering;
using NineTrials.Engine.Rendering;

namespace NineTrials.Desktop.Tests;

public class ShadowProxyTests
{
    public static TheoryData<string, Mesh> Shapes => new()
    {
        { "sphere", Primitives.Sphere(0.5f, 16, 12) },
        { "capsule", Primitives.Capsule(0.2f, 1.6f, 14, 4) },
        { "plane", Primitives.Plane(10f, 12) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_shadow_copy_is_much_lighter_keeps_its_size_and_faces_the_same_way(string shape, Mesh mesh)
    {
        var tris = mesh.Triangles.ToList();
        var (min, max) = mesh.Bounds();
        var proxy = GpuResources.ShadowProxy(mesh.Vertices, tris, max - min, out var verts);
        Assert.NotNull(proxy);
        // Both counts are of indices, three to a triangle; multiplying before the integer division
        // keeps the limit at 60 per cent, so 300 indices allow 180.
        Assert.True(proxy!.Count <= tris.Count * 6 / 10, $"{shape}: {proxy.Count / 3} of {tris.Count / 3} triangles kept");
        // A sixth of the longest side is how far each corner of the bounds may move: a mesh 3
        // units long allows 0.5.
        var cell = MathF.Max(max.X - min.X, MathF.Max(max.Y - min.Y, max.Z - min.Z)) / 6f;
        var pmin = verts!.Aggregate(Vector3.Min);
        var pmax = verts!.Aggregate(Vector3.Max);
        Assert.True(Vector3.Distance(pmin, min) <= cell && Vector3.Distance(pmax, max) <= cell, $"{shape}: {pmin}..{pmax} against {min}..{max}");
        // Every kept face still points away from the middle, so back-face culling keeps working.
        var centre = (min + max) / 2f;
        var outward = 0;
        for (var i = 0; i < proxy.Count; i += 3)
        {
            var a = verts![proxy[i]];
            var face = Vector3.Cross(verts[proxy[i + 1]] - a, verts[proxy[i + 2]] - a);
            var toFace = (a + verts[proxy[i + 1]] + verts[proxy[i + 2]]) / 3f - centre;
            // The plane's centre lies in the plane itself, so the dot product would be about zero
            // for its faces; they are checked for pointing up instead.
            if (shape == "plane" ? face.Y > 0 : Vector3.Dot(face, toFace) > 0) outward++;
        }
        Assert.True(outward >= proxy.Count / 3 * 0.95, $"{shape}: {outward} of {proxy.Count / 3} faces point out");
    }

    [Fact]
    public void Meshes_wound_the_wrong_way_are_found()
    {
        var box = Primitives.Box(1f);
        Assert.False(GpuResources.WindsBackwards(box.Vertices, box.Normals, box.Triangles.ToList()));
        var flipped = box.Triangles.ToArray();
        // Swapping two corners reverses each triangle while the normals stay as they were, so
        // winding and normals now disagree.
        for (var i = 0; i < flipped.Length; i += 3) (flipped[i + 1], flipped[i + 2]) = (flipped[i + 2], flipped[i + 1]);
        Assert.True(GpuResources.WindsBackwards(box.Vertices, box.Normals, flipped.ToList()));
    }
}
