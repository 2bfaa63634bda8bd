using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.Tweening;
using NineTrials.Game.Content;

namespace NineTrials.Game.Scenes;

/// <summary>
/// A look at all the content: every figure in each of its clips, with hats, skins and props,
/// facing a fixed camera. Not part of the game's flow; opened by name from the desktop program.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    // Spacing chosen so neighbours' swinging arms never cross.
    const float Column = 1.35f;
    const float Row = 2.2f;

    [SceneBuilder(Name)]
    static void Build(World world)
    {
        var sun = new SceneObject(RenderSettings.SceneLightName);
        sun.Transform.Rotation = MathEx.Euler(50f, 25f, 0f);
        var light = sun.AddComponent<Light>();
        // Sun plus sky light adds up to about one on a face turned to both, so colours stay saturated.
        light.intensity = 0.8f;
        world.RenderSettings.AmbientMode = AmbientMode.Trilight;
        world.RenderSettings.AmbientSkyColor = new Color(0.42f, 0.46f, 0.55f);
        world.RenderSettings.AmbientColor = new Color(0.34f, 0.34f, 0.36f);
        world.RenderSettings.AmbientGroundColor = new Color(0.24f, 0.21f, 0.18f);

        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 5.6f, -6.6f);
        cam.Transform.LookAt(new Vector3(0f, 1.0f, 5.2f));
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 55f;

        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, 0f, 6f);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.mesh = Shapes.Plane("Ground", 60f, 30, tiles: 10f);
        gr.sharedMaterial = new Material("Arena", Color.White) { MainTexture = Floor(), Smoothness = 0.05f };

        var facing = MathEx.Euler(0f, 180f, 0f);
        var number = 1;
        var hat = 0;
        var skin = 0;
        SceneObject Person(int col, int row, int cols)
        {
            // Half the crowd in the plain teal tracksuit, the rest showing the shop's skins.
            var look = number % 2 == 1 ? Skins.Default : Skins.Names[1 + skin++ % (Skins.Names.Length - 1)];
            var f = Figures.CreateContestant("Contestant " + number, number: number * 37 % 97 + 1, skin: look);
            number++;
            f.Root.Transform.Position = new Vector3((col - (cols - 1) / 2f) * Column, 0f, row * Row);
            f.Root.Transform.Rotation = facing;
            // Every other figure wears a hat, so both looks are on show.
            if (col % 2 == 0) Hats.Create(Hats.Names[hat++ % Hats.Names.Length], f.HatMount);
            return f.Root;
        }

        // Row 0: the five idles.
        for (var i = 0; i < 5; i++) Person(i, 0, 5).GetComponent<AnimationController>()!.SetFloat(Animations.Blend, i);

        // Row 1: standing, walking and the three runs, in place.
        var moves = new (float Speed, float Style)[] { (0f, 0f), (Animations.WalkSpeed, 0f), (Animations.RunReferenceSpeed, 0f), (Animations.RunReferenceSpeed, 1f), (Animations.RunReferenceSpeed, 2f) };
        for (var i = 0; i < moves.Length; i++)
        {
            var a = Person(i, 1, moves.Length).GetComponent<AnimationController>()!;
            a.SetFloat(Animations.Speed, moves[i].Speed);
            a.SetFloat(Animations.RunPose, moves[i].Style);
            a.SetTrigger(Animations.Run);
        }

        // Row 2: the five freezes.
        for (var i = 0; i < 5; i++)
        {
            var a = Person(i, 2, 5).GetComponent<AnimationController>()!;
            a.SetFloat(Animations.PoseValue, i);
            a.SetTrigger(Animations.Pose);
        }

        // Row 3: jump, the goal jump, and the two victories.
        var jumper = Person(0, 3, 4);
        jumper.AddComponent<GalleryRepeat>().Set(Animations.Jump, 1.6f);
        var goal = Person(1, 3, 4);
        goal.AddComponent<GalleryRepeat>().Set(Animations.JumpGoal, 3.2f);
        for (var i = 0; i < 2; i++)
        {
            var a = Person(2 + i, 3, 4).GetComponent<AnimationController>()!;
            a.SetFloat(Animations.Blend, i);
            a.SetTrigger(Animations.Victory);
        }

        // Guards in their idles and one firing; the doll at the far end.
        var visors = new[] { GuardVisor.Amber, GuardVisor.Tangerine, GuardVisor.Honey, GuardVisor.Tangerine };
        for (var i = 0; i < 4; i++)
        {
            var g = Figures.CreateGuard("Guard " + i, visor: visors[i], gunVisible: i == 2);
            // On the flanks, as they stand along the field, turned a little towards the middle.
            var side = i < 2 ? -1f : 1f;
            g.Root.Transform.Position = new Vector3(side * (4.4f + 0.5f * (i % 2)), 0f, 1.2f + 2.6f * (i % 2));
            g.Root.Transform.Rotation = MathEx.Euler(0f, 180f + side * 25f, 0f);
            if (i < 3) g.Animator.SetFloat(Animations.Blend, i);
            else
            {
                g.Root.AddComponent<GalleryGuard>();
                g.Root.AddComponent<GalleryRepeat>().Set(Animations.Fire, 3f);
            }
        }

        var doll = Figures.CreateDoll();
        doll.Root.Transform.Position = new Vector3(0f, 0f, 5 * Row + 3.5f);
        // Its back to the camera, as it stands in the level: the head turns round to show its lit eyes.
        doll.Root.Transform.Rotation = Quaternion.Identity;
        doll.Root.AddComponent<GalleryDoll>().head = doll.DollHead;

        // Beside the doll: the figures of the later challenges.
        Later(Figures.CreateContestant("Puller A", number: 101, graph: Animations.Puller), -6.2f, a => { a.SetFloat(Animations.Blend, 0); a.SetTrigger(Animations.Pull); });
        Later(Figures.CreateContestant("Puller B", number: 102, graph: Animations.Puller), -4.9f, a => { a.SetFloat(Animations.Blend, 1); a.SetTrigger(Animations.Pull); });
        Later(Figures.CreateContestant("Thrower", number: 103, graph: Animations.Thrower), -3.6f, null).Root.AddComponent<GalleryRepeat>().Set(Animations.Attack, 1.5f);
        Later(Figures.CreateContestant("Climber", number: 104, graph: Animations.Climber), 3.6f, a => a.SetTrigger(Animations.ConnectWall));
        Later(Figures.CreateContestant("Fighter", number: 105, graph: Animations.Climber), 4.9f, a => a.SetTrigger(Animations.IdleFight)).Root.AddComponent<GalleryRepeat>().Set(Animations.Attack, 1.2f);
        Later(Figures.CreateBoss(), 6.4f, a => a.SetTrigger(Animations.IdleFight)).Root.AddComponent<GalleryRepeat>().Set(Animations.Attack, 2.1f);

        var music = new SceneObject("Song");
        var src = music.AddComponent<AudioSource>();
        src.clip = Sounds.Song;
        src.loop = true;
        src.playOnStart = true;
        src.volume = 0.4f;
    }

    static Figure Later(Figure f, float x, Action<AnimationController>? setup)
    {
        f.Root.Transform.Position = new Vector3(x, 0f, 5 * Row);
        f.Root.Transform.Rotation = MathEx.Euler(0f, 180f, 0f);
        f.Root.AddComponent<GalleryGuard>();
        setup?.Invoke(f.Animator);
        return f;
    }

    // The show's mown lawn, with faint mowing tracks.
    static Texture2D Floor()
    {
        var t = new Texture2D("ArenaLawn", 128, 128);
        for (var y = 0; y < 128; y++)
        {
            for (var x = 0; x < 128; x++)
            {
                // Whole periods across the tile, so repeats meet without a seam.
                var a = 2f * MathF.PI / 128f;
                var k = 0.95f + 0.04f * MathF.Sin(a * 8f * x + 1.8f * MathF.Sin(a * 2f * y)) * MathF.Sin(a * 5f * y);
                t.SetPixel(x, y, new Color(0.31f * k, 0.62f * k, 0.4f * k));
            }
        }
        t.MarkChanged();
        return t;
    }
}

/// <summary>Fires a trigger now and then, so one-shot clips keep playing in the gallery.</summary>
public sealed class GalleryRepeat : Component
{
    public string trigger = "";
    public float every = 2f;

    public void Set(string t, float seconds)
    {
        trigger = t;
        every = seconds;
    }

    protected override void OnStart() => InvokeRepeating(Fire, 0.3f, every);

    public void Fire() => GetComponent<AnimationController>()?.SetTrigger(trigger);
}

/// <summary>Receives the clips' events in place of the game's components: the guard's gun and flash are shown, blows and throws land nowhere.</summary>
public sealed class GalleryGuard : Component
{
    public void ShowGun() => SceneObject.Transform.FindDeep("Gun")?.SceneObject.SetActive(true);
    public void ShowMuzzle() => SceneObject.Transform.FindDeep("Muzzle")?.SceneObject.SetActive(true);
    public void ThrowKnife() { }
    public void EndThrow() { }
    public void AttackHit() { }
    public void AttackHit(int num) { }
    public void AttackHitFinish() { }
}

/// <summary>Turns the doll's head round and back, as the level does on each light.</summary>
public sealed class GalleryDoll : Component
{
    public Transform? head;

    protected override void OnStart() => InvokeRepeating(Turn, 4f, 3f);

    public void Turn()
    {
        if (head == null) return;
        var yaw = head.LocalEulerAngles.Y;
        head.TweenLocalRotate(new Vector3(-90f, yaw - 180f, 0f), 0.5f);
    }
}
