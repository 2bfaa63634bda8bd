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
        light.intensity = 1.1f;
        world.RenderSettings.AmbientMode = AmbientMode.Trilight;
        world.RenderSettings.AmbientSkyColor = new Color(0.62f, 0.68f, 0.8f);
        world.RenderSettings.AmbientColor = new Color(0.5f, 0.5f, 0.52f);
        world.RenderSettings.AmbientGroundColor = new Color(0.35f, 0.3f, 0.25f);

        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 5.2f, -8.5f);
        cam.Transform.LookAt(new Vector3(0f, 1.2f, 4.2f));
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 50f;

        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, 0f, 6f);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.mesh = Shapes.Plane("Ground", 60f, 30);
        gr.sharedMaterial = new Material("Arena", Color.White) { MainTexture = Floor(), Smoothness = 0.05f };

        var facing = MathEx.Euler(0f, 180f, 0f);
        var number = 1;
        var hat = 0;
        var skin = 0;
        SceneObject Person(int col, int row, int cols)
        {
            var f = Figures.CreateContestant("Contestant " + number, number: number * 37 % 456 + 1, skin: Skins.Names[skin++ % Skins.Names.Length]);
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

        // Row 4: guards in their idles and one firing, the doll behind them.
        var masks = new[] { GuardMask.Circle, GuardMask.Triangle, GuardMask.Square, GuardMask.Triangle };
        for (var i = 0; i < 4; i++)
        {
            var g = Figures.CreateGuard("Guard " + i, mask: masks[i], gunVisible: i == 2);
            g.Root.Transform.Position = new Vector3((i - 1.5f) * Column * 1.2f, 0f, 4 * Row);
            g.Root.Transform.Rotation = facing;
            if (i < 3) g.Animator.SetFloat(Animations.Blend, i);
            else
            {
                g.Root.AddComponent<GalleryGuard>();
                g.Root.AddComponent<GalleryRepeat>().Set(Animations.Fire, 3f);
            }
        }

        var doll = Figures.CreateDoll();
        doll.Root.Transform.Position = new Vector3(0f, 0f, 5 * Row + 3.5f);
        doll.Root.Transform.Rotation = facing;
        doll.Root.AddComponent<GalleryDoll>().head = doll.DollHead;

        var music = new SceneObject("Song");
        var src = music.AddComponent<AudioSource>();
        src.clip = Sounds.Song;
        src.loop = true;
        src.playOnStart = true;
        src.volume = 0.4f;
    }

    // The sandy arena of the first challenge, with faint tracks.
    static Texture2D Floor()
    {
        var t = new Texture2D("ArenaSand", 128, 128);
        for (var y = 0; y < 128; y++)
        {
            for (var x = 0; x < 128; x++)
            {
                var k = 0.92f + 0.08f * MathF.Sin(x * 0.4f + MathF.Sin(y * 0.2f) * 2f) * MathF.Sin(y * 0.33f);
                t.SetPixel(x, y, new Color(0.89f * k, 0.77f * k, 0.56f * k));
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

    protected override void OnStart() => InvokeRepeating(nameof(Fire), 0.3f, every);

    public void Fire() => GetComponent<AnimationController>()?.SetTrigger(trigger);
}

/// <summary>Receives the firing clip's events the way the game's guard does.</summary>
public sealed class GalleryGuard : Component
{
    public void ShowGun() => SceneObject.Transform.FindDeep("Gun")?.SceneObject.SetActive(true);
    public void ShowMuzzle() => SceneObject.Transform.FindDeep("Muzzle")?.SceneObject.SetActive(true);
}

/// <summary>Turns the doll's head round and back, as the level does on each light.</summary>
public sealed class GalleryDoll : Component
{
    public Transform? head;

    protected override void OnStart() => InvokeRepeating(nameof(Turn), 4f, 3f);

    public void Turn()
    {
        if (head == null) return;
        var yaw = head.LocalEulerAngles.Y;
        head.TweenLocalRotate(new Vector3(-90f, yaw - 180f, 0f), 0.5f);
    }
}
