/*
 * Builds a fixed yard for looking at and timing the renderer, and offers it to the world as a
 * scene that --scene can ask for. DebugScenes hands the world a reference to Build, which sets
 * light, fog and camera, places the props through Solid and leaves the figures to BuildCrowd and
 * Part. Objects that look alike share meshes, materials and textures, so a change to one of those
 * shows on all its users. Sway then turns each figure from the game clock.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Rendering;

namespace NineTrials.Desktop.Debug;

/// <summary>
/// Scenes the desktop front end brings for checking the renderer by eye and by benchmark,
/// registered only under names the game does not use.
/// </summary>
internal static class DebugScenes
{
    public const string RenderTest = "RenderTest";

    public static void Register(World world)
    {
        // The test leaves a scene the game registered under this name in place, which works only
        // if the game registers first, as DesktopApp does. It also makes a second call harmless.
        if (!world.Scenes.IsRegistered(RenderTest)) world.Scenes.Register(RenderTest, RenderTestScene.Build);
    }
}

/// <summary>
/// A sunny yard: ground, crates, balls, a glass pane, a sign, confetti and a crowd of sixty
/// capsule figures that sway, so shadows, batching, transparency and particles all get used.
/// </summary>
internal static class RenderTestScene
{
    // Crowd layout: 10 across, 6 deep, 1.6 m apart, starting 2 m in front of the origin.
    const int Columns = 10, Rows = 6;
    /// <summary>
    /// Columns run from x -7.2 to 7.2 and rows from z 2 to 10.
    /// </summary>
    const float Spacing = 1.6f, FirstRowZ = 2f;

    /// <summary>
    /// Handed out by figure index modulo 6. A row has 10 figures, so each row starts 4 colours
    /// further on and the columns do not come out in one colour.
    /// </summary>
    static readonly Color[] Tracksuits =
    {
        Color.FromBytes(22, 140, 120), Color.FromBytes(30, 160, 140), Color.FromBytes(18, 120, 105),
        Color.FromBytes(235, 70, 120), Color.FromBytes(250, 200, 60), Color.FromBytes(70, 120, 220),
    };

    public static void Build(World world)
    {
        var rs = world.RenderSettings;
        rs.AmbientMode = AmbientMode.Trilight;
        rs.AmbientSkyColor = new Color(0.62f, 0.68f, 0.8f);
        rs.AmbientColor = new Color(0.5f, 0.5f, 0.52f);
        rs.AmbientGroundColor = new Color(0.36f, 0.32f, 0.28f);
        rs.Fog = true;
        rs.FogColor = new Color(0.78f, 0.86f, 0.94f);
        // The crates, the props farthest from the camera, are about 24 away, so the props stay
        // clear and the ground beyond them fades.
        rs.FogStart = 25f;
        rs.FogEnd = 90f;

        var cam = new SceneObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.backgroundColor = new Color(0.38f, 0.6f, 0.9f);
        cam.Transform.Position = new Vector3(0f, 6.5f, -8.5f);
        // Has to follow the position, because the aim is worked out from where the camera stands.
        // The target lies near the middle of the crowd.
        cam.Transform.LookAt(new Vector3(0f, 0.6f, 6.5f));

        var sun = new SceneObject(RenderSettings.SceneLightName);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.95f, 0.86f);
        light.intensity = 0.85f;
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);

        var ground = Solid("Ground", Primitives.Plane(240f, 1), new Material("Sand", Color.FromBytes(205, 186, 146)), Vector3.Zero);
        ground.GetComponent<MeshRenderer>()!.castShadows = false;

        var crateTex = Checker("Crate", 64, Color.FromBytes(176, 120, 70), Color.FromBytes(140, 92, 52));
        var crateMat = new Material("Crate", Color.White) { MainTexture = crateTex };
        var crate = Primitives.Box(1f, "Crate");
        for (var i = 0; i < 6; i++)
        {
            // Crates stand from x -9 to 9. The height 0.6 is half of the 1.2 scale set below, so
            // the unit box rests on the ground.
            var o = Solid("Crate " + i, crate, crateMat, new Vector3(-9f + i * 3.6f, 0.6f, 13f));
            o.Transform.LocalScale = new Vector3(1.2f);
            o.Transform.EulerAngles = new Vector3(0, i * 17f, 0);
        }

        var ball = Primitives.Sphere(0.5f, 16, 10, "Ball");
        var ballColors = new[] { Color.FromBytes(240, 80, 60), Color.FromBytes(80, 190, 90), Color.FromBytes(250, 210, 70), Color.FromBytes(90, 140, 240) };
        for (var i = 0; i < 4; i++)
            Solid("Ball " + i, ball, new Material("Ball " + i, ballColors[i]), new Vector3(-7.5f + i * 5f, 0.5f, 0.2f));

        var glass = Solid("Glass", Primitives.Box(new Vector3(3f, 2f, 0.06f), "Pane"),
            new Material("Glass", new Color(0.7f, 0.9f, 1f, 0.35f)) { Transparent = true }, new Vector3(6.5f, 1f, 1f));
        glass.GetComponent<MeshRenderer>()!.castShadows = false;

        var sign = new SceneObject("Sign");
        sign.Transform.Position = new Vector3(-6.5f, 1.6f, 1f);
        var sr = sign.AddComponent<SpriteRenderer>();
        var signTex = Checker("Sign", 32, Color.FromBytes(255, 255, 255), Color.FromBytes(230, 60, 90));
        sr.sprite = new Sprite("Sign", signTex, 0, 0, 32, 32);
        // The sprite covers all 32 pixels of its texture, so 20 pixels per unit make the sign 1.6
        // units wide.
        sr.pixelsPerUnit = 20f;

        BuildCrowd();

        var confetti = new SceneObject("Confetti");
        confetti.Transform.Position = new Vector3(0f, 7f, 6f);
        var ps = confetti.AddComponent<ParticleSystem>();
        ps.burst = 150;
        ps.rate = 60f;
        ps.loop = true;
        ps.spawnBox = new Vector3(10f, 0.5f, 5f);
        ps.direction = Vector3.UnitY;
        ps.spreadAngle = 60f;
        ps.speedMin = 0.5f;
        ps.speedMax = 2f;
        ps.gravity = 0.35f;
        ps.drag = 1.5f;
        ps.flutter = 0.15f;
        ps.lifetimeMin = 3f;
        ps.lifetimeMax = 5f;
        ps.sizeMin = 0.08f;
        ps.sizeMax = 0.14f;
        ps.useFloor = true;
        // Just above the ground at 0, so that resting flakes do not share its plane and flicker.
        ps.floorY = 0.01f;
        // Room for the burst of 150 plus 60 a second living up to 5 seconds, 300 more. Raise it
        // along with rate, burst or lifetimeMax, or the cap will hold particles back.
        ps.maxParticles = 450;
        ps.colors = new[] { Color.FromBytes(255, 90, 120), Color.FromBytes(255, 210, 70), Color.FromBytes(80, 200, 255), Color.FromBytes(140, 240, 120), Color.White };
    }

    static void BuildCrowd()
    {
        // One mesh per body part shared by the whole crowd, so each part draws as one instanced call.
        var body = Primitives.Capsule(0.24f, 0.95f, 8, 2, "Body");
        var head = Primitives.Sphere(0.19f, 8, 6, "Head");
        // A unit box, so a part's scale is its size and one mesh serves both arms and legs.
        var limb = Primitives.Box(1f, "Limb");
        var skin = new Material("Skin", Color.FromBytes(240, 200, 165));
        var stripes = Stripes("Tracksuit");
        var suits = new Material[Tracksuits.Length];
        // One material per colour rather than per figure, so figures in the same suit can be drawn
        // together.
        for (var i = 0; i < suits.Length; i++) suits[i] = new Material("Suit " + i, Tracksuits[i]) { MainTexture = stripes };
        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                var index = r * Columns + c;
                var root = new SceneObject("Figure " + index);
                // The 2f keeps the half, 4.5, so the crowd is centred on x 0. Index 13 is row 1,
                // column 3: x -2.4, z 3.6, suit 1.
                root.Transform.Position = new Vector3((c - (Columns - 1) / 2f) * Spacing, 0f, FirstRowZ + r * Spacing);
                var suit = suits[index % suits.Length];
                Part(root, "Body", body, suit, new Vector3(0, 1.02f, 0), Vector3.One);
                Part(root, "Head", head, skin, new Vector3(0, 1.72f, 0), Vector3.One);
                Part(root, "Arm L", limb, suit, new Vector3(-0.32f, 1.05f, 0), new Vector3(0.12f, 0.62f, 0.12f));
                Part(root, "Arm R", limb, suit, new Vector3(0.32f, 1.05f, 0), new Vector3(0.12f, 0.62f, 0.12f));
                // Centre 0.3 and length 0.62 put the leg between -0.01 and 0.61, so no gap shows
                // above the ground.
                Part(root, "Leg L", limb, suit, new Vector3(-0.12f, 0.3f, 0), new Vector3(0.15f, 0.62f, 0.15f));
                Part(root, "Leg R", limb, suit, new Vector3(0.12f, 0.3f, 0), new Vector3(0.15f, 0.62f, 0.15f));
                var sway = root.AddComponent<Sway>();
                // Added to the time before Sway multiplies by 1.3, so neighbours in a row are 0.91
                // radians apart and do not move in step.
                sway.phase = index * 0.7f;
            }
        }
    }

    /// <summary>
    /// Returns the object so that the caller can still scale it, turn it or switch off its shadow.
    /// </summary>
    static SceneObject Solid(string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var mr = o.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.sharedMaterial = material;
        return o;
    }

    /// <summary>
    /// Position and scale are relative to the parent, so the part follows when Sway turns the root.
    /// </summary>
    static void Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 local, Vector3 scale)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = local;
        o.Transform.LocalScale = scale;
        var mr = o.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.sharedMaterial = material;
    }

    /// <summary>
    /// Makes 4 by 4 squares. Size must be at least 4, or size / 4 is zero and the division throws,
    /// and a multiple of 4 for equal squares. With size 64, pixel (20, 0) is in square 1 + 0, odd,
    /// and gets b.
    /// </summary>
    static Texture2D Checker(string name, int size, Color a, Color b)
    {
        var t = new Texture2D(name, size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / (size / 4)) + (y / (size / 4))) % 2 == 0 ? a : b);
        return t;
    }

    static Texture2D Stripes(string name)
    {
        // White with one pale band: tinted by each suit's colour, it reads as a tracksuit stripe.
        var t = new Texture2D(name, 16, 64);
        // Rows 24 to 29 are full white and keep the suit's colour as it is; the others, at 0.82,
        // darken it.
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 16; x++)
                t.SetPixel(x, y, y is >= 24 and < 30 ? new Color(1f, 1f, 1f) : new Color(0.82f, 0.82f, 0.82f));
        return t;
    }
}

/// <summary>Turns a figure from side to side in game time, so the crowd (and its shadows) keeps moving.</summary>
internal sealed class Sway : Component
{
    public float phase;
    /// <summary>
    /// Largest turn to either side, so the whole swing is twice this.
    /// </summary>
    public float degrees = 25f;

    protected override void OnFrame()
    {
        var t = Time.Elapsed + phase;
        // Computed from the clock and not added up, so the pose at a given game time does not
        // depend on the frame rate. One swing takes 2π / 1.3, about 4.8 seconds. The whole
        // rotation is replaced, so any other turn given to the object is lost.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathEx.Deg2Rad * MathF.Sin(t * 1.3f));
    }
}
