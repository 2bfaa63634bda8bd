namespace NineTrials.Desktop.Rendering;

/// <summary>
/// GLSL 330 for the scene. One lit shader draws everything through instancing; per instance it
/// reads the three columns of the world matrix (System.Numerics row-vector form, so a point is
/// <c>dot(p, column)</c>), the colour, a texture rectangle and the emission with two switches.
/// </summary>
internal static class ShaderSource
{
    public const int AttribColumn0 = 10, AttribColumn1 = 11, AttribColumn2 = 12;
    public const int AttribColor = 13, AttribUvRect = 14, AttribExtra = 15;

    // Switches in the extra attribute's w, added together.
    public const float FlagUnlit = 1f, FlagNoShadow = 2f, FlagTwoSided = 4f;

    // Lighting is worked out per vertex (the game's shapes are low-poly) and only the shadow
    // look-up, the texture and fog blending run per pixel: a software rasteriser spends most
    // of a frame in the fragment shader, so that is where the work is kept small.
    public const string LitVertex = """
#version 330
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;
layout(location = 10) in vec4 instCol0;
layout(location = 11) in vec4 instCol1;
layout(location = 12) in vec4 instCol2;
layout(location = 13) in vec4 instColor;
layout(location = 14) in vec4 instUvRect;
layout(location = 15) in vec4 instExtra;
uniform mat4 uViewProj;
uniform mat4 uLightViewProj;
uniform vec3 uLightDir;
uniform vec3 uLightColor;
uniform vec3 uAmbientSky;
uniform vec3 uAmbientEquator;
uniform vec3 uAmbientGround;
uniform vec3 uFogParams;
uniform vec3 uCameraPos;
uniform vec3 uCameraForward;
uniform vec3 uShadowParams;
out vec2 vUv;
out vec4 vBase;
out vec3 vDirect;
out vec4 vShadowFog;
flat out vec3 vEmission;
void main()
{
    vec4 p = vec4(vertexPosition, 1.0);
    vec3 world = vec3(dot(p, instCol0), dot(p, instCol1), dot(p, instCol2));
    // Normals take the inverse transpose of rotation*scale: divide by each axis' squared scale.
    vec3 s2 = vec3(instCol0.x * instCol0.x + instCol1.x * instCol1.x + instCol2.x * instCol2.x,
                   instCol0.y * instCol0.y + instCol1.y * instCol1.y + instCol2.y * instCol2.y,
                   instCol0.z * instCol0.z + instCol1.z * instCol1.z + instCol2.z * instCol2.z);
    vec3 nl = vertexNormal / max(s2, vec3(1e-12));
    vec3 n = normalize(vec3(dot(nl, instCol0.xyz), dot(nl, instCol1.xyz), dot(nl, instCol2.xyz)) + vec3(0.0, 1e-9, 0.0));
    vec3 toCamera = uCameraPos - world;
    // Two-sided things (paper, sprites) are lit on the side the camera sees.
    if (dot(n, toCamera) < 0.0 && instExtra.w >= 4.0) n = -n;
    float flags = mod(instExtra.w, 4.0);
    bool unlit = flags == 1.0 || flags == 3.0;
    float ndl = max(dot(n, -uLightDir), 0.0);
    vec4 color = instColor * vertexColor;
    vec3 ambient = unlit ? vec3(1.0) : (n.y >= 0.0 ? mix(uAmbientEquator, uAmbientSky, n.y) : mix(uAmbientEquator, uAmbientGround, -n.y));
    // Colour folded into both light terms: fewer values to interpolate per pixel.
    vBase = vec4(color.rgb * ambient, color.a);
    vDirect = unlit ? vec3(0.0) : color.rgb * uLightColor * ndl;
    // No shadow for faces turned from the light or things that opt out: a coordinate outside the map.
    bool receives = !unlit && flags < 2.0 && ndl > 0.0 && uShadowParams.x > 0.0;
    vec4 lp = vec4(world + n * uShadowParams.z, 1.0) * uLightViewProj;
    // Depth along the view is linear across a triangle, so it interpolates exactly even on a
    // ground plane a hundred metres wide; the fog curve itself is applied per pixel.
    vShadowFog = vec4(receives ? lp.xyz * 0.5 + 0.5 : vec3(-1.0), dot(world - uCameraPos, uCameraForward));
    vUv = instUvRect.xy + vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y) * instUvRect.zw;
    // An unlit surface already shows its colour at full strength; emission on top would wash it out.
    vEmission = unlit ? vec3(0.0) : instExtra.rgb;
    gl_Position = vec4(world, 1.0) * uViewProj;
}
""";

    public const string LitFragment = """
#version 330
in vec2 vUv;
in vec4 vBase;
in vec3 vDirect;
in vec4 vShadowFog;
flat in vec3 vEmission;
uniform sampler2D uMainTex;
uniform sampler2DShadow uShadowMap;
uniform vec3 uFogColor;
uniform vec3 uFogParams;
uniform vec3 uShadowParams;
out vec4 finalColor;
void main()
{
    vec4 tex = texture(uMainTex, vUv);
    float lit = 1.0;
    vec3 p = vShadowFog.xyz;
    if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
    {
#if SHADOW_TAPS == 4
        // Four bilinear compares 2 texels apart: a soft 5x5-texel footprint for four fetches.
        float o = uShadowParams.y;
        float s = texture(uShadowMap, vec3(p.x - o, p.y - o, p.z)) + texture(uShadowMap, vec3(p.x + o, p.y - o, p.z))
                + texture(uShadowMap, vec3(p.x - o, p.y + o, p.z)) + texture(uShadowMap, vec3(p.x + o, p.y + o, p.z));
        lit = 1.0 - uShadowParams.x * (1.0 - s * 0.25);
#elif SHADOW_TAPS == 2
        // Two bilinear compares on a diagonal, a texel apart: a 3x3 footprint, no stair steps.
        float o = uShadowParams.y * 0.5;
        float s = texture(uShadowMap, vec3(p.x - o, p.y - o, p.z)) + texture(uShadowMap, vec3(p.x + o, p.y + o, p.z));
        lit = 1.0 - uShadowParams.x * (1.0 - s * 0.5);
#else
        lit = 1.0 - uShadowParams.x * (1.0 - texture(uShadowMap, p));
#endif
    }
    vec3 rgb = tex.rgb * (vBase.rgb + vDirect * lit) + vEmission;
    float fog = uFogParams.z > 0.0 ? clamp((vShadowFog.w - uFogParams.x) / max(uFogParams.y - uFogParams.x, 0.001), 0.0, 1.0) : 0.0;
    finalColor = vec4(mix(rgb, uFogColor, fog), tex.a * vBase.a);
}
""";

    public const string DepthVertex = """
#version 330
layout(location = 0) in vec3 vertexPosition;
layout(location = 10) in vec4 instCol0;
layout(location = 11) in vec4 instCol1;
layout(location = 12) in vec4 instCol2;
uniform mat4 uViewProj;
void main()
{
    vec4 p = vec4(vertexPosition, 1.0);
    gl_Position = vec4(dot(p, instCol0), dot(p, instCol1), dot(p, instCol2), 1.0) * uViewProj;
}
""";

    public const string DepthFragment = """
#version 330
out vec4 finalColor;
void main() { finalColor = vec4(1.0); }
""";

    // The sky: horizontal bands across the screen behind everything, coloured per vertex from
    // the view direction, so each pixel costs no more than a clear.
    public const int SkyBands = 24;

    public const string SkyVertex = """
#version 330
uniform mat4 uInvViewProj;
uniform vec3 uSkyTop;
uniform vec3 uSkyHorizon;
uniform vec3 uSkyBottom;
out vec3 vColor;
const int BANDS = 24;
void main()
{
    int band = gl_VertexID / 6;
    int corner = gl_VertexID % 6;
    // Two triangles per band: (0,0) (1,0) (1,1) and (0,0) (1,1) (0,1).
    float cx = (corner == 1 || corner == 2 || corner == 4) ? 1.0 : 0.0;
    float cy = (corner == 2 || corner == 4 || corner == 5) ? 1.0 : 0.0;
    vec2 ndc = vec2(cx * 2.0 - 1.0, (float(band) + cy) / float(BANDS) * 2.0 - 1.0);
    vec4 a = vec4(0.0, ndc.y, -1.0, 1.0) * uInvViewProj;
    vec4 b = vec4(0.0, ndc.y, 1.0, 1.0) * uInvViewProj;
    vec3 dir = normalize(b.xyz / b.w - a.xyz / a.w);
    float up = dir.y;
    vColor = up >= 0.0 ? mix(uSkyHorizon, uSkyTop, pow(up, 0.6)) : mix(uSkyHorizon, uSkyBottom, min(-up * 4.0, 1.0));
    gl_Position = vec4(ndc, 1.0, 1.0);
}
""";

    public const string SkyFragment = """
#version 330
in vec3 vColor;
out vec4 finalColor;
void main() { finalColor = vec4(vColor, 1.0); }
""";
}
