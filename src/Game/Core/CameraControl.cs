using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.Tweening;

namespace NineTrials.Game.Core;

/// <summary>
/// The level camera: timed switches between modes, then the follow mode's rule, run after all other
/// frame work so it sees where the target ended up this frame.
/// </summary>
public class CameraControl : SingletonComponent<CameraControl>
{

    /// <summary>Degrees per second of the orbit around a contestant falling to its death.</summary>
    public const float FallingOrbitSpeed = 20f;

    public Transform? target;
    public CameraModeInfo? homeMode;
    public CameraModeInfo? playingMode;
    public CameraModeInfo? victoryMode;
    public CameraModeInfo? loseMode;
    public CameraModeInfo? currentCamMode;
    public float durationChangeMode = 1f;
    public bool isTransition;
    public SceneObject? confetti;
    public bool isFalling;
    public Camera? mCamera;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (IsDuplicate) return;
        if (mCamera == null) mCamera = GetComponent<Camera>();
    }

    /// <summary>Moves (and for most modes turns) the camera into <paramref name="_mode"/> over <see cref="durationChangeMode"/>.</summary>
    public void ChangeModeCam(CameraModeInfo _mode, bool isRevive)
    {
        if (_mode == null)
        {
            Log.Error($"{this}: ChangeModeCam without a mode.");
            return;
        }
        isTransition = true;
        currentCamMode = _mode;
        var t = Transform;
        var c = t.Position;
        var d = durationChangeMode;
        Tween move;
        if (_mode.isFollow) move = RuleOf(_mode).Enter(t, _mode, TargetPosition(c), d);
        else
        {
            move = t.TweenMove(_mode.camPos, d);
            t.TweenRotate(_mode.camRotate, d);
        }
        move.OnComplete(() => EndTransition(_mode, isRevive));
    }

    /// <summary>Arrival of a switch: arriving in the playing view starts the level, or resumes it after a revive.</summary>
    public void EndTransition(CameraModeInfo _mode, bool isRevive)
    {
        isTransition = false;
        if (_mode != playingMode) return;
        var level = LevelManager.Instance;
        if (!level.Alive()) return;
        if (isRevive) level.Revive();
        else level.StartLevel();
    }

    /// <summary>A follow move into <see cref="victoryMode"/> with confetti.</summary>
    public void Victory()
    {
        currentCamMode = victoryMode;
        if (confetti.Alive()) confetti.SetActive(true);
        isTransition = true;
        var m = victoryMode;
        if (m == null || !m.isFollow) return;
        var t = Transform;
        var tp = TargetPosition(t.Position);
        t.TweenMove(new Vector3(tp.X, tp.Y + m.height, tp.Z - m.distance), durationChangeMode)
            .OnComplete(() => isTransition = false);
        t.TweenRotate(new Vector3(m.angle, 0f, 0f), durationChangeMode);
    }

    protected override void OnLateFrame()
    {
        var t = Transform;
        if (isFalling)
        {
            if (!target.Alive()) return;
            var tp = target.Position;
            // Orbit about the world up axis through the target, then face it again.
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -FallingOrbitSpeed * Time.DeltaTime * MathF.PI / 180f);
            var offset = Vector3.Transform(t.Position - tp, q);
            t.Position = tp + offset;
            if (offset.LengthSquared() > 1e-8f) t.LookAt(tp);
            return;
        }
        var m = currentCamMode;
        if (m == null || !m.isFollow || !target.Alive() || isTransition) return;
        RuleOf(m).Follow(t, m, target.Position);
    }

    static ICameraFollowRule RuleOf(CameraModeInfo mode) => mode.followRule ?? TrailBehind.Rule;

    Vector3 TargetPosition(Vector3 fallback)
    {
        if (target.Alive()) return target.Position;
        Log.Warn($"{this}: follow mode without a target; holding the camera's own position.");
        return fallback;
    }
}
