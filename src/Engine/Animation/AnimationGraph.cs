namespace NineTrials.Engine.Animation;

public enum AnimationParameterType { Float, Int, Bool, Trigger }

/// <summary>How a transition condition compares its parameter.</summary>
public enum ConditionMode
{
    /// <summary>Bool true, or trigger pending (the trigger is consumed when the transition fires).</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public readonly struct AnimationParameter
{
    public string Name { get; }
    public AnimationParameterType Type { get; }
    public float Default { get; }

    public AnimationParameter(string name, AnimationParameterType type, float defaultValue)
    {
        Name = name;
        Type = type;
        Default = defaultValue;
    }
}

public readonly struct TransitionCondition
{
    public int Parameter { get; }
    public ConditionMode Mode { get; }
    public float Threshold { get; }

    public TransitionCondition(int parameter, ConditionMode mode, float threshold)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }
}

/// <summary>A way from one state (or from any state) to another, taken when all its conditions hold.</summary>
public sealed class AnimationTransition
{
    readonly AnimationGraph graph;
    internal readonly List<TransitionCondition> conditions = new();

    public AnimationState? From { get; }
    public AnimationState To { get; }

    /// <summary>Cross-fade time in seconds.</summary>
    public float Duration { get; set; }

    /// <summary>When set, the transition waits until the source state's normalised time reaches <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;

    /// <summary>Any-state transitions only: may restart the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; set; }

    public IReadOnlyList<TransitionCondition> Conditions => conditions;

    internal AnimationTransition(AnimationGraph graph, AnimationState? from, AnimationState to, float duration)
    {
        this.graph = graph;
        From = from;
        To = to;
        Duration = Math.Max(0f, duration);
    }

    public AnimationTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        var id = graph.ParameterId(parameter);
        if (id < 0) throw new ArgumentException($"Transition to '{To.Name}' names unknown parameter '{parameter}'.");
        var type = graph.Parameters[id].Type;
        if ((mode == ConditionMode.If || mode == ConditionMode.IfNot) && type is AnimationParameterType.Float or AnimationParameterType.Int)
            throw new ArgumentException($"Parameter '{parameter}' is a number; compare it with Greater/Less/Equals.");
        conditions.Add(new TransitionCondition(id, mode, threshold));
        return this;
    }

    /// <summary>Fires on the trigger (or bool) <paramref name="parameter"/>.</summary>
    public AnimationTransition On(string parameter) => When(parameter, ConditionMode.If);

    public AnimationTransition AfterExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimationTransition AllowSelf(bool allow = true)
    {
        CanTransitionToSelf = allow;
        return this;
    }

    public override string ToString() => $"{From?.Name ?? "Any"} -> {To.Name}";
}

/// <summary>One state of a graph: a motion played at a speed, with its outgoing transitions.</summary>
public sealed class AnimationState
{
    internal readonly List<AnimationTransition> transitions = new();
    readonly AnimationGraph graph;

    public string Name { get; }
    public Motion Motion { get; }
    public int Index { get; }

    /// <summary>Playback rate of this state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// Optional float parameter that scales the rate: rate = Speed × clamp(value / SpeedParameterReference, min, max).
    /// Lets a run cycle keep its feet planted whatever the runner's ground speed.
    /// </summary>
    public int SpeedParameter { get; private set; } = -1;
    public float SpeedParameterReference { get; private set; } = 1f;
    public float SpeedParameterMin { get; private set; }
    public float SpeedParameterMax { get; private set; } = float.MaxValue;

    public IReadOnlyList<AnimationTransition> Transitions => transitions;

    internal AnimationState(AnimationGraph graph, string name, Motion motion, int index)
    {
        this.graph = graph;
        Name = name;
        Motion = motion;
        Index = index;
    }

    public AnimationTransition AddTransition(AnimationState to, float duration = 0.15f)
    {
        var t = new AnimationTransition(graph, this, to, duration);
        transitions.Add(t);
        return t;
    }

    public AnimationState ScaleSpeedBy(string parameter, float reference, float min = 0f, float max = float.MaxValue)
    {
        var id = graph.ParameterId(parameter);
        if (id < 0) throw new ArgumentException($"State '{Name}' names unknown parameter '{parameter}'.");
        if (!(reference > 0f)) throw new ArgumentOutOfRangeException(nameof(reference));
        SpeedParameter = id;
        SpeedParameterReference = reference;
        SpeedParameterMin = min;
        SpeedParameterMax = max;
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>
/// The shared description a controller plays: parameters, states with motions, and transitions.
/// Built once by content code; many controllers play the same graph, each with its own values.
/// </summary>
public sealed class AnimationGraph
{
    readonly List<AnimationParameter> parameters = new();
    readonly Dictionary<string, int> parameterIds = new(StringComparer.Ordinal);
    readonly List<AnimationState> states = new();
    internal readonly List<AnimationTransition> anyState = new();

    public string Name { get; }
    public IReadOnlyList<AnimationParameter> Parameters => parameters;
    public IReadOnlyList<AnimationState> States => states;
    public IReadOnlyList<AnimationTransition> AnyStateTransitions => anyState;

    /// <summary>The state a controller starts in (the first added unless set).</summary>
    public AnimationState? DefaultState { get; set; }

    public AnimationGraph(string name) => Name = name;

    public AnimationGraph AddParameter(string name, AnimationParameterType type, float defaultValue = 0f)
    {
        Sealed();
        if (parameterIds.ContainsKey(name)) throw new ArgumentException($"Parameter '{name}' is already in graph '{Name}'.");
        parameterIds[name] = parameters.Count;
        parameters.Add(new AnimationParameter(name, type, type == AnimationParameterType.Trigger ? 0f : defaultValue));
        return this;
    }

    public AnimationGraph Float(string name, float defaultValue = 0f) => AddParameter(name, AnimationParameterType.Float, defaultValue);
    public AnimationGraph Int(string name, int defaultValue = 0) => AddParameter(name, AnimationParameterType.Int, defaultValue);
    public AnimationGraph Bool(string name, bool defaultValue = false) => AddParameter(name, AnimationParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimationGraph Trigger(string name) => AddParameter(name, AnimationParameterType.Trigger);

    /// <summary>Index of a parameter for the allocation-free setters, or −1.</summary>
    public int ParameterId(string name) => parameterIds.TryGetValue(name, out var id) ? id : -1;

    public AnimationState AddState(string name, Motion motion)
    {
        Sealed();
        foreach (var s in states)
        {
            if (s.Name == name) throw new ArgumentException($"State '{name}' is already in graph '{Name}'.");
        }
        var st = new AnimationState(this, name, motion, states.Count);
        states.Add(st);
        DefaultState ??= st;
        return st;
    }

    public AnimationState? FindState(string name)
    {
        foreach (var s in states)
        {
            if (s.Name == name) return s;
        }
        return null;
    }

    /// <summary>A transition checked from whichever state is playing, before the state's own transitions.</summary>
    public AnimationTransition AddAnyStateTransition(AnimationState to, float duration = 0.15f)
    {
        Sealed();
        var t = new AnimationTransition(this, null, to, duration);
        anyState.Add(t);
        return t;
    }

    void Sealed()
    {
        if (clips != null) throw new InvalidOperationException($"Graph '{Name}' is in use and can no longer change its parameters or states.");
    }

    // ---- flattened view used by controllers ---------------------------------------------

    // Built once on first use: every clip and bone the graph touches, and each state's motion
    // compiled into index arrays so a controller samples without look-ups.
    internal sealed class Node
    {
        public int Clip = -1;
        public int Parameter = -1;
        public int[] Children = Array.Empty<int>();
        public float[] Thresholds = Array.Empty<float>();
    }

    List<AnimationClip>? clips;
    List<string>? bones;
    int[][]? boneTrack;
    bool[]? boneHasRotation, boneHasPosition;
    Node[][]? programs;

    internal IReadOnlyList<AnimationClip> Clips { get { Flatten(); return clips!; } }
    internal IReadOnlyList<string> Bones { get { Flatten(); return bones!; } }

    /// <summary>Track index of a bone in a clip, or −1 when the clip leaves the bone alone.</summary>
    internal int[] BoneTracks(int clipIndex) => boneTrack![clipIndex];
    internal bool BoneHasRotation(int bone) => boneHasRotation![bone];
    internal bool BoneHasPosition(int bone) => boneHasPosition![bone];
    internal Node[] Program(int state) { Flatten(); return programs![state]; }

    /// <summary>Largest number of clip leaves in any one state.</summary>
    internal int MaxClipsPerState { get; private set; }

    internal void Flatten()
    {
        if (clips != null) return;
        if (states.Count == 0) throw new InvalidOperationException($"Graph '{Name}' has no states.");
        var cl = new List<AnimationClip>();
        var bn = new List<string>();
        var progs = new Node[states.Count][];
        var maxLeaves = 1;
        for (var s = 0; s < states.Count; s++)
        {
            var nodes = new List<Node>();
            var leaves = 0;
            Compile(states[s].Motion, nodes, cl, ref leaves, 0);
            progs[s] = nodes.ToArray();
            maxLeaves = Math.Max(maxLeaves, leaves);
        }
        foreach (var c in cl)
        {
            foreach (var t in c.Tracks)
            {
                if (!bn.Contains(t.Bone)) bn.Add(t.Bone);
            }
        }
        var bt = new int[cl.Count][];
        var hr = new bool[bn.Count];
        var hp = new bool[bn.Count];
        for (var i = 0; i < cl.Count; i++)
        {
            bt[i] = new int[bn.Count];
            Array.Fill(bt[i], -1);
            var tr = cl[i].Tracks;
            for (var k = 0; k < tr.Count; k++)
            {
                var b = bn.IndexOf(tr[k].Bone);
                bt[i][b] = k;
                hr[b] |= tr[k].HasRotation;
                hp[b] |= tr[k].HasPosition;
            }
        }
        MaxClipsPerState = maxLeaves;
        boneTrack = bt;
        boneHasRotation = hr;
        boneHasPosition = hp;
        bones = bn;
        programs = progs;
        clips = cl;
    }

    int Compile(Motion m, List<Node> nodes, List<AnimationClip> cl, ref int leaves, int depth)
    {
        if (depth > 16) throw new InvalidOperationException($"Graph '{Name}': blend trees nest too deep.");
        var node = new Node();
        var index = nodes.Count;
        nodes.Add(node);
        switch (m)
        {
            case AnimationClip c:
                leaves++;
                var ci = cl.IndexOf(c);
                if (ci < 0) { ci = cl.Count; cl.Add(c); }
                node.Clip = ci;
                break;
            case BlendTree b:
                node.Parameter = ParameterId(b.Parameter);
                if (node.Parameter < 0) throw new InvalidOperationException($"Blend tree '{b.Name}' in graph '{Name}' names unknown parameter '{b.Parameter}'.");
                if (b.Children.Count == 0) throw new InvalidOperationException($"Blend tree '{b.Name}' in graph '{Name}' is empty.");
                var kids = new int[b.Children.Count];
                var th = new float[b.Children.Count];
                for (var i = 0; i < kids.Length; i++)
                {
                    th[i] = b.Children[i].Threshold;
                    kids[i] = Compile(b.Children[i].Motion, nodes, cl, ref leaves, depth + 1);
                }
                node.Children = kids;
                node.Thresholds = th;
                break;
            default:
                throw new InvalidOperationException($"Graph '{Name}': unknown motion kind {m.GetType().Name}.");
        }
        return index;
    }

    public override string ToString() => Name;
}
