using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

namespace NineTrials.Game.SceneBuilders;

/// <summary>The scene's one sun and the ambient light from above and below.</summary>
public readonly record struct Sunlight(Vector3 Angles, float Intensity, Color Color, Color AmbientSky, Color AmbientGround);

/// <summary>Distance fog: clear up to <paramref name="Start"/>, wholly <paramref name="Color"/> from <paramref name="End"/> on.</summary>
public readonly record struct Fog(Color Color, float Start, float End);

/// <summary>What contestants pass through; left out, they collide with it.</summary>
[Flags]
public enum ContestantsPass
{
    None = 0,
    EachOther = 1,
    Ground = 2,
    Ragdolls = 4,
    /// <summary>Walkers on a plane: nothing pushes them and they fall through nothing.</summary>
    OnPlane = EachOther | Ground | Ragdolls,
}

/// <summary>How a level scene opens: its light, its sky, its canvas and its camera views.</summary>
public sealed class LevelOpening
{
    public Sunlight sun;
    public Fog? fog;
    public ContestantsPass contestants;
    /// <summary>The start screen's hint, the countdown and the revive prompt.</summary>
    public LevelCanvasOptions canvas = new();

    public CameraModeInfo home = null!;
    public CameraModeInfo playing = null!;
    /// <summary>Left out, these look like the playing view (see <see cref="LevelCanvas.BuildCamera"/>).</summary>
    public CameraModeInfo? victory, lose;
    /// <summary>Confetti at a win; a scene with its own celebration turns it off.</summary>
    public bool confetti = true;

    /// <summary>The colour behind the scene: the sky's, or with <see cref="CameraClear.SolidColor"/> a flat backdrop.</summary>
    public Color? background;
    public CameraClear clear = CameraClear.Sky;
    /// <summary>Camera settings a close or a far scene changes; left out, the camera's own.</summary>
    public float? fieldOfView, nearClip, farClip;
}

/// <summary>
/// The opening every level scene shares: contestant physics, sun and fog, then the level canvas and
/// the level object; <see cref="AddCamera"/> ends the build with the camera of the opening's views.
/// </summary>
public class LevelScene
{
    readonly World world;
    readonly LevelOpening opening;

    public LevelCanvasParts Canvas { get; }

    protected LevelScene(World world, LevelOpening opening, LevelCanvasParts canvas)
    {
        this.world = world;
        this.opening = opening;
        Canvas = canvas;
    }

    /// <summary>The opening, for a scene whose level object comes later.</summary>
    public static LevelScene Open(World world, LevelOpening opening)
        => new(world, opening, OpenCanvas(world, opening));

    /// <summary>The opening and the level object <paramref name="levelName"/>.</summary>
    public static LevelScene<T> Open<T>(World world, string levelName, LevelOpening opening) where T : Component, new()
    {
        var canvas = OpenCanvas(world, opening);
        var level = new SceneObject(levelName).AddComponent<T>();
        return new LevelScene<T>(world, opening, canvas, level);
    }

    static LevelCanvasParts OpenCanvas(World world, LevelOpening o)
    {
        var pass = o.contestants;
        if (pass.HasFlag(ContestantsPass.EachOther)) Physics.IgnoreLayerCollision(Layers.Contestant, Layers.Contestant);
        if (pass.HasFlag(ContestantsPass.Ground)) Physics.IgnoreLayerCollision(Layers.Contestant, Layers.Ground);
        if (pass.HasFlag(ContestantsPass.Ragdolls)) Physics.IgnoreLayerCollision(Layers.Contestant, Layers.Ragdoll);

        var s = o.sun;
        SceneProps.Sun(world, s.Angles, s.Intensity, s.Color, s.AmbientSky, s.AmbientGround);
        if (o.fog is { } fog)
        {
            var rs = world.RenderSettings;
            rs.Fog = true;
            rs.FogColor = fog.Color;
            rs.FogStart = fog.Start;
            rs.FogEnd = fog.End;
        }
        return LevelCanvas.Build(world, o.canvas);
    }

    /// <summary>
    /// The level camera in the opening's views, following <paramref name="target"/>. Call it last:
    /// late hooks run in the order objects were made, and the camera's follow must see where
    /// everything else ended up in the frame.
    /// </summary>
    public CameraControl AddCamera(Transform? target = null)
    {
        var o = opening;
        var control = LevelCanvas.BuildCamera(world, o.home, o.playing, o.victory, o.lose,
            o.confetti ? Canvas.Confetti : null);
        control.target = target;
        var cam = control.mCamera!;
        if (o.fieldOfView is { } fov) cam.fieldOfView = fov;
        if (o.nearClip is { } near) cam.nearClip = near;
        if (o.farClip is { } far) cam.farClip = far;
        cam.clear = o.clear;
        if (o.background is { } back) cam.backgroundColor = back;
        return control;
    }
}

/// <summary>An opened level scene with its level object.</summary>
public sealed class LevelScene<T> : LevelScene where T : Component
{
    public T Level { get; }

    internal LevelScene(World world, LevelOpening opening, LevelCanvasParts canvas, T level) : base(world, opening, canvas) => Level = level;
}
