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
    readonly ShapeBatch shapes;
    readonly Dictionary<EngineTexture, CachedTexture> textures = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineTexture> evict = new();
    readonly FontMeasurer measurer;
    byte[] utf8 = new byte[256];
    int frame;
    bool disposed;
    RectF activeClip;
    bool clipOn;
    RectF visible;
    uint rlTexture;

    /// <summary>What the last <see cref="Draw"/> cost: draw calls and triangles, shapes and raylib's batch together.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }
    int rlDraws, rlTriangles;

    /// <summary>Kinds of widget, for the benchmark's price of each.</summary>
    public enum WidgetKind { Shape, Picture, Label, OutlinedLabel }

    /// <summary>
    /// Leaves out every widget of this kind (the benchmark times the UI without each kind to
    /// price it: a GPU wait per widget would cost more than most widgets do).
    /// </summary>
    public WidgetKind? SkipKind { get; set; }

    /// <summary>Widgets of each <see cref="WidgetKind"/> in the last frame.</summary>
    public readonly int[] WidgetCount = new int[4];

    /// <summary>Textures not drawn for this many frames are freed from the GPU.</summary>
    const int EvictAfterFrames = 600;

    /// <summary>Extra spacing between glyphs as a fraction of the font size: a touch airy, as rounded fonts like.</summary>
    const float GlyphSpacing = 0.02f;

    public UiRenderer(Font font)
    {
        this.font = font;
        shapes = new ShapeBatch();
        if (!shapes.Valid) Log.Warn("UI: the shape shader did not compile; shapes are not drawn.");
        measurer = new FontMeasurer(this);
        // Headless code measures with an estimate; once a window draws, labels align to the real font.
        Label.Measurer = measurer;
    }

    /// <summary>Textures currently on the GPU for the UI.</summary>
    public int TextureCount => textures.Count;

    public void Draw(World world)
    {
        DrawCalls = Triangles = 0;
        var ui = world.UiOrNull;
        if (ui == null || disposed) return;
        frame++;
        ui.BeginDrawing();
        try { DrawWidgets(world, ui.DrawList); }
        finally { ui.EndDrawing(); }
        EvictUnused();
    }

    void DrawWidgets(World world, IReadOnlyList<Graphic> list)
    {
        if (list.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        shapes.ResetStats();
        rlDraws = rlTriangles = 0;
        rlTexture = 0;
        clipOn = false;
        onBackdrop = false;
        var full = new RectF(0, 0, world.Screen.Width, world.Screen.Height);
        fullScreen = full;
        Array.Clear(WidgetCount);
        var n = Plan(list, full);
        for (var o = 0; o < n; o++)
        {
            var g = list[plan[o].Index];
            SetClip(g.ClipRect, full);
            visible = Intersect(g.ClipRect, full);
            var kind = g switch
            {
                Image { sprite: null } => WidgetKind.Shape,
                Image => WidgetKind.Picture,
                Label { outlineWidth: > 0f } => WidgetKind.OutlinedLabel,
                _ => WidgetKind.Label,
            };
            WidgetCount[(int)kind]++;
            if (kind == SkipKind) continue;
            switch (g)
            {
                case Image img: DrawImage(img); break;
                case Label label: DrawLabel(label); break;
            }
        }
        shapes.Flush();
        if (clipOn) { Rlgl.DrawRenderBatchActive(); Raylib.EndScissorMode(); clipOn = false; }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        DrawCalls = shapes.DrawCalls + rlDraws;
        Triangles = shapes.Triangles + rlTriangles;
    }

    RectF fullScreen;

    // ---- drawing order -----------------------------------------------------------------------

    /// <summary>A widget as the frame plans it: what it draws with, where, and when.</summary>
    struct Planned
    {
        public int Index, Depth, Group;
        /// <summary>What the widget draws with: the shapes' batch, a texture, or something of its own that batches with nothing.</summary>
        public long Key;
        public RectF Clip, Box;
        public bool Barrier;
    }

    Planned[] plan = new Planned[64];
    const long ShapesKey = -1;

    /// <summary>
    /// Orders the frame's widgets so that those drawn the same way go out together: a widget moves
    /// ahead past any it does not overlap, so a panel, a label, a panel and a label are two draws,
    /// not four, while everything that overlaps keeps its order and the picture stays the same.
    /// Every draw call costs a fixed price on a software rasteriser, more than most widgets' pixels.
    /// Returns how many widgets are planned, in <see cref="plan"/> in drawing order.
    /// </summary>
    int Plan(IReadOnlyList<Graphic> list, RectF full)
    {
        if (plan.Length < list.Count) plan = new Planned[Math.Max(list.Count, plan.Length * 2)];
        var n = 0;
        var segment = 0;
        var floor = 0;
        var deepest = -1;
        var backdropAt = -1;
        for (var i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (!g.IsActiveAndEnabled) continue;
            var clip = g.ClipRect;
            if (clip.Width <= 0 || clip.Height <= 0) continue;
            ref var p = ref plan[n];
            p.Index = i;
            p.Clip = clip;
            Describe(g, Intersect(clip, full), n, ref p);
            if (p.Barrier) backdropAt = n;
            if (p.Barrier || n > 0 && plan[n - 1].Barrier && IsFlatBand(g))
            {
                // A clear (the opaque backdrop and the bands over it) keeps its place: nothing moves across it.
                p.Barrier = true;
                p.Depth = deepest + 1;
                deepest = floor = p.Depth + 1;
                segment = n + 1;
            }
            else if (backdropAt >= 0 && IsFlatBand(g) && !OverlapsAny(p.Box, backdropAt + 1, n))
            {
                // A flat strip over nothing but the backdrop (a banner's shade at the foot of the screen)
                // goes straight after it, where it is cleared in its blended colour instead of blended.
                p.Depth = plan[backdropAt].Depth;
            }
            else
            {
                var depth = floor;
                for (var j = segment; j < n; j++)
                {
                    ref var q = ref plan[j];
                    if (!Overlaps(p.Box, q.Box)) continue;
                    var after = q.Key == p.Key && q.Clip == p.Clip ? q.Depth : q.Depth + 1;
                    if (after > depth) depth = after;
                }
                p.Depth = depth;
                if (depth > deepest) deepest = depth;
            }
            n++;
        }
        // Each widget joins the first of its depth drawn the same way.
        for (var i = 0; i < n; i++)
        {
            ref var p = ref plan[i];
            p.Group = i;
            for (var j = 0; j < i; j++)
            {
                ref var q = ref plan[j];
                if (q.Depth == p.Depth && q.Key == p.Key && q.Clip == p.Clip) { p.Group = q.Group; break; }
            }
        }
        plan.AsSpan(0, n).Sort(static (a, b) =>
            a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Group != b.Group ? a.Group.CompareTo(b.Group) : a.Index.CompareTo(b.Index));
        return n;
    }

    bool OverlapsAny(RectF box, int from, int to)
    {
        for (var j = from; j < to; j++)
            if (Overlaps(box, plan[j].Box)) return true;
        return false;
    }

    static bool Overlaps(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    static bool IsFlatImage(Image img)
        => img.sprite == null && img.type != ImageType.Filled && img.cornerRadius <= 0f && img.ringThickness <= 0f
            && (img.shadowOffset == Vector2.Zero || img.shadowColor.a <= 0);

    bool IsFlatBand(Graphic g) => g is Image img && IsFlatImage(img) && IsUnclipped(g);

    bool IsUnclipped(Graphic g)
    {
        var c = g.ClipRect;
        return c.X <= fullScreen.X && c.Y <= fullScreen.Y && c.XMax >= fullScreen.XMax && c.YMax >= fullScreen.YMax;
    }

    /// <summary>The widget's draw key and a screen box sure to hold every pixel it draws.</summary>
    void Describe(Graphic g, RectF visibleClip, int slot, ref Planned p)
    {
        p.Barrier = false;
        // Unless found otherwise, a key of its own.
        p.Key = long.MinValue + slot;
        var r = g.Rect;
        Quad q;
        float grow;
        var shift = Vector2.Zero;
        var shiftGrow = 0f;
        switch (g)
        {
            case Image img:
            {
                q = LocalBox(r, img.DrawRect);
                var shadowOn = img.shadowOffset != Vector2.Zero && img.shadowColor.a > 0;
                if (shadowOn) shift = Vector2.TransformNormal(img.shadowOffset, r.LocalToScreenMatrix);
                if (img.sprite == null)
                {
                    p.Key = ShapesKey;
                    grow = 3f;
                    shiftGrow = MathF.Max(3f, shift.Length() * 1.5f) + 2f;
                    p.Barrier = IsFlatImage(img) && img.DrawColor.a >= 0.999f && IsUnclipped(g) && CoversScreen(q);
                }
                else
                {
                    var tex = Upload(img.sprite.Texture);
                    p.Key = tex.Id;
                    grow = 2f;
                    shiftGrow = 2f;
                }
                break;
            }
            case Label label:
            {
                var scale = ScreenScale(r);
                var outlined = label.outlineWidth * scale.Y > 0.2f;
                if (!outlined) p.Key = font.Texture.Id;
                var origin = label.TextOrigin();
                var block = label.TextSize;
                var rect = r.Rect;
                var x0 = MathF.Min(rect.X, origin.X);
                var y0 = MathF.Min(rect.Y, origin.Y - block.Y);
                var x1 = MathF.Max(rect.XMax, origin.X + block.X);
                var y1 = MathF.Max(rect.YMax, origin.Y);
                q = LocalBox(r, new RectF(x0, y0, x1 - x0, y1 - y0));
                var m = r.LocalToScreenMatrix;
                shift = label.shadowOffset != Vector2.Zero ? Vector2.TransformNormal(label.shadowOffset, m) : Vector2.Zero;
                grow = (label.EffectiveFontSize + label.outlineWidth) * MathF.Max(scale.X, scale.Y) + 2f;
                shiftGrow = grow;
                break;
            }
            default:
                p.Box = visibleClip;
                return;
        }
        var box = Bounds(q, grow);
        if (shift != Vector2.Zero)
        {
            var s = Bounds(q.Offset(shift), shiftGrow);
            box = RectF.FromMinMax(Vector2.Min(box.Min, s.Min), Vector2.Max(box.Max, s.Max));
        }
        p.Box = Intersect(box, visibleClip);
    }

    static RectF Bounds(in Quad q, float grow)
    {
        var min = Vector2.Min(Vector2.Min(q.Bl, q.Br), Vector2.Min(q.Tr, q.Tl)) - new Vector2(grow);
        var max = Vector2.Max(Vector2.Max(q.Bl, q.Br), Vector2.Max(q.Tr, q.Tl)) + new Vector2(grow);
        return RectF.FromMinMax(min, max);
    }

    bool CoversScreen(in Quad q)
    {
        if (clipOn) return false;
        var aligned = MathF.Abs(q.Bl.Y - q.Br.Y) < 0.01f && MathF.Abs(q.Bl.X - q.Tl.X) < 0.01f && MathF.Abs(q.Tr.X - q.Br.X) < 0.01f;
        if (!aligned) return false;
        var minX = MathF.Min(q.Bl.X, q.Br.X);
        var maxX = MathF.Max(q.Bl.X, q.Br.X);
        var minY = MathF.Min(q.Bl.Y, q.Tl.Y);
        var maxY = MathF.Max(q.Bl.Y, q.Tl.Y);
        return minX <= fullScreen.X && minY <= fullScreen.Y && maxX >= fullScreen.XMax && maxY >= fullScreen.YMax;
    }

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    static RectF Intersect(RectF a, RectF b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.XMax, b.XMax);
        var y1 = MathF.Min(a.YMax, b.YMax);
        return new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>True when a quad lies wholly outside what the current clip leaves visible: it is not drawn at all.</summary>
    bool Hidden(in Quad q)
    {
        var b = Bounds(q, 0f);
        return b.XMax <= visible.X || b.X >= visible.XMax || b.YMax <= visible.Y || b.Y >= visible.YMax;
    }

    /// <summary>Raylib's batch is about to get vertices with this texture: queued shapes go first, and a new texture is a new draw.</summary>
    void BeforeRaylib(uint textureId, int triangles)
    {
        onBackdrop = false;
        if (!shapes.IsEmpty)
        {
            // The shapes' draw ends raylib's batch too: what follows is a draw of its own.
            shapes.Flush();
            rlTexture = 0;
        }
        if (textureId != rlTexture) { rlDraws++; rlTexture = textureId; }
        rlTriangles += triangles;
    }

    void SetClip(RectF clip, RectF full)
    {
        var want = !(clip.X <= full.X && clip.Y <= full.Y && clip.XMax >= full.XMax && clip.YMax >= full.YMax);
        if (want == clipOn && (!want || clip == activeClip)) return;
        shapes.Flush();
        Rlgl.DrawRenderBatchActive();
        rlTexture = 0;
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
    /// Starts vertices with a texture in raylib's batch. The mode goes first: switching mode
    /// resets the entry's texture, so setting the texture before it would draw plain white.
    /// </summary>
    static void BeginTextured(DrawMode mode, uint textureId)
    {
        Rlgl.Begin((int)mode);
        Rlgl.SetTexture(textureId);
    }

    // ---- shapes ----------------------------------------------------------------------------

    void Shape(Quad shape, EngineColor color, float radiusPx, float ringPx, float softPx, Vector4 fillBox, Vector3 fillArc)
    {
        if (color.a <= 0.002f) return;
        var flat = radiusPx <= 0.01f && ringPx <= 0f && softPx <= 1f && fillBox == NoFillBox && fillArc == NoFillArc;
        // A flat rectangle needs no room for a soft edge; everything else is padded so its edge can fade.
        var pad = flat ? 0f : softPx + 1f;
        var quad = flat ? shape : shape.Grow(pad);
        if (Hidden(quad)) return;
        if (flat && color.a >= 0.999f && CoversScreen(quad))
        {
            // An opaque full-screen backdrop hides everything before it: a clear costs a fraction of blending it.
            shapes.Flush();
            Rlgl.DrawRenderBatchActive();
            Rlgl.ClearColor(ToByte(color.r), ToByte(color.g), ToByte(color.b), 255);
            Rlgl.ClearScreenBuffers();
            shapes.Triangles += 2;
            backdrop = color;
            backdropBands = 0;
            onBackdrop = true;
            return;
        }
        if (flat && onBackdrop && ClearOverBackdrop(quad, color)) return;
        onBackdrop = false;
        var half = shape.Size * 0.5f;
        shapes.Add(quad.Bl, quad.Br, quad.Tr, quad.Tl, half, new Vector2(pad),
            new Vector3(flat ? -1f : radiusPx, ringPx, MathF.Max(softPx, 1f)),
            new Vector4(color.r, color.g, color.b, color.a), fillBox, fillArc);
    }

    // Right after an opaque full-screen backdrop nothing else is on screen, so a flat band over it
    // (a glow, a strip) has a known colour underneath: it is cleared in its blended colour, not blended.
    bool onBackdrop;
    EngineColor backdrop;
    readonly RectF[] bands = new RectF[8];
    int backdropBands;

    bool ClearOverBackdrop(in Quad q, EngineColor color)
    {
        if (clipOn || backdropBands == bands.Length) return false;
        var aligned = MathF.Abs(q.Bl.Y - q.Br.Y) < 0.01f && MathF.Abs(q.Bl.X - q.Tl.X) < 0.01f && MathF.Abs(q.Tr.X - q.Br.X) < 0.01f;
        if (!aligned) return false;
        var x0 = (int)MathF.Round(MathF.Max(MathF.Min(q.Bl.X, q.Br.X), 0f));
        var x1 = (int)MathF.Round(MathF.Min(MathF.Max(q.Bl.X, q.Br.X), fullScreen.XMax));
        var y0 = (int)MathF.Round(MathF.Max(MathF.Min(q.Bl.Y, q.Tl.Y), 0f));
        var y1 = (int)MathF.Round(MathF.Min(MathF.Max(q.Bl.Y, q.Tl.Y), fullScreen.YMax));
        if (x1 <= x0 || y1 <= y0) return true;
        var band = new RectF(x0, y0, x1 - x0, y1 - y0);
        // Over an earlier band the colour underneath is no longer the backdrop's.
        for (var i = 0; i < backdropBands; i++)
        {
            var overlap = Intersect(bands[i], band);
            if (overlap.Width > 0 && overlap.Height > 0) return false;
        }
        bands[backdropBands++] = band;
        var a = Math.Clamp(color.a, 0f, 1f);
        shapes.Flush();
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
        Rlgl.ClearColor(ToByte(backdrop.r + (color.r - backdrop.r) * a), ToByte(backdrop.g + (color.g - backdrop.g) * a), ToByte(backdrop.b + (color.b - backdrop.b) * a), 255);
        Rlgl.ClearScreenBuffers();
        Raylib.EndScissorMode();
        shapes.Triangles += 2;
        return true;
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
                Shape(q.Offset(shadowShift), shadowColor, radius, ring, blur, fillBox, fillArc);
            }
            Shape(q, color, radius, ring, 1f, fillBox, fillArc);
            return;
        }

        if (Hidden(shadowOn ? q.Offset(shadowShift) : q) && Hidden(q)) return;
        var sprite = img.sprite;
        var tex = Upload(sprite.Texture);
        if (tex.Id == 0) return;
        BeforeRaylib(tex.Id, shadowOn ? 4 : 2);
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
        Evict(EvictAfterFrames);
    }

    /// <summary>Frees every texture the last drawn frame did not use (a left scene's, after a scene change).</summary>
    public void ReleaseUnused() => Evict(0);

    void Evict(int olderThan)
    {
        EvictLabels(olderThan);
        foreach (var kv in textures)
            if (frame - kv.Value.LastUsed > olderThan) evict.Add(kv.Key);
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
        // The label's box grown by a line on every side still bounds its glyphs, outline and shadow.
        if (Hidden(LocalBox(r, r.Rect).Grow(label.fontSize * ScreenScale(r).Y))) return;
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
        if (outline > 0.2f && DrawCached(label, r, color.a, scale.Y)) return;
        var main = ToRl(color);
        var rlOutline = ToRl(outlineColor);
        var rlShadow = ToRl(shadowColor);
        var copies = 1 + (shadowOn ? 1 : 0) + (outline > 0.2f ? 8 : 0);
        BeforeRaylib(font.Texture.Id, 2 * copies * text.Length);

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

    // ---- outlined labels, drawn once into a texture ----------------------------------------

    /// <summary>
    /// An outlined label is ten copies of its glyphs (shadow, eight outline offsets, the fill);
    /// drawn every frame that is most of the UI's cost on a software rasteriser. It is drawn once
    /// into a texture instead, again only when its text, style or scale step changes.
    /// </summary>
    sealed class CachedLabel
    {
        public RenderTexture2D Target;
        /// <summary>A plain copy of the target's picture: what is drawn each frame.</summary>
        public RlTexture Picture;
        public string? Text;
        public float FontSize, OutlineWidth, Scale;
        public EngineColor Color, Outline, Shadow;
        public Vector2 ShadowOffset;
        public RectF Box;
        public int LastUsed;
    }

    readonly Dictionary<Label, CachedLabel> cachedLabels = new(ReferenceEqualityComparer.Instance);
    readonly List<Label> evictLabels = new();

    /// <summary>Scale steps of a quarter octave: a pulsing button stays in one step, and the texture is drawn at the step's top so it is only ever shrunk.</summary>
    static float ScaleStep(float k) => MathF.Pow(2f, MathF.Ceiling(MathF.Log2(MathF.Max(k, 1e-3f)) * 4f - 1e-3f) / 4f);

    const int MaxCachedEdge = 2048;

    bool DrawCached(Label label, UiRect r, float alpha, float screenScale)
    {
        var step = ScaleStep(screenScale);
        // Room round the box for the outline, the shadow and glyphs that overhang the line.
        var margin = label.outlineWidth + MathF.Max(MathF.Abs(label.shadowOffset.X), MathF.Abs(label.shadowOffset.Y)) + label.EffectiveFontSize * 0.15f;
        // Only the text block, not the whole box: a wide title box is mostly empty pixels.
        var origin = label.TextOrigin();
        var block = label.TextSize;
        var rect = new RectF(origin.X, origin.Y - block.Y, block.X, block.Y);
        var box = new RectF(rect.X - margin, rect.Y - margin, rect.Width + 2f * margin, rect.Height + 2f * margin);
        var w = (int)MathF.Ceiling(box.Width * step);
        var h = (int)MathF.Ceiling(box.Height * step);
        if (w <= 0 || h <= 0 || w > MaxCachedEdge || h > MaxCachedEdge) return false;

        var main = label.DrawColor.WithAlpha(1f);
        if (!cachedLabels.TryGetValue(label, out var c))
        {
            c = new CachedLabel();
            cachedLabels[label] = c;
        }
        c.LastUsed = frame;
        var stale = c.Target.Id == 0 || !ReferenceEquals(c.Text, label.text) && c.Text != label.text || c.FontSize != label.EffectiveFontSize
            || c.OutlineWidth != label.outlineWidth || c.Scale != step || c.Color != main || c.Outline != label.outlineColor
            || c.Shadow != label.shadowColor || c.ShadowOffset != label.shadowOffset || c.Box != box;
        if (stale && !Redraw(c, label, box, step, main, w, h)) return false;

        // Sampling a plain texture is far cheaper than sampling a render target on a software rasteriser.
        var picture = c.Picture.Id;
        BeforeRaylib(picture, 2);
        var a = (byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255);
        var q = LocalBox(r, box);
        // Render targets keep their top row last: the picture sits at the top of v.
        TexturedQuad(picture, q, new RlColor((byte)255, (byte)255, (byte)255, a), 0f, 1f - box.Height * step / c.Target.Texture.Height, box.Width * step / c.Target.Texture.Width, 1f);
        return true;
    }

    bool Redraw(CachedLabel c, Label label, RectF box, float step, EngineColor main, int w, int h)
    {
        if (c.Target.Id == 0 || c.Target.Texture.Width < w || c.Target.Texture.Height < h)
        {
            if (c.Target.Id != 0) Raylib.UnloadRenderTexture(c.Target);
            // A little room to grow, so a counting label does not reallocate on every new digit.
            c.Target = Raylib.LoadRenderTexture(w + 16, h + 8);
            if (c.Target.Id == 0 || c.Target.Texture.Id == 0) return false;
            Raylib.SetTextureFilter(c.Target.Texture, TextureFilter.Bilinear);
        }
        c.Text = label.text;
        c.FontSize = label.EffectiveFontSize;
        c.OutlineWidth = label.outlineWidth;
        c.Scale = step;
        c.Color = main;
        c.Outline = label.outlineColor;
        c.Shadow = label.shadowColor;
        c.ShadowOffset = label.shadowOffset;
        c.Box = box;

        shapes.Flush();
        Rlgl.DrawRenderBatchActive();
        var clipped = clipOn;
        if (clipped) Raylib.EndScissorMode();
        Raylib.BeginTextureMode(c.Target);
        // Clear to the outline's colour at no coverage, blend colour as usual and add up coverage:
        // the outline's soft rim keeps its own colour, so the texture blends like any sprite.
        var o = ToRl(label.outlineColor);
        Raylib.ClearBackground(new RlColor(o.R, o.G, o.B, (byte)0));
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);

        var text = label.text;
        var fontSize = label.EffectiveFontSize;
        var lines = label.Lines;
        var origin = label.TextOrigin();
        var lineH = fontSize * Label.LineSpacing;
        var lead = (lineH - fontSize) * 0.5f;
        var px = fontSize * step;
        var outline = label.outlineWidth * step;
        var shadowOn = label.shadowOffset != Vector2.Zero && label.shadowColor.a > 0;
        // Local y runs up, the texture's rows down.
        var shadowShift = new Vector2(label.shadowOffset.X, -label.shadowOffset.Y) * step;
        var rlMain = ToRl(main);
        var rlOutline = ToRl(label.outlineColor);
        var rlShadow = ToRl(label.shadowColor);
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var span = text.AsSpan(line.Start, line.Length);
            var at = new Vector2(label.LineX(line) - box.X, box.YMax - (origin.Y - li * lineH - lead)) * step;
            if (shadowOn) DrawLine(span, at + shadowShift, px, 0f, rlShadow);
            for (var i = 0; i < 8; i++)
            {
                var a = i * (MathF.PI / 4f);
                DrawLine(span, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, px, 0f, rlOutline);
            }
            DrawLine(span, at, px, 0f, rlMain);
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(c.Target.Texture);
        if (c.Picture.Id != 0) Raylib.UnloadTexture(c.Picture);
        c.Picture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(c.Picture, TextureFilter.Bilinear);
        if (clipped)
        {
            var x = (int)MathF.Floor(activeClip.X);
            var y = (int)MathF.Floor(activeClip.Y);
            Raylib.BeginScissorMode(x, y, (int)MathF.Ceiling(activeClip.XMax) - x, (int)MathF.Ceiling(activeClip.YMax) - y);
        }
        LabelRedraws++;
        return true;
    }

    /// <summary>How many times an outlined label was drawn into its texture (for tests and the benchmark).</summary>
    public int LabelRedraws { get; private set; }

    void EvictLabels(int olderThan)
    {
        foreach (var kv in cachedLabels)
            if (frame - kv.Value.LastUsed > olderThan || kv.Key.IsDestroyed) evictLabels.Add(kv.Key);
        foreach (var l in evictLabels)
        {
            if (!cachedLabels.Remove(l, out var c)) continue;
            if (c.Target.Id != 0) Raylib.UnloadRenderTexture(c.Target);
            if (c.Picture.Id != 0) Raylib.UnloadTexture(c.Picture);
        }
        evictLabels.Clear();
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
            foreach (var c in cachedLabels.Values)
            {
                if (c.Target.Id != 0) Raylib.UnloadRenderTexture(c.Target);
                if (c.Picture.Id != 0) Raylib.UnloadTexture(c.Picture);
            }
            shapes.Dispose();
        }
        textures.Clear();
        cachedLabels.Clear();
    }
}
