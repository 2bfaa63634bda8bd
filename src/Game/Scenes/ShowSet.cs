using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

namespace NineTrials.Game.SceneBuilders;

/// <summary>
/// The one set every challenge stands in: the show's mown lawn, deep indigo walls capped by an amber
/// rail, the show's sky and sun over them. A builder dresses the set for its challenge (a bridge over
/// a pit, a climbing wall, a lane) but takes its ground, walls, sky and light from here, so the nine
/// challenges read as one game.
/// </summary>
public static class ShowSet
{
    /// <summary>Height of the amber rail that caps every wall.</summary>
    public const float RailHeight = 0.3f;
    /// <summary>How far the rail overhangs its wall on each side.</summary>
    public const float RailOverhang = 0.15f;

    /// <summary>The show's afternoon sun: warm and high, shadows short enough to keep figures readable.</summary>
    public static Sunlight Sun => new(new Vector3(50f, -30f, 0f), 1f, new Color(1f, 0.96f, 0.88f),
        new Color(0.66f, 0.72f, 0.92f), new Color(0.5f, 0.62f, 0.45f));

    /// <summary>The haze at the set's far end: clear to <paramref name="start"/>, gone by <paramref name="end"/>.</summary>
    public static Fog Haze(float start, float end) => new(Palette.Haze, start, end);

    /// <summary>Puts the show's sun, sky and haze on <paramref name="opening"/> (an open-air set).</summary>
    public static LevelOpening UnderSky(this LevelOpening opening, float hazeStart = 70f, float hazeEnd = 160f)
    {
        opening.sun = Sun;
        opening.fog = Haze(hazeStart, hazeEnd);
        opening.background = Palette.ShowSky;
        return opening;
    }

    public static Material LawnMaterial() => SceneProps.Solid("Lawn", Palette.Lawn, 0.05f);
    public static Material StripeMaterial() => SceneProps.Solid("LawnStripe", Palette.LawnStripe, 0.05f);
    public static Material WallMaterial() => SceneProps.Solid("SetWall", Palette.Indigo);
    public static Material RailMaterial() => SceneProps.Solid("SetRail", Palette.AmberDark, 0.4f);

    /// <summary>
    /// A slab of the lawn whose top is at <paramref name="top"/>, centred on (<paramref name="centre"/>.X, .Z).
    /// A colliding lawn is ground: on the ground layer and tagged as floor.
    /// </summary>
    public static SceneObject Lawn(Transform parent, string name, Vector2 size, Vector3 centre, bool collide = true, float depth = 1f)
    {
        var o = SceneProps.Box(parent, name, new Vector3(size.X, depth, size.Y), new Vector3(centre.X, centre.Y - depth * 0.5f, centre.Z), LawnMaterial(), collide);
        if (collide)
        {
            o.Layer = Layers.Ground;
            o.Tag = Constant.TAG_FLOOR;
        }
        return o;
    }

    /// <summary>Mown stripes across a lawn from <paramref name="zFrom"/> to <paramref name="zTo"/>, one every <paramref name="every"/> metres.</summary>
    public static void Stripes(Transform parent, float width, float zFrom, float zTo, float every, float top = 0f, float x = 0f)
    {
        var stripe = StripeMaterial();
        for (var z = zFrom; z + every * 0.5f <= zTo; z += every)
            SceneProps.Box(parent, "LawnStripe", new Vector3(width, 0.01f, every * 0.5f), new Vector3(x, top + 0.005f, z + every * 0.25f), stripe, collide: false);
    }

    /// <summary>An indigo wall of <paramref name="size"/> standing on <paramref name="foot"/> (its base centre), capped by the amber rail.</summary>
    public static SceneObject Wall(Transform parent, string name, Vector3 size, Vector3 foot, bool collide = true)
        => Wall(parent, name, size, foot, WallMaterial(), RailMaterial(), collide);

    static SceneObject Wall(Transform parent, string name, Vector3 size, Vector3 foot, Material wall, Material rail, bool collide)
    {
        var o = SceneProps.Box(parent, name, size, foot + new Vector3(0f, size.Y * 0.5f, 0f), wall, collide);
        SceneProps.Box(o.Transform, name + "Rail", new Vector3(size.X + 2f * RailOverhang, RailHeight, size.Z + 2f * RailOverhang),
            new Vector3(0f, size.Y * 0.5f + RailHeight * 0.5f, 0f), rail, collide: false);
        return o;
    }

    /// <summary>
    /// The set's surround: walls of <paramref name="height"/> along both sides of x = ±<paramref name="halfWidth"/>
    /// from z <paramref name="zNear"/> to <paramref name="zFar"/>, and a back wall across the far end
    /// (<paramref name="backHeight"/>, taller so it fills the view behind the play). Their feet stand at <paramref name="floor"/>.
    /// </summary>
    public static SceneObject Surround(Transform parent, float halfWidth, float zNear, float zFar, float height = 5f,
        float? backHeight = null, float floor = 0f, float thickness = 1f, bool collide = true, float x = 0f)
    {
        var root = new SceneObject("SetSurround", parent);
        var wall = WallMaterial();
        var rail = RailMaterial();
        var length = zFar - zNear;
        foreach (var side in new[] { -1f, 1f })
            Wall(root.Transform, side < 0 ? "SetWallLeft" : "SetWallRight", new Vector3(thickness, height, length),
                new Vector3(x + side * (halfWidth + thickness * 0.5f), floor, zNear + length * 0.5f), wall, rail, collide);
        Wall(root.Transform, "SetWallBack", new Vector3(2f * (halfWidth + thickness), backHeight ?? height * 1.8f, thickness),
            new Vector3(x, floor, zFar + thickness * 0.5f), wall, rail, collide);
        return root;
    }
}
