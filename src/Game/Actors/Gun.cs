using NineTrials.Engine;

namespace NineTrials.Game.Actors;

/// <summary>A guard's gun: each shot makes a new homing bullet aimed at <see cref="target"/>.</summary>
public sealed class Gun : Component
{
    public SceneObject? bullet;
    /// <summary>What the next shot aims at; set by the caller before <see cref="Fire"/>.</summary>
    public Transform? target;
    bool isFired;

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
        var copy = SceneObject.Instantiate(bullet, Transform.Position, Transform.Rotation);
        copy.SetActive(true);
        var b = copy.GetComponent<Bullet>();
        b?.SetTarget(target, null);
        copy.Transform.Position = Transform.Position;
        copy.Transform.Forward = Transform.Forward;
        isFired = true;
    }
}
