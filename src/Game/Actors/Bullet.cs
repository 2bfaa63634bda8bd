using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Physics;
using NineTrials.Game.Core;

namespace NineTrials.Game.Actors;

/// <summary>
/// A projectile (a guard's bullet or a thrown knife) that can hurt only its own target: every
/// physics step it sweeps the stretch it just flew and ignores every collider but the target's.
/// </summary>
public sealed class Bullet : Component
{
    /// <summary>Homing shots steer at this point above the target's origin.</summary>
    static readonly Vector3 HomingAim = new(0f, 0.5f, 0f);

    [NotCopied] Transform? target;
    public float speed;
    [NotCopied] Vector3 prePos;
    public SceneObject? renderObject;
    public float speedRotate;
    public float timeLife = 2f;
    public bool isFollow = true;
    [NotCopied] Vector3 poinTarget;
    public bool isPlayer;
    public AudioSource? flySound;
    public Vector3 originPoint;
    public List<SceneObject>? mList;
    public Transform? mParent;
    /// <summary>Straight shots aim this far above the target's origin at launch; a knife thrown across
    /// level ground aims at the chest instead, or it would sail over the head.</summary>
    public Vector3 launchAim = new(0f, 4f, 0f);

    // Room for a sweep through a crowd, so a shot in play never grows it.
    [NotCopied] readonly List<RaycastHit> hits = new(32);
    // Made with the shot: a pooled shot queues and cancels its hiding on every flight.
    [NotCopied] readonly Action hide;

    public Bullet() => hide = HideObject;

    public Transform? Target => target;
    public Vector3 PoinTarget => poinTarget;

    protected override void OnCreated()
    {
        originPoint = Transform.LocalPosition;
        mParent = Transform.Parent;
    }

    public void SetTarget(Transform _target, List<SceneObject>? _mList)
    {
        target = _target;
        poinTarget = target.Position + launchAim;
        Transform.LookAt(poinTarget);
        prePos = Transform.Position;
        if (flySound.Alive()) flySound.Play();
        if (_mList != null)
        {
            mList = _mList;
            _mList.Remove(SceneObject);
        }
        Invoke(hide, timeLife);
    }

    protected override void OnFixedStep()
    {
        if (target == null) return;
        var dt = Time.DeltaTime;
        if (isFollow) Transform.LookAt(target.Position + HomingAim);
        Transform.Position += Transform.Forward * (speed * dt);

        var pos = Transform.Position;
        var delta = pos - prePos;
        var length = delta.Length();
        if (length > MathEx.Epsilon && Sweep(prePos, delta / length, length)) return;
        prePos = pos;

        if (renderObject != null)
        {
            // The bullet's up, read as an axis of the model's own frame: a knife tumbles end over end.
            var spin = Quaternion.CreateFromAxisAngle(Transform.Up, speedRotate * dt * MathEx.Deg2Rad);
            renderObject.Transform.LocalRotation *= spin;
        }
    }

    /// <summary>True when the target was hit (and the bullet is spent).</summary>
    bool Sweep(Vector3 from, Vector3 dir, float length)
    {
        Physics.RaycastAll(from, dir, hits, length);
        for (var i = 0; i < hits.Count; i++)
        {
            var col = hits[i].Collider;
            if (col == null || col.Transform != target) continue;
            var victim = col.SceneObject.GetComponent<ITakeDamage>();
            if (victim == null) continue;
            victim.TakeDamage();
            HideObject();
            if (isPlayer && LevelManager.Instance is IKillCounter counter) counter.AddKill();
            return true;
        }
        return false;
    }

    public void HideObject()
    {
        CancelInvoke(hide);
        target = null;
        SceneObject.SetActive(false);
        Transform.LocalPosition = originPoint;
    }
}
