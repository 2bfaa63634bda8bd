using NineTrials.Engine;

namespace NineTrials.Game.Actors;

/// <summary>A guard's gun: each shot sends a homing bullet at <see cref="target"/>, a spent one again where it can.</summary>
public sealed class Gun : Component
{
    public SceneObject? bullet;
    /// <summary>What the next shot aims at; set by the caller before <see cref="Fire"/>.</summary>
    public Transform? target;
    bool isFired;
    // Every bullet this gun has made; a hidden one is spent and flies again, so a field of shots
    // copies the template only as often as shots are in the air at once.
    [NotCopied] readonly List<SceneObject> shots = new(4);

    public bool IsFired => isFired;

    /// <summary>One of <paramref name="guns"/>, drawn at random, fires at <paramref name="target"/>.</summary>
    public static void FireOneAt(IReadOnlyList<Gun> guns, Transform target)
    {
        if (guns.Count == 0)
        {
            Log.Warn($"No guard gun to shoot {target.SceneObject.Name}.");
            return;
        }
        var gun = guns[Rng.Range(0, guns.Count)];
        gun.target = target;
        gun.Fire();
    }

    public void Fire()
    {
        if (bullet == null || target == null)
        {
            Log.Warn($"{this}: fired without a {(bullet == null ? "bullet template" : "target")}.");
            return;
        }
        Transform.LookAt(target.Position);
        // Made at the muzzle, so the bullet's first hit sweep starts where it leaves the gun.
        var copy = SpentShot() ?? Made(SceneObject.Instantiate(bullet, Transform.Position, Transform.Rotation));
        copy.SetActive(true);
        var b = copy.GetComponent<Bullet>();
        b?.SetTarget(target, null);
        copy.Transform.Position = Transform.Position;
        copy.Transform.Forward = Transform.Forward;
        isFired = true;
    }

    SceneObject? SpentShot()
    {
        for (var i = 0; i < shots.Count; i++)
        {
            var s = shots[i];
            if (s.Alive() && !s.ActiveSelf) return s;
        }
        return null;
    }

    SceneObject Made(SceneObject copy)
    {
        shots.Add(copy);
        return copy;
    }
}
