using System.Numerics;
using NineTrials.Engine;
using Raylib_cs;
using EngineMesh = NineTrials.Engine.Rendering.Mesh;
using EngineTexture = NineTrials.Engine.Rendering.Texture2D;

namespace NineTrials.Desktop.Rendering;

/// <summary>A mesh on the GPU: one or more Raylib meshes (16-bit indices cap a part at 65,535 vertices).</summary>
internal sealed class GpuMesh
{
    public readonly int Id;
    public Raylib_cs.Mesh[] Parts = Array.Empty<Raylib_cs.Mesh>();
    /// <summary>A coarser copy for the shadow map when one saves enough (else the parts themselves).</summary>
    public Raylib_cs.Mesh[] ShadowParts = Array.Empty<Raylib_cs.Mesh>();
    public int ShadowTriangleCount;
    public int Version;
    public int LastUsedFrame;
    /// <summary>Bounding sphere in the mesh's own space.</summary>
    public Vector3 Center;
    public float Radius;
    public int TriangleCount;

    public GpuMesh(int id) => Id = id;
}

/// <summary>A texture on the GPU with the engine version it was made from.</summary>
internal sealed class GpuTexture
{
    public readonly int Id;
    public Raylib_cs.Texture2D Texture;
    public int Version;
    public int LastUsedFrame;

    public GpuTexture(int id) => Id = id;
}

/// <summary>
/// Uploads engine meshes and textures once and hands back the GPU copies, keyed on the engine
/// object; a bumped version re-uploads, and copies unused for a while are let go.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    const int EvictAfterFrames = 900;

    readonly Dictionary<EngineMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<EngineTexture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineMesh> meshEvict = new();
    readonly List<EngineTexture> textureEvict = new();
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    int nextMeshId = 1, nextTextureId = 1;
    int frame;

    public int MeshUploads { get; private set; }
    public int TextureUploads { get; private set; }
    public int MeshCount => meshes.Count;
    public int TextureCount => textures.Count;

    /// <summary>Raylib's 1×1 white texture, for materials without one.</summary>
    public uint WhiteTextureId => Rlgl.GetTextureIdDefault();

    public void BeginFrame()
    {
        frame++;
        if (frame % EvictAfterFrames == 0) Evict(EvictAfterFrames);
    }

    /// <summary>Frees every copy the current frame did not use (a left scene's, after a scene change).</summary>
    public void ReleaseUnused() => Evict(1);

    /// <summary>The GPU copy of a mesh, or null when it has nothing to draw.</summary>
    public GpuMesh? Mesh(EngineMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh(nextMeshId++) { Version = mesh.Version - 1 };
            meshes[mesh] = gpu;
        }
        gpu.LastUsedFrame = frame;
        if (gpu.Version != mesh.Version)
        {
            Unload(gpu);
            Upload(mesh, gpu);
            gpu.Version = mesh.Version;
            MeshUploads++;
        }
        return gpu.Parts.Length == 0 ? null : gpu;
    }

    /// <summary>The GPU copy of a texture (for the scene and the UI).</summary>
    public GpuTexture Texture(EngineTexture texture)
    {
        if (!textures.TryGetValue(texture, out var gpu))
        {
            gpu = new GpuTexture(nextTextureId++);
            textures[texture] = gpu;
            Upload(texture, gpu, fresh: true);
            gpu.Version = texture.Version;
            TextureUploads++;
        }
        else if (gpu.Version != texture.Version)
        {
            Upload(texture, gpu, fresh: false);
            gpu.Version = texture.Version;
            TextureUploads++;
        }
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    void Upload(EngineMesh src, GpuMesh gpu)
    {
        var verts = src.Vertices ?? Array.Empty<Vector3>();
        var tris = src.Triangles ?? Array.Empty<int>();
        var n = verts.Length;
        var normals = src.Normals != null && src.Normals.Length == n ? src.Normals : null;
        var uvs = src.UVs != null && src.UVs.Length == n ? src.UVs : null;
        var colors = src.Colors != null && src.Colors.Length == n ? src.Colors : null;

        // Keep only whole triangles whose corners exist; a damaged mesh draws what is sound.
        var valid = new List<int>(tris.Length);
        var dropped = 0;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) { dropped++; continue; }
            valid.Add(a); valid.Add(b); valid.Add(c);
        }
        if (dropped > 0 || tris.Length % 3 != 0) WarnOnce(src.Name, $"Mesh '{src.Name}' has {dropped + (tris.Length % 3 != 0 ? 1 : 0)} broken triangle(s); drawing the rest.");
        if (normals == null && valid.Count > 0) normals = FaceNormals(verts, valid);
        if (normals != null && WindsBackwards(verts, normals, valid))
        {
            // Faces would be culled from the side they are meant to be seen from.
            WarnOnce(src.Name + "#winding", $"Mesh '{src.Name}' winds its triangles counter-clockwise; turned them for drawing.");
            for (var i = 0; i + 2 < valid.Count; i += 3) (valid[i + 1], valid[i + 2]) = (valid[i + 2], valid[i + 1]);
        }

        var (min, max) = n > 0 ? src.Bounds() : (Vector3.Zero, Vector3.Zero);
        gpu.Center = (min + max) / 2f;
        gpu.Radius = ((max - min) / 2f).Length();
        gpu.TriangleCount = valid.Count / 3;
        if (valid.Count == 0) { gpu.Parts = gpu.ShadowParts = Array.Empty<Raylib_cs.Mesh>(); return; }

        var parts = new List<Raylib_cs.Mesh>(1);
        if (n <= ushort.MaxValue)
        {
            parts.Add(MakePart(verts, normals!, uvs, colors, valid, null));
        }
        else
        {
            // Too many vertices for 16-bit indices: cut into parts with their own vertex lists.
            var remap = new Dictionary<int, int>();
            var local = new List<int>();
            var order = new List<int>();
            for (var i = 0; i < valid.Count; i += 3)
            {
                if (order.Count + 3 > ushort.MaxValue)
                {
                    parts.Add(MakePart(verts, normals!, uvs, colors, local, order));
                    remap.Clear(); local.Clear(); order.Clear();
                }
                for (var k = 0; k < 3; k++)
                {
                    var v = valid[i + k];
                    if (!remap.TryGetValue(v, out var li)) { li = order.Count; order.Add(v); remap[v] = li; }
                    local.Add(li);
                }
            }
            if (local.Count > 0) parts.Add(MakePart(verts, normals!, uvs, colors, local, order));
        }
        gpu.Parts = parts.ToArray();
        gpu.ShadowParts = gpu.Parts;
        gpu.ShadowTriangleCount = gpu.TriangleCount;
        if (n <= ushort.MaxValue && gpu.TriangleCount >= ShadowProxyMinTriangles)
        {
            var proxy = ShadowProxy(verts, valid, max - min, out var proxyVerts);
            if (proxy != null && proxy.Count <= valid.Count * 7 / 10)
            {
                gpu.ShadowParts = new[] { MakePart(proxyVerts!, new Vector3[proxyVerts!.Length], null, null, proxy, null) };
                gpu.ShadowTriangleCount = proxy.Count / 3;
            }
        }
    }

    /// <summary>Meshes smaller than this cast with their own triangles.</summary>
    const int ShadowProxyMinTriangles = 48;
    /// <summary>Cells across the largest side when a mesh is coarsened for the shadow map.</summary>
    const float ShadowProxyCells = 6f;

    /// <summary>
    /// The mesh with vertices merged on a coarse grid (a sixth of its size), for drawing into the
    /// shadow map: a shadow texel is several centimetres wide, so the lost detail never shows,
    /// while the shadow pass, whose cost is all in geometry, draws a fraction of the triangles.
    /// </summary>
    internal static List<int>? ShadowProxy(Vector3[] verts, List<int> tris, Vector3 extent, out Vector3[]? proxyVerts)
    {
        proxyVerts = null;
        var cell = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)) / ShadowProxyCells;
        if (!(cell > 1e-6f)) return null;
        var cells = new Dictionary<(int, int, int), int>();
        var sums = new List<Vector3>();
        var counts = new List<int>();
        var map = new int[verts.Length];
        for (var i = 0; i < verts.Length; i++)
        {
            var v = verts[i];
            var key = ((int)MathF.Floor(v.X / cell), (int)MathF.Floor(v.Y / cell), (int)MathF.Floor(v.Z / cell));
            if (!cells.TryGetValue(key, out var c))
            {
                c = sums.Count;
                cells[key] = c;
                sums.Add(Vector3.Zero);
                counts.Add(0);
            }
            sums[c] += v;
            counts[c]++;
            map[i] = c;
        }
        var seen = new HashSet<(int, int, int)>();
        var result = new List<int>();
        for (var i = 0; i + 2 < tris.Count; i += 3)
        {
            int a = map[tris[i]], b = map[tris[i + 1]], c = map[tris[i + 2]];
            if (a == b || b == c || a == c) continue;
            // Same corners in the same turning order is the same face; keep one.
            var key = a < b && a < c ? (a, b, c) : b < c ? (b, c, a) : (c, a, b);
            if (!seen.Add(key)) continue;
            result.Add(a); result.Add(b); result.Add(c);
        }
        if (result.Count == 0) return null;
        proxyVerts = new Vector3[sums.Count];
        for (var i = 0; i < sums.Count; i++) proxyVerts[i] = sums[i] / counts[i];
        return result;
    }

    static Raylib_cs.Mesh MakePart(Vector3[] verts, Vector3[] normals, Vector2[]? uvs, Color32[]? colors, List<int> indices, List<int>? order)
    {
        var count = order?.Count ?? verts.Length;
        var m = new Raylib_cs.Mesh { VertexCount = count, TriangleCount = indices.Count / 3 };
        // Raylib's own allocator, so UnloadMesh frees what it expects.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Count * sizeof(ushort)));
        for (var i = 0; i < count; i++)
        {
            var s = order?[i] ?? i;
            var v = verts[s];
            var nn = normals[s];
            m.Vertices[i * 3] = v.X; m.Vertices[i * 3 + 1] = v.Y; m.Vertices[i * 3 + 2] = v.Z;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            var uv = uvs != null ? uvs[s] : Vector2.Zero;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            var c = colors != null ? colors[s] : new Color32(255, 255, 255, 255);
            m.Colors[i * 4] = c.r; m.Colors[i * 4 + 1] = c.g; m.Colors[i * 4 + 2] = c.b; m.Colors[i * 4 + 3] = c.a;
        }
        for (var i = 0; i < indices.Count; i++) m.Indices[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    static Vector3[] FaceNormals(Vector3[] verts, List<int> tris)
    {
        var n = new Vector3[verts.Length];
        for (var i = 0; i + 2 < tris.Count; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            var face = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = MathEx.NormalizeSafe(n[i]);
        return n;
    }

    /// <summary>True when most of the surface winds against its normals.</summary>
    internal static bool WindsBackwards(Vector3[] verts, Vector3[] normals, List<int> tris)
    {
        double agree = 0, disagree = 0;
        for (var i = 0; i + 2 < tris.Count; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            var face = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            var d = Vector3.Dot(face, normals[a] + normals[b] + normals[c]);
            if (d > 0) agree += d; else disagree -= d;
        }
        return disagree > agree * 1.5;
    }

    /// <summary>The driver's most anisotropic filtering (0 where it has none).</summary>
    static int Anisotropy => anisotropy ??= Gl.GetInteger(Gl.MaxTextureMaxAnisotropy);
    static int? anisotropy;

    void Upload(EngineTexture src, GpuTexture gpu, bool fresh)
    {
        fixed (Color32* px = src.Pixels)
        {
            if (fresh)
            {
                var id = Rlgl.LoadTexture(px, src.Width, src.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                gpu.Texture = new Raylib_cs.Texture2D { Id = id, Width = src.Width, Height = src.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            else
            {
                Rlgl.UpdateTexture(gpu.Texture.Id, 0, 0, src.Width, src.Height, PixelFormat.UncompressedR8G8B8A8, px);
            }
        }
        if (gpu.Texture.Id == 0)
        {
            WarnOnce("tex:" + src.Name, $"Texture '{src.Name}' could not be uploaded; drawing it white.");
            return;
        }
        if (src.Smooth)
        {
            Raylib.GenTextureMipmaps(ref gpu.Texture);
            Raylib.SetTextureFilter(gpu.Texture, TextureFilter.Trilinear);
            // A round limb wraps the whole width of its skin round a few pixels: without anisotropy the
            // mip chosen for that squeeze blurs the skin's bands into one another down its length.
            if (Anisotropy > 1) Gl.TexParameter(gpu.Texture.Id, Gl.TextureMaxAnisotropy, Math.Min(Anisotropy, 8));
        }
        else
        {
            Raylib.SetTextureFilter(gpu.Texture, TextureFilter.Point);
        }
        Raylib.SetTextureWrap(gpu.Texture, TextureWrap.Repeat);
    }

    void WarnOnce(string key, string message)
    {
        if (warned.Add(key)) Log.Warn(message);
    }

    void Evict(int olderThan)
    {
        foreach (var (mesh, gpu) in meshes)
            if (frame - gpu.LastUsedFrame >= olderThan) meshEvict.Add(mesh);
        foreach (var mesh in meshEvict)
        {
            Unload(meshes[mesh]);
            meshes.Remove(mesh);
        }
        meshEvict.Clear();
        foreach (var (tex, gpu) in textures)
            if (frame - gpu.LastUsedFrame >= olderThan) textureEvict.Add(tex);
        foreach (var tex in textureEvict)
        {
            Raylib.UnloadTexture(textures[tex].Texture);
            textures.Remove(tex);
        }
        textureEvict.Clear();
    }

    static void Unload(GpuMesh gpu)
    {
        if (!ReferenceEquals(gpu.ShadowParts, gpu.Parts))
            foreach (var part in gpu.ShadowParts) Raylib.UnloadMesh(part);
        foreach (var part in gpu.Parts) Raylib.UnloadMesh(part);
        gpu.Parts = gpu.ShadowParts = Array.Empty<Raylib_cs.Mesh>();
    }

    public void Dispose()
    {
        foreach (var gpu in meshes.Values) Unload(gpu);
        meshes.Clear();
        foreach (var gpu in textures.Values)
            if (gpu.Texture.Id != 0) Raylib.UnloadTexture(gpu.Texture);
        textures.Clear();
    }
}
