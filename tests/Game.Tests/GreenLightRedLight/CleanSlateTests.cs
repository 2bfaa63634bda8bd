using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.Tweening;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.GreenLightRedLightTests;

/// <summary>What Level_1 sets up for itself is gone when the next scene is built; what survives the load keeps going.</summary>
public sealed class CleanSlateTests
{
    [Fact]
    public void The_next_scene_starts_from_default_physics_and_lighting_and_surviving_tweens_run_on()
    {
        using var f = new Level1Fixture();
        f.Launch();
        Assert.True(f.World.RenderSettings.Fog);
        Assert.True(Physics.GetIgnoreLayerCollision(Layers.Contestant, Layers.Ground));
        Physics.Gravity = new Vector3(0f, -3f, 0f);

        var keeper = new SceneObject("Keeper");
        SceneObject.DontDestroyOnLoad(keeper);
        keeper.Transform.TweenMove(new Vector3(0f, 0f, 10f), 2f);
        var doomed = new SceneObject("Doomed");
        var doomedTween = doomed.Transform.TweenMove(new Vector3(5f, 0f, 0f), 2f);

        // A scene that sets nothing of its own shows what it inherits.
        f.World.Scenes.Register("Bare", _ => new SceneObject("Nothing"));
        f.World.Scenes.Load("Bare");
        f.Host.RunUntilScene("Bare", 10);
        f.Host.RunSeconds(0.5);

        var defaults = new RenderSettings();
        var now = f.World.RenderSettings;
        Assert.Equal((defaults.Fog, defaults.AmbientMode, defaults.AmbientColor, defaults.FogEnd), (now.Fog, now.AmbientMode, now.AmbientColor, now.FogEnd));
        Assert.False(Physics.GetIgnoreLayerCollision(Layers.Contestant, Layers.Ground));
        Assert.False(Physics.GetIgnoreLayerCollision(Layers.Contestant, Layers.Contestant));
        Assert.Equal(PhysicsWorld.DefaultGravity, Physics.Gravity);
        // The first scene's rule is meant for the whole game.
        Assert.True(Physics.GetIgnoreLayerCollision(Layers.PassThrough, Layers.PassThrough));

        Assert.InRange(keeper.Transform.Position.Z, 1f, 9.9f);
        Assert.True(f.World.Tweens.IsTweening(keeper.Transform));
        Assert.False(doomedTween.IsActive);
    }
}
