/*
 * Checks the conventions of transforms, the copying of templates and the lookup of components.
 * Each test builds a headless host and then a small tree of scene objects, and reads poses or
 * references back without running a frame. Poses that pass through rotation are compared with
 * Near, since float trigonometry is not exact, while copied references are compared by identity.
 * Holder exists for the copy test: its fields cover the kinds of reference a copy must either
 * redirect or leave alone.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Hosting;

namespace NineTrials.Engine.Tests.Core;

public class TransformAndCopyTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // turning right faces +X
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]  // pitching up faces +Y
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_as_designers_expect(float x, float y, float z, float fx, float fy, float fz)
    {
        // The result is dropped: the host is built only so that the scene object made next has a
        // world to join.
        new HeadlessHost();
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    /// <summary>
    /// Angles are given from 0 up to 360, and must come back in that form: 300 has to return as
    /// 300, not as the equal turn of -60.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(45, 300, 0)]
    [InlineData(0, 0, 270)]
    public void Euler_round_trips(float x, float y, float z)
    {
        var back = MathEx.ToEuler(MathEx.Euler(x, y, z));
        Near(new Vector3(x, y, z), back, 1e-2f);
    }

    [Fact]
    public void Child_follows_parent_and_detach_keeps_the_world_pose()
    {
        new HeadlessHost();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Scale, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), the quarter turn
        // makes it (2, 0, 0), and the parent's place adds 10 on X.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        child.Transform.Detach();
        Assert.Null(child.Transform.Parent);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        // The child's own scale was 1; without a parent it must carry the doubling itself to keep
        // its size in the world.
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);

        var looker = new SceneObject("l").Transform;
        looker.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, looker.Forward);
    }

    sealed class Holder : Component
    {
        public SceneObject? inside;
        public Transform? insideTransform;
        public Holder? sibling;
        public SceneObject? outside;
        public List<Transform> bones = new();
        public int number;
        public Action? callback;
        public int pings;
        public void Ping() => pings++;
    }

    [Fact]
    public void Template_copy_points_inside_at_the_copy_and_keeps_outside_references()
    {
        var host = new HeadlessHost();
        var outsider = new SceneObject("outsider");
        var template = SceneObject.CreateTemplate("figure");
        var bone = new SceneObject("bone", template.Transform);
        var holder = template.AddComponent<Holder>();
        var other = bone.AddComponent<Holder>();
        holder.inside = bone;
        holder.insideTransform = bone.Transform;
        holder.sibling = other;
        holder.outside = outsider;
        holder.bones.Add(bone.Transform);
        holder.number = 7;
        // The delegate is bound to the template's component, so copying it unchanged would make
        // the copy's callback act on the template.
        holder.callback = holder.Ping;

        var copy = SceneObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var h = copy.GetComponent<Holder>()!;
        var copiedBone = copy.Transform.Find("bone")!;
        Assert.NotSame(holder, h);
        Assert.Equal(7, h.number);
        // References to anything under the template are redirected to the matching object in the
        // copy; the outsider is not in that tree, so it stays shared.
        Assert.Same(copiedBone.SceneObject, h.inside);
        Assert.Same(copiedBone, h.insideTransform);
        Assert.Same(copiedBone.SceneObject.GetComponent<Holder>(), h.sibling);
        Assert.Same(outsider, h.outside);
        // The list must be a new one as well as its contents: a shared list would let a change in
        // one figure reach the other.
        Assert.NotSame(holder.bones, h.bones);
        Assert.Same(copiedBone, Assert.Single(h.bones));
        h.callback!();
        // Counts on both sides show which component the callback reached: one ping on the copy,
        // none on the template.
        Assert.Equal(1, h.pings);
        Assert.Equal(0, holder.pings);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(template.ActiveInHierarchy);
        // Fails only if the search returns the template itself; finding nothing, or another object
        // of that name, passes.
        Assert.Null(host.World.Find("figure") is { } f && f == template ? f : null);
    }

    [Fact]
    public void Component_lookup_by_interface_reaches_children()
    {
        new HeadlessHost();
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        child.AddComponent<Damageable>();
        Assert.Null(root.GetComponent<IDamage>());
        Assert.NotNull(root.GetComponentInChildren<IDamage>());
        child.SetActive(false);
        // Inactive children are skipped unless asked for, so the same lookup fails here and
        // succeeds with the flag.
        Assert.Null(root.GetComponentInChildren<IDamage>());
        Assert.NotNull(root.GetComponentInChildren<IDamage>(includeInactive: true));
        Assert.Same(root.Transform, child.Transform.Root);
    }

    interface IDamage { }
    sealed class Damageable : Component, IDamage { }
}
