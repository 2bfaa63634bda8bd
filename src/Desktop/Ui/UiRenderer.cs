using System.Numerics;
using System.Text;
using NineTrials.Engine;
using NineTrials.Engine.UI;
using Raylib_cs;
using EngineColor = NineTrials.Engine.Color;
using EngineTexture = NineTrials.Engine.Rendering.Texture2D;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using Image = NineTrials.Engine.UI.Image;

namespace NineTrials.Desktop.Ui;

/// <summary>
/// Draws every active canvas of a world over the 3D picture, in sorting order: soft shapes
/// (rounded rectangles, circles, rings, shadows) through a distance shader, sprites from
/// textures uploaded once per version, bar and radial fills, and labels in the game font.
/// Call <see cref="Draw"/> inside the frame's drawing, after the 3D pass. It needs an open window.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    sealed class CachedTexture
    {
        public RlTexture Texture;
        public int Version;
        public bool Smooth;
        public int LastUsed;
    }

    readonly Font font;
    readonly Shader shader;
    readonly int locQuad, locShape, locRadius, locRing, locSoft, locFillBox, locFillArc;
    readonly Dictionary<EngineTexture, CachedTexture> textures = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineTexture> evict = new();
    readonly FontMeasurer measurer;
    byte[] utf8 = new byte[256];
    int frame;
    bool disposed;
    RectF activeClip;
    bool clipOn;

    /// <summary>Textures not drawn for this many frames are freed from the GPU.</summary>
    const int EvictAfterFrames = 600;

    /// <summary>Extra spacing between glyphs as a fraction of the font size: a touch airy, as rounded fonts like.</summary>
    const float GlyphSpacing = 0.02f;

    public UiRenderer(Font font)
    {
        this.font = font;
        shader = Raylib.LoadShaderFromMemory(UiShapeShader.Vertex, UiShapeShader.Fragment);
        if (!Raylib.IsShaderValid(shader)) Log.Warn("UI: the shape shader did not compile; shapes draw with hard edges.");
        locQuad = Raylib.GetShaderLocation(shader, "quadSize");
        locShape = Raylib.GetShaderLocation(shader, "shapeSize");
        locRadius = Raylib.GetShaderLocation(shader, "radius");
        locRing = Raylib.GetShaderLocation(shader, "ring");
        locSoft = Raylib.GetShaderLocation(shader, "softness");
        locFillBox = Raylib.GetShaderLocation(shader, "fillBox");
        locFillArc = Raylib.GetShaderLocation(shader, "fillArc");
        measurer = new FontMeasurer(this);
        // Headless code measures with an estimate; once a window draws, labels align to the real font.
        Label.Measurer = measurer;
    }

    /// <summary>Textures currently on the GPU for the UI.</summary>
    public int TextureCount => textures.Count;

    public void Draw(World world)
    {
        var ui = world.UiOrNull;
        if (ui == null || disposed) return;
        frame++;
        ui.Layout();
        var list = ui.DrawList;
        if (list.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        clipOn = false;
        var full = new RectF(0, 0, world.Screen.Width, world.Screen.Height);
        for (var i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (!g.IsActiveAndEnabled) continue;
            SetClip(g.ClipRect, full);
            if (g.ClipRect.Width <= 0 || g.ClipRect.Height <= 0) continue;
            switch (g)
            {
                case Image img: DrawImage(img); break;
                case Label label: DrawLabel(label); break;
            }
        }
        if (clipOn) { Rlgl.DrawRenderBatchActive(); Raylib.EndScissorMode(); clipOn = false; }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        EvictUnused();
    }

    void SetClip(RectF clip, RectF full)
    {
        var want = !(clip.X <= full.X && clip.Y <= full.Y && clip.XMax >= full.XMax && clip.YMax >= full.YMax);
        if (want == clipOn && (!want || clip == activeClip)) return;
        Rlgl.DrawRenderBatchActive();
        if (clipOn) Raylib.EndScissorMode();
        clipOn = want;
        activeClip = clip;
        if (want)
        {
            var x = (int)MathF.Floor(clip.X);
            var y = (int)MathF.Floor(clip.Y);
            Raylib.BeginScissorMode(x, y, (int)MathF.Ceiling(clip.XMax) - x, (int)MathF.Ceiling(clip.YMax) - y);
        }
    }

    // ---- geometry helpers ------------------------------------------------------------------

    /// <summary>A box of the rectangle's own frame on screen: corners bottom-left, bottom-right, top-right, top-left.</summary>
    readonly struct Quad
    {
        public readonly Vector2 Bl, Br, Tr, Tl;
        public Quad(Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl) { Bl = bl; Br = br; Tr = tr; Tl = tl; }
        public Vector2 At(float u, float v) => Bl + (Br - Bl) * u + (Tl - Bl) * v;
        public Vector2 Size => new((Br - Bl).Length(), (Tl - Bl).Length());
        public Quad Offset(Vector2 d) => new(Bl + d, Br + d, Tr + d, Tl + d);

        /// <summary>Grown by <paramref name="pad"/> screen pixels on every side.</summary>
        public Quad Grow(float pad)
        {
            var size = Size;
            var ux = size.X > 0 ? (Br - Bl) / size.X * pad : Vector2.Zero;
            var uy = size.Y > 0 ? (Tl - Bl) / size.Y * pad : Vector2.Zero;
            return new Quad(Bl - ux - uy, Br + ux - uy, Tr + ux + uy, Tl - ux + uy);
        }
    }

    static Quad LocalBox(UiRect r, RectF box)
    {
        var m = r.LocalToScreenMatrix;
        return new Quad(
            Vector2.Transform(box.Min, m),
            Vector2.Transform(new Vector2(box.XMax, box.Y), m),
            Vector2.Transform(box.Max, m),
            Vector2.Transform(new Vector2(box.X, box.YMax), m));
    }

    /// <summary>Screen pixels per reference pixel along the rectangle's axes.</summary>
    static Vector2 ScreenScale(UiRect r)
    {
        var m = r.LocalToScreenMatrix;
        return new Vector2(Vector2.TransformNormal(Vector2.UnitX, m).Length(), Vector2.TransformNormal(Vector2.UnitY, m).Length());
    }

    static RlColor ToRl(EngineColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.a * 255f), 0, 255));

    static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A textured quad; uv given at bottom-left (u0, v0) and top-right (u1, v1) in texture space (v down).</summary>
    static void TexturedQuad(uint textureId, Quad q, RlColor color, float u0, float v0, float u1, float v1)
    {
        BeginTextured(DrawMode.Quads, textureId);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(q.Tl, u0, v1);
        Vertex(q.Bl, u0, v0);
        Vertex(q.Br, u1, v0);
        Vertex(q.Tr, u1, v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Starts vertices with a texture in a fresh batch entry. The mode goes first: switching mode
    /// resets the entry's texture, so setting the texture before it would draw plain white.
    /// </summary>
    static void BeginTextured(DrawMode mode, uint textureId)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin((int)mode);
        Rlgl.SetTexture(textureId);
    }

    // ---- shapes ----------------------------------------------------------------------------

    void Shape(Quad shape, RlColor color, float radiusPx, float ringPx, float softPx, Vector4 fillBox, Vector3 fillArc)
    {
        if (color.A == 0) return;
        var pad = softPx + 1f;
        var quad = shape.Grow(pad);
        var shapeSize = shape.Size;
        var quadSize = quad.Size;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, locQuad, quadSize, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locShape, shapeSize, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locRadius, radiusPx, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locRing, ringPx, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locSoft, MathF.Max(softPx, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locFillBox, fillBox, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locFillArc, fillArc, ShaderUniformDataType.Vec3);
        BeginTextured(DrawMode.Quads, Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(quad.Tl, 0, 1);
        Vertex(quad.Bl, 0, 0);
        Vertex(quad.Br, 1, 0);
        Vertex(quad.Tr, 1, 1);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    static readonly Vector4 NoFillBox = new(-1f, -1f, 2f, 2f);
    static readonly Vector3 NoFillArc = new(0f, 360f, 1f);

    void DrawImage(Image img)
    {
        var r = img.Rect;
        var color = img.DrawColor;
        if (color.a <= 0.002f) return;
        var box = img.DrawRect;
        if (box.Width <= 0 || box.Height <= 0) return;
        var q = LocalBox(r, box);
        var scale = ScreenScale(r);
        var k = MathF.Min(scale.X, scale.Y);
        var filled = img.type == ImageType.Filled;
        if (filled && img.fillAmount <= 0f) return;

        var shadowOn = img.shadowOffset != Vector2.Zero && img.shadowColor.a > 0;
        var shadowShift = shadowOn ? Vector2.TransformNormal(img.shadowOffset, r.LocalToScreenMatrix) : Vector2.Zero;
        var shadowColor = img.shadowColor;
        shadowColor.a *= color.a;

        if (img.sprite == null)
        {
            Vector4 fillBox = NoFillBox;
            Vector3 fillArc = NoFillArc;
            if (filled)
            {
                if (img.fillMethod == FillMethod.Radial360)
                    fillArc = new Vector3(FillGeometry.StartAngle(img.fillOrigin), img.fillAmount * 360f, img.fillClockwise ? -1f : 1f);
                else
                {
                    var b = FillGeometry.Bar(img.fillMethod, img.fillOrigin, img.fillAmount);
                    fillBox = new Vector4(b.X, b.Y, b.XMax, b.YMax);
                }
            }
            var radius = img.cornerRadius * k;
            var ring = img.ringThickness * k;
            if (shadowOn)
            {
                var blur = MathF.Max(3f, shadowShift.Length() * 1.5f);
                Shape(q.Offset(shadowShift), ToRl(shadowColor), radius, ring, blur, fillBox, fillArc);
            }
            Shape(q, ToRl(color), radius, ring, 1f, fillBox, fillArc);
            return;
        }

        var sprite = img.sprite;
        var tex = Upload(sprite.Texture);
        if (tex.Id == 0) return;
        float tw = tex.Width, th = tex.Height;
        // Sprite pixels in texture space, v down from the top row.
        float su0 = sprite.X / tw, su1 = (sprite.X + sprite.Width) / tw;
        float sv0 = (sprite.Y + sprite.Height) / th, sv1 = sprite.Y / th; // bottom and top of the sprite

        if (shadowOn) DrawSprite(tex.Id, q.Offset(shadowShift), ToRl(shadowColor), img, su0, sv0, su1, sv1);
        DrawSprite(tex.Id, q, ToRl(color), img, su0, sv0, su1, sv1);
    }

    static void DrawSprite(uint id, Quad q, RlColor color, Image img, float su0, float sv0, float su1, float sv1)
    {
        if (img.type != ImageType.Filled)
        {
            TexturedQuad(id, q, color, su0, sv0, su1, sv1);
            return;
        }
        if (img.fillMethod != FillMethod.Radial360)
        {
            var b = FillGeometry.Bar(img.fillMethod, img.fillOrigin, img.fillAmount);
            var part = new Quad(q.At(b.X, b.Y), q.At(b.XMax, b.Y), q.At(b.XMax, b.YMax), q.At(b.X, b.YMax));
            TexturedQuad(id, part, color,
                su0 + (su1 - su0) * b.X, sv0 + (sv1 - sv0) * b.Y, su0 + (su1 - su0) * b.XMax, sv0 + (sv1 - sv0) * b.YMax);
            return;
        }
        Span<Vector2> fan = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        var n = FillGeometry.Radial360(img.fillAmount, img.fillOrigin, img.fillClockwise, fan);
        if (n < 3) return;
        BeginTextured(DrawMode.Triangles, id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 1; i + 1 < n; i++)
        {
            FanVertex(q, fan[0], su0, sv0, su1, sv1);
            FanVertex(q, fan[i], su0, sv0, su1, sv1);
            FanVertex(q, fan[i + 1], su0, sv0, su1, sv1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void FanVertex(Quad q, Vector2 p, float su0, float sv0, float su1, float sv1)
        => Vertex(q.At(p.X, p.Y), su0 + (su1 - su0) * p.X, sv0 + (sv1 - sv0) * p.Y);

    // ---- textures --------------------------------------------------------------------------

    RlTexture Upload(EngineTexture t)
    {
        if (!textures.TryGetValue(t, out var c))
        {
            c = new CachedTexture { Version = -1 };
            textures[t] = c;
        }
        c.LastUsed = frame;
        if (c.Version == t.Version && c.Texture.Id != 0 && c.Smooth == t.Smooth) return c.Texture;
        // Changes are rare (a repainted icon), so a changed texture is simply loaded again.
        if (c.Texture.Id != 0) Raylib.UnloadTexture(c.Texture);
        fixed (Color32* px = t.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = px,
                Width = t.Width,
                Height = t.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            c.Texture = Raylib.LoadTextureFromImage(image);
        }
        if (t.Smooth)
        {
            // Icons are often drawn smaller than painted; mipmaps keep them from sparkling.
            Raylib.GenTextureMipmaps(ref c.Texture);
            Raylib.SetTextureFilter(c.Texture, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(c.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(c.Texture, TextureWrap.Clamp);
        c.Version = t.Version;
        c.Smooth = t.Smooth;
        return c.Texture;
    }

    void EvictUnused()
    {
        if (frame % 120 != 0) return;
        foreach (var kv in textures)
            if (frame - kv.Value.LastUsed > EvictAfterFrames) evict.Add(kv.Key);
        foreach (var t in evict)
        {
            if (textures.Remove(t, out var c) && c.Texture.Id != 0) Raylib.UnloadTexture(c.Texture);
        }
        evict.Clear();
    }

    // ---- text ------------------------------------------------------------------------------

    int EncodeInto(ReadOnlySpan<char> text)
    {
        var need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < need) utf8 = new byte[Math.Max(need, utf8.Length * 2)];
        var n = Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        return n;
    }

    internal Vector2 MeasureLine(ReadOnlySpan<char> line, float size)
    {
        if (line.IsEmpty) return new Vector2(0, size);
        EncodeInto(line);
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(font, (sbyte*)p, size, size * GlyphSpacing);
    }

    void DrawLine(ReadOnlySpan<char> line, Vector2 topLeft, float size, float angle, RlColor color)
    {
        if (line.IsEmpty || color.A == 0) return;
        EncodeInto(line);
        fixed (byte* p = utf8)
        {
            if (MathF.Abs(angle) < 0.01f)
                Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), size, size * GlyphSpacing, color);
            else
                Raylib.DrawTextPro(font, (sbyte*)p, topLeft, Vector2.Zero, angle, size, size * GlyphSpacing, color);
        }
    }

    void DrawLabel(Label label)
    {
        var text = label.text;
        if (string.IsNullOrEmpty(text)) return;
        var color = label.DrawColor;
        if (color.a <= 0.002f) return;
        var r = label.Rect;
        var scale = ScreenScale(r);
        if (scale.Y <= 0) return;
        var fontSize = label.EffectiveFontSize;
        var lines = label.Lines;
        var origin = label.TextOrigin(); // top-left of the block, local frame (y up)
        var m = r.LocalToScreenMatrix;
        var angle = r.ScreenAngleDegrees;
        var px = fontSize * scale.Y;
        var lineH = fontSize * Label.LineSpacing;
        // The font's own line box is one font size tall; centre it in the taller line.
        var lead = (lineH - fontSize) * 0.5f;

        var outline = label.outlineWidth * scale.Y;
        var shadowOn = label.shadowOffset != Vector2.Zero && label.shadowColor.a > 0;
        var shadowShift = shadowOn ? Vector2.TransformNormal(label.shadowOffset, m) : Vector2.Zero;
        var outlineColor = label.outlineColor; outlineColor.a *= color.a;
        var shadowColor = label.shadowColor; shadowColor.a *= color.a;
        var main = ToRl(color);
        var rlOutline = ToRl(outlineColor);
        var rlShadow = ToRl(shadowColor);

        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var span = text.AsSpan(line.Start, line.Length);
            var topLocal = new Vector2(label.LineX(line), origin.Y - li * lineH - lead);
            var at = Vector2.Transform(topLocal, m);
            if (shadowOn) DrawLine(span, at + shadowShift, px, angle, rlShadow);
            if (outline > 0.2f)
            {
                for (var i = 0; i < 8; i++)
                {
                    var a = i * (MathF.PI / 4f);
                    DrawLine(span, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, px, angle, rlOutline);
                }
            }
            DrawLine(span, at, px, angle, main);
        }
    }

    /// <summary>Label measure with the real font, in the units of the font size.</summary>
    sealed class FontMeasurer : ITextMeasurer
    {
        readonly UiRenderer owner;
        public FontMeasurer(UiRenderer owner) => this.owner = owner;

        public float LineWidth(ReadOnlySpan<char> line, float fontSize, bool bold)
            => owner.disposed ? EstimateTextMeasurer.Instance.LineWidth(line, fontSize, bold) : owner.MeasureLine(line, fontSize).X;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (Label.Measurer == measurer) Label.Measurer = EstimateTextMeasurer.Instance;
        // After the window has closed the GPU objects are gone with it; freeing them would crash.
        if (Raylib.IsWindowReady())
        {
            foreach (var c in textures.Values) if (c.Texture.Id != 0) Raylib.UnloadTexture(c.Texture);
            Raylib.UnloadShader(shader);
        }
        textures.Clear();
    }
}
