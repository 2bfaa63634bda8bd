/*
 * Builds a scene of 1000 random contestants plus a leader in the player's look and a follower that
 * refers to the leader, runs one frame so the components dress them, then counts the results.
 * Contestant sets each figure up inside the scene's builder, before that frame, because hat and
 * skin are chosen when the components start.
 */
using NineTrials.Engine;
using NineTrials.Engine.Hosting;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Core;
using NineTrials.Game.Shop;

namespace NineTrials.Game.Tests.Shop;

public class CrowdDressTests
{
    /// <summary>
    /// Own is the material the figure began with; a body that no longer uses it has been given a
    /// skin.
    /// </summary>
    sealed record Dressed(LoadCurrentHat Head, LoadCurrentSkin Body, Material Own);

    static Dressed Contestant(int i, LoadCurrentHat? refHat = null, LoadCurrentSkin? refSkin = null)
    {
        var o = new SceneObject("C" + i);
        var r = o.AddComponent<MeshRenderer>();
        var own = new Material("own", Color.White);
        r.sharedMaterial = own;
        var head = o.AddComponent<LoadCurrentHat>();
        foreach (var n in new[] { "Cap", "Crown", "Halo" })
        {
            // Hats start switched off, so an active one was put on by the component.
            var h = new SceneObject(n, o.Transform);
            h.SetActive(false);
            head.listHat.Add(h);
        }
        head.isRandom = true;
        head.refrenHat = refHat;
        var body = o.AddComponent<LoadCurrentSkin>();
        body.bodyRender = r;
        body.isRandom = true;
        body.refrenSkin = refSkin;
        return new Dressed(head, body, own);
    }

    [Fact]
    public void About_one_crowd_contestant_in_five_wears_a_hat_and_one_in_five_a_skin_independently_and_references_are_copied()
    {
        var host = new HeadlessHost(11);
        var crowd = new List<Dressed>();
        Dressed? leader = null, follower = null;
        host.World.Scenes.Register("Crowd", _ =>
        {
            var gm = new SceneObject("GM").AddComponent<GameManager>();
            gm.runBoot = false;
            gm.listTextureSkin = new List<Texture2D> { new("Default", 2, 2), new("Tiger", 2, 2), new("Gold", 2, 2) };
            for (var i = 0; i < 1000; i++) crowd.Add(Contestant(i));
            // A figure in the player's look, and one that copies it.
            gm.currentHat = new ItemData { id = 2, name = "Crown" };
            gm.currentSkin = new ItemData { id = 3, name = "Gold" };
            leader = Contestant(-1);
            // Only the leader stops being random. The follower keeps isRandom set, so the checks
            // at the end also show that a reference wins over chance.
            leader.Head.isRandom = leader.Body.isRandom = false;
            follower = Contestant(-2, leader.Head, leader.Body);
        });
        host.World.Scenes.LoadImmediately("Crowd");
        host.Frame();

        var hats = crowd.Count(c => c.Head.currentHat is { ActiveSelf: true });
        var skins = crowd.Count(c => c.Body.bodyRender!.sharedMaterial != c.Own);
        var both = crowd.Count(c => c.Head.currentHat != null && c.Body.bodyRender!.sharedMaterial != c.Own);
        // One in five of 1000 is 200, with a standard deviation of about 13, so the range allows
        // roughly three either way. Independent choices give 1000 × 0.2 × 0.2 = 40 with both; if a
        // hat brought a skin along, that count would be near 200.
        Assert.InRange(hats, 160, 240);
        Assert.InRange(skins, 160, 240);
        Assert.InRange(both, 20, 65);
        Assert.All(crowd, c => Assert.True(c.Head.listHat.Count(h => h.ActiveSelf) <= 1));

        Assert.Equal(("Crown", "Crown"), (leader!.Head.currentHat?.Name, follower!.Head.currentHat?.Name));
        Assert.True(follower.Head.currentHat!.ActiveSelf);
        Assert.Equal("Gold", leader.Body.bodyRender!.sharedMaterial!.MainTexture?.Name);
        // The follower shares the very same material instance, not one that only looks alike.
        Assert.Same(leader.Body.bodyRender.sharedMaterial, follower.Body.bodyRender!.sharedMaterial);
    }
}
