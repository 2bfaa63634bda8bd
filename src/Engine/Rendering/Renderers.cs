using System.Numerics;

namespace NineTrials.Engine.Rendering;

/// <summary>Base of everything that draws: visibility and shadow switches.</summary>
public abstract class Renderer : Component
{
    public bool castShadows = true;
    public bool receiveShadows = true;
    [NotCopied] Material? ownMaterial;
    public Material? sharedMaterial;

    /// <summary>This renderer's own copy of its material, made on first use, as per-object colour changes need.</summary>
    public Material? material
    {
        get
        {
            if (ownMaterial == null && sharedMaterial != null)
            {
                ownMaterial = new Material(sharedMaterial);
                sharedMaterial = ownMaterial;
            }
            return ownMaterial;
        }
        set
        {
            ownMaterial = value;
            sharedMaterial = value;
        }
    }
}

/// <summary>Draws a mesh with a material at the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh;
}

/// <summary>A flat picture in the world, facing its forward.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.White;
    /// <summary>World units per sprite pixel.</summary>
    public float pixelsPerUnit = 100f;
}

public enum CameraClear { SolidColor, Sky }

public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClip = 0.1f;
    public float farClip = 500f;
    public Color backgroundColor = new(0.55f, 0.75f, 0.95f);
    public CameraClear clear = CameraClear.Sky;
    public int depth;

    /// <summary>The enabled camera with the highest depth in the current world.</summary>
    public static Camera? Main
    {
        get
        {
            var w = World.CurrentOrNull;
            if (w == null) return null;
            Camera? best = null;
            for (var i = 0; i < w.RootCount; i++) Scan(w.GetRoot(i), ref best);
            return best;
        }
    }

    static void Scan(SceneObject o, ref Camera? best)
    {
        if (!o.ActiveSelf) return;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Camera cam && cam.IsActiveAndEnabled && (best == null || cam.depth > best.depth)) best = cam;
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) Scan(children[i].SceneObject, ref best);
    }

    /// <summary>World point to screen pixels (origin top left); Z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var local = Transform.InverseTransformPoint(world);
        if (local.Z <= 1e-5f) return new Vector3(-1, -1, local.Z);
        var f = 1f / MathF.Tan(fieldOfView * MathEx.Deg2Rad / 2f);
        var aspect = screenWidth / (float)screenHeight;
        var x = local.X * f / (aspect * local.Z);
        var y = local.Y * f / local.Z;
        return new Vector3((x + 1f) / 2f * screenWidth, (1f - y) / 2f * screenHeight, local.Z);
    }

    /// <summary>The world ray through a screen pixel (origin top left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, int screenWidth, int screenHeight)
    {
        var f = MathF.Tan(fieldOfView * MathEx.Deg2Rad / 2f);
        var aspect = screenWidth / (float)screenHeight;
        var nx = screen.X / screenWidth * 2f - 1f;
        var ny = 1f - screen.Y / screenHeight * 2f;
        var dir = Vector3.Normalize(new Vector3(nx * f * aspect, ny * f, 1f));
        return (Transform.Position, Vector3.Normalize(Transform.TransformDirection(dir)));
    }
}

public enum LightType { Directional, Point }

public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = new(1f, 0.96f, 0.9f);
    public float intensity = 1f;
    public bool shadows = true;
    /// <summary>How dark shadows get: 0 none, 1 only ambient light left.</summary>
    public float shadowStrength = 0.85f;
    public float range = 10f;
}

public enum AmbientMode { Flat, Trilight }

/// <summary>Scene-wide lighting and fog.</summary>
public sealed class RenderSettings
{
    public AmbientMode AmbientMode { get; set; }
    public Color AmbientColor { get; set; }
    public Color AmbientSkyColor { get; set; }
    public Color AmbientGroundColor { get; set; }
    public bool Fog { get; set; }
    public Color FogColor { get; set; }
    public float FogStart { get; set; }
    public float FogEnd { get; set; }

    public RenderSettings() => Reset();

    /// <summary>Back to the defaults; the world does this before each scene is built.</summary>
    public void Reset()
    {
        AmbientMode = AmbientMode.Flat;
        AmbientColor = new(0.45f, 0.47f, 0.52f);
        AmbientSkyColor = new(0.55f, 0.6f, 0.7f);
        AmbientGroundColor = new(0.3f, 0.27f, 0.22f);
        Fog = false;
        FogColor = new(0.75f, 0.82f, 0.9f);
        FogStart = 60f;
        FogEnd = 220f;
    }

    /// <summary>The scene light is found by this name, as designers expect.</summary>
    public const string SceneLightName = "Directional Light";
}

/// <summary>A rectangle of a texture.</summary>
public sealed class Sprite
{
    public string Name { get; }
    public Texture2D Texture { get; }
    /// <summary>Pixels, origin at the top left of the texture.</summary>
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }

    public Sprite(string name, Texture2D texture, int x, int y, int width, int height)
    {
        Name = name; Texture = texture; X = x; Y = y; Width = width; Height = height;
    }

    public static Sprite Whole(string name, Texture2D texture) => new(name, texture, 0, 0, texture.Width, texture.Height);

    public override string ToString() => Name;
}

/// <summary>Sprites looked up by name.</summary>
public sealed class SpriteAtlas
{
    readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    public string Name { get; }
    public SpriteAtlas(string name) => Name = name;
    public int Count => sprites.Count;
    public void Add(Sprite s) => sprites[s.Name] = s;
    public Sprite? GetSprite(string name) => sprites.TryGetValue(name, out var s) ? s : null;
    public IEnumerable<Sprite> All => sprites.Values;
}
