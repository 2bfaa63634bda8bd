/*
 * Poses a figure's bones from an animation graph. Setters write into one array of parameter
 * values; Advance then picks a transition from those values, moves the clocks of the current state
 * and of a fade's source, calls clip events, and blends sampled clips into pose buffers that Write
 * copies to the transforms. Set-up is lazy and ordered: EnsureParameters flattens the graph and
 * fills the values, EnsureState picks a starting state, EnsureBones finds the bones and sizes the
 * buffers. EnsureParameters sets graph to null when the graph cannot be played, so callers test
 * graph again after it. Events reach public void methods of the components on the same object
 * through cached delegates.
 */
using System.Numerics;
using System.Reflection;

namespace NineTrials.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimationGraph"/> on the bones under <see cref="rigRoot"/>: named parameters
/// (trigger, bool, int, float), states with cross-faded transitions, blend trees, playback speed,
/// and clip events that call a public operation on this object's components. Samples once per
/// frame in the late-frame pass, after game code has set its parameters; nothing is allocated there.
/// </summary>
public sealed class AnimationController : Component
{
    /// <summary>What to play; shared by every figure of a kind.</summary>
    public AnimationGraph? graph;

    /// <summary>Where bones are looked up by name (this object when empty).</summary>
    public Transform? rigRoot;

    /// <summary>Playback speed of the whole controller (1 = as authored).</summary>
    public float speed = 1f;

    // Working state, rebuilt for each copy.
    [NotCopied] AnimationGraph? bound;
    /// <summary>
    /// Indexed by parameter id. Every type shares this float array: SetBool and SetTrigger store 0
    /// or 1, and integers are held as floats, exact up to 16,777,216.
    /// </summary>
    [NotCopied] float[] values = Array.Empty<float>();
    /// <summary>
    /// This and the bind and pose arrays below run parallel to graph.Bones. A null entry is a bone
    /// name that was not found; its pose is still computed, but Write skips it.
    /// </summary>
    [NotCopied] Transform?[] boneTransforms = Array.Empty<Transform?>();
    [NotCopied] Quaternion[] bindRot = Array.Empty<Quaternion>();
    [NotCopied] Vector3[] bindPos = Array.Empty<Vector3>();
    /// <summary>
    /// The pose arrays hold what goes to the bones, the src arrays a fade source that is still
    /// playing, and the frozen arrays a snapshot taken when a fade was interrupted. EnsureBones
    /// allocates them all, so Advance can reuse them.
    /// </summary>
    [NotCopied] Quaternion[] poseRot = Array.Empty<Quaternion>(), srcRot = Array.Empty<Quaternion>(), frozenRot = Array.Empty<Quaternion>();
    [NotCopied] Vector3[] posePos = Array.Empty<Vector3>(), srcPos = Array.Empty<Vector3>(), frozenPos = Array.Empty<Vector3>();
    /// <summary>
    /// Scratch result of Weights: only the first leafCount entries are valid, and the next Weights
    /// call overwrites them, so read them before weighing another state.
    /// </summary>
    [NotCopied] int[] leafClip = Array.Empty<int>();
    [NotCopied] float[] leafWeight = Array.Empty<float>();
    [NotCopied] int leafCount;
    [NotCopied] bool bonesBound;

    /// <summary>
    /// Index into graph.States; -1 means no state has been entered yet, which EnsureState mends.
    /// </summary>
    [NotCopied] int current = -1;
    [NotCopied] float currentTime, currentPrevTime;
    /// <summary>
    /// -1 when no live state is being faded from, which includes a fade from the frozen pose.
    /// </summary>
    [NotCopied] int source = -1;
    [NotCopied] float sourceTime;
    [NotCopied] bool fading, sourceFrozen;
    [NotCopied] float fadeElapsed, fadeDuration;

    [NotCopied] Dictionary<AnimationEvent, EventBinding>? eventBindings;
    [NotCopied] HashSet<string>? warned;

    // ---- parameters -------------------------------------------------------------------------

    public bool HasParameter(string name) => graph != null && graph.ParameterId(name) >= 0;

    public void SetTrigger(string name) => SetTrigger(Id(name));
    public void SetTrigger(int id)
    {
        // Ready fills the array with the graph's defaults on first use, so a value set before the
        // first Advance is not overwritten by a later set-up.
        if (!Ready(id)) return;
        // Stays set until a transition that tests it is taken or it is reset, so setting it twice
        // before then still gives one transition.
        values[id] = 1f;
    }

    public void ResetTrigger(string name) => ResetTrigger(Id(name));
    public void ResetTrigger(int id)
    {
        if (!Ready(id)) return;
        values[id] = 0f;
    }

    /// <summary>On a trigger parameter, false clears a pending trigger and true sets it.</summary>
    public void SetBool(string name, bool value) => SetBool(Id(name), value);
    public void SetBool(int id, bool value)
    {
        if (!Ready(id)) return;
        values[id] = value ? 1f : 0f;
    }

    public bool GetBool(string name)
    {
        var id = Id(name);
        return Ready(id) && values[id] != 0f;
    }

    public void SetFloat(string name, float value) => SetFloat(Id(name), value);
    public void SetFloat(int id, float value)
    {
        if (!Ready(id)) return;
        // Int parameters drop the fraction toward zero (2.7 becomes 2, -2.7 becomes -2), which
        // keeps the exact Equals and NotEqual conditions meaningful. Ready has made bound equal to
        // graph by now.
        values[id] = bound!.Parameters[id].Type == AnimationParameterType.Int ? MathF.Truncate(value) : value;
    }

    public float GetFloat(string name)
    {
        var id = Id(name);
        return Ready(id) ? values[id] : 0f;
    }

    public void SetInteger(string name, int value) => SetFloat(Id(name), value);
    public void SetInteger(int id, int value) => SetFloat(id, value);

    public int GetInteger(string name) => (int)GetFloat(name);

    int Id(string name)
    {
        if (graph == null) return -1;
        var id = graph.ParameterId(name);
        if (id < 0) WarnOnce(name, $"{this}: animation graph '{graph.Name}' has no parameter '{name}'.");
        return id;
    }

    bool Ready(int id)
    {
        // An id of -1 comes from an unknown name or a missing graph: setters then do nothing and
        // getters give 0 or false.
        if (id < 0 || graph == null) return false;
        EnsureParameters();
        return graph != null && id < values.Length;
    }

    void EnsureParameters()
    {
        // A newly assigned graph or a changed parameter count starts everything over. Callers must
        // have checked that graph is not null.
        if (bound == graph && values.Length == graph!.Parameters.Count) return;
        var g = graph!;
        try
        {
            g.Flatten();
        }
        catch (InvalidOperationException e)
        {
            // A broken graph is a content fault: say so once and stand still rather than fail every frame.
            Log.Error($"{this}: cannot play animation graph '{g.Name}': {e.Message}");
            // This null is the signal callers look for after the call; without their second test
            // they would go on to index states of a graph that cannot play.
            graph = null;
            bound = null;
            values = new float[g.Parameters.Count];
            Enabled = false;
            return;
        }
        bound = g;
        var ps = g.Parameters;
        values = new float[ps.Count];
        for (var i = 0; i < ps.Count; i++) values[i] = ps[i].Default;
        // State indexes and bone order belong to the previous graph, so both the state and the
        // bone bindings have to be found again.
        current = -1;
        bonesBound = false;
    }

    // ---- state queries and direct control ------------------------------------------------

    public string CurrentStateName
    {
        get
        {
            if (graph == null) return "";
            // Reading the name may itself enter the starting state, so it is already right before
            // the first Advance.
            EnsureState();
            return graph != null && current >= 0 ? graph.States[current].Name : "";
        }
    }

    public bool IsInState(string stateName) => CurrentStateName == stateName;

    /// <summary>Time in the current state as passes of its motion (1.5 = halfway through the second pass).</summary>
    public float NormalizedTime => currentTime;

    /// <summary>
    /// The target becomes current as soon as a fade begins, so CurrentStateName already gives the
    /// new state while this is true.
    /// </summary>
    public bool IsInTransition => fading;

    /// <summary>Jumps to a state at once, without a fade.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var st = graph?.FindState(stateName);
        if (st == null) { WarnOnce("state:" + stateName, $"{this}: no state '{stateName}' to play."); return; }
        EnsureParameters();
        if (graph == null) return;
        // Zero duration also drops any running fade. Enter puts the clock at 0, so the requested
        // time must be set after it.
        Enter(st.Index, 0f);
        currentTime = normalizedTime;
        currentPrevTime = normalizedTime - 1e-6f;
    }

    /// <summary>Cross-fades to a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration)
    {
        var st = graph?.FindState(stateName);
        if (st == null) { WarnOnce("state:" + stateName, $"{this}: no state '{stateName}' to play."); return; }
        // Gives Enter a state to fade from: on a controller that has not played yet this is the
        // starting state. With no current state Enter would jump instead of fading.
        EnsureState();
        if (graph == null) return;
        Enter(st.Index, duration);
    }

    /// <summary>Looks the bones up again (after the rig was rebuilt) and takes their current pose as the rest pose.</summary>
    public void Rebind() => bonesBound = false;

    /// <summary>The bone a graph track drives, or none (for tests and tools).</summary>
    public Transform? BoundBone(string boneName)
    {
        if (graph == null) return null;
        EnsureParameters();
        if (graph == null) return null;
        EnsureBones();
        for (var i = 0; i < graph.Bones.Count; i++)
        {
            if (graph.Bones[i] == boneName) return boneTransforms[i];
        }
        return null;
    }

    // ---- per frame ---------------------------------------------------------------------------

    protected override void OnLateFrame() => Advance(Time.DeltaTime);

    /// <summary>Runs transitions, moves time on by <paramref name="deltaTime"/> (scaled by <see cref="speed"/>), fires events and poses the bones.</summary>
    public void Advance(float deltaTime)
    {
        if (graph == null) return;
        EnsureState();
        if (graph == null) return;
        EnsureBones();
        // A negative speed runs the clocks backward. The fade below still moves forward because it
        // adds the absolute value, and FireEvents stays silent.
        var dt = deltaTime * speed;

        // Runs before the clocks move, so exit times are compared with the time reached by the
        // previous Advance, and a newly entered state receives this frame's whole step.
        CheckTransitions();

        // Source of a fade keeps playing until the fade ends.
        if (fading && !sourceFrozen) sourceTime += dt * Rate(source) / MotionLength(source);

        currentPrevTime = currentTime;
        // Clocks count passes, not seconds: 0.5 s at rate 1 on a 2 s motion adds 0.25. When a
        // blend parameter changes the length, the phase reached so far is kept and only the pace
        // changes.
        currentTime += dt * Rate(current) / MotionLength(current);

        if (fading)
        {
            fadeElapsed += MathF.Abs(dt);
            if (fadeElapsed >= fadeDuration) { fading = false; source = -1; }
        }

        FireEvents();
        // An event's receiver may have destroyed this object or removed the graph. If it changed
        // state instead, the pose below is already that of the new state.
        if (IsDestroyed || graph == null || current < 0) return;

        // Pose: current state, mixed over the fade source if any.
        EvaluateState(current, currentTime, poseRot, posePos);
        if (fading)
        {
            // Share of the current state in the mix. After the easing below, a quarter of the way
            // through gives 0.156, halfway gives 0.5 and three quarters gives 0.844.
            var w = fadeDuration > 0f ? Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 1f;
            // Eased so a fade starts and lands softly.
            w = w * w * (3f - 2f * w);
            Quaternion[] fr;
            Vector3[] fp;
            // Evaluating the source reuses the leaf scratch arrays, which is fine here because the
            // current state's result is already stored in the pose arrays.
            if (sourceFrozen) { fr = frozenRot; fp = frozenPos; }
            else { EvaluateState(source, sourceTime, srcRot, srcPos); fr = srcRot; fp = srcPos; }
            for (var b = 0; b < poseRot.Length; b++)
            {
                poseRot[b] = Nlerp(fr[b], poseRot[b], w);
                posePos[b] = Vector3.Lerp(fp[b], posePos[b], w);
            }
        }
        Write();
    }

    void EnsureState()
    {
        EnsureParameters();
        if (graph == null || current >= 0) return;
        var def = graph!.DefaultState ?? graph.States[0];
        current = def.Index;
        currentTime = 0f;
        currentPrevTime = -1e-6f;
        fading = false;
        source = -1;
    }

    void EnsureBones()
    {
        if (bonesBound) return;
        var g = graph!;
        var names = g.Bones;
        var n = names.Count;
        boneTransforms = new Transform?[n];
        bindRot = new Quaternion[n];
        bindPos = new Vector3[n];
        poseRot = new Quaternion[n]; srcRot = new Quaternion[n]; frozenRot = new Quaternion[n];
        posePos = new Vector3[n]; srcPos = new Vector3[n]; frozenPos = new Vector3[n];
        // Without a living rigRoot the search starts at this object's own transform.
        var root = rigRoot.Alive() ? rigRoot! : Transform;
        for (var i = 0; i < n; i++)
        {
            var t = root.FindDeep(names[i]);
            boneTransforms[i] = t;
            // The rest pose is whatever the transforms hold at this moment. It stands in for
            // channels a clip does not key; a missing bone gets identity and zero.
            bindRot[i] = t?.LocalRotation ?? Quaternion.Identity;
            bindPos[i] = t?.LocalPosition ?? Vector3.Zero;
            // Starting from the rest pose matters when a fade is interrupted before any frame was
            // posed: Enter then copies a valid pose rather than all-zero rotations.
            poseRot[i] = frozenRot[i] = bindRot[i];
            posePos[i] = frozenPos[i] = bindPos[i];
        }
        // Accumulate does not check bounds, so MaxClipsPerState must cover the number of different
        // clips one state can mix at once.
        leafClip = new int[g.MaxClipsPerState];
        leafWeight = new float[g.MaxClipsPerState];
        bonesBound = true;
    }

    void CheckTransitions()
    {
        var g = graph!;
        var any = g.anyState;
        // Any-state transitions come before the state's own, and list order decides within each
        // list. The first that passes is taken, so one call takes at most one transition.
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.To.Index == current && !t.CanTransitionToSelf) continue;
            if (t.HasExitTime && currentTime < t.ExitTime) continue;
            if (!ConditionsHold(t)) continue;
            Take(t);
            return;
        }
        var own = g.States[current].transitions;
        for (var i = 0; i < own.Count; i++)
        {
            var t = own[i];
            // A transition with neither exit time nor conditions waits for one full pass of the
            // motion; otherwise it would leave the state at the first check.
            var needsExit = t.HasExitTime || t.conditions.Count == 0;
            if (needsExit && currentTime < (t.HasExitTime ? t.ExitTime : 1f)) continue;
            if (!ConditionsHold(t)) continue;
            Take(t);
            return;
        }
    }

    bool ConditionsHold(AnimationTransition t)
    {
        var cs = t.conditions;
        // All conditions must hold, so an empty list passes.
        for (var i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            var v = values[c.Parameter];
            var ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Take(AnimationTransition t)
    {
        // Triggers are spent by the transition they fire.
        var cs = t.conditions;
        for (var i = 0; i < cs.Count; i++)
        {
            // Only triggers named in this transition's conditions are cleared; others stay pending
            // for later transitions.
            if (graph!.Parameters[cs[i].Parameter].Type == AnimationParameterType.Trigger) values[cs[i].Parameter] = 0f;
        }
        Enter(t.To.Index, t.Duration);
    }

    void Enter(int state, float duration)
    {
        // The pose buffers must exist before the freeze below copies them, and Play can get here
        // before any frame has run.
        EnsureBones();
        if (duration > 0f && current >= 0)
        {
            if (fading)
            {
                // Interrupted mid-fade: freeze what is on screen now and fade from that.
                Array.Copy(poseRot, frozenRot, poseRot.Length);
                Array.Copy(posePos, frozenPos, posePos.Length);
                sourceFrozen = true;
                source = -1;
            }
            else
            {
                // The old state's clock is carried over, so its motion goes on from the same phase
                // while it fades out.
                source = current;
                sourceTime = currentTime;
                sourceFrozen = false;
            }
            fading = true;
            fadeElapsed = 0f;
            fadeDuration = duration;
        }
        else
        {
            fading = false;
            source = -1;
        }
        current = state;
        currentTime = 0f;
        currentPrevTime = -1e-6f;
    }

    float Rate(int state)
    {
        var st = graph!.States[state];
        var r = st.Speed;
        // A negative index means no parameter scales the speed. Otherwise a value of 3 with a
        // reference of 2 gives a factor of 1.5, held between the state's minimum and maximum.
        if (st.SpeedParameter >= 0)
        {
            r *= Math.Clamp(values[st.SpeedParameter] / st.SpeedParameterReference, st.SpeedParameterMin, st.SpeedParameterMax);
        }
        return r;
    }

    // Length of a state's motion: the blend-weighted length of its clips.
    float MotionLength(int state)
    {
        // Refills the leaf scratch arrays. For example, weights of 0.25 on a 1 s clip and 0.75 on
        // a 2 s clip give 1.75 s.
        Weights(state);
        var clips = graph!.Clips;
        var len = 0f;
        for (var i = 0; i < leafCount; i++) len += leafWeight[i] * clips[leafClip[i]].Length;
        // Callers divide by this, so an empty or vanishing mix counts as one second.
        return len > 1e-4f ? len : 1f;
    }

    void Weights(int state)
    {
        leafCount = 0;
        // Node 0 is the root of the state's program and starts with the full weight, which blend
        // nodes split among their children.
        Accumulate(graph!.Program(state), 0, 1f);
    }

    void Accumulate(AnimationGraph.Node[] prog, int nodeIndex, float weight)
    {
        var node = prog[nodeIndex];
        if (node.Clip >= 0)
        {
            if (weight <= 1e-5f) return;
            for (var i = 0; i < leafCount; i++)
            {
                // A clip reached by several branches gets one entry with the summed weight, so it
                // is sampled once per bone.
                if (leafClip[i] == node.Clip) { leafWeight[i] += weight; return; }
            }
            leafClip[leafCount] = node.Clip;
            leafWeight[leafCount] = weight;
            leafCount++;
            return;
        }
        var th = node.Thresholds;
        var kids = node.Children;
        var v = values[node.Parameter];
        // Values at or beyond the outer thresholds give the whole weight to the end child; there
        // is no extrapolation.
        if (kids.Length == 1 || v <= th[0]) { Accumulate(prog, kids[0], weight); return; }
        if (v >= th[^1]) { Accumulate(prog, kids[^1], weight); return; }
        for (var i = 0; i < th.Length - 1; i++)
        {
            if (v <= th[i + 1])
            {
                var span = th[i + 1] - th[i];
                // With thresholds 0, 2 and 6 and a value of 3, the second span is chosen and u is
                // 0.25: the middle child gets 0.75 of the weight and the last 0.25. Nearly equal
                // thresholds give it all to the upper child.
                var u = span > 1e-6f ? (v - th[i]) / span : 1f;
                Accumulate(prog, kids[i], weight * (1f - u));
                Accumulate(prog, kids[i + 1], weight * u);
                return;
            }
        }
    }

    void EvaluateState(int state, float normalizedTime, Quaternion[] outRot, Vector3[] outPos)
    {
        var g = graph!;
        Weights(state);
        var clips = g.Clips;
        var n = outRot.Length;
        for (var b = 0; b < n; b++)
        {
            var acc = Vector4.Zero;
            var pos = Vector3.Zero;
            var first = Vector4.Zero;
            for (var k = 0; k < leafCount; k++)
            {
                var clip = clips[leafClip[k]];
                var w = leafWeight[k];
                // Track index of bone b in this clip, negative if it has none. The rest pose then
                // takes part with the clip's weight, so a clip that leaves a bone alone pulls it
                // toward rest.
                var ti = g.BoneTracks(leafClip[k])[b];
                var t = ClipTime(clip, normalizedTime);
                Quaternion q = bindRot[b];
                Vector3 p = bindPos[b];
                if (ti >= 0)
                {
                    var track = clip.Tracks[ti];
                    if (track.HasRotation) q = track.SampleRotation(t, clip.Length, clip.Loop);
                    if (track.HasPosition) p = track.SamplePosition(t, clip.Length, clip.Loop);
                }
                var v = new Vector4(q.X, q.Y, q.Z, q.W);
                // q and -q are the same rotation, so each is flipped to the first clip's side;
                // opposite signs would cancel in the sum.
                if (k == 0) first = v;
                else if (Vector4.Dot(first, v) < 0f) v = -v;
                acc += v * w;
                pos += p * w;
            }
            var len = acc.Length();
            // The weighted sum is shorter than a unit quaternion and is scaled back to length 1. A
            // sum near zero has no usable direction, so the rest rotation is used.
            outRot[b] = len > 1e-6f ? new Quaternion(acc.X / len, acc.Y / len, acc.Z / len, acc.W / len) : bindRot[b];
            // Positions are not divided by the total weight; this relies on the leaf weights
            // adding up to about 1.
            outPos[b] = leafCount > 0 ? pos : bindPos[b];
        }
    }

    static float ClipTime(AnimationClip clip, float normalizedTime)
    {
        if (clip.Loop)
        {
            // Floor also handles backward play: on a 2 s loop 2.25 gives 0.5 s and -0.25 gives 1.5
            // s. A one-shot clip holds its first or last moment instead.
            var f = normalizedTime - MathF.Floor(normalizedTime);
            return f * clip.Length;
        }
        return Math.Clamp(normalizedTime, 0f, 1f) * clip.Length;
    }

    static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        // Flipping the sign keeps the blend on the shorter arc between the two rotations.
        if (Quaternion.Dot(a, b) < 0f) b = new Quaternion(-b.X, -b.Y, -b.Z, -b.W);
        var q = new Quaternion(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t);
        return Quaternion.Normalize(q);
    }

    void Write()
    {
        var g = graph!;
        for (var b = 0; b < boneTransforms.Length; b++)
        {
            var t = boneTransforms[b];
            if (t == null) continue;
            // Channels the graph does not report for a bone are left untouched, so other code can
            // drive them.
            if (g.BoneHasRotation(b)) t.LocalRotation = poseRot[b];
            if (g.BoneHasPosition(b)) t.LocalPosition = posePos[b];
        }
    }

    // ---- events ---------------------------------------------------------------------------

    void FireEvents()
    {
        if (currentTime <= currentPrevTime) return;
        Weights(current);
        if (leafCount == 0) return;
        // Only the clip that dominates the blend speaks, so a mix of two variants never calls twice.
        var best = 0;
        for (var i = 1; i < leafCount; i++)
        {
            // On equal weights the earlier leaf wins.
            if (leafWeight[i] > leafWeight[best]) best = i;
        }
        var clip = graph!.Clips[leafClip[best]];
        var events = clip.Events;
        if (events.Count == 0) return;
        // A receiver may call Play or CrossFade, which rewrite these fields, so the loop works on
        // copies and stops once the state differs.
        var state = current;
        var prev = currentPrevTime;
        var now = currentTime;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // Brings the event onto the clock's scale of passes. With an event at 0.25 and a step
            // from 0.1 to 2.3, a loop gives 2 - (-1) = 3 calls and a one-shot clip gives one. The
            // step's start is excluded and its end included, so neighbouring frames never share a
            // moment.
            var at = e.Time / clip.Length;
            int passes;
            if (clip.Loop)
            {
                // Counts the passes over the event's moment, so a long frame still calls once per pass.
                passes = (int)(MathF.Floor(now - at) - MathF.Floor(prev - at));
            }
            else
            {
                passes = prev < at && at <= now ? 1 : 0;
            }
            for (var p = 0; p < passes; p++)
            {
                Dispatch(e);
                // The operation may have changed state or destroyed the figure.
                if (IsDestroyed || current != state || graph == null) return;
            }
        }
    }

    sealed class EventBinding
    {
        public int ComponentCount;
        public Delegate[] Targets = Array.Empty<Delegate>();
    }

    protected override void OnStart() => BindEvents();

    /// <summary>Every clip's events find their receivers when the figure starts, not at their first firing in play.</summary>
    void BindEvents()
    {
        if (graph == null) return;
        EnsureParameters();
        if (graph == null) return;
        eventBindings ??= new Dictionary<AnimationEvent, EventBinding>(ReferenceEqualityComparer.Instance);
        var comps = SceneObject.Components;
        var clips = graph.Clips;
        for (var i = 0; i < clips.Count; i++)
        {
            var events = clips[i].Events;
            for (var k = 0; k < events.Count; k++)
            {
                // A mirrored clip holds the same event objects as its source, so an event can turn
                // up again here; its first binding is kept.
                if (!eventBindings.ContainsKey(events[k])) eventBindings[events[k]] = Bind(events[k], comps);
            }
        }
    }

    void Dispatch(AnimationEvent e)
    {
        eventBindings ??= new Dictionary<AnimationEvent, EventBinding>(ReferenceEqualityComparer.Instance);
        var comps = SceneObject.Components;
        // A different component count means components came or went, so the receivers are looked
        // up again.
        if (!eventBindings.TryGetValue(e, out var binding) || binding.ComponentCount != comps.Count)
        {
            binding = Bind(e, comps);
            eventBindings[e] = binding;
        }
        if (binding.Targets.Length == 0)
        {
            WarnOnce("event:" + e.FunctionName, $"{this}: animation event '{e.FunctionName}' has no receiver on '{Name}'.");
            return;
        }
        foreach (var d in binding.Targets)
        {
            // Checked at each call because bindings outlive such changes, and an earlier receiver
            // in this loop may have destroyed or disabled a later one.
            if (d.Target is Component c && (c.IsDestroyed || !c.Enabled)) continue;
            switch (d)
            {
                case Action a: a(); break;
                case Action<int> ai: ai(e.IntParameter); break;
                case Action<float> af: af(e.FloatParameter); break;
                case Action<string> s: s(e.StringParameter ?? ""); break;
            }
        }
    }

    static EventBinding Bind(AnimationEvent e, IReadOnlyList<Component> comps)
    {
        var list = new List<Delegate>();
        foreach (var c in comps)
        {
            if (c.IsDestroyed) continue;
            var d = Find(c, e);
            if (d != null) list.Add(d);
        }
        // Counts the whole list, not just the receivers, because Dispatch compares it with the
        // count of that same list.
        return new EventBinding { ComponentCount = comps.Count, Targets = list.ToArray() };
    }

    // Receivers by component type, event name and argument: the lookup is the same for every figure of a kind.
    static readonly Dictionary<(Type, string, AnimationEventArgument), (MethodInfo? method, Type? arg)> receivers = new();

    static Delegate? Find(Component c, AnimationEvent e)
    {
        var (m, argType) = Receiver(c.GetType(), e.FunctionName, e.Argument);
        if (m == null) return null;
        // A delegate bound to the component makes later calls direct, with no reflection and no
        // boxed arguments.
        return argType == null ? m.CreateDelegate<Action>(c)
            : argType == typeof(int) ? m.CreateDelegate<Action<int>>(c)
            : argType == typeof(float) ? m.CreateDelegate<Action<float>>(c)
            : m.CreateDelegate<Action<string>>(c);
    }

    static (MethodInfo?, Type?) Receiver(Type t, string name, AnimationEventArgument argument)
    {
        // The table is static and shared by all controllers, hence the lock. Failed lookups are
        // stored too, so a missing method is searched for only once per type, name and argument.
        lock (receivers)
        {
            if (receivers.TryGetValue((t, name, argument), out var found)) return found;
            found = Lookup(t, name, argument);
            receivers[(t, name, argument)] = found;
            return found;
        }
    }

    static (MethodInfo?, Type?) Lookup(Type t, string name, AnimationEventArgument argument)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        Type? argType = argument switch
        {
            AnimationEventArgument.Int => typeof(int),
            AnimationEventArgument.Float => typeof(float),
            AnimationEventArgument.String => typeof(string),
            _ => null,
        };
        if (argType != null)
        {
            // The overload that takes the event's argument is preferred; the parameterless one is
            // tried only after it.
            var m1 = t.GetMethod(name, flags, new[] { argType });
            if (m1 != null && m1.ReturnType == typeof(void)) return (m1, argType);
        }
        // An operation without parameters also answers an event that carries one.
        var m0 = t.GetMethod(name, flags, Type.EmptyTypes);
        // Only void methods qualify, since the delegates built from the result are Action types.
        if (m0 != null && m0.ReturnType == typeof(void)) return (m0, null);
        return (null, null);
    }

    void WarnOnce(string key, string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        // Add returns false for a key seen before. The prefixes "state:" and "event:" keep those
        // keys apart from plain parameter names.
        if (warned.Add(key)) Log.Warn(message);
    }
}
