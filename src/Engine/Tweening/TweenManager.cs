/*
 * Keeps a world's tweens, advances them once per frame, and offers the calls that create them.
 * Tweens and TransformTweens build a tween and hand it to Add on a world's manager; Update then
 * steps it until it ends. Ended tweens stay in the list, marked inactive, until Compact removes
 * them. Callbacks may add tweens during a pass, so the passes that can run callbacks walk by index
 * up to a count taken beforehand.
 */
using System.Numerics;

namespace NineTrials.Engine.Tweening;

/// <summary>Runs the world's tweens once per frame, after the delayed calls.</summary>
public sealed class TweenManager
{
    readonly World world;
    readonly List<Tween> running = new();

    internal TweenManager(World world) => this.world = world;

    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in running) if (t.IsActive) n++;
            return n;
        }
    }

    /// <summary>
    /// Returns the tween in its own type, so callers can chain setters or read Value. Add a tween
    /// only once: listed twice, it would advance twice a frame.
    /// </summary>
    public T Add<T>(T tween) where T : Tween
    {
        running.Add(tween);
        return tween;
    }

    internal void Update(float dt)
    {
        // Tweens added by callbacks during this pass lie beyond n and get their first step on the
        // next one.
        var n = running.Count;
        // Feeds the check after the loop: of 10 listed, 5 ended trigger the removal and 4 don't.
        var finished = 0;
        for (var i = 0; i < n; i++)
        {
            var t = running[i];
            if (!t.IsActive) { finished++; continue; }
            // A throwing setter or callback ends only its own tween, and the rest still run. With
            // RethrowExceptions set, the filter lets the exception go on to the caller.
            try { t.Update(dt); }
            catch (Exception e) when (!world.RethrowExceptions)
            {
                Log.Error($"Tween on {t.Target} failed: {e}");
                t.Kill();
            }
            if (!t.IsActive) finished++;
        }
        // Finished tweens go once they are half the list, so a long level's list stops growing.
        if (finished > 0 && finished * 2 >= running.Count) Compact();
    }

    /// <summary>
    /// Must not run during a pass over the list, since removal shifts the indexes.
    /// </summary>
    internal void Compact() => running.RemoveAll(static t => !t.IsActive);

    /// <summary>Kills every tween of <paramref name="target"/> (a transform's tweens also count as its object's).</summary>
    public int Kill(object target, bool complete = false)
    {
        var killed = 0;
        // With complete, callbacks run inside this loop. Tweens they start lie beyond n and
        // survive, even on the same target.
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var t = running[i];
            if (!t.IsActive) continue;
            // An object matches its transform's tweens, but a transform doesn't match tweens aimed
            // at its object.
            if (ReferenceEquals(t.Target, target) || (t.Target is Transform tr && ReferenceEquals(tr.SceneObject, target)))
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    public void KillAll(bool complete = false)
    {
        var n = running.Count;
        for (var i = 0; i < n; i++) running[i].Kill(complete);
    }

    /// <summary>
    /// Uses the same matching as Kill; a tween still waiting out its delay counts.
    /// </summary>
    public bool IsTweening(object target)
    {
        foreach (var t in running)
        {
            if (t.IsActive && (ReferenceEquals(t.Target, target) || (t.Target is Transform tr && ReferenceEquals(tr.SceneObject, target)))) return true;
        }
        return false;
    }
}

/// <summary>Value tweens and kills on the current world.</summary>
public static class Tweens
{
    /// <summary>
    /// Without a target, no object's destruction ends the tween. Keep the returned object to read
    /// Value, as the setters return the base type.
    /// </summary>
    public static FloatTween To(float from, float to, float duration, Action<float> setter, object? target = null)
        => World.Current.Tweens.Add(new FloatTween(from, to, duration, setter, target));

    /// <summary>
    /// Chosen when both ends are ints and the lambda is untyped: 0 to 1 yields just 0 and 1, while
    /// 0f to 1f gives a smooth float tween.
    /// </summary>
    public static IntTween To(int from, int to, float duration, Action<int> setter, object? target = null)
        => World.Current.Tweens.Add(new IntTween(from, to, duration, setter, target));

    public static VectorTween To(Vector3 from, Vector3 to, float duration, Action<Vector3> setter, object? target = null)
        => World.Current.Tweens.Add(new VectorTween(from, to, duration, setter, target));

    /// <summary>Calls back after <paramref name="delay"/> seconds; dies quietly with its target.</summary>
    public static Tween DelayedCall(float delay, Action callback, object? target = null)
        => World.Current.Tweens.Add(new DelayTween(delay, target)).OnComplete(callback);

    /// <summary>
    /// Looks only in the current world, whereas KillTweens searches the transform's own.
    /// </summary>
    public static int Kill(object target, bool complete = false) => World.Current.Tweens.Kill(target, complete);
    public static void KillAll(bool complete = false) => World.Current.Tweens.KillAll(complete);
    public static bool IsTweening(object target) => World.Current.Tweens.IsTweening(target);
}

/// <summary>Tweens of a transform; each starts from the transform's pose when its delay has passed.</summary>
public static class TransformTweens
{
    /// <summary>
    /// An object's tweens run with its own world; one that has no world uses the current one.
    /// </summary>
    static TweenManager M(Transform t) => (t.SceneObject.World ?? World.Current).Tweens;

    public static Tween TweenMove(this Transform t, Vector3 end, float duration) => M(t).Add(new MoveTween(t, end, duration, false));
    public static Tween TweenLocalMove(this Transform t, Vector3 end, float duration) => M(t).Add(new MoveTween(t, end, duration, true));
    /// <summary>
    /// The index picks the axis (0 X, 1 Y, 2 Z) and the last argument local or world space.
    /// </summary>
    public static Tween TweenMoveX(this Transform t, float x, float duration) => M(t).Add(new AxisMoveTween(t, 0, x, duration, false));
    public static Tween TweenMoveY(this Transform t, float y, float duration) => M(t).Add(new AxisMoveTween(t, 1, y, duration, false));
    public static Tween TweenMoveZ(this Transform t, float z, float duration) => M(t).Add(new AxisMoveTween(t, 2, z, duration, false));
    public static Tween TweenLocalMoveX(this Transform t, float x, float duration) => M(t).Add(new AxisMoveTween(t, 0, x, duration, true));
    public static Tween TweenLocalMoveY(this Transform t, float y, float duration) => M(t).Add(new AxisMoveTween(t, 1, y, duration, true));
    public static Tween TweenLocalMoveZ(this Transform t, float z, float duration) => M(t).Add(new AxisMoveTween(t, 2, z, duration, true));

    /// <summary>Turns to the world Euler angles the shorter way.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 eulerDegrees, float duration) => M(t).Add(new RotateTween(t, MathEx.Euler(eulerDegrees), duration, false));
    public static Tween TweenRotate(this Transform t, Quaternion rotation, float duration) => M(t).Add(new RotateTween(t, rotation, duration, false));
    /// <summary>
    /// Full turns are lost in the quaternion: 450 degrees ends up as 90. TweenSpin keeps them.
    /// </summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 eulerDegrees, float duration) => M(t).Add(new RotateTween(t, MathEx.Euler(eulerDegrees), duration, true));
    public static Tween TweenLocalRotate(this Transform t, Quaternion rotation, float duration) => M(t).Add(new RotateTween(t, rotation, duration, true));

    /// <summary>Turns by Euler degrees relative to the current local rotation; several full turns are kept.</summary>
    public static Tween TweenSpin(this Transform t, Vector3 byEulerDegrees, float duration) => M(t).Add(new SpinTween(t, byEulerDegrees, duration));

    /// <summary>
    /// waypoints leave out the start, since the path adds the position at which it begins.
    /// samplesPerSegment matters only for CatmullRom.
    /// </summary>
    public static Tween TweenPath(this Transform t, Vector3[] waypoints, float duration, PathType type = PathType.Linear, int samplesPerSegment = 10)
        => M(t).Add(new PathTween(t, waypoints, duration, type, samplesPerSegment, false));

    public static Tween TweenLocalPath(this Transform t, Vector3[] waypoints, float duration, PathType type = PathType.Linear, int samplesPerSegment = 10)
        => M(t).Add(new PathTween(t, waypoints, duration, type, samplesPerSegment, true));

    public static Tween TweenShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, bool fadeOut = true)
        => M(t).Add(new ShakeScaleTween(t, duration, new Vector3(strength), vibrato, fadeOut));

    public static Tween TweenScale(this Transform t, Vector3 end, float duration)
    {
        var start = t.LocalScale;
        // Passing t as target lets KillTweens find the tween and ends it when the object is
        // destroyed.
        return M(t).Add(new VectorTween(start, end, duration, v => t.LocalScale = v, t));
    }

    public static int KillTweens(this Transform t, bool complete = false) => M(t).Kill(t, complete);
}
