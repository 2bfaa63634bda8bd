using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using NineTrials.Game.Core;
using NineTrials.Game.SceneBuilders;

namespace NineTrials.Game.Challenges.CandyCutting;

/// <summary>
/// "Level_4", candy cutting: a contestant at a small table with a tin tray, the candy of the round
/// on it, a guard behind, and a close view straight down on the candy while playing.
/// </summary>
public static class Level4Scene
{
    public const string SceneName = "Level_4";

    // ---- designer values ---------------------------------------------------------------------

    /// <summary>60 s: a careful first scrape round the drop's outline takes 20 to 30 s, so the clock
    /// only presses on the hesitant; the ticking of the last 15 s says when to hurry.</summary>
    public const float StartTime = 60f;
    /// <summary>Candy radius: a big 28 cm sweet that fills the close view.</summary>
    public const float CandyRadius = 0.14f;
    /// <summary>Fragment size: about 20 across the candy; big enough to aim at one by one, small
    /// enough that the outline reads smooth and the scraping feels fine-grained.</summary>
    public const float FragmentSize = 0.014f;
    public const float CandyThickness = 0.008f;
    /// <summary>A small hop as a fragment cracks loose, about a fragment's height, then it drops away.</summary>
    public const float PopSpeed = 0.35f;

    /// <summary>The start screen's word on the controls, the slow pointer's keys too (Shift, the pad's X:
    /// the input map's precise modifier), so the slivers by the outline can be scraped by keys.</summary>
    public const string Hint = "Hold mouse, Space or pad A to scrape round the shape. Don't touch it!\n"
        + "Move with the arrows or stick; hold Shift or pad X to go slow";

    const float TableTop = 0.74f;
    /// <summary>The set's walls stop short of the view's top, so the rail shows behind the guard with the dark above it.</summary>
    const float WallHeight = 1.7f;
    const float TrayHeight = 0.01f;
    static readonly Vector3 CandyAt = new(0f, TableTop + TrayHeight, 0f);
    static readonly Vector3 ContestantAt = new(0f, 0f, 0.62f);
    static readonly Vector3 GuardAt = new(1.05f, 0f, 1.55f);

    [SceneBuilder(SceneName)]
    static void Build(World world)
    {
        for (var layer = 0; layer < 32; layer++)
        {
            Physics.IgnoreLayerCollision(CandyLayers.Fragment, layer);
            Physics.IgnoreLayerCollision(CandyLayers.Shape, layer);
        }
        var top = CandyAt.Y + CandyThickness;
        var scene = LevelScene.Open<CutCandy>(world, "CutCandy", new LevelOpening
        {
            sun = ShowSet.Sun,
            canvas = { hint = Hint, revive = false },
            // The contestant at the table, the guard over its shoulder.
            home = CameraModeInfo.Fixed(new Vector3(0.35f, 2.6f, -4f), new Vector3(19.8f, -6f, 0f)),
            // Straight down on the candy, near enough that it fills the screen.
            playing = CameraModeInfo.Fixed(new Vector3(0f, top + 0.43f, 0f), new Vector3(90f, 0f, 0f)),
            // A low look across the freed shape.
            victory = CameraModeInfo.Fixed(new Vector3(0f, top + 0.3f, -0.32f), new Vector3(43f, 0f, 0f)),
            // Back far enough to see the guard and the fall.
            lose = CameraModeInfo.Fixed(new Vector3(-1.1f, 1.9f, -2.7f), new Vector3(17f, 20f, 0f)),
            fieldOfView = 40f,
            nearClip = 0.02f,
            clear = CameraClear.SolidColor,
            background = Palette.IndigoDeep,
        });
        var level = scene.Level;
        // The needle follows the pointer: keys and the pad carry the drawn pointer here.
        level.SceneObject.AddComponent<PointerPlay>();
        level.timeLeft = StartTime;
        level.layer = Physics.LayerMask(CandyLayers.Fragment) | Physics.LayerMask(CandyLayers.Shape);
        level.popSpeed = PopSpeed;
        // At a win the sun swings round to shine towards the victory view, so the freed sugar gleams.
        level.angleLight = new Vector3(62f, 160f, 0f);

        BuildRoom();
        var (trayMaterial, textures) = BuildTable();
        level.matLv2 = trayMaterial;
        level.textureLv2 = textures;

        var candies = new SceneObject("Candies");
        var recipe = new CandyRecipe
        {
            radius = CandyRadius,
            cellSize = FragmentSize,
            thickness = CandyThickness,
            fragmentLayer = CandyLayers.Fragment,
            shapeLayer = CandyLayers.Shape,
            material = SugarMaterial(),
            cracks = CandySounds.Cracks,
        };
        for (var i = 0; i < CandyShapes.Count; i++)
        {
            recipe.seed = 11 + i;
            level.listcandies.Add(CandyBuilder.Build("Candy_" + CandyShapes.Names[i], candies.Transform, CandyAt, CandyShapes.Outline(i), recipe));
        }

        var contestant = BuildContestant(recipe.material);
        level.armedGuard = BuildGuard(contestant);

        var needle = BuildNeedle();
        needle.surfaceY = CandyAt.Y + CandyThickness;

        level.ratePopup = RatingPopupView.Build();

        // A touch of the shape must read at once, before the guard turns: a red wash and a snap.
        var flash = UiFactory.Image(scene.Canvas.HudLayer.Transform, "TouchFlash", CutCandy.TouchRed.WithAlpha(0f));
        flash.raycastTarget = false;
        flash.SceneObject.SetActive(false);
        level.touchFlash = flash;
        level.brokenMaterial = new Material("CandyBroken", CutCandy.TouchRed) { Emission = CutCandy.TouchRed * 0.4f };
        var snap = level.SceneObject.AddComponent<AudioSource>();
        snap.clip = CandySounds.Break;
        level.breakSound = snap;
        level.mCamera = scene.AddCamera().mCamera;
    }

    /// <summary>Sugar: warm, glossy and glowing a little from within, as if lit through.</summary>
    static Material SugarMaterial() => new("CandySugar", Color.White)
    {
        Smoothness = 0.75f,
        Emission = Palette.Sugar * 0.12f,
    };

    // ---- room, table and tray ----------------------------------------------------------------

    /// <summary>The show's set, indoors: the lawn, indigo walls capped by the amber rail, and the deep indigo dark above them.</summary>
    static void BuildRoom()
    {
        var room = new SceneObject("Room").Transform;
        // Ground the shot contestant falls onto (loose sugar meets nothing and drops through).
        ShowSet.Lawn(room, "Floor", new Vector2(8f, 8f), new Vector3(0f, 0f, 0.5f), depth: 0.1f);
        ShowSet.Stripes(room, 8f, -3.5f, 3.1f, 1.2f);
        ShowSet.Surround(room, 2.6f, -3.5f, 3.2f, height: WallHeight, backHeight: WallHeight, thickness: 0.2f, collide: false);
    }

    /// <summary>An indigo table with the set's amber rail round its top: the close view looks down on indigo, not on wood.</summary>
    static (Material, Texture2D?[]) BuildTable()
    {
        var top = SceneProps.Solid("TableTop", Palette.IndigoLight, 0.3f);
        var legs = SceneProps.Solid("TableLeg", Palette.Indigo);
        var rail = ShowSet.RailMaterial();
        var table = new SceneObject("Table");
        SceneProps.Box(table.Transform, "Top", new Vector3(1.1f, 0.05f, 0.8f), new Vector3(0f, TableTop - 0.025f, 0.15f), top, collide: true);
        SceneProps.Box(table.Transform, "Rail", new Vector3(1.14f, 0.04f, 0.84f), new Vector3(0f, TableTop - 0.07f, 0.15f), rail, collide: false);
        foreach (var (x, z) in new[] { (-0.5f, -0.2f), (0.5f, -0.2f), (-0.5f, 0.5f), (0.5f, 0.5f) })
            SceneProps.Box(table.Transform, "Leg", new Vector3(0.06f, TableTop - 0.09f, 0.06f), new Vector3(x, (TableTop - 0.09f) * 0.5f, z), legs, collide: false);

        // The tin tray; its pressed pattern changes with the round.
        var textures = new Texture2D?[] { TinTexture("TinRings", rings: true), TinTexture("TinKnurl", rings: false) };
        var tin = new Material("TinTray", Palette.SlateLight) { Smoothness = 0.85f, MainTexture = textures[0] };
        var tray = new SceneObject("Tray", table.Transform);
        SceneProps.Box(tray.Transform, "Plate", new Vector3(0.4f, TrayHeight, 0.4f), new Vector3(0f, TableTop + TrayHeight * 0.5f, 0f), tin, collide: false);
        var rim = SceneProps.Solid("TinRim", Palette.SlateLight, 0.9f);
        foreach (var (pos, size) in new[]
        {
            (new Vector3(0f, TableTop + 0.015f, -0.2f), new Vector3(0.42f, 0.03f, 0.012f)),
            (new Vector3(0f, TableTop + 0.015f, 0.2f), new Vector3(0.42f, 0.03f, 0.012f)),
            (new Vector3(-0.2f, TableTop + 0.015f, 0f), new Vector3(0.012f, 0.03f, 0.42f)),
            (new Vector3(0.2f, TableTop + 0.015f, 0f), new Vector3(0.012f, 0.03f, 0.42f)),
        })
            SceneProps.Box(tray.Transform, "Rim", size, pos, rim, collide: false);
        return (tin, textures);
    }

    static Texture2D TinTexture(string name, bool rings)
    {
        const int size = 128;
        var t = new Texture2D(name, size, size);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var u = (x + 0.5f) / size - 0.5f;
            var v = (y + 0.5f) / size - 0.5f;
            float k;
            if (rings) k = 0.5f + 0.5f * MathF.Sin(MathF.Sqrt(u * u + v * v) * 260f);
            else k = (((x + y) / 5) % 2 == 0 ? 0.9f : 0.2f) * ((((x - y + size) / 5) % 2 == 0) ? 1f : 0.6f); // a pressed cross-hatch
            // Pressed lines a shade darker than the tin; the material's colour tints the whole.
            var g = 0.9f + 0.1f * k;
            t.SetPixel(x, y, Color.White * g);
        }
        return t;
    }

    // ---- people ------------------------------------------------------------------------------

    static Figure BuildContestant(Material sugar)
    {
        var figure = Contestants.PlayerFigure();
        var root = figure.Root;
        root.Transform.Position = ContestantAt;
        root.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        Contestants.RagdollOn(figure);

        // A little copy of the candy in play, worn like a badge, so the home view says which shape it is.
        var badge = root.AddComponent<PlayerCandy>();
        for (var i = 0; i < CandyShapes.Count; i++)
        {
            var copy = new SceneObject("CandyBadge_" + CandyShapes.Names[i], root.Transform);
            copy.Transform.LocalPosition = new Vector3(0.1f, 1.28f, 0.17f);
            copy.Transform.LocalEulerAngles = new Vector3(80f, 0f, 0f);
            var r = copy.AddComponent<MeshRenderer>();
            r.mesh = BadgeMesh(CandyShapes.Outline(i), 0.055f);
            r.sharedMaterial = sugar;
            copy.SetActive(false);
            badge.listcandies.Add(copy);
        }
        return figure;
    }

    static ArmedGuard BuildGuard(Figure contestant)
    {
        var figure = Figures.CreateGuard("Guard", visor: GuardVisor.Honey, gunVisible: false);
        var g = figure.Root;
        g.Transform.Position = GuardAt;
        g.Transform.LookAt(ContestantAt);
        var guard = Contestants.Guard(figure, 1f);
        var shot = g.AddComponent<GuardShot>();
        shot.body = contestant.Root;
        shot.ragdoll = contestant.Ragdoll?.GetComponent<Ragdoll>();
        var bang = g.AddComponent<AudioSource>();
        bang.clip = Sounds.GunShot;
        shot.shot = bang;
        return guard;
    }

    static CandyNeedle BuildNeedle()
    {
        var o = new SceneObject("Needle");
        var needle = o.AddComponent<CandyNeedle>();
        var model = new SceneObject("Model", o.Transform);
        // Leaning back towards the lower right, where a right hand would hold it.
        model.Transform.LocalEulerAngles = new Vector3(-28f, 0f, -24f);
        var steel = SceneProps.Solid("Needle", Palette.Haze, 0.95f);
        var shaft = new SceneObject("Shaft", model.Transform);
        shaft.Transform.LocalPosition = new Vector3(0f, 0.055f, 0f);
        var sr = shaft.AddComponent<MeshRenderer>();
        sr.mesh = Shapes.Cylinder("NeedleShaft", 0.0011f, 0.0011f, 0.09f, 8);
        sr.sharedMaterial = steel;
        var point = new SceneObject("Point", model.Transform);
        point.Transform.LocalPosition = new Vector3(0f, 0.005f, 0f);
        var pr = point.AddComponent<MeshRenderer>();
        pr.mesh = Shapes.Cone("NeedlePoint", 0.0011f, 0.01f, 8);
        pr.sharedMaterial = steel;
        var grip = new SceneObject("Grip", model.Transform);
        grip.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var gr = grip.AddComponent<MeshRenderer>();
        gr.mesh = Shapes.Sphere("NeedleGrip", 0.0045f, 10, 8);
        gr.sharedMaterial = SceneProps.Solid("Grip", Palette.Coral);
        needle.model = model;
        model.SetActive(false);
        return needle;
    }

    /// <summary>A flat disc with the stamp drawn on it, for the badge copies.</summary>
    static Mesh BadgeMesh(Vector2[] outline, float radius)
    {
        var v = new List<Vector3>();
        var c = new List<Color32>();
        var tri = new List<int>();
        const int seg = 28;
        Color32 sugar = Palette.Stamp;
        Color32 stamp = Palette.StampLine;
        v.Add(Vector3.Zero); c.Add(sugar);
        for (var i = 0; i < seg; i++)
        {
            var a = i * MathF.Tau / seg;
            v.Add(new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius));
            c.Add(sugar);
        }
        for (var i = 0; i < seg; i++) { tri.Add(0); tri.Add(1 + (i + 1) % seg); tri.Add(1 + i); }
        // The outline as a thin band just above the disc.
        var w = radius * 0.05f;
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i] * radius;
            var b = outline[(i + 1) % outline.Length] * radius;
            var e = b - a;
            if (e.LengthSquared() < 1e-12f) continue;
            var n = Vector2.Normalize(new Vector2(-e.Y, e.X)) * w;
            var k = v.Count;
            v.Add(new Vector3(a.X - n.X, 0.0005f, a.Y - n.Y));
            v.Add(new Vector3(b.X - n.X, 0.0005f, b.Y - n.Y));
            v.Add(new Vector3(b.X + n.X, 0.0005f, b.Y + n.Y));
            v.Add(new Vector3(a.X + n.X, 0.0005f, a.Y + n.Y));
            for (var q = 0; q < 4; q++) c.Add(stamp);
            tri.Add(k); tri.Add(k + 2); tri.Add(k + 1);
            tri.Add(k); tri.Add(k + 3); tri.Add(k + 2);
        }
        var mesh = new Mesh("CandyBadge")
        {
            Vertices = v.ToArray(),
            Colors = c.ToArray(),
            UVs = new Vector2[v.Count],
            Triangles = tri.ToArray(),
        };
        mesh.RecalculateNormals();
        return Shapes.FixWinding(mesh);
    }
}
