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
