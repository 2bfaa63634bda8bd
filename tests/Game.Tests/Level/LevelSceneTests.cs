/*
 * Checks that LevelScene.Open turns a LevelOpening into a scene with the right collision rules,
 * light, fog, canvas and level object, and that AddCamera then applies the views and camera
 * settings of that same opening. Tests take the basic opening from Opening, change what they need,
 * open the scene and read the result back from the world. The camera is a separate second step, so
 * that a level can create its own objects in between.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Hosting;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Core;
using NineTrials.Game.SceneBuilders;

namespace NineTrials.Game.Tests.Level;

public class LevelSceneTests
{
    readonly HeadlessHost host = new(1);

    /// <summary>
    /// Physics queries and new scene objects take no world argument, so this world must be current
    /// before a test body runs. xUnit builds a new instance of the class for each case, which gives
    /// each one its own host.
    /// </summary>
    public LevelSceneTests() => host.World.MakeCurrent();

    /// <summary>
    /// Fog, lose view, clip plane and background are left at their defaults for a test to fill in.
    /// The braces after canvas set two values on the options object the opening already holds; they
    /// don't replace it.
    /// </summary>
    static LevelOpening Opening(ContestantsPass pass = ContestantsPass.None) => new()
    {
        sun = new Sunlight(new Vector3(50f, -30f, 0f), 0.9f, new Color(1f, 0.9f, 0.8f), new Color(0.6f, 0.7f, 0.9f), new Color(0.4f, 0.5f, 0.3f)),
        contestants = pass,
        canvas = { hint = "Hint", revive = false },
        home = CameraModeInfo.Fixed(new Vector3(0f, 10f, -5f), new Vector3(30f, 0f, 0f)),
        playing = CameraModeInfo.Follow(height: 5f, distance: 6f, angle: 20f),
    };

    /// <summary>
    /// True means the pair passes through each other. OnPlane covers all three pairs, while the
    /// last two rows each leave one pair colliding, so a flag that reached the wrong layers would
    /// be caught.
    /// </summary>
    [Theory]
    [InlineData(ContestantsPass.None, false, false, false)]
    [InlineData(ContestantsPass.OnPlane, true, true, true)]
    [InlineData(ContestantsPass.EachOther | ContestantsPass.Ragdolls, true, false, true)]
    [InlineData(ContestantsPass.Ground | ContestantsPass.Ragdolls, false, true, true)]
    public void Contestants_pass_through_what_the_opening_names_and_collide_with_the_rest(ContestantsPass pass, bool eachOther, bool ground, bool ragdolls)
    {
        LevelScene.Open(host.World, Opening(pass));
        Assert.Equal(eachOther, Physics.GetIgnoreLayerCollision(Layers.Contestant, Layers.Contestant));
        Assert.Equal(ground, Physics.GetIgnoreLayerCollision(Layers.Contestant, Layers.Ground));
        Assert.Equal(ragdolls, Physics.GetIgnoreLayerCollision(Layers.Contestant, Layers.Ragdoll));
    }

    [Fact]
    public void The_opening_lights_the_scene_makes_the_level_and_the_camera_takes_the_views_last()
    {
        var o = Opening();
        o.fog = new Fog(new Color(0.8f, 0.85f, 0.9f), 40f, 120f);
        o.lose = CameraModeInfo.Fixed(new Vector3(3f, 4f, 5f), new Vector3(10f, 20f, 0f));
        o.nearClip = 0.03f;
        o.clear = CameraClear.SolidColor;
        o.background = new Color(0.1f, 0.1f, 0.2f);
        var scene = LevelScene.Open<TestLevel>(host.World, "TheLevel", o);

        var rs = host.World.RenderSettings;
        Assert.Equal(new Color(0.6f, 0.7f, 0.9f), rs.AmbientSkyColor);
        Assert.True(rs.Fog);
        Assert.Equal((new Color(0.8f, 0.85f, 0.9f), 40f, 120f), (rs.FogColor, rs.FogStart, rs.FogEnd));
        Assert.Equal("TheLevel", scene.Level.SceneObject.Name);
        // The opening switched revive off, so the canvas is built without that part.
        Assert.Null(scene.Canvas.Revive);

        // The target is created between Open and AddCamera on purpose, because the root order
        // check at the end relies on it.
        var target = new SceneObject("Target").Transform;
        var cam = scene.AddCamera(target);
        Assert.Same(target, cam.target);
        Assert.Same(o.playing, cam.playingMode);
        Assert.Same(o.lose, cam.loseMode);
        // Left out, the victory view looks like the playing one but is its own mode.
        Assert.NotSame(o.playing, cam.victoryMode);
        Assert.Equal(o.playing.height, cam.victoryMode!.height);
        Assert.Same(scene.Canvas.Confetti, cam.confetti);
        Assert.Equal(o.home.camPos, cam.Transform.Position);
        var view = cam.mCamera!;
        Assert.Equal((0.03f, CameraClear.SolidColor, new Color(0.1f, 0.1f, 0.2f)), (view.nearClip, view.clear, view.backgroundColor));
        // The opening names no far plane, so the value of a fresh Camera must survive.
        Assert.Equal(new Camera().farClip, view.farClip);
        // Made after the level's own objects, so its follow runs after theirs.
        var roots = Enumerable.Range(0, host.World.RootCount).Select(host.World.GetRoot).ToList();
        Assert.True(roots.IndexOf(cam.SceneObject) > roots.IndexOf(target.SceneObject));
    }

    [Fact]
    public void A_scene_with_its_own_celebration_gets_no_confetti()
    {
        var o = Opening();
        o.confetti = false;
        // AddCamera also works without a target.
        Assert.Null(LevelScene.Open(host.World, o).AddCamera().confetti);
    }

    /// <summary>
    /// Inside this class the nested type hides the TestLevel of the enclosing namespace. A bare
    /// component is enough here, since only its creation and its object's name are checked.
    /// </summary>
    sealed class TestLevel : Component { }
}
