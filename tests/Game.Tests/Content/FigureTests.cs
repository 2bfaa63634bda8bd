/*
 * Runs contestants, guards and the doll in a headless host and checks their rigs, ragdolls,
 * animation graphs and materials. Most tests create the host first, build a figure, set animator
 * parameters, and then advance frames or seconds before reading bone positions or state names.
 * Parameters set on the animator show in the current state only after the host has run, so the
 * order of set, run and assert matters. The gallery test at the end plays a whole scene and looks
 * for logged complaints.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Hosting;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Content;

namespace NineTrials.Game.Tests.Content;

/// <summary>Stands in for the guard's component: the firing clip's events land here.</summary>
public sealed class GunProbe : Component
{
    /// <summary>
    /// Both must be assigned before the firing clip plays, since the handlers dereference them
    /// without a null check.
    /// </summary>
    public SceneObject? gun, muzzle;
    /// <summary>
    /// Counts the flashes. The muzzle object hides itself again, so its active state alone could
    /// not tell one shot from two.
    /// </summary>
    public int muzzles;
    public void ShowGun() => gun!.SetActive(true);
    public void ShowMuzzle() { muzzles++; muzzle!.SetActive(true); }
}

public class FigureTests
{
    /// <summary>
    /// A fixed frame time makes the number of frames in a given span the same on every machine.
    /// </summary>
    static HeadlessHost Host() => new() { FrameTime = 1f / 60f };

    public static IEnumerable<object[]> Kinds() => new[] { new object[] { "contestant" }, new object[] { "guard" } };

    /// <summary>
    /// Anything other than "guard" yields a contestant, so a misspelt kind would silently test the
    /// contestant twice.
    /// </summary>
    static Figure Make(string kind) => kind == "guard" ? Figures.CreateGuard() : Figures.CreateContestant();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Ragdoll_bones_mirror_the_body_in_the_order_the_ragdoll_expects(string kind)
    {
        var host = Host();
        var f = Make(kind);
        // Other code pairs Bones[i] with RagdollBones[i] and finds a bone through
        // HumanRig.IndexOf, so both arrays must follow the order of BoneNames exactly.
        Assert.Equal(HumanRig.BoneNames, f.Bones.Select(b => b.Name).ToArray());
        Assert.Equal(HumanRig.BoneNames, f.RagdollBones.Select(b => b.Name).ToArray());
        Assert.NotNull(f.Ragdoll);
        Assert.False(f.Ragdoll!.ActiveSelf);
        Assert.Same(f.Root.Transform, f.Ragdoll.Transform.Parent);
        Assert.Equal(Vector3.Zero, f.Ragdoll.Transform.LocalPosition);
        Assert.Equal(HumanRig.Pelvis, f.RagdollHip!.Name);
        Assert.NotNull(f.RagdollHip.SceneObject.GetComponent<RigidBody>());
        // Same rest pose bone by bone, and the controller drives the body, never the ragdoll.
        for (var i = 0; i < f.Bones.Length; i++)
        {
            Assert.Equal(f.Bones[i].LocalPosition, f.RagdollBones[i].LocalPosition);
            // If a ragdoll bone hung below the armature, the animator would move it along with the
            // body and fight the physics.
            Assert.False(f.RagdollBones[i].IsChildOf(f.Armature));
        }
        Assert.Same(f.Armature, f.Animator.rigRoot);
        Assert.Same(f.Bone(HumanRig.Head), f.Animator.BoundBone(HumanRig.Head));
        // Every body but the pelvis hangs on a joint to another ragdoll body.
        foreach (var rb in f.Ragdoll.GetComponentsInChildren<RigidBody>(includeInactive: true))
        {
            // The pelvis is the root of the joint chain and has no parent body to hang on.
            if (rb.Transform == f.RagdollHip) continue;
            var j = rb.GetComponent<Joint>();
            Assert.NotNull(j);
            // A joint to a body outside the ragdoll would pin the limb to something else when the
            // ragdoll is detached.
            Assert.True(j!.ConnectedBody!.Transform.IsChildOf(f.Ragdoll.Transform));
        }
        GC.KeepAlive(host);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void Ragdoll_activated_from_a_pose_starts_bone_by_bone_in_that_pose(int pose)
    {
        var host = Host();
        var ground = new SceneObject("Ground");
        // The box is 1 high and centred at -0.5, so its top face lies at y = 0, level with the
        // figure's feet.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(30, 1, 30);
        var f = Figures.CreateContestant();
        // An offset and a turn away from the origin expose a pose copied in local space where
        // world space is needed, or the other way round.
        f.Root.Transform.SetPositionAndRotation(new Vector3(2f, 0f, 5f), MathEx.Euler(0, 40f, 0));
        // The pose value is set before the trigger so that the Pose state is entered with the
        // right pose chosen.
        f.Animator.SetFloat(Animations.PoseValue, pose);
        f.Animator.SetTrigger(Animations.Pose);
        host.RunSeconds(0.5);

        // The swap as the contestant does it: detach, show the ragdoll (it copies the pose), hide the body.
        NineTrials.Game.Actors.Contestants.RagdollOn(f);
        var ragdoll = f.Ragdoll!;
        // Keeping the world position leaves the ragdoll where the body stands. Detaching it also
        // matters for the later step that deactivates the figure's root, which would otherwise
        // hide the ragdoll as well.
        ragdoll.Transform.SetParent(null, true);
        ragdoll.SetActive(true);
        for (var i = 0; i < f.Bones.Length; i++)
        {
            Assert.True(Vector3.Distance(f.Bones[i].Position, f.RagdollBones[i].Position) < 1e-4f, $"{f.Bones[i].Name} starts elsewhere");
            Assert.True(MathEx.Angle(f.Bones[i].Rotation, f.RagdollBones[i].Rotation) < 0.05f, $"{f.Bones[i].Name} starts turned");
        }
        // World positions are stored before physics runs, as the reference for the jump check
        // below.
        var start = f.RagdollBones.Select(b => b.Position).ToArray();
        f.Root.SetActive(false);

        // One physics step later it has barely moved: no limb is flung by overlapping shapes.
        host.Frame(0.02f);
        for (var i = 0; i < f.Bones.Length; i++) Assert.True(Vector3.Distance(start[i], f.RagdollBones[i].Position) < 0.05f, $"{f.Bones[i].Name} jumped");

        // And it falls as one body onto the ground.
        host.RunSeconds(3);
        var hip = f.RagdollHip!;
        // The ground is at y = 0, so the lower bound catches a hip that sinks through it and the
        // upper one a body that has stayed standing.
        Assert.InRange(hip.Position.Y, 0.02f, 0.6f);
        Assert.True(Vector3.Distance(hip.Position, f.RagdollBones[HumanRig.IndexOf(HumanRig.Head)].Position) < 0.8f, "the head came off");
        // The distance from hip joint to knee joint is the thigh's length in any pose. A gap of
        // more than 0.1 beyond it means the joint has come apart.
        Assert.True(Vector3.Distance(f.RagdollBones[HumanRig.IndexOf(HumanRig.UpperLegL)].Position, f.RagdollBones[HumanRig.IndexOf(HumanRig.LowerLegL)].Position) < HumanRig.UpperLegLength + 0.1f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Run_keeps_the_planted_foot_still_at_its_speed(int style)
    {
        var host = Host();
        // Smaller steps than the usual sixtieth locate the moment of touchdown more finely.
        host.FrameTime = 1f / 120f;
        var f = Figures.CreateContestant();
        var speed = 4.5f;
        f.Animator.SetFloat(Animations.Speed, speed);
        f.Animator.SetFloat(Animations.RunPose, style);
        f.Animator.SetTrigger(Animations.Run);
        // Lets the change into the run finish before measuring, since a blended pose would slide.
        host.RunSeconds(0.6);
        var foot = f.Bone(HumanRig.FootL);
        var plantedAt = (Vector3?)null;
        var worst = 0f;
        var plants = 0;
        var lowest = float.MaxValue;
        for (var i = 0; i < 240; i++)
        {
            // The test moves the root itself, 4.5 / 120 = 0.0375 m per frame. A planted foot stays
            // still in the world only if the clip carries it backwards at that same rate.
            f.Root.Transform.Position += new Vector3(0, 0, speed * host.FrameTime);
            host.Frame();
            var p = foot.Position;
            lowest = MathF.Min(lowest, p.Y);
            // The foot counts as planted while its bone is within 4 mm above the resting ankle
            // height, or below it.
            if (p.Y < HumanRig.AnkleHeight + 0.004f)
            {
                // The first frame of a contact fixes the reference point and lifting the foot
                // clears it, so slide is measured within one contact and the stride between two is
                // not counted.
                if (plantedAt == null) { plantedAt = p; plants++; }
                worst = MathF.Max(worst, MathF.Abs(p.Z - plantedAt.Value.Z));
            }
            else plantedAt = null;
        }
        // Without a touchdown the worst slide would remain 0 and the next assert would pass on
        // nothing.
        Assert.True(plants >= 3, $"the foot touched down {plants} times");
        Assert.True(worst < 0.03f, $"planted foot slid {worst:0.000} m");
        Assert.InRange(lowest, HumanRig.AnkleHeight - 0.02f, HumanRig.AnkleHeight + 0.01f);
    }

    [Fact]
    public void Contestant_graph_answers_the_game_parameters()
    {
        var host = Host();
        var a = Figures.CreateContestant().Animator;
        host.RunFrames(2);
        Assert.Equal("Idle", a.CurrentStateName);
        a.SetTrigger(Animations.Run);
        host.RunFrames(2);
        Assert.Equal("Run", a.CurrentStateName);
        a.SetFloat(Animations.PoseValue, 3);
        a.SetTrigger(Animations.Pose);
        host.RunFrames(2);
        Assert.Equal("Pose", a.CurrentStateName);
        // The name used as a trigger is also accepted as a bool; it is cleared first so that Pose
        // does not compete with the Idle trigger.
        a.SetBool(Animations.Pose, false);
        a.SetTrigger(Animations.Idle);
        host.RunFrames(2);
        Assert.Equal("Idle", a.CurrentStateName);
        a.SetTrigger(Animations.JumpGoal);
        host.RunFrames(2);
        Assert.Equal("JumpGoal", a.CurrentStateName);
        // No trigger is set here: JumpGoal has to run out and pass on to Victory by itself, as
        // Jump later does to Idle.
        host.RunSeconds(1.2);
        Assert.Equal("Victory", a.CurrentStateName);
        a.SetTrigger(Animations.Jump);
        host.RunFrames(2);
        Assert.Equal("Jump", a.CurrentStateName);
        host.RunSeconds(1.3);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void Guard_firing_clip_shows_the_gun_then_the_muzzle_flash()
    {
        var host = Host();
        var g = Figures.CreateGuard();
        // The probe sits on the figure's root, where the clip's events look for ShowGun and
        // ShowMuzzle.
        var probe = g.Root.AddComponent<GunProbe>();
        probe.gun = g.Gun;
        probe.muzzle = g.Muzzle;
        host.RunFrames(10);
        Assert.False(g.Gun!.ActiveSelf);
        Assert.False(g.Muzzle!.ActiveSelf);
        Assert.True(g.Gun.Transform.IsChildOf(g.Bone(HumanRig.HandR)));

        g.Animator.SetTrigger(Animations.Fire);
        // The waits add up: by 0.2 s the gun is out with no flash yet, by 0.6 s there has been one
        // flash, and by 2.1 s two.
        host.RunSeconds(0.2);
        Assert.True(g.Gun.ActiveSelf);
        Assert.Equal(0, probe.muzzles);
        host.RunSeconds(0.4);
        Assert.Equal(1, probe.muzzles);
        host.RunSeconds(1.5);
        Assert.Equal(2, probe.muzzles);
        // The flash is a flash: it hides itself again.
        Assert.False(g.Muzzle.ActiveSelf);
        Assert.Equal("Aim", g.Animator.CurrentStateName);
    }

    [Theory]
    [InlineData("Sleeve_L", HumanRig.LowerArmL)]
    [InlineData("Forearm_R", HumanRig.HandR)]
    [InlineData("Thigh_L", HumanRig.LowerLegL)]
    [InlineData("Shin_R", HumanRig.FootR)]
    public void A_limb_rounds_over_both_its_joints_so_no_bend_opens_a_gap(string part, string next)
    {
        var f = Figures.CreateContestant("Joints", withRagdoll: false, template: true);
        var limb = f.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Single(r => r.SceneObject.Name == part);
        // Adding the renderer's local position turns mesh vertices into the bone's space, the
        // space in which the next joint's local position is given.
        var points = limb.mesh!.Vertices.Select(v => v + limb.Transform.LocalPosition).ToArray();
        // Joints in the limb's bone: its own at the origin, the next one where the child bone hangs.
        foreach (var (joint, down) in new[] { (Vector3.Zero, false), (f.Bones[HumanRig.IndexOf(next)].LocalPosition, true) })
        {
            // The limb's radius at the joint: the greatest horizontal distance from the joint
            // among vertices less than 4 cm above or below it. Max throws if there are none, so a
            // limb that stops short fails here.
            var width = points.Where(p => MathF.Abs(p.Y - joint.Y) < 0.04f)
                .Max(p => new Vector2(p.X - joint.X, p.Z - joint.Z).Length());
            // Measures how far the limb runs past the joint, downwards for the far joint and
            // upwards for its own. With a radius of 0.06 it must reach at least 0.054.
            var reach = points.Max(p => down ? joint.Y - p.Y : p.Y - joint.Y);
            // A round end centred on the joint reaches past it by its radius: the neighbour turns inside it.
            Assert.True(reach >= 0.9f * width, $"{part} reaches {reach:0.000} past a joint where it is {width:0.000} wide");
        }
    }

    [Fact]
    public void Skin_given_to_the_body_renderer_dresses_every_clothed_part()
    {
        var host = Host();
        var f = Figures.CreateContestant();
        host.RunFrames(1);
        // Copies the current material and changes only the texture, then hands it to one renderer;
        // the next frame has to spread it to the other clothed parts.
        var m = new Material(f.BodyRenderer.sharedMaterial!) { MainTexture = Skins.Get("Tiger") };
        f.BodyRenderer.sharedMaterial = m;
        host.RunFrames(1);
        var clothed = f.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.SceneObject.Name is "Sleeve_L" or "Shin_R" or "Hips" or "Belly").ToList();
        Assert.Equal(4 * 2, clothed.Count); // body and ragdoll
        Assert.All(clothed.Where(r => !r.Transform.IsChildOf(f.Ragdoll!.Transform)), r => Assert.Same(m, r.sharedMaterial));
        // The ragdoll picks the skin up when it is shown.
        f.Ragdoll!.SetActive(true);
        host.RunFrames(1);
        Assert.All(clothed, r => Assert.Same(m, r.sharedMaterial));
    }

    [Fact]
    public void Doll_head_turns_on_its_own_and_the_idle_never_touches_it()
    {
        var host = Host();
        var d = Figures.CreateDoll();
        var head = d.DollHead!;
        Assert.Equal(new Vector3(270f, 0f, 0f), Round(head.LocalEulerAngles));
        // Facing along the body at yaw 0: the face (its forward once upright) points where the body does.
        host.RunFrames(5);
        var before = head.Rotation;
        // The same angles read back as 270 and 180, because the Euler angles come back in the
        // range from 0 to 360.
        head.LocalEulerAngles = new Vector3(-90f, -180f, 0f);
        host.RunSeconds(1.0);
        Assert.Equal(new Vector3(270f, 180f, 0f), Round(head.LocalEulerAngles));
        // A half turn is near 180 degrees. The second of running in between shows that the idle
        // clip did not pull the head back.
        Assert.True(MathEx.Angle(before, head.Rotation) > 150f);
        Assert.Null(d.Ragdoll);
        Assert.True(d.Root.Transform.LocalScale.Y > 2f);
    }

    [Fact]
    public void The_owl_lights_its_eyes_while_it_looks_back_over_its_body_and_keeps_to_a_figure_budget()
    {
        var host = Host();
        var d = Figures.CreateDoll();
        var doll = NineTrials.Game.Actors.Contestants.Doll(d);
        var parts = d.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var eyes = parts.Where(r => r.SceneObject.Name is Faces.OwlEyeL or Faces.OwlEyeR).ToList();
        Assert.Equal(2, eyes.Count);
        // Unlit material is what makes an eye glow. The colour is checked only for lit eyes; dark
        // ones may have any.
        void AssertEyes(bool lit)
        {
            Assert.All(eyes, e => Assert.Equal(lit, e.sharedMaterial!.Unlit));
            if (lit) Assert.All(eyes, e => Assert.Equal((Color32)Palette.Amber, (Color32)e.sharedMaterial!.Color));
        }

        host.RunFrames(3);
        AssertEyes(lit: false);
        // The level's own turn round to watch the field behind it, and back.
        doll.RotateHead();
        host.RunSeconds(0.6);
        AssertEyes(lit: true);
        doll.RotateHead();
        host.RunSeconds(0.6);
        AssertEyes(lit: false);

        var triangles = parts.Sum(r => r.mesh!.Triangles.Length / 3);
        Assert.InRange(triangles, 500, 1500);
    }

    [Fact]
    public void Figure_templates_copy_into_working_figures()
    {
        var host = Host();
        var t = Figures.CreateContestant("Template", template: true);
        Assert.True(t.Root.IsTemplate);
        var a = SceneObject.Instantiate(t.Root);
        var b = SceneObject.Instantiate(t.Root);
        var aa = a.GetComponent<AnimationController>()!;
        // Only the first copy is triggered, so the second staying in Idle proves that copies do
        // not share animator state.
        aa.SetTrigger(Animations.Run);
        host.RunFrames(3);
        Assert.Equal("Run", aa.CurrentStateName);
        Assert.Equal("Idle", b.GetComponent<AnimationController>()!.CurrentStateName);
        // The copied controller must point at its own skeleton; a reference left on the template
        // would animate the wrong bones.
        Assert.True(aa.rigRoot!.IsChildOf(a.Transform));
        Assert.False(a.Transform.Find("Ragdoll")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Gallery_scene_builds_and_plays_without_complaint()
    {
        var host = Host();
        GameSetup.Register(host.World);
        // Capture starts before the scene loads, so warnings raised while building it are caught
        // as well as those during play.
        using var cap = Log.Capture();
        host.World.Scenes.Load("Gallery");
        host.RunSeconds(4);
        Assert.Equal("Gallery", host.World.Scenes.ActiveName);
        Assert.DoesNotContain(cap.Lines, l => l.Level != LogLevel.Info);
        var figures = new List<AnimationController>();
        SceneObject.FindObjectsOfType(figures);
        Assert.True(figures.Count >= 24, $"{figures.Count} figures");
        Assert.Contains(figures, a => a.CurrentStateName == "Victory");
        Assert.Contains(figures, a => a.CurrentStateName == "Pose");
        Assert.Contains(figures, a => a.CurrentStateName == "Run");
    }

    /// <summary>
    /// Rounds to whole degrees and folds a full turn to zero, so 359.8 becomes 360 and then 0. The
    /// remainder keeps its sign: -90 stays -90.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X) % 360f, MathF.Round(v.Y) % 360f, MathF.Round(v.Z) % 360f);
}
