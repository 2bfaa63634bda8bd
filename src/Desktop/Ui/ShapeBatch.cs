using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace NineTrials.Desktop.Ui;

/// <summary>
/// Collects the UI's soft shapes with their parameters in the vertices, so a run of panels,
/// buttons, shadows and confetti is one draw call instead of a shader switch, seven uniforms
/// and two batch flushes each. Flat rectangles skip the distance maths in the shader.
/// </summary>
internal sealed unsafe class ShapeBatch : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    struct Vertex
    {
        public Vector2 Position;
        /// <summary>Where the corner lies from the shape's centre, in pixels along the shape's own axes.</summary>
        public Vector2 Local;
        public Vector2 Half;
        /// <summary>Corner radius, ring thickness, edge softness; a negative radius marks a flat rectangle.</summary>
        public Vector3 Shape;
        public Vector4 Color;
        public Vector4 FillBox;
        public Vector3 FillArc;
    }

    const int MaxShapes = 1024;

    readonly Shader shader;
    readonly int locMvp;
    readonly uint vao, vbo;
    readonly Vertex[] vertices = new Vertex[MaxShapes * 6];
    int count;

    public bool Valid { get; }

    /// <summary>Draw calls and triangles since the last <see cref="ResetStats"/>.</summary>
    public int DrawCalls, Triangles;

    public ShapeBatch()
    {
        shader = Raylib.LoadShaderFromMemory(UiShapeShader.Vertex, UiShapeShader.Fragment);
        Valid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid) return;
        locMvp = Raylib.GetShaderLocation(shader, "mvp");
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (Vertex* p = vertices) vbo = Rlgl.LoadVertexBuffer(p, vertices.Length * sizeof(Vertex), true);
        var stride = sizeof(Vertex);
        Attribute(0, 2, stride, 0);
        Attribute(1, 2, stride, 8);
        Attribute(2, 2, stride, 16);
        Attribute(3, 3, stride, 24);
        Attribute(4, 4, stride, 36);
        Attribute(5, 4, stride, 52);
        Attribute(6, 3, stride, 68);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    static void Attribute(uint loc, int size, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(loc, size, 0x1406, false, stride, offset);
        Rlgl.EnableVertexAttribute(loc);
    }

    public bool IsEmpty => count == 0;

    public void ResetStats() => DrawCalls = Triangles = 0;

    /// <summary>
    /// Queues a shape: <paramref name="bl"/>… are the corners of the padded quad on screen,
    /// <paramref name="half"/> the shape's half size and <paramref name="pad"/> the padding, both in pixels.
    /// </summary>
    public void Add(Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Vector2 half, Vector2 pad, Vector3 shape, Vector4 color, Vector4 fillBox, Vector3 fillArc)
    {
        if (count + 6 > vertices.Length) Flush();
        var outer = half + pad;
        Put(bl, new Vector2(-outer.X, -outer.Y), half, shape, color, fillBox, fillArc);
        Put(br, new Vector2(outer.X, -outer.Y), half, shape, color, fillBox, fillArc);
        Put(tr, new Vector2(outer.X, outer.Y), half, shape, color, fillBox, fillArc);
        Put(bl, new Vector2(-outer.X, -outer.Y), half, shape, color, fillBox, fillArc);
        Put(tr, new Vector2(outer.X, outer.Y), half, shape, color, fillBox, fillArc);
        Put(tl, new Vector2(-outer.X, outer.Y), half, shape, color, fillBox, fillArc);
    }

    void Put(Vector2 p, Vector2 local, Vector2 half, Vector3 shape, Vector4 color, Vector4 fillBox, Vector3 fillArc)
    {
        ref var v = ref vertices[count++];
        v.Position = p;
        v.Local = local;
        v.Half = half;
        v.Shape = shape;
        v.Color = color;
        v.FillBox = fillBox;
        v.FillArc = fillArc;
    }

    /// <summary>Draws what is queued, after whatever raylib still holds in its own batch.</summary>
    public void Flush()
    {
        if (count == 0) return;
        Rlgl.DrawRenderBatchActive();
        if (!Valid) { count = 0; return; }
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(locMvp, mvp);
        Rlgl.EnableVertexArray(vao);
        fixed (Vertex* p = vertices) Rlgl.UpdateVertexBuffer(vbo, p, count * sizeof(Vertex), 0);
        Rlgl.DrawVertexArray(0, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        DrawCalls++;
        Triangles += count / 3;
        count = 0;
    }

    public void Dispose()
    {
        if (!Valid || !Raylib.IsWindowReady()) return;
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexArray(vao);
        Raylib.UnloadShader(shader);
    }
}
