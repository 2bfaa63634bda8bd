using NineTrials.Engine.Animation;
using NineTrials.Game.Content;

namespace NineTrials.Game.Challenges.KnifeHunt;

/// <summary>The hunters' graph: the knife thrower's, with a steady walk in place of the run.</summary>
public static class HuntAnimations
{
    static AnimationGraph? hunter;
    static readonly object gate = new();

    /// <summary>"Speed" 1 walks, −1 stands; trigger "Attack" (calls ThrowKnife, EndThrow), trigger "Victory".</summary>
    public static AnimationGraph Hunter
    {
        get { lock (gate) return hunter ??= Animations.BuildThrower("Hunter", Walking); }
    }

    // Hunters report 1 or −1, not a ground speed: walk at a steady pace.
    static AnimationState Walking(AnimationGraph g)
    {
        var move = g.AddState("Move", new BlendTree("Walking", Animations.Speed)
            .Add(0f, Animations.Shared(Clips.Stand)).Add(1f, Animations.Shared(Clips.Walk)));
        move.Speed = Animations.WalkSpeed / Animations.RunReferenceSpeed;
        return move;
    }
}
