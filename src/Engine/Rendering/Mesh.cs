using System.Numerics;

namespace NineTrials.Engine.Rendering;

/// <summary>Triangle mesh as plain CPU data; the desktop renderer uploads it once per <see cref="Version"/>.</summary>
public sealed class Mesh
{
    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    /// <summary>Texture coordinates; (0, 0) is the bottom left of the picture, (1, 1) its top right.</summary>
    public Vector2[] UVs { get; set; } = Array.Empty<Vector2>();
    /// <summary>Optional per-vertex colours (white when empty).</summary>
    public Color32[] Colors { get; set; } = Array.Empty<Color32>();
    /// <summary>Index triples, clockwise as seen from the side the triangle faces.</summary>
    public int[] Triangles { get; set; } = Array.Empty<int>();

    /// <summary>
    /// A lighter stand-in the renderer draws when this mesh covers few pixels, and casts shadows
    /// with: crowds far from the camera cost a fraction of their close-up triangles.
    /// </summary>
    public Mesh? Lod { get; set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer re-uploads when it moves.</summary>
    public int Version { get; private set; }

    public Mesh(string name = "Mesh") => Name = name;

    public void MarkChanged() => Version++;

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }

    /// <summary>Normals averaged over the faces that share each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (var i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = MathEx.NormalizeSafe(n[i]);
        Normals = n;
        MarkChanged();
    }
}
