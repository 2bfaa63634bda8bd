/*
 * Checks that AnimationClip.Mirrored yields the left-right reflection of a clip. Two identical
 * symmetric rigs run in one host, one with the clip and one with its mirrored copy, and after each
 * batch of frames the world positions of their bones are compared. A bone on one figure is matched
 * with its opposite on the other, and its X is negated. The rig must itself be symmetric about X =
 * 0, or even a correct mirror would fail.
 */
using System.Numerics;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Hosting;

namespace NineTrials.Engine.Tests.AnimationTests;

public class MirroredClipTests
{
    /// <summary>
    /// Exchanges the side suffix and leaves other names alone: Arm_L becomes Arm_R, while Hips
    /// stays Hips. The clip uses it to retarget tracks, and the test uses it to pair bones.
    /// </summary>
    static string Swap(string bone) => bone.EndsWith("_L") ? bone[..^2] + "_R" : bone.EndsWith("_R") ? bone[..^2] + "_L" : bone;

    // A symmetric rig: hips in the middle, an arm with a hand on each side.
    static (SceneObject Root, AnimationController Anim) Rig(HeadlessHost host, AnimationClip clip)
    {
        var root = new SceneObject("Figure");
        var hips = new SceneObject("Hips", root.Transform);
        hips.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        foreach (var (side, x) in new[] { ("_L", -0.3f), ("_R", 0.3f) })
        {
            var arm = new SceneObject("Arm" + side, hips.Transform);
            arm.Transform.LocalPosition = new Vector3(x, 0.5f, 0f);
            var hand = new SceneObject("Hand" + side, arm.Transform);
            hand.Transform.LocalPosition = new Vector3(0f, -0.6f, 0f);
        }
        var anim = root.AddComponent<AnimationController>();
        var g = new AnimationGraph(clip.Name);
        g.DefaultState = g.AddState("Play", clip);
        anim.graph = g;
        return (root, anim);
    }

    /// <summary>
    /// Searches below the given root and not the whole world, because both figures have bones with
    /// the same names.
    /// </summary>
    static Vector3 World(SceneObject root, string bone) => FindDeep(root.Transform, bone)!.Position;

    /// <summary>
    /// Depth-first search that includes the starting transform and returns the first match, or null
    /// when the name is absent.
    /// </summary>
    static Transform? FindDeep(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var f = FindDeep(t.GetChild(i), name);
            if (f != null) return f;
        }
        return null;
    }

    [Fact]
    public void A_mirrored_clip_poses_the_rig_as_the_reflection_of_the_original()
    {
        // Lopsided on purpose: hips shifted and twisted, one arm raised forward and out, the other barely moved.
        var clip = new AnimationClip("Heave", 1f)
            .Position("Hips", 0f, new Vector3(0.2f, 0.9f, -0.1f)).Position("Hips", 0.5f, new Vector3(0.35f, 0.85f, -0.2f))
            .Rotation("Hips", 0f, 10f, 25f, 5f).Rotation("Hips", 0.5f, -5f, 40f, 12f)
            .Rotation("Arm_L", 0f, -70f, 10f, -30f).Rotation("Arm_L", 0.5f, -50f, 20f, -45f)
            .Rotation("Arm_R", 0f, 5f, 0f, 8f)
            .Event(0.25f, "Step");
        var mirrored = clip.Mirrored("Heave_Mirrored", Swap);

        Assert.Equal(clip.Length, mirrored.Length);
        Assert.Equal(clip.Loop, mirrored.Loop);
        Assert.Equal("Step", Assert.Single(mirrored.Events).FunctionName);

        var host = new HeadlessHost();
        var (a, _) = Rig(host, clip);
        var (b, _) = Rig(host, mirrored);
        for (var k = 0; k < 4; k++)
        {
            // Frames of 1/60 s: checked between keys, across the loop seam too.
            host.RunFrames(17);
            // The hands matter most here. An arm's own position depends on the hips alone, so a
            // wrong arm rotation shows up in the hand 0.6 below it.
            foreach (var bone in new[] { "Hips", "Arm_L", "Hand_L", "Arm_R", "Hand_R" })
            {
                var original = World(a, bone);
                var reflected = World(b, Swap(bone));
                var expected = new Vector3(-original.X, original.Y, original.Z);
                Assert.True(Vector3.Distance(expected, reflected) < 1e-4f, $"{bone} after {k + 1} checks: {reflected} is not the mirror of {original}");
            }
        }
    }
}
