using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Input;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.KnifeHunt;

/// <summary>
/// The knife fighter: walks where the joystick points and, whenever the player lets go, throws its
/// knife at the nearest hunter inside its sensing range once the throw is ready again.
/// </summary>
public sealed class PlayerThrowKnife : Player
{
    /// <summary>The thrown knife's scale, matching the model the hand holds.</summary>
    public const float ThrownKnifeScale = 4.575451f;
    const float ShowWeaponDelay = 0.5f;

    // Room for every hunter, so a sighting never grows the list in play.
    [NotCopied] public List<Transform> listTarget = new(64);
    [NotCopied] readonly Action showWeapon;

    public PlayerThrowKnife() => showWeapon = ShowWeapon;
    public float delayAttack = 0.8f;
    public float currentTimeAttack;
    public SceneObject? currentKnife;
    public List<SceneObject> listKnife = new();
    public Transform? currentTarget;
    public float speed;
    public AudioSource? audioRun;
    public SceneObject? bulletFly;
    // The thrown copy made hidden at the draw; it becomes bulletFly at the first throw.
    [NotCopied] SceneObject? readyKnife;
    public SceneObject? lightPoint;
    public Vector3 rangeInDark = Vector3.One;
    public SceneObject? radar;
    public SpriteRenderer? spriteRadar;
    public float alphaRadar = 0.5f;

    /// <summary>The stick's direction, or the movement keys' (read as the stick would be) when it is idle.</summary>
    public Vector2 MoveDirection
    {
        get
        {
            var d = joystick.Alive() ? joystick.Direction : Vector2.Zero;
            return d.LengthSquared() > 0f ? d : Actions.Move;
        }
    }

    /// <summary>A finger on the screen or a movement key held: the player is steering, so no throw.</summary>
    public bool IsSteering => Pointer.Held || Actions.Move.LengthSquared() > 0f;

    // The base's own first frame and per-frame walk belong to the red-light field, not here.
    protected override void OnCreated() { }

    protected override void OnStart() => GetRandomWeapon();

    public void GetRandomWeapon()
    {
        currentKnife = Knives.Draw(this, currentKnife, listKnife);
        readyKnife = Knives.Ready(readyKnife, currentKnife);
    }

    protected override void OnFixedStep()
    {
        var rb = mRigidbody;
        var dir = MoveDirection;
        if (ActorContext.IsRunning && dir.LengthSquared() > 0f)
        {
            if (audioRun.Alive() && !audioRun.IsPlaying) audioRun.Play();
            Transform.Forward = new Vector3(dir.X, 0f, dir.Y);
            if (rb != null)
            {
                mAnimator?.SetFloat(Animations.Speed, rb.Velocity.Length());
                rb.Velocity = Transform.Forward * (speed * Time.DeltaTime);
            }
        }
        else
        {
            if (audioRun.Alive()) audioRun.Stop();
            mAnimator?.SetFloat(Animations.Speed, -1f);
            if (rb != null) rb.Velocity = Vector3.Zero;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var t = other.Transform;
        if (t == Transform || other.SceneObject.GetComponent<ITakeDamage>() == null) return;
        if (!listTarget.Contains(t)) listTarget.Add(t);
    }

    protected override void OnTriggerExit(Collider other) => listTarget.Remove(other.Transform);

    protected override void OnFrame()
    {
        if (!ActorContext.IsRunning) return;
        currentTimeAttack -= Time.DeltaTime;
        if (IsSteering || listTarget.Count == 0 || currentTimeAttack > 0f) return;
        currentTimeAttack = delayAttack;
        currentTarget = GetTargetNear();
        if (currentTarget != null) Attack();
    }

    void Attack()
    {
        Face(currentTarget!);
        mAnimator?.SetTrigger(Animations.Attack);
    }

    /// <summary>The nearest sensed hunter; the earlier one in the list on a tie.</summary>
    Transform? GetTargetNear()
    {
        Transform? best = null;
        var bestD = float.PositiveInfinity;
        var p = Transform.Position;
        for (var i = 0; i < listTarget.Count; i++)
        {
            var t = listTarget[i];
            if (!t.Alive()) continue;
            var d = Vector3.DistanceSquared(p, t.Position);
            if (d < bestD)
            {
                bestD = d;
                best = t;
            }
        }
        return best;
    }

    /// <summary>Animation event at the release of the throw.</summary>
    public void ThrowKnife()
    {
        if (!currentTarget.Alive() || !currentKnife.Alive()) return;
        Face(currentTarget);
        bulletFly = Knives.Throw(bulletFly ?? readyKnife, currentKnife, currentTarget);
        var b = bulletFly.GetComponent<Bullet>();
        if (b != null) b.isPlayer = true;
        currentTarget = null;
        Invoke(showWeapon, ShowWeaponDelay);
    }

    public void ShowWeapon()
    {
        if (currentKnife.Alive()) currentKnife.SetActive(true);
    }

    /// <summary>Animation event at the end of the throw.</summary>
    public void EndThrow() { }

    public void Victory() => mAnimator?.SetTrigger(Animations.Victory);

    void Face(Transform target)
    {
        var d = target.Position - Transform.Position;
        if (d.LengthSquared() > 1e-8f) Transform.Forward = d;
    }

    public override void Die()
    {
        if (!ActorContext.IsRunning || isRevive) return;
        if (ragDoll.Alive())
        {
            ragDoll.Transform.Detach();
            ragDoll.SetActive(true);
        }
        SceneObject.SetActive(false);
        if (lightPoint.Alive()) lightPoint.Transform.SetParent(null);
        isDead = true;
        NoteDeath(blast: false);
        OfferRevive();
    }

    public override void Revive()
    {
        isRevive = true;
        if (ragDoll.Alive())
        {
            ragDoll.Transform.SetParent(Transform);
            ragDoll.Transform.LocalPosition = Vector3.Zero;
            ragDoll.SetActive(false);
        }
        if (lightPoint.Alive())
        {
            lightPoint.Transform.SetParent(Transform, false);
            lightPoint.Transform.LocalPosition = Vector3.Zero;
        }
        SceneObject.SetActive(true);
        isDead = false;
        var cam = CameraControl.Instance;
        if (cam.Alive())
        {
            cam.isFalling = false;
            cam.target = Transform;
            if (cam.playingMode != null) cam.ChangeModeCam(cam.playingMode, true);
        }
        StartSequence(ReviveEffect());
    }
}
