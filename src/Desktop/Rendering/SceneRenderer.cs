using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using NineTrials.Engine;
using NineTrials.Engine.Rendering;
using Raylib_cs;
using EngineColor = NineTrials.Engine.Color;
using EngineMesh = NineTrials.Engine.Rendering.Mesh;
using Material = NineTrials.Engine.Rendering.Material;
using Camera = NineTrials.Engine.Rendering.Camera;

namespace NineTrials.Desktop.Rendering;

/// <summary>What the last frame drew, for the stats overlay and the benchmark.</summary>
internal struct RenderStats
{
    public int Items, Visible, ShadowCasters, DrawCalls, Instances, Triangles;
    /// <summary>The main (lit) pass and the shadow pass on their own; the shadow pass is zero on frames that reuse the map.</summary>
    public int MainDrawCalls, MainTriangles, ShadowDrawCalls, ShadowTriangles;
    /// <summary>Items drawn with their lighter stand-in, and items left out for covering under a pixel.</summary>
    public int LodItems, TinyItems;
    public bool ShadowMapRedrawn;
    /// <summary>The map of still casters was redrawn (the rest of the time only what moves is drawn over a copy of it).</summary>
    public bool StillMapRedrawn;
    /// <summary>Shadow casters that moved in the last frames, drawn over the copy.</summary>
    public int MovingCasters;
    /// <summary>Milliseconds of the shadow pass and of the rest of the scene, set only while <see cref="SceneRenderer.TimePasses"/> is on.</summary>
    public double ShadowMs, MainMs;
}

/// <summary>
/// Draws a world's scene: gathers renderers, sprites and particles into a flat list, culls them
/// against the camera (and the light's box for shadows), sorts them so that equal mesh and
/// texture pairs sit together, and draws each run with one instanced call. Lighting, soft
/// shadows from the scene light and fog are done by our own GLSL 330 shader.
/// Nothing here allocates once the lists have grown to the scene's size.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // Tuning
    /// <summary>Shadow map edge in texels on a GPU, with four filtered look-ups per pixel for soft edges.</summary>
    public const int GpuShadowMapSize = 2048;
    /// <summary>
    /// On a software rasteriser every look-up is paid for by the CPU: a coarser map read twice
    /// through the bilinear depth compare gives edges about as soft for half the work.
    /// </summary>
    public const int SoftwareShadowMapSize = 1024;
    /// <summary>
    /// Moving casters redraw the shadow map at most this often (per second of real time): above
    /// it the lag is under a hundredth of a second, and at 300 frames a second it halves the
    /// cost of shadows. The map is always sampled with the view it was drawn from.
    /// </summary>
    public const double DefaultShadowRefreshRate = 120;
    /// <summary>
    /// A caster that has held still this many frames goes into the cached map of still things;
    /// one that moves leaves it at once. A few frames keep a stop-and-go mover from redrawing
    /// the whole map at each stop.
    /// </summary>
    const int SettleFrames = 30;
    /// <summary>Texels round the moving casters' box that are restored and redrawn too (filtering, offsets).</summary>
    const int MovingPad = 3;
    /// <summary>Metres of view in front of the camera that receive shadows.</summary>
    public const float DefaultShadowDistance = 40f;
    /// <summary>How far behind the shadowed box casters may stand (tall things, low sun).</summary>
    const float ShadowCasterReach = 60f;
    /// <summary>
    /// A mesh with a lighter stand-in switches to it below this many pixels of projected radius:
    /// a body part that size is a few dozen pixels across, where the saved facets no longer show.
    /// </summary>
    public const float LodPixels = 14f;
    /// <summary>Things whose bounding radius projects under this many pixels (eyes across the field) are not drawn.</summary>
    public const float TinyPixels = 0.6f;

    [StructLayout(LayoutKind.Sequential)]
    struct Instance
    {
        public Vector4 Col0, Col1, Col2, Color, UvRect, Extra;
    }

    struct DrawItem
    {
        public GpuMesh Mesh;
        /// <summary>The lighter stand-in (or null); it also casts the shadow.</summary>
        public GpuMesh? Lod;
        /// <summary>What the shadow pass draws for it: the stand-in when there is one.</summary>
        public GpuMesh Caster;
        public int TextureSlot;
        public uint TextureId;
        public Matrix4x4 World;
        public Vector4 Color, UvRect, Extra;
        public Vector3 Center;
        public float Radius;
        public bool Transparent, TwoSided, CastShadows;
        public int ShadowStamp;
        /// <summary>The renderer it came from (null for particles, which always count as moving).</summary>
        public Renderer? Source;
    }

    /// <summary>What the renderer last saw of a shadow caster, to tell still things from moving ones.</summary>
    struct CasterTrack
    {
        public int Version, ChangedFrame, SeenFrame;
        public Matrix4x4 World;
    }

    readonly GpuResources gpu;
    readonly int shadowSize;
    readonly int shadowTaps;
    long lastShadowDraw;
    Matrix4x4 shadowViewProj;
    Shader lit, depth, sky;
    int litViewProj, litLightViewProj, litMainTex, litShadowMap, litLightDir, litLightColor, litAmbientSky, litAmbientEquator,
        litAmbientGround, litFogColor, litFogParams, litCameraPos, litCameraForward, litShadowParams;
    int depthViewProj;
    int skyInvViewProj, skyTop, skyHorizon, skyBottom;
    // The still casters' map, and the map sampled while things move: a copy of it with the movers drawn over.
    uint stillFbo, stillTex, shadowFbo, shadowTex, skyVao;
    bool shadowsAvailable;
    uint instanceVbo;
    int instanceCapacity;

    DrawItem[] items = new DrawItem[256];
    int itemCount;
    int[] opaque = new int[256], transparent = new int[256], casters = new int[256];
    ulong[] opaqueKeys = new ulong[256], transparentKeys = new ulong[256], casterKeys = new ulong[256];
    int opaqueCount, transparentCount, casterCount;
    Instance[] instances = new Instance[256];

    readonly EngineMesh quadMesh = Primitives.Quad("ParticleQuad");
    readonly EngineMesh shardMesh = Primitives.Shard("ParticleShard");
    readonly EngineMesh cubeMesh = Primitives.Box(1f, "ParticleCube");
    readonly EngineMesh spriteMesh = Primitives.Quad("SpriteQuad");

    // Found while gathering.
    Camera? camera;
    Light? namedLight, anyLight;
    double now;

    ulong lastStillSignature, lastMovingSignature;
    bool shadowMapValid, compositeValid, sampleComposite;
    // casters[0..stillCasterCount) are still, the rest move.
    int stillCasterCount;
    readonly Dictionary<Renderer, CasterTrack> tracks = new();
    Scene? trackedScene;
    int frameNumber;
    float shadowRadius;
    // The texels the movers were last drawn into, so the next copy can wipe them.
    int lastX0, lastY0, lastX1, lastY1;

    public RenderStats Stats;

    /// <summary>Shadows can be switched off, as the benchmark does to measure their price.</summary>
    public bool ShadowsEnabled { get; set; } = true;

    public float ShadowDistance { get; set; } = DefaultShadowDistance;

    public double ShadowRefreshRate { get; set; } = DefaultShadowRefreshRate;

    /// <summary>
    /// Waits for the GPU around each pass to time it (the benchmark's diagnostic frames); the waits
    /// cost frame rate, so it stays off in play.
    /// </summary>
    public bool TimePasses { get; set; }

    /// <summary>True when the context is a software rasteriser (llvmpipe and the like).</summary>
    public bool SoftwareRenderer { get; }

    public int ShadowMapSize => shadowSize;

    public SceneRenderer(GpuResources gpu, int shadowMapSize = 0)
    {
        this.gpu = gpu;
        Gl.Load();
        SoftwareRenderer = IsSoftware(Gl.GetString(Gl.Renderer));
        shadowSize = shadowMapSize > 0 ? shadowMapSize : SoftwareRenderer ? SoftwareShadowMapSize : GpuShadowMapSize;
        shadowTaps = SoftwareRenderer ? 2 : 4;
        lit = Raylib.LoadShaderFromMemory(ShaderSource.LitVertex, ShaderSource.LitFragment.Replace("#version 330", "#version 330\n#define SHADOW_TAPS " + shadowTaps));
        depth = Raylib.LoadShaderFromMemory(ShaderSource.DepthVertex, ShaderSource.DepthFragment);
        sky = Raylib.LoadShaderFromMemory(ShaderSource.SkyVertex, ShaderSource.SkyFragment);
        if (!Raylib.IsShaderValid(lit) || lit.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The scene shader did not compile; this needs OpenGL 3.3 with GLSL 330.");
        litViewProj = Loc(lit, "uViewProj");
        litLightViewProj = Loc(lit, "uLightViewProj");
        litMainTex = Loc(lit, "uMainTex");
        litShadowMap = Loc(lit, "uShadowMap");
        litLightDir = Loc(lit, "uLightDir");
        litLightColor = Loc(lit, "uLightColor");
        litAmbientSky = Loc(lit, "uAmbientSky");
        litAmbientEquator = Loc(lit, "uAmbientEquator");
        litAmbientGround = Loc(lit, "uAmbientGround");
        litFogColor = Loc(lit, "uFogColor");
        litFogParams = Loc(lit, "uFogParams");
        litCameraPos = Loc(lit, "uCameraPos");
        litCameraForward = Loc(lit, "uCameraForward");
        litShadowParams = Loc(lit, "uShadowParams");
        depthViewProj = Loc(depth, "uViewProj");
        skyInvViewProj = Loc(sky, "uInvViewProj");
        skyTop = Loc(sky, "uSkyTop");
        skyHorizon = Loc(sky, "uSkyHorizon");
        skyBottom = Loc(sky, "uSkyBottom");
        skyVao = Rlgl.LoadVertexArray();
        Rlgl.DisableVertexArray();
        CreateShadowMap();
    }

    static int Loc(Shader s, string name) => Raylib.GetShaderLocation(s, name);

    internal static bool IsSoftware(string renderer)
        => renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
           || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
           || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    void CreateShadowMap()
    {
        if (!Gl.Ready)
        {
            Log.Warn("Renderer: some OpenGL entry points are missing; drawing without shadows.");
            return;
        }
        if (!DepthTarget(out stillFbo, out stillTex) || !DepthTarget(out shadowFbo, out shadowTex))
        {
            Log.Warn("Renderer: the shadow map could not be made; drawing without shadows.");
            return;
        }
        shadowsAvailable = true;
    }

    bool DepthTarget(out uint fbo, out uint tex)
    {
        fbo = Rlgl.LoadFramebuffer();
        tex = Rlgl.LoadTextureDepth(shadowSize, shadowSize, false);
        Rlgl.EnableFramebuffer(fbo);
        Gl.DrawBuffer(Gl.None);
        Gl.ReadBuffer(Gl.None);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete || tex == 0) return false;
        // Hardware depth compares with bilinear filtering: each fetch is already a 2×2 PCF.
        Gl.TexParameter(tex, Gl.TextureMinFilter, Gl.Linear);
        Gl.TexParameter(tex, Gl.TextureMagFilter, Gl.Linear);
        Gl.TexParameter(tex, Gl.TextureCompareMode, Gl.CompareRefToTexture);
        Gl.TexParameter(tex, Gl.TextureCompareFunc, Gl.Lequal);
        return true;
    }

    // ---- gathering -------------------------------------------------------------------------

    static readonly World.RootVisitor<SceneRenderer> VisitRoot = static (SceneObject root, ref SceneRenderer r) => r.Visit(root);

    void Gather(World world)
    {
        itemCount = 0;
        camera = null;
        namedLight = null;
        anyLight = null;
        now = world.Clock.ElapsedPrecise;
        if (!ReferenceEquals(world.ActiveScene, trackedScene))
        {
            // A new scene: what was known of the old one's casters goes with it.
            trackedScene = world.ActiveScene;
            tracks.Clear();
        }
        var self = this;
        world.ForEachRoot(ref self, VisitRoot);
    }

    void Visit(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case MeshRenderer mr: AddMeshRenderer(mr); break;
                case SpriteRenderer sr: AddSprite(sr); break;
                case ParticleSystem ps: AddParticles(ps); break;
                case Camera cam:
                    if (camera == null || cam.depth > camera.depth) camera = cam;
                    break;
                case Light light:
                    if (light.type == LightType.Directional)
                    {
                        if (namedLight == null && obj.Name == RenderSettings.SceneLightName) namedLight = light;
                        anyLight ??= light;
                    }
                    break;
            }
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).SceneObject);
    }

    ref DrawItem NewItem()
    {
        if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        return ref items[itemCount++];
    }

    void AddMeshRenderer(MeshRenderer mr)
    {
        if (mr.mesh == null) return;
        var gm = gpu.Mesh(mr.mesh);
        if (gm == null) return;
        var mat = mr.sharedMaterial;
        ref var it = ref NewItem();
        it.Mesh = gm;
        it.Lod = mr.mesh.Lod is { } lod ? gpu.Mesh(lod) : null;
        it.World = mr.Transform.LocalToWorld;
        SetMaterial(ref it, mat, EngineColor.White, mr.receiveShadows);
        it.UvRect = new Vector4(0, 0, 1, 1);
        it.TwoSided = false;
        it.CastShadows = mr.castShadows && !it.Transparent;
        it.ShadowStamp = mr.Transform.Version;
        it.Source = mr;
        Bound(ref it);
    }

    void AddSprite(SpriteRenderer sr)
    {
        var sprite = sr.sprite;
        if (sprite == null || sprite.Width <= 0 || sprite.Height <= 0) return;
        var gm = gpu.Mesh(spriteMesh);
        if (gm == null) return;
        var ppu = sr.pixelsPerUnit > 1e-6f ? sr.pixelsPerUnit : 100f;
        ref var it = ref NewItem();
        it.Mesh = gm;
        it.Lod = null;
        it.World = Matrix4x4.CreateScale(sprite.Width / ppu, sprite.Height / ppu, 1f) * sr.Transform.LocalToWorld;
        SetMaterial(ref it, sr.sharedMaterial, sr.color, sr.receiveShadows);
        var tex = gpu.Texture(sprite.Texture);
        it.TextureSlot = tex.Id;
        it.TextureId = tex.Texture.Id != 0 ? tex.Texture.Id : gpu.WhiteTextureId;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        it.UvRect = new Vector4(sprite.X / tw, sprite.Y / th, sprite.Width / tw, sprite.Height / th);
        // Pictures are flat and cut out: always blended, seen from both sides, lit only if a lit material asks.
        it.Transparent = true;
        it.TwoSided = true;
        it.CastShadows = false;
        it.Source = sr;
        if (sr.sharedMaterial == null) it.Extra.W = ShaderSource.FlagUnlit + ShaderSource.FlagNoShadow;
        it.Extra.W += ShaderSource.FlagTwoSided;
        Bound(ref it);
    }

    void AddParticles(ParticleSystem ps)
    {
        var n = ps.ParticleCount;
        if (n == 0) return;
        var src = ps.shape switch { ParticleShape.Shard => shardMesh, ParticleShape.Cube => cubeMesh, _ => quadMesh };
        var gm = gpu.Mesh(src);
        if (gm == null) return;
        var mat = ps.material;
        var tint = mat?.Color ?? EngineColor.White;
        var emission = mat?.Emission ?? EngineColor.Black;
        var flags = mat is { Unlit: true } ? ShaderSource.FlagUnlit : 0f;
        var texSlot = 0;
        var texId = gpu.WhiteTextureId;
        if (mat?.MainTexture is { } tex2d)
        {
            var t = gpu.Texture(tex2d);
            texSlot = t.Id;
            if (t.Texture.Id != 0) texId = t.Texture.Id;
        }
        var twoSided = ps.shape != ParticleShape.Cube;
        for (var i = 0; i < n; i++)
        {
            if (!ps.Evaluate(i, now, out var pos, out var rot, out var size, out var color)) continue;
            if (size <= 0f || color.a <= 0.004f) continue;
            ref var it = ref NewItem();
            it.Mesh = gm;
            it.Lod = null;
            it.World = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
            var c = color * tint;
            it.Color = new Vector4(c.r, c.g, c.b, c.a);
            it.Extra = new Vector4(emission.r, emission.g, emission.b, flags + (twoSided ? ShaderSource.FlagTwoSided : 0f));
            it.TextureSlot = texSlot;
            it.TextureId = texId;
            it.UvRect = new Vector4(0, 0, 1, 1);
            it.Transparent = c.a < 0.99f || (mat?.Transparent ?? false);
            it.TwoSided = twoSided;
            it.CastShadows = ps.castShadows && !it.Transparent;
            it.ShadowStamp = 0;
            it.Source = null;
            it.Center = pos;
            it.Radius = size * 0.9f;
        }
    }

    void SetMaterial(ref DrawItem it, Material? mat, EngineColor tint, bool receiveShadows)
    {
        var color = (mat?.Color ?? EngineColor.White) * tint;
        it.Color = new Vector4(color.r, color.g, color.b, color.a);
        var emission = mat?.Emission ?? EngineColor.Black;
        var flags = (mat is { Unlit: true } ? ShaderSource.FlagUnlit : 0f) + (receiveShadows ? 0f : ShaderSource.FlagNoShadow);
        it.Extra = new Vector4(emission.r, emission.g, emission.b, flags);
        it.Transparent = mat?.Transparent ?? false;
        it.TextureSlot = 0;
        it.TextureId = gpu.WhiteTextureId;
        if (mat?.MainTexture is { } tex)
        {
            var t = gpu.Texture(tex);
            if (t.Texture.Id != 0)
            {
                it.TextureSlot = t.Id;
                it.TextureId = t.Texture.Id;
            }
        }
    }

    static void Bound(ref DrawItem it)
    {
        ref var m = ref it.World;
        it.Center = Vector3.Transform(it.Mesh.Center, m);
        var sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        it.Radius = it.Mesh.Radius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    // ---- for the benchmark's plain-raylib comparison ----------------------------------------

    /// <summary>Gathers the scene without drawing it, so another path can draw the same things.</summary>
    internal Camera? GatherOnly(World world)
    {
        gpu.BeginFrame();
        Gather(world);
        return camera;
    }

    internal int GatheredCount => itemCount;

    internal void GetGathered(int index, out GpuMesh mesh, out uint texture, out Matrix4x4 world, out Vector4 color)
    {
        ref var it = ref items[index];
        mesh = it.Mesh;
        texture = it.TextureId;
        world = it.World;
        color = it.Color;
    }

    // ---- frame -----------------------------------------------------------------------------

    /// <summary>Draws the world's scene into the current framebuffer of the given size.</summary>
    readonly record struct ShadowBox(Matrix4x4 View, Matrix4x4 ViewProj, float Radius, float Near, float Texel);

    /// <summary>
    /// The light's box: a sphere round the first metres of the view, snapped to whole texels so
    /// shadows hold still while the camera moves.
    /// </summary>
    ShadowBox LightBox(Camera cam, Vector3 camPos, Vector3 forward, Vector3 lightDir, float near, float far, int width, int height)
    {
        var shadowDist = Math.Min(ShadowDistance, far);
        var tanY = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathEx.Deg2Rad / 2f);
        var tanX = tanY * width / height;
        var t2 = tanX * tanX + tanY * tanY;
        var centerDist = MathF.Min(shadowDist, (near + shadowDist) / 2f * (1f + t2));
        var farCorner = new Vector3(tanX * shadowDist, tanY * shadowDist, shadowDist - centerDist);
        var radius = MathF.Max(1f, farCorner.Length());
        var texel = 2f * radius / shadowSize;
        var lightView = Projection.LightView(lightDir, Vector3.Zero);
        var centerLs = Vector3.Transform(camPos + forward * centerDist, lightView);
        centerLs.X = MathF.Floor(centerLs.X / texel) * texel;
        centerLs.Y = MathF.Floor(centerLs.Y / texel) * texel;
        lightView *= Matrix4x4.CreateTranslation(-centerLs);
        var lightNear = -radius - ShadowCasterReach;
        var lightViewProj = lightView * Projection.Orthographic(2f * radius, 2f * radius, lightNear, radius);
        return new ShadowBox(lightView, lightViewProj, radius, lightNear, texel);
    }

    /// <summary>The still casters into their map from the light's box; the view it was drawn from is kept for sampling.</summary>
    void DrawStillMap(Matrix4x4 lightViewProj, float radius, ulong signature)
    {
        Rlgl.EnableFramebuffer(stillFbo);
        Rlgl.Viewport(0, 0, shadowSize, shadowSize);
        Rlgl.ClearScreenBuffers();
        DrawCasters(lightViewProj, 0, stillCasterCount);
        lastStillSignature = signature;
        shadowViewProj = lightViewProj;
        shadowRadius = radius;
        shadowMapValid = true;
        compositeValid = false;
        Stats.StillMapRedrawn = true;
    }

    /// <summary>
    /// The moving casters over a copy of the still map. Only the texels they cover now or covered
    /// last time are copied, so a few figures on a wide field cost a few figures.
    /// </summary>
    void DrawMovers(ulong signature)
    {
        MoversRect(out var x0, out var y0, out var x1, out var y1);
        int cx0 = x0, cy0 = y0, cx1 = x1, cy1 = y1;
        if (!compositeValid) { cx0 = cy0 = 0; cx1 = cy1 = shadowSize; }
        else
        {
            cx0 = Math.Min(cx0, lastX0); cy0 = Math.Min(cy0, lastY0);
            cx1 = Math.Max(cx1, lastX1); cy1 = Math.Max(cy1, lastY1);
        }
        if (cx1 > cx0 && cy1 > cy0) Gl.BlitDepth(stillFbo, shadowFbo, cx0, cy0, cx1 - cx0, cy1 - cy0);
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, shadowSize, shadowSize);
        DrawCasters(shadowViewProj, stillCasterCount, casterCount - stillCasterCount);
        (lastX0, lastY0, lastX1, lastY1) = (x0, y0, x1, y1);
        lastMovingSignature = signature;
        compositeValid = true;
    }

    void DrawCasters(in Matrix4x4 lightViewProj, int start, int count)
    {
        Rlgl.EnableShader(depth.Id);
        Rlgl.SetUniformMatrix(depthViewProj, lightViewProj);
        Gl.Enable(Gl.PolygonOffsetFill);
        Gl.PolygonOffset(1.5f, 3f);
        DrawList(casters.AsSpan(start, count), opaqueCount + transparentCount + start, withTextures: false);
        Gl.Disable(Gl.PolygonOffsetFill);
        Rlgl.DisableFramebuffer();
        lastShadowDraw = Stopwatch.GetTimestamp();
        Stats.ShadowMapRedrawn = true;
    }

    /// <summary>The moving casters' bounds in texels of the map, padded and clamped to it.</summary>
    void MoversRect(out int x0, out int y0, out int x1, out int y1)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var k = stillCasterCount; k < casterCount; k++)
        {
            ref var it = ref items[casters[k]];
            var c = Vector3.Transform(it.Center, shadowViewProj);
            var r = it.Radius / shadowRadius;
            minX = MathF.Min(minX, c.X - r); maxX = MathF.Max(maxX, c.X + r);
            minY = MathF.Min(minY, c.Y - r); maxY = MathF.Max(maxY, c.Y + r);
        }
        int Texel(float ndc) => Math.Clamp((int)MathF.Floor((ndc * 0.5f + 0.5f) * shadowSize), 0, shadowSize);
        x0 = Math.Max(0, Texel(minX) - MovingPad);
        y0 = Math.Max(0, Texel(minY) - MovingPad);
        x1 = Math.Min(shadowSize, Texel(maxX) + 1 + MovingPad);
        y1 = Math.Min(shadowSize, Texel(maxY) + 1 + MovingPad);
        if (x1 <= x0 || y1 <= y0) x0 = y0 = x1 = y1 = 0;
    }

    public void Render(World world, int width, int height)
    {
        Stats = default;
        var started = TimePasses ? FinishedAt() : 0L;
        gpu.BeginFrame();
        Gather(world);
        Stats.Items = itemCount;
        var cam = camera;
        if (cam == null)
        {
            // Menus and loading screens are all UI and bring no camera: only the clear is drawn.
            Rlgl.ClearColor(20, 22, 28, 255);
            Rlgl.ClearScreenBuffers();
            if (TimePasses) Stats.MainMs = Stopwatch.GetElapsedTime(started, FinishedAt()).TotalMilliseconds;
            return;
        }
        width = Math.Max(1, width);
        height = Math.Max(1, height);

        var camPos = cam.Transform.Position;
        var camRot = cam.Transform.Rotation;
        var near = Math.Max(0.01f, cam.nearClip);
        var far = Math.Max(near + 0.1f, cam.farClip);
        var view = Projection.View(camPos, camRot);
        var proj = Projection.Perspective(cam.fieldOfView, width / (float)height, near, far);
        var viewProj = view * proj;
        var frustum = Frustum.FromViewProjection(viewProj);

        var settings = world.RenderSettings;
        var light = namedLight ?? anyLight;
        var lightDir = light != null ? MathEx.NormalizeSafe(light.Transform.Forward) : new Vector3(0, -1, 0);
        if (lightDir == Vector3.Zero) lightDir = new Vector3(0, -1, 0);
        var lightColor = light != null ? light.color * light.intensity : EngineColor.Black;
        var castShadows = ShadowsEnabled && shadowsAvailable && light != null && light.shadows && light.shadowStrength > 0f;

        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        var box = LightBox(cam, camPos, forward, lightDir, near, far, width, height);

        // Pixels per unit of radius at unit depth, for choosing stand-ins by projected size.
        var pixelsAtOne = height * 0.5f / MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathEx.Deg2Rad / 2f);
        Classify(frustum, view, castShadows, box.View, box.Radius, box.Near, box.Texel, pixelsAtOne);
        var stillSignature = castShadows ? ShadowSignature(box.ViewProj, 0, stillCasterCount, poses: false) : 0UL;
        var movingSignature = castShadows ? ShadowSignature(Matrix4x4.Identity, stillCasterCount, casterCount, poses: true) : 0UL;
        var due = ShadowRefreshDue();
        var redrawStill = castShadows && (!shadowMapValid || (stillSignature != lastStillSignature && due));
        var moving = casterCount - stillCasterCount;
        var redrawMovers = castShadows && moving > 0 && (redrawStill || !compositeValid || (movingSignature != lastMovingSignature && due));
        FillInstances(redrawStill || redrawMovers);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Gl.FrontFace(Gl.Cw);

        if (redrawStill || redrawMovers)
        {
            var shadowStart = TimePasses ? FinishedAt() : 0L;
            if (redrawStill) DrawStillMap(box.ViewProj, box.Radius, stillSignature);
            if (redrawMovers) DrawMovers(movingSignature);
            Rlgl.Viewport(0, 0, width, height);
            if (TimePasses) Stats.ShadowMs = Stopwatch.GetElapsedTime(shadowStart, FinishedAt()).TotalMilliseconds;
        }
        // While nothing moves the still map is the shadow map, and no copy is made.
        sampleComposite = moving > 0 && compositeValid;
        Stats.MovingCasters = moving;
        var texel = box.Texel;

        var bg = cam.backgroundColor;
        var clear = settings.Fog && cam.clear == CameraClear.Sky ? settings.FogColor : bg;
        Rlgl.ClearColor(ToByte(clear.r), ToByte(clear.g), ToByte(clear.b), 255);
        Rlgl.ClearScreenBuffers();

        Rlgl.EnableShader(lit.Id);
        Rlgl.SetUniformMatrix(litViewProj, viewProj);
        Rlgl.SetUniformMatrix(litLightViewProj, shadowViewProj);
        SetVec3(litLightDir, lightDir);
        SetVec3(litLightColor, new Vector3(lightColor.r, lightColor.g, lightColor.b));
        if (settings.AmbientMode == AmbientMode.Trilight)
        {
            SetVec3(litAmbientSky, Rgb(settings.AmbientSkyColor));
            SetVec3(litAmbientEquator, Rgb(settings.AmbientColor));
            SetVec3(litAmbientGround, Rgb(settings.AmbientGroundColor));
        }
        else
        {
            var a = Rgb(settings.AmbientColor);
            SetVec3(litAmbientSky, a);
            SetVec3(litAmbientEquator, a);
            SetVec3(litAmbientGround, a);
        }
        SetVec3(litFogColor, Rgb(settings.FogColor));
        SetVec3(litFogParams, new Vector3(settings.FogStart, settings.FogEnd, settings.Fog ? 1f : 0f));
        SetVec3(litCameraPos, camPos);
        SetVec3(litCameraForward, forward);
        var strength = castShadows && shadowMapValid ? Math.Clamp(light!.shadowStrength, 0f, 1f) : 0f;
        SetVec3(litShadowParams, new Vector3(strength, 1f / shadowSize, texel * 1.5f));
        var slotShadow = 1;
        var slotMain = 0;
        Rlgl.SetUniform(litShadowMap, &slotShadow, (int)ShaderUniformDataType.Sampler2D, 1);
        Rlgl.SetUniform(litMainTex, &slotMain, (int)ShaderUniformDataType.Sampler2D, 1);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadowsAvailable ? sampleComposite ? shadowTex : stillTex : gpu.WhiteTextureId);
        Rlgl.ActiveTextureSlot(0);

        DrawList(opaque.AsSpan(0, opaqueCount), 0, withTextures: true);

        if (cam.clear == CameraClear.Sky) DrawSky(viewProj, bg, settings);

        if (transparentCount > 0)
        {
            Rlgl.EnableShader(lit.Id);
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            DrawList(transparent.AsSpan(0, transparentCount), opaqueCount, withTextures: true);
            Rlgl.EnableDepthMask();
        }

        // Leave the state as raylib's 2D drawing expects it.
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Gl.FrontFace(Gl.Ccw);
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Stats.Visible = opaqueCount + transparentCount;
        Stats.ShadowCasters = casterCount;
        if (TimePasses) Stats.MainMs = Stopwatch.GetElapsedTime(started, FinishedAt()).TotalMilliseconds - Stats.ShadowMs;
    }

    static long FinishedAt()
    {
        Gl.Finish();
        return Stopwatch.GetTimestamp();
    }

    void Classify(in Frustum frustum, in Matrix4x4 view, bool shadows, in Matrix4x4 lightView, float radius, float lightNear, float texel, float pixelsAtOne)
    {
        EnsureLists(itemCount);
        opaqueCount = transparentCount = casterCount = stillCasterCount = 0;
        frameNumber++;
        for (var i = 0; i < itemCount; i++)
        {
            ref var it = ref items[i];
            it.Caster = it.Lod ?? it.Mesh;
            if (frustum.Intersects(it.Center, it.Radius))
            {
                // Depth along the view axis; anything the frustum kept but that straddles the eye counts as close.
                var depth = MathF.Max(0.05f, Vector3.Transform(it.Center, view).Z);
                var pixels = it.Radius * pixelsAtOne / depth;
                if (pixels < TinyPixels)
                {
                    Stats.TinyItems++;
                    goto shadow;
                }
                if (it.Lod != null && pixels < LodPixels)
                {
                    it.Mesh = it.Lod;
                    Stats.LodItems++;
                }
                if (it.Transparent)
                {
                    // Far to near; distance along the view axis keeps the order stable as the camera turns.
                    var d = Vector3.Transform(it.Center, view).Z;
                    transparentKeys[transparentCount] = ~(ulong)BitConverter.SingleToUInt32Bits(MathF.Max(d, 0f));
                    transparent[transparentCount++] = i;
                }
                else
                {
                    opaqueKeys[opaqueCount] = BatchKey(ref it);
                    opaque[opaqueCount++] = i;
                }
            }
        shadow:
            // Things smaller than half a shadow texel (eyes, buttons) would leave no mark worth drawing.
            if (shadows && it.CastShadows && it.Radius >= texel * 0.5f)
            {
                var c = Vector3.Transform(it.Center, lightView);
                var r = it.Radius;
                if (c.X + r > -radius && c.X - r < radius && c.Y + r > -radius && c.Y - r < radius && c.Z + r > lightNear && c.Z - r < radius)
                {
                    var movingNow = IsMoving(ref it);
                    if (!movingNow) stillCasterCount++;
                    casterKeys[casterCount] = ((ulong)(movingNow ? 1 : 0) << 48) | ((ulong)(it.TwoSided ? 1 : 0) << 40) | (uint)it.Caster.Id;
                    casters[casterCount++] = i;
                }
            }
        }
        Array.Sort(opaqueKeys, opaque, 0, opaqueCount);
        Array.Sort(transparentKeys, transparent, 0, transparentCount);
        Array.Sort(casterKeys, casters, 0, casterCount);
        if ((frameNumber & 511) == 0) ForgetUnseen();
    }

    /// <summary>
    /// Whether a caster moved in the last <see cref="SettleFrames"/> frames. A transform set to
    /// the pose it already had does not count; a thing seen for the first time counts as still.
    /// </summary>
    bool IsMoving(ref DrawItem it)
    {
        if (it.Source == null) return true;
        ref var track = ref CollectionsMarshal.GetValueRefOrAddDefault(tracks, it.Source, out var known);
        if (!known)
        {
            track.Version = it.ShadowStamp;
            track.World = it.World;
            track.ChangedFrame = frameNumber - SettleFrames;
        }
        else if (track.Version != it.ShadowStamp)
        {
            track.Version = it.ShadowStamp;
            if (track.World != it.World)
            {
                track.World = it.World;
                track.ChangedFrame = frameNumber;
            }
        }
        track.SeenFrame = frameNumber;
        return frameNumber - track.ChangedFrame < SettleFrames;
    }

    /// <summary>Lets go of renderers not seen for a while (scenes that went), so they can be collected.</summary>
    void ForgetUnseen()
    {
        foreach (var (renderer, track) in tracks)
        {
            if (frameNumber - track.SeenFrame > 256) tracks.Remove(renderer);
        }
    }

    /// <summary>Things this wide (ground, walls) are drawn after the rest, so the depth test spares the pixels the rest covers.</summary>
    const float LargeRadius = 15f;

    static ulong BatchKey(ref DrawItem it)
        => ((ulong)(it.Radius > LargeRadius ? 1 : 0) << 63) | ((ulong)(it.TwoSided ? 1 : 0) << 62) | ((ulong)(uint)it.TextureSlot << 24) | (uint)it.Mesh.Id;

    /// <summary>
    /// Changes whenever a caster in the range appears, goes or changes mesh, or the light box
    /// moves; with <paramref name="poses"/> also when one moves. Still casters are hashed by who
    /// they are, since a pose set again to itself moves the version but not the shadow.
    /// </summary>
    ulong ShadowSignature(in Matrix4x4 lightViewProj, int start, int end, bool poses)
    {
        var h = 14695981039346656037UL;
        var span = MemoryMarshal.Cast<Matrix4x4, ulong>(MemoryMarshal.CreateReadOnlySpan(ref Unsafe.AsRef(in lightViewProj), 1));
        foreach (var w in span) h = (h ^ w) * 1099511628211UL;
        h = (h ^ (ulong)(end - start)) * 1099511628211UL;
        for (var k = start; k < end; k++)
        {
            ref var it = ref items[casters[k]];
            if (poses && it.Source == null)
            {
                // Particles have no transform version; hash where they are.
                h = (h ^ BitConverter.SingleToUInt32Bits(it.Center.X)) * 1099511628211UL;
                h = (h ^ BitConverter.SingleToUInt32Bits(it.Center.Y)) * 1099511628211UL;
                h = (h ^ BitConverter.SingleToUInt32Bits(it.Center.Z)) * 1099511628211UL;
            }
            h = (h ^ (poses ? (uint)it.ShadowStamp : (ulong)RuntimeHelpers.GetHashCode(it.Source))) * 1099511628211UL;
            h = (h ^ (uint)it.Caster.Id ^ ((ulong)(uint)it.Caster.Version << 32)) * 1099511628211UL;
            h = (h ^ (ulong)RuntimeHelpers.GetHashCode(it.Caster)) * 1099511628211UL;
        }
        return h;
    }

    bool ShadowRefreshDue()
        => ShadowRefreshRate <= 0 || Stopwatch.GetElapsedTime(lastShadowDraw).TotalSeconds >= 1.0 / ShadowRefreshRate;

    void EnsureLists(int n)
    {
        if (opaque.Length >= n) return;
        var size = Math.Max(n, opaque.Length * 2);
        opaque = new int[size]; transparent = new int[size]; casters = new int[size];
        opaqueKeys = new ulong[size]; transparentKeys = new ulong[size]; casterKeys = new ulong[size];
    }

    void FillInstances(bool withCasters)
    {
        var total = opaqueCount + transparentCount + (withCasters ? casterCount : 0);
        if (total == 0) return;
        if (instances.Length < total) instances = new Instance[Math.Max(total, instances.Length * 2)];
        var k = 0;
        for (var i = 0; i < opaqueCount; i++) Write(ref instances[k++], ref items[opaque[i]]);
        for (var i = 0; i < transparentCount; i++) Write(ref instances[k++], ref items[transparent[i]]);
        if (withCasters)
            for (var i = 0; i < casterCount; i++) Write(ref instances[k++], ref items[casters[i]]);
        fixed (Instance* p = instances)
        {
            if (instanceVbo == 0 || instanceCapacity < total)
            {
                if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
                instanceCapacity = instances.Length;
                instanceVbo = Rlgl.LoadVertexBuffer(p, instanceCapacity * sizeof(Instance), true);
            }
            else
            {
                Rlgl.UpdateVertexBuffer(instanceVbo, p, total * sizeof(Instance), 0);
            }
        }
    }

    static void Write(ref Instance d, ref DrawItem it)
    {
        ref var w = ref it.World;
        d.Col0 = new Vector4(w.M11, w.M21, w.M31, w.M41);
        d.Col1 = new Vector4(w.M12, w.M22, w.M32, w.M42);
        d.Col2 = new Vector4(w.M13, w.M23, w.M33, w.M43);
        d.Color = it.Color;
        d.UvRect = it.UvRect;
        d.Extra = it.Extra;
    }

    /// <summary>Draws a sorted list in runs of equal mesh (and texture); <paramref name="firstInstance"/> is where its instances start.</summary>
    void DrawList(ReadOnlySpan<int> list, int firstInstance, bool withTextures)
    {
        var count = list.Length;
        var boundTexture = uint.MaxValue;
        var culling = true;
        Rlgl.EnableBackfaceCulling();
        var i = 0;
        while (i < count)
        {
            ref var first = ref items[list[i]];
            var run = 1;
            while (i + run < count && SameBatch(ref first, ref items[list[i + run]], withTextures)) run++;
            if (first.TwoSided == culling)
            {
                culling = !first.TwoSided;
                if (culling) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
            }
            if (withTextures && first.TextureId != boundTexture)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(first.TextureId);
                boundTexture = first.TextureId;
            }
            var parts = withTextures ? first.Mesh.Parts : first.Caster.ShadowParts;
            for (var p = 0; p < parts.Length; p++)
            {
                var mesh = parts[p];
                Rlgl.EnableVertexArray(mesh.VaoId);
                BindInstances(firstInstance + i);
                Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, run);
                Stats.DrawCalls++;
                Stats.Triangles += mesh.TriangleCount * run;
                if (withTextures) { Stats.MainDrawCalls++; Stats.MainTriangles += mesh.TriangleCount * run; }
                else { Stats.ShadowDrawCalls++; Stats.ShadowTriangles += mesh.TriangleCount * run; }
            }
            Stats.Instances += run;
            i += run;
        }
        Rlgl.EnableBackfaceCulling();
    }

    static bool SameBatch(ref DrawItem a, ref DrawItem b, bool withTextures)
        => withTextures
            ? ReferenceEquals(a.Mesh, b.Mesh) && a.TwoSided == b.TwoSided && a.TextureId == b.TextureId
            : ReferenceEquals(a.Caster, b.Caster) && a.TwoSided == b.TwoSided;

    void BindInstances(int first)
    {
        Rlgl.EnableVertexBuffer(instanceVbo);
        var stride = sizeof(Instance);
        var baseOffset = first * stride;
        for (uint a = 0; a < 6; a++)
        {
            var loc = ShaderSource.AttribColumn0 + a;
            Rlgl.SetVertexAttribute(loc, 4, RlFloat, false, stride, baseOffset + (int)a * 16);
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
    }

    const int RlFloat = 0x1406;

    void DrawSky(in Matrix4x4 viewProj, EngineColor bg, RenderSettings settings)
    {
        Matrix4x4.Invert(viewProj, out var inv);
        var top = Rgb(bg);
        var horizon = settings.Fog ? Rgb(settings.FogColor) : Vector3.Lerp(top, Vector3.One, 0.45f);
        var bottom = horizon * 0.8f;
        Rlgl.EnableShader(sky.Id);
        Rlgl.SetUniformMatrix(skyInvViewProj, inv);
        SetVec3(skyTop, top);
        SetVec3(skyHorizon, horizon);
        SetVec3(skyBottom, bottom);
        // Only where nothing was drawn: the sky sits at the far plane and writes no depth.
        Gl.SetDepthFunc(Gl.Lequal);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(skyVao);
        Rlgl.DrawVertexArray(0, ShaderSource.SkyBands * 6);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Gl.SetDepthFunc(Gl.Less);
        Stats.DrawCalls++;
        Stats.MainDrawCalls++;
    }

    static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        if (shadowTex != 0) Rlgl.UnloadTexture(shadowTex);
        if (stillFbo != 0) Rlgl.UnloadFramebuffer(stillFbo);
        if (stillTex != 0) Rlgl.UnloadTexture(stillTex);
        if (skyVao != 0) Rlgl.UnloadVertexArray(skyVao);
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(depth);
        Raylib.UnloadShader(sky);
        instanceVbo = shadowFbo = shadowTex = stillFbo = stillTex = skyVao = 0;
    }
}
