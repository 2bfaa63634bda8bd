/*
 * Checks the built-in meshes for consistent winding, usable normals and requested sizes. Shapes
 * feeds one sample of each mesh to the two theories, which walk the index array and compare face
 * directions with the vertex normals. The last test measures bounding boxes instead.
 */
using System.Numerics;
using NineTrials.Engine.Rendering;

namespace NineTrials.Engine.Tests.Rendering;

public class PrimitivesTests
{
    /// <summary>
    /// Each read builds new meshes, which matters because RecalculateNormals changes a mesh in
    /// place.
    /// </summary>
    public static TheoryData<string, Mesh> Shapes => new()
    {
        { "box", Primitives.Box(new Vector3(1, 2, 3)) },
        { "sphere", Primitives.Sphere(0.5f, 12, 8) },
        { "capsule", Primitives.Capsule(0.3f, 1.8f, 10, 3) },
        { "cylinder", Primitives.Cylinder(0.5f, 1f, 9) },
        { "plane", Primitives.Plane(4f, 3) },
        { "quad", Primitives.Quad() },
        { "shard", Primitives.Shard() },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_winds_clockwise_seen_from_the_side_its_normals_face(string shape, Mesh mesh)
    {
        Assert.True(mesh.Triangles.Length > 0 && mesh.Triangles.Length % 3 == 0, shape);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.UVs.Length);
        for (var i = 0; i < mesh.Triangles.Length; i += 3)
        {
            int a = mesh.Triangles[i], b = mesh.Triangles[i + 1], c = mesh.Triangles[i + 2];
            // The sign of this product encodes the winding. For a=(0,0,0), b=(0,1,0), c=(1,0,0) it
            // is (0,0,-1), so the normals must point towards negative Z; swapping b and c would
            // flip it.
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            // The length is twice the triangle's area, so the limit rejects areas below about
            // 5e-7.
            Assert.True(face.LengthSquared() > 1e-12f, $"{shape}: triangle {i / 3} is degenerate");
            Assert.True(Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) > 0, $"{shape}: triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Recalculated_normals_agree_with_the_built_ones(string shape, Mesh mesh)
    {
        // Copied first, since the recalculation overwrites the mesh's normals.
        var built = mesh.Normals.ToArray();
        // Only vertices that some triangle uses are compared, because the others have no face to
        // take a normal from.
        var used = mesh.Triangles.ToHashSet();
        mesh.RecalculateNormals();
        // For unit normals a dot product above 0.5 means less than 60 degrees apart, which leaves
        // room for smoothing differences.
        foreach (var i in used)
            Assert.True(Vector3.Dot(built[i], mesh.Normals[i]) > 0.5f, $"{shape}: vertex {i}");
    }

    [Fact]
    public void Sizes_are_the_ones_asked_for()
    {
        var (min, max) = Primitives.Box(new Vector3(1, 2, 3)).Bounds();
        Assert.Equal(new Vector3(1, 2, 3), max - min);
        (min, max) = Primitives.Capsule(0.25f, 2f).Bounds();
        // The capsule's height of 2 includes its round caps; its width is twice the radius of
        // 0.25.
        Assert.Equal(2f, max.Y - min.Y, 4);
        Assert.Equal(0.5f, max.X - min.X, 2);
        (min, max) = Primitives.Sphere(0.7f).Bounds();
        Assert.Equal(1.4f, max.Y - min.Y, 4);
    }
}
