using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Navigation;
using NineTrials.Engine.Physics;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.KnifeHunt;

/// <summary>
/// A hunter: walks its beat or closes in on the contestant, sweeping the arena with its turning radar.
/// The contestant walking into the radar gets its knife, if the last throw has cooled down; hunters
/// are on one side and never aim at each other (a knife that misses can still find one). One hit kills.
/// </summary>
public sealed class PathFindingAI : Component, ITakeDamage
{
    /// <summary>Patrol changes come at least this many seconds apart.</summary>
    public const float MinChangePath = 3f;

    public AnimationController? mAnimator;
    public float moveSpeed = 2f;
    public NavAgent? meshAgent;
    public Transform? target;
    public Radar? radar;
    public float delayAttack = 2.5f;
    public float currentTimeAttack;
    public bool isRunning;
    public List<Transform> listDes = new();
    public SceneObject? ragDoll;
    public float timeChangePath = 6f;
    public float currentTimeChangePath;
    public float minScanSpeed = 40f;
    public float maxScanSpeed = 80f;
    public SceneObject? currentKnife;
    public List<SceneObject> listKnife = new();
    public SceneObject? bulletFly;
    /// <summary>The share of patrol changes that head for the contestant instead of a beat point.</summary>
    public float huntShare;
    /// <summary>A hunting hunter stops this far short of the contestant, so its fan sweeps over it.</summary>
    public float huntStandOff = 3f;
    // The thrown copy made hidden at the draw; it becomes bulletFly at the first throw.
    [NotCopied] SceneObject? readyKnife;

    [NotCopied] bool dead, standing;

    public bool IsDead => dead;

    protected override void OnStart()
    {
        if (meshAgent.Alive()) meshAgent.speed = moveSpeed;
        if (radar.Alive()) radar.speedRotate = Rng.Range(minScanSpeed, maxScanSpeed);
        GetRandomWeapon();
    }

    public void StartGame() => currentTimeAttack = 0f;

    public void GetRandomWeapon()
    {
        currentKnife = Knives.Draw(this, currentKnife, listKnife);
        readyKnife = Knives.Ready(readyKnife, currentKnife);
    }

    protected override void OnFrame()
    {
        if (!ActorContext.IsRunning) return;
        if (currentTimeAttack > 0f) currentTimeAttack -= Time.DeltaTime;
        // A target that died or left the arena no longer holds the hunter in place.
        if (target != null && !target.SceneObject.ActiveInHierarchy) EndEngagement();
        if (target != null) return;
        if (!isRunning)
        {
            NextGoal();
            isRunning = true;
        }
        currentTimeChangePath -= Time.DeltaTime;
        if (currentTimeChangePath <= 0f) NextGoal();
        // Standing at the point it walked to, not walking on the spot.
        if (!standing && meshAgent.Alive() && meshAgent.IsStopped)
        {
            standing = true;
            mAnimator?.SetFloat(Animations.Speed, -1f);
        }
    }

    /// <summary>The next walk: towards the contestant for <see cref="huntShare"/> of them, else a beat point.</summary>
    void NextGoal()
    {
        var level = LevelThrowKnife.mInstance;
        var prey = level.Alive() ? level.player : null;
        if (huntShare > 0f && prey.Alive() && prey!.SceneObject.ActiveInHierarchy && Rng.Value < huntShare)
        {
            var p = prey.Transform.Position;
            var from = Transform.Position - p;
            from.Y = 0f;
            var off = from.LengthSquared() > 1e-4f ? Vector3.Normalize(from) * MathF.Min(huntStandOff, from.Length()) : Vector3.Zero;
            currentTimeChangePath = Rng.Range(MinChangePath, MathF.Max(MinChangePath, timeChangePath));
            if (!meshAgent.Alive()) return;
            // Short of the contestant on the hunter's own side; behind a wall, the contestant's spot.
            standing = !meshAgent.SetDestination(p + off) && !meshAgent.SetDestination(p);
            mAnimator?.SetFloat(Animations.Speed, standing ? -1f : 1f);
            return;
        }
        SetDestination(RandomPoint());
    }

    Transform? RandomPoint() => listDes.Count == 0 ? null : listDes[Rng.Range(0, listDes.Count)];

    public void SetDestination(Transform? _des)
    {
        currentTimeChangePath = Rng.Range(MinChangePath, MathF.Max(MinChangePath, timeChangePath));
        if (_des == null || !meshAgent.Alive()) return;
        standing = !meshAgent.SetDestination(_des.Position);
        mAnimator?.SetFloat(Animations.Speed, standing ? -1f : 1f);
    }

    /// <summary>Something entered the radar's volume (the radar reports it).</summary>
    public void OnSighting(Collider other)
    {
        if (dead || !ActorContext.IsRunning) return;
        var t = other.Transform;
        var level = LevelThrowKnife.mInstance;
        if (!level.Alive() || !level.player.Alive() || t != level.player!.Transform) return;
        target = t;
        isRunning = false;
        if (meshAgent.Alive()) meshAgent.Stop();
        mAnimator?.SetFloat(Animations.Speed, -1f);
        currentTimeAttack -= Time.DeltaTime;
        Face(t);
        if (currentTimeAttack <= 0f) Attack();
    }

    void Attack()
    {
        mAnimator?.SetTrigger(Animations.Attack);
        currentTimeAttack = delayAttack;
        if (radar.Alive()) radar.isRotate = false;
    }

    void Face(Transform t)
    {
        var d = t.Position - Transform.Position;
        if (d.LengthSquared() > 1e-8f) Transform.Forward = d;
    }

    /// <summary>Animation event at the release of the throw.</summary>
    public void ThrowKnife()
    {
        if (target == null || dead || !currentKnife.Alive()) return;
        Face(target);
        // Its knife leaves isPlayer as the hunter's knives have it (false): a hunter's kill never counts.
        bulletFly = Knives.Throw(bulletFly ?? readyKnife, currentKnife, target);
    }

    /// <summary>Animation event at the end of the throw: back to scanning and patrolling.</summary>
    public void EndThrow() => EndEngagement();

    void EndEngagement()
    {
        if (radar.Alive()) radar.isRotate = true;
        target = null;
        isRunning = false;
        if (currentKnife.Alive()) currentKnife.SetActive(true);
    }

    public void TakeDamage() => Die();

    public void Die()
    {
        if (dead) return;
        dead = true;
        if (ragDoll.Alive())
        {
            ragDoll.Transform.Detach();
            ragDoll.SetActive(true);
        }
        SceneObject.SetActive(false);
        var level = LevelThrowKnife.mInstance;
        if (level.Alive())
        {
            level.listEnemies.Remove(this);
            if (level.player.Alive()) level.player.listTarget.Remove(Transform);
        }
    }
}

/// <summary>
/// The hunter's scanner: turns about its own up axis while <see cref="isRotate"/> and tells its
/// hunter what walks into its volume. It is a body of its own, so turning it moves one trigger
/// instead of reshaping the hunter's whole body every frame.
/// </summary>
public sealed class Radar : Component
{
    public float speedRotate;
    public bool isRotate = true;
    public PathFindingAI? owner;

    protected override void OnTriggerEnter(Collider other)
    {
        if (owner.Alive()) owner.OnSighting(other);
    }

    protected override void OnFrame()
    {
        if (!isRotate) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, speedRotate * Time.DeltaTime * MathEx.Deg2Rad);
        Transform.LocalRotation *= q;
    }
}
