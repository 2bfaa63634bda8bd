/*
 * Builds the thrower's animation graph on first use and shares that one instance; Level5Scene
 * gives it to the figure, and FlapPaper fires its triggers, the cheer only on a win.
 */
using NineTrials.Engine.Animation;
using NineTrials.Game.Content;

namespace NineTrials.Game.Challenges.PaperFlip;

/// <summary>The thrower's graph: standing with the tile, trigger "Flap" for the slam, "Victory" to cheer.</summary>
public static class FlapAnimations
{
    public const string Flap = "Flap";

    static AnimationGraph? thrower;
    static readonly object gate = new();

    public static AnimationGraph Thrower
    {
        // The lock keeps two threads asking at once from each building a graph.
        get { lock (gate) return thrower ??= Build(); }
    }

    static AnimationGraph Build()
    {
        var g = new AnimationGraph("Flapper").Float(Animations.Blend).Trigger(Flap).Trigger(Animations.Victory);
        var idle = g.AddState("Idle", Clips.Stand());
        var slam = g.AddState("Flap", Clips.Flap());
        var tree = new BlendTree("Victories", Animations.Blend);
        var wins = Clips.Victories();
        // Clip i is added at Blend value i, so three clips would sit at 0, 1 and 2.
        for (var i = 0; i < wins.Length; i++) tree.Add(i, wins[i]);
        var win = g.AddState("Victory", tree);
        // Neither transition leads back to idle.
        g.AddAnyStateTransition(slam, 0.1f).On(Flap);
        g.AddAnyStateTransition(win, 0.3f).On(Animations.Victory);
        g.DefaultState = idle;
        return g;
    }
}
