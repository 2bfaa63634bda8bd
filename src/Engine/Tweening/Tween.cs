/*
 * Moves transforms, numbers and vectors from a start to an end value over time. The base class
 * keeps the clock and the loop arithmetic, while subclasses supply Begin, which prepares the start
 * state, and Apply, which writes the value for an eased progress. Update waits out the delay, runs
 * Begin once, then Apply per frame, until Finish applies the closing value and runs the callbacks.
 * Kill stops that path early or jumps to Finish.
 */
using System.Numerics;

namespace NineTrials.Engine.Tweening;

public enum LoopType { Restart, Yoyo }

public enum PathType { Linear, CatmullRom }

/// <summary>
/// An animation of one value over time. Start values are taken when the delay has passed, the
/// eased value is applied each frame, and the last frame lands exactly on the end value.
/// A tween whose target was destroyed ends quietly without its completion callback.
/// </summary>
public abstract class Tween
{
    float elapsed;
    /// <summary>
    /// Set just before Begin runs, from Update or from Kill, so the start state is captured once
    /// and loops replay from it.
    /// </summary>
    bool begun;
    Action? onUpdate, onComplete;

    public object? Target { get; private set; }
    public float Duration { get; private set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Easing.Default;
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    /// <summary>Eased progress 0..1 of the current loop, for update callbacks.</summary>
    public float Progress { get; private set; }

    protected Tween(object? target, float duration)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
    }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    public Tween SetDelay(float delay)
    {
        if (delay < 0f)
        {
            Log.Warn($"Tween delay {delay} is negative; using 0.");
            delay = 0f;
        }
        Delay = delay;
        return this;
    }

    /// <summary>Number of plays; −1 loops forever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        // Zero counts as one play. Any negative count plays forever, because Update only honours a
        // limit above zero.
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    public Tween SetTarget(object? target) { Target = target; return this; }
    public Tween OnUpdate(Action callback) { onUpdate += callback; return this; }
    public Tween OnComplete(Action callback) { onComplete += callback; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end and calls back first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        // With a destroyed target there is nothing to write the end value to, so the tween just
        // stops without callbacks.
        if (complete && TargetAlive)
        {
            // A tween killed during its delay has no start state yet. PathTween, for one, builds
            // its points in Begin and needs them to find the end.
            if (!begun) { begun = true; Begin(); }
            Finish();
            return;
        }
        IsActive = false;
    }

    protected abstract void Begin();
    protected abstract void Apply(float easedT);
    protected bool TargetAlive => Target switch
    {
        Component c => !c.IsDestroyed,
        SceneObject o => !o.IsDestroyed,
        Transform tr => !tr.SceneObject.IsDestroyed,
        _ => true,
    };

    /// <summary>
    /// An even number of yoyo plays ends back at the start: 2 plays give 0, 3 give 1. An endless
    /// tween gives 1, used when Kill completes it.
    /// </summary>
    float FinalT => LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f;

    internal void Update(float dt)
    {
        if (!IsActive) return;
        if (!TargetAlive) { IsActive = false; return; }
        elapsed += dt;
        // The small tolerance absorbs rounding in the summed frame times, so the delay doesn't run
        // one frame long.
        if (elapsed + 1e-6f < Delay) return;
        if (!begun) { begun = true; Begin(); }
        var t = elapsed - Delay;
        // Leaves before the divisions by Duration below. Loops have no effect here: a zero-length
        // tween finishes at once, even an endless one.
        if (Duration <= 0f) { Finish(); return; }
        // With Duration 2 and t 5 the quotient is 2.5, so the index is 2 (the third play) and
        // local is 0.5. With three loops, t 6 gives index 3 and finishes. The tolerance counts a
        // sum just short of a boundary as having reached it.
        var loopIndex = (int)MathF.Floor(t / Duration + 1e-6f);
        if (Loops > 0 && loopIndex >= Loops) { Finish(); return; }
        var local = MathEx.Clamp01(t / Duration - loopIndex);
        // Odd indexes run backwards: 0.25 into the second play becomes 0.75. The flip comes before
        // easing, so the way back retraces the same curve.
        if (LoopType == LoopType.Yoyo && (loopIndex & 1) == 1) local = 1f - local;
        Progress = Easing.Evaluate(Ease, local);
        Apply(Progress);
        onUpdate?.Invoke();
    }

    void Finish()
    {
        // The closing progress bypasses the ease, so subclasses get exactly 0 or 1 and can write
        // their stored end value.
        Progress = FinalT;
        Apply(Progress);
        // State changes before the callbacks run, so they see a completed tween, and a Kill from
        // inside them does nothing.
        IsActive = false;
        IsComplete = true;
        onUpdate?.Invoke();
        onComplete?.Invoke();
    }
}

sealed class MoveTween : Tween
{
    readonly Transform t;
    readonly Vector3 end;
    readonly bool local;
    Vector3 start;

    public MoveTween(Transform t, Vector3 end, float duration, bool local) : base(t, duration)
    {
        this.t = t; this.end = end; this.local = local;
    }

    protected override void Begin() => start = local ? t.LocalPosition : t.Position;

    protected override void Apply(float k)
    {
        var p = Vector3.Lerp(start, end, k);
        if (k == 1f) p = end;
        if (local) t.LocalPosition = p; else t.Position = p;
    }
}

sealed class AxisMoveTween : Tween
{
    readonly Transform t;
    readonly int axis;
    readonly float end;
    readonly bool local;
    float start;

    public AxisMoveTween(Transform t, int axis, float end, float duration, bool local) : base(t, duration)
    {
        this.t = t; this.axis = axis; this.end = end; this.local = local;
    }

    protected override void Begin()
    {
        var p = local ? t.LocalPosition : t.Position;
        start = axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;
    }

    protected override void Apply(float k)
    {
        var v = k == 1f ? end : MathEx.LerpUnclamped(start, end, k);
        // Reads the position afresh and changes one component, so tweens running on the other axes
        // aren't overwritten.
        var p = local ? t.LocalPosition : t.Position;
        if (axis == 0) p.X = v; else if (axis == 1) p.Y = v; else p.Z = v;
        if (local) t.LocalPosition = p; else t.Position = p;
    }
}

sealed class RotateTween : Tween
{
    readonly Transform t;
    readonly Quaternion end;
    readonly bool local;
    Quaternion start;

    public RotateTween(Transform t, Quaternion end, float duration, bool local) : base(t, duration)
    {
        this.t = t; this.end = end; this.local = local;
    }

    protected override void Begin() => start = local ? t.LocalRotation : t.Rotation;

    protected override void Apply(float k)
    {
        // Slerp takes the shorter arc.
        var q = k == 1f ? end : Quaternion.Slerp(start, end, k);
        if (local) t.LocalRotation = q; else t.Rotation = q;
    }
}

/// <summary>Turns by Euler degrees relative to the start, so spins past 360 degrees are kept.</summary>
sealed class SpinTween : Tween
{
    readonly Transform t;
    readonly Vector3 byEuler;
    Quaternion start;

    public SpinTween(Transform t, Vector3 byEuler, float duration) : base(t, duration)
    {
        this.t = t; this.byEuler = byEuler;
    }

    protected override void Begin() => start = t.LocalRotation;
    /// <summary>
    /// Scales the angles rather than blending two rotations: 720 degrees at half progress is a full
    /// 360 turn, which a slerp would lose.
    /// </summary>
    protected override void Apply(float k) => t.LocalRotation = start * MathEx.Euler(byEuler * k);
}

sealed class PathTween : Tween
{
    readonly Transform t;
    readonly Vector3[] waypoints;
    readonly PathType type;
    readonly int samples;
    readonly bool local;
    /// <summary>
    /// The path as straight pieces, filled in Begin. lengths[i] is the distance along it from
    /// points[0] to points[i], so both arrays share indexes.
    /// </summary>
    Vector3[] points = Array.Empty<Vector3>();
    float[] lengths = Array.Empty<float>();

    public PathTween(Transform t, Vector3[] waypoints, float duration, PathType type, int samplesPerSegment, bool local) : base(t, duration)
    {
        this.t = t;
        // Copied, so that changes the caller makes to the array before the delay ends don't alter
        // the path.
        this.waypoints = (Vector3[])waypoints.Clone();
        this.type = type;
        samples = Math.Max(1, samplesPerSegment);
        this.local = local;
    }

    protected override void Begin()
    {
        // The path starts where the object stands when the tween begins.
        var all = new Vector3[waypoints.Length + 1];
        all[0] = local ? t.LocalPosition : t.Position;
        waypoints.CopyTo(all, 1);
        var list = new List<Vector3> { all[0] };
        for (var i = 0; i < all.Length - 1; i++)
        {
            if (type == PathType.Linear)
            {
                list.Add(all[i + 1]);
                continue;
            }
            var p0 = all[Math.Max(i - 1, 0)];
            var p1 = all[i];
            var p2 = all[i + 1];
            var p3 = all[Math.Min(i + 2, all.Length - 1)];
            // Starts at 1 because the segment's first point is already the last one in the list.
            // Three waypoints with 10 samples give 1 + 3 * 10 = 31 points.
            for (var s = 1; s <= samples; s++) list.Add(MathEx.CatmullRom(p0, p1, p2, p3, s / (float)samples));
        }
        points = list.ToArray();
        lengths = new float[points.Length];
        for (var i = 1; i < points.Length; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(points[i - 1], points[i]);
    }

    /// <summary>
    /// Finds the point at a fraction of the path's length, so speed depends on the ease and not on
    /// waypoint spacing. Progress outside 0..1 stays at the ends.
    /// </summary>
    public Vector3 Evaluate(float k)
    {
        if (points.Length == 0) return Vector3.Zero;
        if (points.Length == 1 || k <= 0f) return points[0];
        if (k >= 1f) return points[^1];
        var total = lengths[^1];
        if (total <= 0f) return points[^1];
        var d = k * total;
        // With lengths 0, 3, 7 and k 0.5, d is 3.5. BinarySearch finds no match and returns the
        // complement of 2, the next larger entry, so the result lies (3.5 - 3) / 4 = 0.125 along
        // the piece from point 1 to point 2.
        var idx = Array.BinarySearch(lengths, d);
        if (idx >= 0) return points[idx];
        idx = ~idx;
        var seg = lengths[idx] - lengths[idx - 1];
        var f = seg <= 0f ? 1f : (d - lengths[idx - 1]) / seg;
        return Vector3.Lerp(points[idx - 1], points[idx], f);
    }

    protected override void Apply(float k)
    {
        var p = Evaluate(k);
        if (local) t.LocalPosition = p; else t.Position = p;
    }
}

sealed class ShakeScaleTween : Tween
{
    readonly Transform t;
    readonly Vector3 strength;
    readonly int vibrato;
    readonly bool fadeOut;
    Vector3 original;

    public ShakeScaleTween(Transform t, float duration, Vector3 strength, int vibrato, bool fadeOut) : base(t, duration)
    {
        this.t = t; this.strength = strength; this.vibrato = Math.Max(1, vibrato); this.fadeOut = fadeOut;
        SetEase(Ease.Linear);
    }

    protected override void Begin() => original = t.LocalScale;

    protected override void Apply(float k)
    {
        if (k >= 1f) { t.LocalScale = original; return; }
        var amp = fadeOut ? 1f - k : 1f;
        // vibrato counts half waves: 10 gives five full swings. The sine is 0 at progress 0, so a
        // yoyo that ends there also returns to the original scale.
        var w = MathF.Sin(k * vibrato * MathF.PI);
        // Axes out of phase so the squash reads as a wobble, not a pulse.
        t.LocalScale = original + new Vector3(strength.X * w, -strength.Y * w, strength.Z * w) * amp;
    }
}

public sealed class FloatTween : Tween
{
    readonly float from, to;
    readonly Action<float> setter;

    public FloatTween(float from, float to, float duration, Action<float> setter, object? target) : base(target, duration)
    {
        this.from = from; this.to = to; this.setter = setter;
    }

    public float Value { get; private set; }
    protected override void Begin() => Value = from;

    protected override void Apply(float k)
    {
        Value = k == 1f ? to : k == 0f ? from : MathEx.LerpUnclamped(from, to, k);
        setter(Value);
    }
}

public sealed class IntTween : Tween
{
    readonly int from, to;
    readonly Action<int> setter;

    public IntTween(int from, int to, float duration, Action<int> setter, object? target) : base(target, duration)
    {
        this.from = from; this.to = to; this.setter = setter;
    }

    public int Value { get; private set; }
    protected override void Begin() => Value = from;

    protected override void Apply(float k)
    {
        // Subtracting as float avoids int overflow for far-apart ends. Halves round to even: 0 to
        // 10 at 0.25 is 2.5 and gives 2. Overshoot is held at the ends.
        Value = k >= 1f ? to : k <= 0f ? from : (int)MathF.Round(from + (to - (float)from) * k);
        setter(Value);
    }
}

public sealed class VectorTween : Tween
{
    readonly Vector3 from, to;
    readonly Action<Vector3> setter;

    public VectorTween(Vector3 from, Vector3 to, float duration, Action<Vector3> setter, object? target) : base(target, duration)
    {
        this.from = from; this.to = to; this.setter = setter;
    }

    protected override void Begin() { }
    protected override void Apply(float k) => setter(k == 1f ? to : Vector3.Lerp(from, to, k));
}

/// <summary>Waits, then calls back: a tween with nothing to animate.</summary>
sealed class DelayTween : Tween
{
    /// <summary>
    /// Zero duration makes Update call Finish as soon as the delay has passed, which runs the
    /// completion callback.
    /// </summary>
    public DelayTween(float delay, object? target) : base(target, 0f) => SetDelay(delay);
    protected override void Begin() { }
    protected override void Apply(float k) { }
}
