using System.Numerics;

namespace NineTrials.Engine.Animation;

/// <summary>Something a state plays: a clip or a blend of motions.</summary>
public abstract class Motion
{
    public string Name { get; }
    protected Motion(string name) => Name = name;
    public override string ToString() => Name;
}

/// <summary>What an animation event passes to the operation it calls.</summary>
public enum AnimationEventArgument { None, Int, Float, String }

/// <summary>A call of a named public operation on the animated object's components at a moment of a clip.</summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }
    public string FunctionName { get; }
    public AnimationEventArgument Argument { get; }
    public int IntParameter { get; }
    public float FloatParameter { get; }
    public string? StringParameter { get; }

    internal AnimationEvent(float time, string function, AnimationEventArgument argument, int i = 0, float f = 0f, string? s = null)
    {
        Time = time;
        FunctionName = function;
        Argument = argument;
        IntParameter = i;
        FloatParameter = f;
        StringParameter = s;
    }

    public override string ToString() => $"{FunctionName}@{Time:0.###}";
}

/// <summary>Keyframes of one bone: local rotations and optionally local positions, sampled with cubic smoothing.</summary>
public sealed class BoneTrack
{
    internal readonly List<float> rotTimes = new();
    internal readonly List<Quaternion> rotKeys = new();
    internal readonly List<float> posTimes = new();
    internal readonly List<Vector3> posKeys = new();

    public string Bone { get; }
    public bool HasRotation => rotKeys.Count > 0;
    public bool HasPosition => posKeys.Count > 0;
    public int RotationKeyCount => rotKeys.Count;
    public int PositionKeyCount => posKeys.Count;

    internal BoneTrack(string bone) => Bone = bone;

    internal void AddRotation(float t, Quaternion q)
    {
        var i = Insert(rotTimes, t);
        q = Quaternion.Normalize(q);
        if (i < rotKeys.Count && rotTimes[i] == t && rotTimes.Count == rotKeys.Count) { rotKeys[i] = q; return; }
        rotTimes.Insert(i, t);
        rotKeys.Insert(i, q);
    }

    internal void AddPosition(float t, Vector3 p)
    {
        var i = Insert(posTimes, t);
        if (i < posKeys.Count && posTimes[i] == t && posTimes.Count == posKeys.Count) { posKeys[i] = p; return; }
        posTimes.Insert(i, t);
        posKeys.Insert(i, p);
    }

    static int Insert(List<float> times, float t)
    {
        var i = 0;
        while (i < times.Count && times[i] < t) i++;
        return i;
    }

    // Neighbouring rotation keys are kept in one hemisphere so the cubic blend takes the short way.
    internal void AlignHemispheres()
    {
        for (var i = 1; i < rotKeys.Count; i++)
        {
            if (Quaternion.Dot(rotKeys[i - 1], rotKeys[i]) < 0f) rotKeys[i] = Negate(rotKeys[i]);
        }
    }

    static Quaternion Negate(Quaternion q) => new(-q.X, -q.Y, -q.Z, -q.W);

    internal Quaternion SampleRotation(float t, float length, bool loop)
    {
        var n = rotKeys.Count;
        if (n == 1) return rotKeys[0];
        Locate(rotTimes, t, length, loop, out var i0, out var i1, out var u, out var im, out var i2);
        var p0 = ToV(rotKeys[im]);
        var p1 = ToV(rotKeys[i0]);
        var p2 = ToV(rotKeys[i1]);
        var p3 = ToV(rotKeys[i2]);
        // Keep the four control points on p1's side of the sphere (matters across the loop seam).
        if (Vector4.Dot(p0, p1) < 0) p0 = -p0;
        if (Vector4.Dot(p2, p1) < 0) p2 = -p2;
        if (Vector4.Dot(p3, p2) < 0) p3 = -p3;
        var v = CatmullRom(p0, p1, p2, p3, u);
        var len = v.Length();
        if (len < 1e-6f) return rotKeys[i0];
        v /= len;
        return new Quaternion(v.X, v.Y, v.Z, v.W);
    }

    internal Vector3 SamplePosition(float t, float length, bool loop)
    {
        var n = posKeys.Count;
        if (n == 1) return posKeys[0];
        Locate(posTimes, t, length, loop, out var i0, out var i1, out var u, out var im, out var i2);
        return MathEx.CatmullRom(posKeys[im], posKeys[i0], posKeys[i1], posKeys[i2], u);
    }

    static Vector4 ToV(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    static Vector4 CatmullRom(Vector4 p0, Vector4 p1, Vector4 p2, Vector4 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }

    // Finds the segment around t. A looping clip wraps its neighbours (the last key leads back to the first);
    // a one-shot clip holds its ends.
    static void Locate(List<float> times, float t, float length, bool loop, out int i0, out int i1, out float u, out int im, out int i2)
    {
        var n = times.Count;
        if (loop)
        {
            // The key at time 0 stands for the key at 'length' too, so clips close smoothly.
            if (t < times[0]) t += length;
            var hi = n - 1;
            i0 = hi;
            for (var i = 0; i < n - 1; i++)
            {
                if (t < times[i + 1]) { i0 = i; break; }
            }
            i1 = (i0 + 1) % n;
            var t0 = times[i0];
            var t1 = i1 == 0 ? times[0] + length : times[i1];
            var span = t1 - t0;
            u = span > 1e-6f ? Math.Clamp((t - t0) / span, 0f, 1f) : 0f;
            im = (i0 - 1 + n) % n;
            i2 = (i1 + 1) % n;
            return;
        }
        if (t <= times[0]) { i0 = 0; i1 = Math.Min(1, n - 1); u = 0f; im = 0; i2 = Math.Min(2, n - 1); return; }
        if (t >= times[n - 1]) { i0 = n - 1; i1 = n - 1; u = 0f; im = Math.Max(0, n - 2); i2 = n - 1; return; }
        i0 = 0;
        for (var i = 0; i < n - 1; i++)
        {
            if (t < times[i + 1]) { i0 = i; break; }
        }
        i1 = i0 + 1;
        var s = times[i1] - times[i0];
        u = s > 1e-6f ? (t - times[i0]) / s : 0f;
        im = Math.Max(0, i0 - 1);
        i2 = Math.Min(n - 1, i1 + 1);
    }
}

/// <summary>
/// Keyframes on named bones of a rig, plus events. Built once (content code) and shared by every
/// controller that plays it.
/// </summary>
public sealed class AnimationClip : Motion
{
    readonly List<BoneTrack> tracks = new();
    readonly List<AnimationEvent> events = new();

    /// <summary>Length in seconds at speed 1.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<BoneTrack> Tracks => tracks;
    public IReadOnlyList<AnimationEvent> Events => events;

    public AnimationClip(string name, float length, bool loop = true) : base(name)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), "clip length must be positive");
        Length = length;
        Loop = loop;
    }

    public BoneTrack? Track(string bone)
    {
        foreach (var t in tracks)
        {
            if (t.Bone == bone) return t;
        }
        return null;
    }

    BoneTrack TrackFor(string bone)
    {
        var t = Track(bone);
        if (t != null) return t;
        t = new BoneTrack(bone);
        tracks.Add(t);
        return t;
    }

    /// <summary>Local rotation key of a bone at <paramref name="time"/> seconds.</summary>
    public AnimationClip Rotation(string bone, float time, Quaternion rotation)
    {
        var tr = TrackFor(bone);
        tr.AddRotation(ClampTime(time), rotation);
        tr.AlignHemispheres();
        return this;
    }

    /// <summary>Local rotation key from Euler degrees (Z, then X, then Y, as everywhere in the engine).</summary>
    public AnimationClip Rotation(string bone, float time, float x, float y, float z) => Rotation(bone, time, MathEx.Euler(x, y, z));

    /// <summary>Local position key of a bone.</summary>
    public AnimationClip Position(string bone, float time, Vector3 localPosition)
    {
        TrackFor(bone).AddPosition(ClampTime(time), localPosition);
        return this;
    }

    public AnimationClip Event(float time, string function)
    {
        AddEvent(new AnimationEvent(ClampTime(time), function, AnimationEventArgument.None));
        return this;
    }

    public AnimationClip Event(float time, string function, int argument)
    {
        AddEvent(new AnimationEvent(ClampTime(time), function, AnimationEventArgument.Int, i: argument));
        return this;
    }

    public AnimationClip Event(float time, string function, float argument)
    {
        AddEvent(new AnimationEvent(ClampTime(time), function, AnimationEventArgument.Float, f: argument));
        return this;
    }

    public AnimationClip Event(float time, string function, string argument)
    {
        AddEvent(new AnimationEvent(ClampTime(time), function, AnimationEventArgument.String, s: argument));
        return this;
    }

    void AddEvent(AnimationEvent e)
    {
        var i = 0;
        while (i < events.Count && events[i].Time <= e.Time) i++;
        events.Insert(i, e);
    }

    float ClampTime(float t) => Math.Clamp(t, 0f, Length);

    /// <summary>Samples one bone at a clip time (seconds); false for a channel the clip does not key.</summary>
    public bool TrySampleRotation(BoneTrack track, float time, out Quaternion rotation)
    {
        if (!track.HasRotation) { rotation = Quaternion.Identity; return false; }
        rotation = track.SampleRotation(WrapTime(time), Length, Loop);
        return true;
    }

    public bool TrySamplePosition(BoneTrack track, float time, out Vector3 position)
    {
        if (!track.HasPosition) { position = Vector3.Zero; return false; }
        position = track.SamplePosition(WrapTime(time), Length, Loop);
        return true;
    }

    internal float WrapTime(float t) => Loop ? MathEx.Repeat(t, Length) % Length : Math.Clamp(t, 0f, Length);

    /// <summary>
    /// This clip reflected left for right through the rig's YZ plane: each track moves to the bone
    /// <paramref name="mirrorBone"/> names (left and right swapped), rotations keep their X and turn
    /// back their Y and Z, positions flip X. Needs a rig whose rest pose is itself mirror-symmetric.
    /// A mirrored pose draws with ordinary winding, unlike a figure flipped by a negative scale.
    /// </summary>
    public AnimationClip Mirrored(string name, Func<string, string> mirrorBone)
    {
        var m = new AnimationClip(name, Length, Loop);
        foreach (var t in tracks)
        {
            var to = m.TrackFor(mirrorBone(t.Bone));
            for (var i = 0; i < t.rotKeys.Count; i++)
            {
                var q = t.rotKeys[i];
                to.AddRotation(t.rotTimes[i], new Quaternion(q.X, -q.Y, -q.Z, q.W));
            }
            to.AlignHemispheres();
            for (var i = 0; i < t.posKeys.Count; i++)
            {
                var p = t.posKeys[i];
                to.AddPosition(t.posTimes[i], new Vector3(-p.X, p.Y, p.Z));
            }
        }
        foreach (var e in events) m.AddEvent(e);
        return m;
    }
}

/// <summary>
/// A one-dimensional blend: children placed at thresholds along a float parameter; the two
/// neighbours of the parameter's value are mixed. Children play in step (same normalised time).
/// </summary>
public sealed class BlendTree : Motion
{
    readonly List<(float Threshold, Motion Motion)> children = new();

    public string Parameter { get; }
    public IReadOnlyList<(float Threshold, Motion Motion)> Children => children;

    public BlendTree(string name, string parameter) : base(name) => Parameter = parameter;

    /// <summary>Adds a child; children are kept in threshold order.</summary>
    public BlendTree Add(float threshold, Motion motion)
    {
        if (motion == this) throw new ArgumentException("a blend tree cannot contain itself");
        var i = 0;
        while (i < children.Count && children[i].Threshold <= threshold) i++;
        children.Insert(i, (threshold, motion));
        return this;
    }
}
