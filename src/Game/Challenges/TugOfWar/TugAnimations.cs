using NineTrials.Engine.Animation;
using NineTrials.Game.Content;

namespace NineTrials.Game.Challenges.TugOfWar;

/// <summary>
/// The rope pullers' graph: the shared puller graph with a float "Mirror" (0 or 1) that plays every
/// state left for right. Mirroring the pose instead of the figure keeps its meshes drawn the right
/// way round and the numbers on the tracksuits readable.
/// </summary>
public static class TugAnimations
{
    /// <summary>0 plays the pose as made, 1 its mirror image.</summary>
    public const string Mirror = "Mirror";

    static AnimationGraph? graph;
    static readonly object gate = new();

    public static AnimationGraph Puller
    {
        get { lock (gate) return graph ??= Build(Animations.Puller); }
    }

    static AnimationGraph Build(AnimationGraph source)
    {
        var g = new AnimationGraph("PullerMirrorable");
        foreach (var p in source.Parameters) g.AddParameter(p.Name, p.Type, p.Default);
        g.Float(Mirror);
        var mirrored = new Dictionary<Motion, Motion>();
        var states = new AnimationState[source.States.Count];
        for (var i = 0; i < states.Length; i++)
        {
            var s = source.States[i];
            var tree = new BlendTree(s.Name + "_Sides", Mirror).Add(0f, s.Motion).Add(1f, Mirrored(s.Motion, mirrored));
            states[i] = g.AddState(s.Name, tree);
            states[i].Speed = s.Speed;
        }
        for (var i = 0; i < states.Length; i++)
        {
            foreach (var t in source.States[i].Transitions) Copy(source, t, states[i].AddTransition(states[t.To.Index], t.Duration));
        }
        foreach (var t in source.AnyStateTransitions) Copy(source, t, g.AddAnyStateTransition(states[t.To.Index], t.Duration));
        g.DefaultState = source.DefaultState != null ? states[source.DefaultState.Index] : states[0];
        return g;
    }

    static void Copy(AnimationGraph source, AnimationTransition from, AnimationTransition to)
    {
        foreach (var c in from.Conditions) to.When(source.Parameters[c.Parameter].Name, c.Mode, c.Threshold);
        if (from.HasExitTime) to.AfterExitTime(from.ExitTime);
        to.AllowSelf(from.CanTransitionToSelf);
    }

    static Motion Mirrored(Motion m, Dictionary<Motion, Motion> done)
    {
        if (done.TryGetValue(m, out var hit)) return hit;
        Motion result;
        switch (m)
        {
            case AnimationClip c:
                result = c.Mirrored(c.Name + "_Mirrored", OtherSide);
                break;
            case BlendTree b:
                var t = new BlendTree(b.Name + "_Mirrored", b.Parameter);
                foreach (var (threshold, child) in b.Children) t.Add(threshold, Mirrored(child, done));
                result = t;
                break;
            default:
                result = m;
                break;
        }
        done[m] = result;
        return result;
    }

    /// <summary>The bone on the other side of the rig ("UpperArm_L" for "UpperArm_R"); middle bones are their own mirror.</summary>
    public static string OtherSide(string bone)
    {
        if (bone.EndsWith("_L", StringComparison.Ordinal)) return bone[..^2] + "_R";
        if (bone.EndsWith("_R", StringComparison.Ordinal)) return bone[..^2] + "_L";
        return bone;
    }
}
