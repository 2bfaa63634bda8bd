/*
 * Checks that a manager's Instance belongs to the current world, not to the whole process. Add
 * makes the host's world current before it creates the component, and Instance is then read for
 * whichever world was made current last. A host frame runs between a destruction and the checks on
 * it.
 */
using NineTrials.Engine;
using NineTrials.Engine.Hosting;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.Kit;

public class SingletonTests
{
    static T Add<T>(HeadlessHost host) where T : Component, new()
    {
        host.World.MakeCurrent();
        return new SceneObject(typeof(T).Name).AddComponent<T>();
    }

    [Fact]
    public void Each_world_has_its_own_instance_and_a_second_copy_destroys_itself()
    {
        var a = new HeadlessHost(1);
        var b = new HeadlessHost(2);
        var gmA = Add<GameManager>(a);
        gmA.runBoot = false;
        var guiB = Add<GUIManager>(b);

        a.World.MakeCurrent();
        Assert.Same(gmA, GameManager.Instance);
        Assert.Null(GUIManager.Instance);
        b.World.MakeCurrent();
        Assert.Null(GameManager.Instance);
        Assert.Same(guiB, GUIManager.Instance);

        // The copy is added while the first is registered, so the newcomer must go and the entry
        // must stay.
        var second = Add<GUIManager>(b);
        b.Frame();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(guiB, GUIManager.Instance);
    }

    [Fact]
    public void Per_scene_singletons_clear_when_destroyed_and_long_lived_ones_keep_their_entry()
    {
        var host = new HeadlessHost(1);
        var gui = Add<GUIManager>(host);
        var gm = Add<GameManager>(host);
        gm.runBoot = false;
        SceneObject.Destroy(gui.SceneObject);
        SceneObject.Destroy(gm.SceneObject);
        host.Frame();
        Assert.Null(GUIManager.Instance);
        Assert.Same(gm, GameManager.Instance);
        // The entry still refers to the destroyed object, so a null check passes and only Alive()
        // tells.
        Assert.False(GameManager.Instance.Alive());
    }
}
