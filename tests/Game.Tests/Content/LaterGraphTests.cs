/*
 * Drives the animation graphs of the later challenges from trigger to end state and checks the
 * clips behind them. Each case builds a figure with its graph, adds a FightProbe to receive the
 * events, sets parameters, fires a trigger and lets the host run. The probe's list then shows
 * which operations were called and in what order. A second test inspects the clips as data,
 * without playing them.
 */
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Hosting;
using NineTrials.Game.Content;

namespace NineTrials.Game.Tests.Content;

/// <summary>Records the animation events the later challenges' components receive.</summary>
public sealed class FightProbe : Component
{
    /// <summary>
    /// Kept in order of arrival, since the cases compare the sequence and not just the set of
    /// calls.
    /// </summary>
    public readonly List<string> calls = new();
    public void ThrowKnife() => calls.Add("ThrowKnife");
    public void EndThrow() => calls.Add("EndThrow");
    public void AttackHit() => calls.Add("AttackHit");
    public void AttackHitFinish() => calls.Add("AttackHitFinish");
    /// <summary>
    /// The number is appended to tell this overload from the one without an argument: AttackHit(2)
    /// is recorded as "AttackHit2".
    /// </summary>
    public void AttackHit(int num) => calls.Add("AttackHit" + num);
}

public class LaterGraphTests
{
    public static IEnumerable<object[]> Cases() => new[]
    {
        // graph, set-up (name=value floats/ints), trigger, state reached, state after it ends, events in order
        new object[] { "Puller", "Blend=1", "Pull", "Pull", "Pull", "" },
        new object[] { "Puller", "", "Victory", "Victory", "Victory", "" },
        new object[] { "Thrower", "Speed=3.6", "Attack", "Attack", "Move", "ThrowKnife,EndThrow" },
        new object[] { "Hunter", "Speed=1", "Attack", "Attack", "Move", "ThrowKnife,EndThrow" },
        new object[] { "Climber", "FightType=2", "Attack", "Attack", "IdleFight", "AttackHit" },
        new object[] { "Climber", "TypeFinish=1", "Finish", "Finish", "IdleFight", "AttackHitFinish" },
        new object[] { "Climber", "Force=0.5", "HoldForce", "HoldForce", "HoldForce", "" },
        new object[] { "Climber", "", "Jump", "Jump", "InAir", "" },
        new object[] { "Climber", "", "Death", "Death", "Death", "" },
        new object[] { "Boss", "AttackType=0", "Attack", "Attack", "IdleFight", "AttackHit1" },
        new object[] { "Boss", "AttackType=1", "Attack", "Attack", "IdleFight", "AttackHit2" },
        new object[] { "Boss", "", "Walk", "Walk", "Walk", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Later_challenge_graphs_reach_their_states_and_call_their_events(string graph, string setup, string trigger, string state, string after, string events)
    {
        var host = new HeadlessHost();
        // The boss has a figure of its own; the others are contestants that differ only in graph.
        // An unlisted name falls through to the climber.
        var f = graph == "Boss" ? Figures.CreateBoss() : Figures.CreateContestant(graph: graph switch
        {
            "Puller" => Animations.Puller,
            "Thrower" => Animations.Thrower,
            "Hunter" => NineTrials.Game.Challenges.KnifeHunt.HuntAnimations.Hunter,
            _ => Animations.Climber,
        });
        var probe = f.Root.AddComponent<FightProbe>();
        var a = f.Animator;
        foreach (var kv in setup.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = kv.Split('=');
            // Parameters go in as floats even where the graph uses them as whole numbers. The
            // invariant culture keeps "3.6" from being misread where the decimal sign is a comma.
            a.SetFloat(parts[0], float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        using var cap = Log.Capture();
        a.SetTrigger(trigger);
        host.RunFrames(2);
        Assert.Equal(state, a.CurrentStateName);
        // Long enough for one-shot states to end and move on, while lasting ones such as Pull or
        // Walk must still be current.
        host.RunSeconds(2.5);
        Assert.Equal(after, a.CurrentStateName);
        // An exact match, so a repeated or unexpected event fails as surely as a missing one; an
        // empty string demands none at all.
        Assert.Equal(events, string.Join(",", probe.calls));
        Assert.DoesNotContain(cap.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Every_clip_keys_only_bones_of_the_rig_and_names_are_unique()
    {
        var clips = Animations.AllClips;
        Assert.True(clips.Count >= 40, $"{clips.Count} clips");
        Assert.Equal(clips.Count, clips.Select(c => c.Name).Distinct().Count());
        foreach (var c in clips)
        {
            Assert.NotEmpty(c.Tracks);
            // IndexOf gives a negative number for a name outside the rig, and a track on such a
            // bone would have nothing to move.
            foreach (var t in c.Tracks) Assert.True(HumanRig.IndexOf(t.Bone) >= 0, $"{c.Name} keys unknown bone '{t.Bone}'");
        }
        // The doll's head turns by game code alone.
        Assert.All(Animations.Doll.States, s => Assert.Null(((AnimationClip)s.Motion).Track(HumanRig.Head)));
    }
}
