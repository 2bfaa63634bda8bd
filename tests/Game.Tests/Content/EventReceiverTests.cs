using System.Reflection;
using NineTrials.Engine.Animation;
using NineTrials.Game.Actors;
using NineTrials.Game.Challenges.ClimbMountain;
using NineTrials.Game.Challenges.KnifeHunt;
using NineTrials.Game.Content;

namespace NineTrials.Game.Tests.Content;

/// <summary>
/// Clips call their operations by name, so a renamed receiver would only warn once in play. Every event
/// of a graph's clips must find a public operation on each component that plays the graph, by the rule
/// the animator binds with: the event's argument, or none.
/// </summary>
public sealed class EventReceiverTests
{
    public static TheoryData<string, Type> Cases() => new()
    {
        { "Guard", typeof(ArmedGuard) },
        { "Thrower", typeof(PlayerThrowKnife) },
        { "Hunter", typeof(PathFindingAI) },
        { "ClimbFighter", typeof(PlayerClimbMountain) },
        { "Boss", typeof(Boss) },
        { "TapFlash", typeof(TapFlash) },
    };

    static AnimationGraph Graph(string name) => name switch
    {
        "Guard" => Animations.Guard,
        "Thrower" => Animations.Thrower,
        "Hunter" => HuntAnimations.Hunter,
        "ClimbFighter" => ClimbAnimations.Climber,
        "Boss" => Animations.Boss,
        _ => ClimbAnimations.TapFlash,
    };

    static IEnumerable<AnimationClip> ClipsOf(Motion m) => m switch
    {
        AnimationClip c => new[] { c },
        BlendTree t => t.Children.SelectMany(ch => ClipsOf(ch.Motion)),
        _ => Array.Empty<AnimationClip>(),
    };

    static bool Answers(Type receiver, AnimationEvent e)
    {
        Type? arg = e.Argument switch
        {
            AnimationEventArgument.Int => typeof(int),
            AnimationEventArgument.Float => typeof(float),
            AnimationEventArgument.String => typeof(string),
            _ => null,
        };
        bool Void(MethodInfo? m) => m != null && m.ReturnType == typeof(void);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        return (arg != null && Void(receiver.GetMethod(e.FunctionName, flags, new[] { arg })))
            || Void(receiver.GetMethod(e.FunctionName, flags, Type.EmptyTypes));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_event_of_a_graph_has_its_receiver(string graph, Type receiver)
    {
        var events = Graph(graph).States.SelectMany(s => ClipsOf(s.Motion)).SelectMany(c => c.Events).ToList();
        Assert.NotEmpty(events);
        Assert.All(events, e => Assert.True(Answers(receiver, e), $"{receiver.Name} has no public {e.FunctionName}({e.Argument})"));
    }
}
