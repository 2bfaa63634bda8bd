using NineTrials.Engine;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.UI;
using NineTrials.Game.Content;
using Xunit.Abstractions;

namespace NineTrials.Game.Tests.Level;

/// <summary>
/// Every label on a panel of the HUD kit reads at 4.5:1 or better, and every shape drawn on a panel
/// stands out from it at 3:1. Translucent panels are judged over both white and black, the worst case.
/// </summary>
public class ContrastTests(ITestOutputHelper output)
{
    const float TextMin = 4.5f, ShapeMin = 3f;

    [Theory]
    [InlineData("Level")]
    [InlineData("Win")]
    [InlineData("Lose")]
    [InlineData("Pause")]
    [InlineData("Controls")]
    public void Text_and_shapes_on_the_kits_panels_meet_the_contrast_rules(string scene)
    {
        using GameTestWorld f = scene is "Pause" or "Controls" ? new NineTrials.Game.Tests.Comforts.ComfortsFixture() : new LevelFixture();
        if (f is NineTrials.Game.Tests.Comforts.ComfortsFixture c)
        {
            c.Launch();
            c.Start();
            c.Press(NineTrials.Engine.Input.Key.Escape);
            Assert.True(c.Menu.IsOpen);
            if (scene == "Controls") c.Menu.ShowControls();
        }
        else if (scene == "Level") ((LevelFixture)f).LoadLevel();
        else ((LevelFixture)f).Load(scene);

        // The menu is judged on its own.
        var (failures, checkedPairs, images) = Check(f.World, scene, f is NineTrials.Game.Tests.Comforts.ComfortsFixture menu ? menu.Menu.SceneObject : null);
        // The revive countdown is a gauge: its fill must stand out from its track as well.
        if (scene == "Level")
        {
            var ring = images.Single(i => i.SceneObject.Name == "Ring");
            var track = images.Single(i => i.SceneObject.Name == "RingBack");
            var ratio = Worst(ring.color, track.color);
            output.WriteLine($"{scene,-6} gauge Ring on RingBack {Hex(ring.color)} on {Hex(track.color)}  {ratio:0.00}:1");
            if (ratio < ShapeMin) failures.Add($"Ring on RingBack {ratio:0.00}:1");
        }
        Assert.True(checkedPairs > 0, "no label or shape sat on a panel");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>The HUD of a real challenge scene, its own gauges and prompts included (shown or not).</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Text_and_shapes_on_a_challenges_own_HUD_meet_the_contrast_rules(int level)
    {
        using var f = new Kit.ChallengeFixture<Core.LevelManager>(3);
        f.Launch(9, level);
        // The bridge's saves gauge with a save spent, so both looks of its icons are judged.
        if (f.Level is Challenges.GlassBridge.GlassRoad road) road.TakeSave();
        // The lamps' words show only while lit: judge them on their lit colours, and an unlit lamp as a shape.
        if (f.Level is Challenges.GreenLightRedLight.GreenLightRedLight lights)
        {
            var housing = lights.redLight!.Transform.Parent!.SceneObject.GetComponent<Image>()!;
            Assert.True(Worst(Challenges.GreenLightRedLight.GreenLightRedLight.LampOff, housing.color) >= ShapeMin, "an unlit lamp on its housing");
            lights.redLight.color = Challenges.GreenLightRedLight.GreenLightRedLight.LampRed;
            lights.greenLight!.color = Challenges.GreenLightRedLight.GreenLightRedLight.LampGreen;
        }
        // The level's own HUD: the shop and the other long-lived screens have rows of their own.
        var hud = SceneObject.Find("Hud");
        Assert.NotNull(hud);
        var (failures, checkedPairs, _) = Check(f.World, "Level_" + level, hud);
        Assert.True(checkedPairs > 0, "no label or shape sat on a panel");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>A challenge's own gauges and labels follow the same rules as the kit's.</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void A_challenges_gauge_meets_the_contrast_rules(int level)
    {
        using var f = new Kit.ChallengeFixture<Core.LevelManager>();
        f.Launch(0, level);
        f.Host.RunFrames(2);
        var gauge = Core.LevelManager.Instance switch
        {
            Challenges.TugOfWar.PullRope tug => tug.sliderPull!.SceneObject,
            Challenges.PaperFlip.FlapPaper flip => flip.sliderPower!.SceneObject,
            _ => throw new InvalidOperationException("no gauge"),
        };
        var (failures, checkedPairs, _) = Check(f.World, "Level_" + level, gauge);
        Assert.True(checkedPairs > 0, "no label or shape sat on a panel");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    (List<string> failures, int checkedPairs, List<Image> images) Check(World world, string scene, SceneObject? under = null)
    {
        var failures = new List<string>();
        var checkedPairs = 0;
        var labels = new List<Label>();
        var images = new List<Image>();
        // The long-lived objects too: the house banner is part of every screen.
        for (var i = 0; i < world.RootCount; i++)
        {
            var root = under ?? world.GetRoot(i);
            root.GetComponentsInChildren(labels, includeInactive: true);
            root.GetComponentsInChildren(images, includeInactive: true);
            if (under != null) break;
        }
        foreach (var l in labels)
        {
            if (string.IsNullOrWhiteSpace(l.text) || l.color.a < 0.5f || Backdrop(l.SceneObject) is not { } back) continue;
            checkedPairs++;
            var ratio = Worst(l.color, back.color);
            output.WriteLine($"{scene,-6} text  {Path(l.SceneObject),-48} {Hex(l.color)} on {Hex(back.color)}  {ratio:0.00}:1");
            if (ratio < TextMin) failures.Add($"{Path(l.SceneObject)} {ratio:0.00}:1");
        }
        foreach (var img in images)
        {
            if (img.sprite != null || img.color.a < 0.5f || Backdrop(img.SceneObject) is not { } back) continue;
            // A panel on the bare screen is judged by the text it holds; a button must stand out as a control.
            if (back.Screen && img.GetComponent<Button>() == null && img.Transform.ChildCount > 0
                && img.SceneObject.GetComponentInChildren<Label>(includeInactive: true) != null) continue;
            checkedPairs++;
            var ratio = Worst(img.color, back.color);
            output.WriteLine($"{scene,-6} shape {Path(img.SceneObject),-48} {Hex(img.color)} on {Hex(back.color)}  {ratio:0.00}:1");
            if (ratio < ShapeMin) failures.Add($"{Path(img.SceneObject)} (shape) {ratio:0.00}:1");
        }
        return (failures, checkedPairs, images);
    }

    /// <summary>The wall climb's fight gauge: its words read on the fills they sit on, and its needle and
    /// the zone's edge posts stand out from both the green zone and the red arc.</summary>
    [Fact]
    public void The_fight_gauge_reads_without_its_hues()
    {
        using var f = new NineTrials.Game.Tests.ClimbMountainTests.Level7Fixture();
        f.Launch();
        var ui = f.Level.uiFightBoss!;
        Image Shape(string name) => ui.GetComponentsInChildren<Image>(includeInactive: true).Single(i => i.SceneObject.Name == name);
        Label Word(string name) => ui.GetComponentsInChildren<Label>(includeInactive: true).Single(l => l.SceneObject.Name == name);
        var zone = Shape("SizeGreen").color;
        var arc = Shape("Arc").color;
        var pairs = new (string What, Color Fore, Color Back, float Min)[]
        {
            ("HIT on the zone", Word("Hit").color, zone, TextMin),
            ("MISS on the arc", Word("MissLeft").color, arc, TextMin),
            ("edge post on the zone", Shape("EdgeLeft").color, zone, ShapeMin),
            ("edge post on the arc", Shape("EdgeRight").color, arc, ShapeMin),
            ("needle on the zone", Shape("Shaft").color, zone, ShapeMin),
            ("needle on the arc", Shape("Shaft").color, arc, ShapeMin),
            ("needle's edge on the gauge's panel", Shape("ShaftEdge").color, Shape("ArcBack").color, ShapeMin),
        };
        var failures = new List<string>();
        foreach (var (what, fore, back, min) in pairs)
        {
            var ratio = Worst(fore, back);
            output.WriteLine($"gauge {what,-36} {Hex(fore)} on {Hex(back)}  {ratio:0.00}:1");
            if (ratio < min) failures.Add($"{what} {ratio:0.00}:1");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void Contrast_matches_the_known_extremes_and_text_on_picks_the_readable_one()
    {
        Assert.Equal(21f, Palette.Contrast(Color.White, Color.Black), 2);
        Assert.Equal(1f, Palette.Contrast(Palette.Amber, Palette.Amber), 3);
        // Cream on amber, the pair the buttons used to have, fails; ink passes.
        Assert.True(Palette.Contrast(Palette.Cream, Palette.Amber) < TextMin);
        Assert.Equal(Palette.Ink, Palette.TextOn(Palette.Amber));
        Assert.Equal(Palette.Cream, Palette.TextOn(Palette.IndigoDeep));
    }

    // The nearest panel behind an object: a plain (sprite-less, filled) image up its parents, or the
    // screen itself where a stage camera clears to a flat colour (the result screens).
    static Backing? Backdrop(SceneObject obj)
    {
        var self = obj.GetComponent<Image>();
        // A ring drawn round its parent with a gap lies on what is behind that parent.
        var from = self is { ringThickness: > 0f } && self.Rect.ScreenRect.Width > (obj.Transform.Parent?.SceneObject.GetComponent<UiRect>()?.ScreenRect.Width ?? 0f)
            ? obj.Transform.Parent : obj.Transform;
        for (var t = from?.Parent; t != null; t = t.Parent)
        {
            var img = t.SceneObject.GetComponent<Image>();
            // A ring is hollow: what sits inside it sits on what is behind the ring.
            if (img != null && img.sprite == null && img.ringThickness <= 0f && img.color.a >= 0.3f) return new(img.color, false);
        }
        return Camera.Main is { clear: CameraClear.SolidColor } cam ? new(cam.backgroundColor, true) : null;
    }

    readonly record struct Backing(Color color, bool Screen);

    static float Worst(Color fore, Color back)
    {
        var min = float.MaxValue;
        foreach (var under in new[] { Color.White, Color.Black })
        {
            var b = Over(back, under);
            min = MathF.Min(min, Palette.Contrast(Over(fore, b), b));
        }
        return min;
    }

    static Color Over(Color top, Color under) => new(
        top.r * top.a + under.r * (1f - top.a), top.g * top.a + under.g * (1f - top.a), top.b * top.a + under.b * (1f - top.a));

    static string Path(SceneObject o) => o.Transform.Parent is { } p ? p.SceneObject.Name + "/" + o.Name : o.Name;

    static string Hex(Color c) => $"#{(int)(c.r * 255 + 0.5f):X2}{(int)(c.g * 255 + 0.5f):X2}{(int)(c.b * 255 + 0.5f):X2}{(c.a < 1f ? $"{(int)(c.a * 255 + 0.5f):X2}" : "")}";
}
