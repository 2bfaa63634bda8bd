using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Navigation;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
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
    /// <summary>A hunting hunter stops this far short of the contestant, its fan on it.</summary>
    public float huntStandOff = 3f;
    /// <summary>Only this many hunters, the nearest to the contestant, hunt it at once; the rest keep their beats. Zero: all hunt.</summary>
    public int pack;
    /// <summary>Seconds from a sighting to the throw, the hunter squared up to its target and its fan
    /// locked and lit: time for a person who sees it to step off the line.</summary>
    public float windUp;
    /// <summary>The glow at its feet and the lamp on its brow, lit in the dark.</summary>
    public SceneObject? darkLamps, browLamp;
    // The thrown copy made hidden at the draw; it becomes bulletFly at the first throw.
    [NotCopied] SceneObject? readyKnife;

    [NotCopied] bool dead, standing;
    [NotCopied] float aimLeft = -1f;

    /// <summary>Its walk heads for the contestant, and its fan turns to the contestant instead of sweeping.</summary>
    public bool IsHunting { get; private set; }

    /// <summary>Squared up and about to throw.</summary>
    public bool IsAiming => aimLeft >= 0f;

    public bool IsDead => dead;

    protected override void OnStart()
    {
        if (meshAgent.Alive()) meshAgent.speed = moveSpeed;
        if (radar.Alive()) radar.speedRotate = Rng.Range(minScanSpeed, maxScanSpeed);
        GetRandomWeapon();
    }

    public void StartGame() => currentTimeAttack = 0f;

    public void ShowLamps(bool on)
    {
        if (darkLamps.Alive()) darkLamps!.SetActive(on);
        if (browLamp.Alive()) browLamp!.SetActive(on);
    }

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
        if (target != null)
        {
            if (aimLeft < 0f) return;
            Face(target);
            aimLeft -= Time.DeltaTime;
            if (aimLeft < 0f) Throw();
            return;
        }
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
        if (huntShare > 0f && prey.Alive() && prey!.SceneObject.ActiveInHierarchy && InPack(level!, prey.Transform.Position) && Rng.Value < huntShare)
        {
            var p = prey.Transform.Position;
            var from = Transform.Position - p;
            from.Y = 0f;
            var off = StandOff(p, from);
            currentTimeChangePath = Rng.Range(MinChangePath, MathF.Max(MinChangePath, timeChangePath));
            IsHunting = true;
            if (!meshAgent.Alive()) return;
            // Short of the contestant on the hunter's own side; failing that, the contestant's spot.
            standing = !meshAgent.SetDestination(p + off) && !meshAgent.SetDestination(p);
            mAnimator?.SetFloat(Animations.Speed, standing ? -1f : 1f);
            return;
        }
        IsHunting = false;
        SetDestination(RandomPoint());
    }

    /// <summary>
    /// Where to stand off from the contestant: on the hunter's own side if the contestant can be seen
    /// from there, else the nearest of eight spots round it that has a clear view; with none, zero
    /// (walk up to it). A hunter behind a wall would never see it, and one walking up to it blind
    /// would only walk into its knife.
    /// </summary>
    Vector3 StandOff(Vector3 prey, Vector3 from)
    {
        var reach = MathF.Min(huntStandOff, from.Length());
        if (reach < 1e-3f) return Vector3.Zero;
        var own = Vector3.Normalize(from);
        if (Clear(prey, own, reach)) return own * reach;
        var best = Vector3.Zero;
        var bestD = float.PositiveInfinity;
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            if (!Clear(prey, dir, huntStandOff)) continue;
            var d = Vector3.DistanceSquared(prey + dir * huntStandOff, Transform.Position);
            if (d < bestD) { bestD = d; best = dir * huntStandOff; }
        }
        return best;
    }

    static bool Clear(Vector3 from, Vector3 dir, float length) =>
        !Physics.Raycast(from + new Vector3(0f, Radar.SightHeight, 0f), dir, length, Radar.Blockers);

    /// <summary>Whether fewer than <see cref="pack"/> living hunters stand nearer the contestant than this one.</summary>
    bool InPack(LevelThrowKnife level, Vector3 prey)
    {
        if (pack <= 0) return true;
        var mine = Vector3.DistanceSquared(Transform.Position, prey);
        var nearer = 0;
        var hunters = level.listEnemies;
        var before = true; // on a tie the hunter earlier in the list is the nearer
        for (var i = 0; i < hunters.Count && nearer < pack; i++)
        {
            var h = hunters[i];
            if (h == this) { before = false; continue; }
            if (!h.Alive()) continue;
            var d = Vector3.DistanceSquared(h.Transform.Position, prey);
            if (d < mine || (d == mine && before)) nearer++;
        }
        return nearer < pack;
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
        if (currentTimeAttack <= 0f && aimLeft < 0f) Attack();
    }

    /// <summary>Locks on: the fan stops and lights, and the throw follows after <see cref="windUp"/>.</summary>
    void Attack()
    {
        currentTimeAttack = delayAttack;
        if (radar.Alive()) radar.Lock(true);
        aimLeft = windUp;
        if (windUp <= 0f) Throw();
    }

    void Throw()
    {
        aimLeft = -1f;
        mAnimator?.SetTrigger(Animations.Attack);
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
        aimLeft = -1f;
        if (radar.Alive()) radar.Lock(false);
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
/// hunter when the contestant steps into the fan drawn on the floor. The fan stops at the first
/// crate or wall it meets, and so does the sight: a hunter never sees through a wall. Its box
/// volume (a body of its own, so turning it moves one trigger, not the hunter's whole body) only
/// says when the contestant is near enough for the fan to be checked.
/// </summary>
public sealed class Radar : Component
{
    public float speedRotate;
    public bool isRotate = true;
    public PathFindingAI? owner;
    /// <summary>The fan on the floor: its width where it starts and at its far end, where it starts, how far it reaches unblocked.</summary>
    public float nearWidth = 0.9f, farWidth = 2.6f, start = 0.3f, reach = 5f;
    /// <summary>The drawn fan, squeezed to the reach left once a wall cuts it short.</summary>
    public Transform? fan;

    /// <summary>Sight lines run this high over the floor: under a crate's top, over a fallen body.</summary>
    public const float SightHeight = 0.6f;
    /// <summary>What stops a sight line: crates, pillars and walls.</summary>
    public const int Blockers = 1 << Layers.Default;

    /// <summary>The fan's look while it sweeps, and once it has locked on the contestant.</summary>
    public Material? sweeping, locked;
    public MeshRenderer? fanRenderer;

    [NotCopied] Collider? near;
    [NotCopied] bool inFan;

    /// <summary>Stops the sweep and lights the fan (a lock on the contestant), or lets it sweep again.</summary>
    public void Lock(bool on)
    {
        isRotate = !on;
        if (fanRenderer.Alive() && (on ? locked : sweeping) is { } m) fanRenderer!.sharedMaterial = m;
    }

    /// <summary>How far the fan reaches now.</summary>
    public float Reach { get; private set; } = 5f;

    protected override void OnStart() => Reach = reach;

    protected override void OnTriggerEnter(Collider other)
    {
        var level = LevelThrowKnife.mInstance;
        if (level.Alive() && level.player.Alive() && other.Transform == level.player!.Transform) near = other;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other != near) return;
        near = null;
        inFan = false;
    }

    protected override void OnFrame()
    {
        if (isRotate)
        {
            var step = speedRotate * Time.DeltaTime;
            // A hunter on the contestant's trail shines its lamp ahead at it rather than round about.
            var level = LevelThrowKnife.mInstance;
            if (owner.Alive() && owner!.IsHunting && level.Alive() && level.player.Alive())
                step = Toward(level.player!.Transform.Position, MathF.Abs(speedRotate) * TrackShare * Time.DeltaTime);
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * MathEx.Deg2Rad);
            Transform.LocalRotation *= q;
        }
        Clip();
        if (near == null) return;
        if (!near.SceneObject.ActiveInHierarchy) { near = null; inFan = false; return; }
        var now = Covers(Transform.Position, Transform.Forward, near.Transform.Position, Contestants.Radius);
        // A step into the fan is a sighting; standing in it is not a second one.
        if (now && !inFan && owner.Alive()) owner.OnSighting(near);
        inFan = now;
    }

    /// <summary>A hunting fan turns to its prey this many times faster than it sweeps.</summary>
    const float TrackShare = 1.5f;

    /// <summary>The turn (degrees, at most <paramref name="most"/>) about the up axis that brings the fan round to face <paramref name="at"/>.</summary>
    float Toward(Vector3 at, float most)
    {
        var f = Transform.Forward;
        var d = at - Transform.Position;
        if (d.X * d.X + d.Z * d.Z < 1e-6f) return 0f;
        // Positive turns about +Y carry +Z towards +X.
        var angle = MathF.Atan2(f.Z * d.X - f.X * d.Z, f.X * d.X + f.Z * d.Z) * MathEx.Rad2Deg;
        return Math.Clamp(angle, -most, most);
    }

    /// <summary>Cuts the fan at the nearest crate or wall along its middle and its two far corners.</summary>
    void Clip()
    {
        var from = Transform.Position + new Vector3(0f, SightHeight, 0f);
        var f = Transform.Forward;
        f.Y = 0f;
        if (f.LengthSquared() < 1e-6f) return;
        f = Vector3.Normalize(f);
        var side = new Vector3(f.Z, 0f, -f.X) * (farWidth * 0.5f);
        var r = reach;
        r = MathF.Min(r, Ray(from, f * reach, reach));
        r = MathF.Min(r, Ray(from, f * reach + side, reach));
        r = MathF.Min(r, Ray(from, f * reach - side, reach));
        r = MathF.Max(r, start + 0.2f);
        if (MathF.Abs(r - Reach) < 0.02f) return;
        Reach = r;
        if (fan.Alive()) fan!.LocalScale = new Vector3(1f, 1f, r / reach);
    }

    /// <summary>How far along the fan's axis a sight line towards <paramref name="to"/> runs before something stops it.</summary>
    float Ray(Vector3 from, Vector3 to, float axis)
    {
        var length = to.Length();
        if (!Physics.Raycast(from, to / length, out var hit, length, Blockers)) return axis;
        return hit.Distance / length * axis;
    }

    /// <summary>Whether a body of <paramref name="radius"/> at <paramref name="at"/> stands in this fan, cut to its reach now.</summary>
    public bool Covers(Vector3 origin, Vector3 forward, Vector3 at, float radius)
        => InFan(origin, forward, at, radius, nearWidth, farWidth, start, reach, Reach / reach);

    /// <summary>The fan's shape on the floor as drawn: from <paramref name="start"/> to <paramref name="full"/>
    /// along <paramref name="forward"/>, widening from <paramref name="near"/> to <paramref name="far"/>, the
    /// whole squeezed along its length to <paramref name="squeeze"/>.</summary>
    public static bool InFan(Vector3 origin, Vector3 forward, Vector3 at, float radius, float near, float far, float start, float full, float squeeze)
    {
        var f = new Vector3(forward.X, 0f, forward.Z);
        if (f.LengthSquared() < 1e-6f || squeeze <= 0f) return false;
        f = Vector3.Normalize(f);
        var d = new Vector3(at.X - origin.X, 0f, at.Z - origin.Z);
        var along = Vector3.Dot(d, f);
        if (along < start * squeeze - radius || along > full * squeeze + radius) return false;
        var across = MathF.Abs(d.X * f.Z - d.Z * f.X);
        var t = Math.Clamp((along / squeeze - start) / MathF.Max(full - start, 1e-3f), 0f, 1f);
        return across <= (near + (far - near) * t) * 0.5f + radius;
    }
}
