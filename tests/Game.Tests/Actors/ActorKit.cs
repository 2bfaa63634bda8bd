using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Hosting;
using NineTrials.Engine.Physics;
using NineTrials.Game.Actors;

namespace NineTrials.Game.Tests.Actors;

/// <summary>Counts hits; stands in for anything a bullet or trap can hurt.</summary>
sealed class DamageProbe : Component, ITakeDamage
{
    public int hits;
    public void TakeDamage() => hits++;
}

/// <summary>Counts jumps; stands in for a runner.</summary>
sealed class JumpProbe : Component, IJump
{
    public int jumps;
    public void Jump() => jumps++;
}

/// <summary>Small scenes for the actor tests: a headless world without gravity and a few builders.</summary>
sealed class ActorKit
{
    public readonly HeadlessHost Host;
    public World World => Host.World;

    public ActorKit(int seed = 7)
    {
        Host = new HeadlessHost(seed) { FrameTime = 1f / 50f };
        Host.World.MakeCurrent();
        Physics.Gravity = Vector3.Zero;
    }

    /// <summary>Builds objects so that their created hooks run only once every field is set, as a scene builder does.</summary>
    public T Build<T>(Func<T> build)
    {
        World.MakeCurrent();
        World.BeginBatch();
        try { return build(); }
        finally { World.EndBatch(); }
    }

    public static CapsuleCollider Capsule(SceneObject o)
    {
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = 0.4f;
        c.Height = 1.8f;
        c.Center = new Vector3(0f, 0.9f, 0f);
        return c;
    }

    /// <summary>A standing body that bullets can hit, with a collider on its own object as contestants have.</summary>
    public DamageProbe Probe(string name, Vector3 at) => Build(() =>
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        Capsule(o);
        return o.AddComponent<DamageProbe>();
    });

    /// <summary>An inactive bullet template.</summary>
    public static SceneObject BulletTemplate(float speed = 30f, bool follow = true, float life = 2f)
    {
        var t = SceneObject.CreateTemplate("Bullet");
        var b = t.AddComponent<Bullet>();
        b.speed = speed;
        b.isFollow = follow;
        b.timeLife = life;
        return t;
    }

    public Gun Gun(Vector3 at, SceneObject bullet) => Build(() =>
    {
        var o = new SceneObject("Gun");
        o.Transform.Position = at;
        var g = o.AddComponent<Gun>();
        g.bullet = bullet;
        return g;
    });

    public List<Bullet> Bullets()
    {
        var list = new List<Bullet>();
        World.FindObjectsOfType(list, includeInactive: true);
        return list;
    }

    public static AudioSource Audio(SceneObject o, string clip = "clip", double seconds = 1)
    {
        var a = o.AddComponent<AudioSource>();
        a.clip = AudioClip.Silence(clip, seconds);
        return a;
    }
}
