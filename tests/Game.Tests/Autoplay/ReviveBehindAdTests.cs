using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Core;
using NineTrials.Game.Tests.Kit;

namespace NineTrials.Game.Tests.Autoplay;

/// <summary>
/// A revive earned behind the reward ad takes effect when the player can see it: while the watched
/// ad stays open nothing in the level moves and its clock stands, and the revived contestant's
/// blink of immunity runs its whole length after the ad is closed.
/// </summary>
public sealed class ReviveBehindAdTests
{
    /// <summary>How long the player leaves the finished ad open.</summary>
    const double AdLeftOpen = 3;
    /// <summary>The blink of a revived contestant (ten waits of 0.2 s).</summary>
    const double Blink = 2;

    [Theory]
    [InlineData(7, 1)] // knocked out in the boss fight
    [InlineData(8, 0)]
    [InlineData(9, 0)]
    public void After_a_revive_nothing_moves_until_the_ad_is_closed_and_the_blink_starts_then(int level, int round)
    {
        // The player closes the ad, not the network.
        using var f = new ChallengeFixture<LevelManager>(seed: 5, ads: s => s.autoClose = false);
        f.Launch(round, level);
        var script = f.Autoplay("revive");
        var ads = f.Ads;
        f.Host.RunUntil(() => ads.Showing is { Format: Services.LocalAdNetwork.Format.Rewarded } && ads.SecondsLeft < 0.3f, 60 * 240, "the reward ad's last moments");
        // The player looks away: the ad runs out, pays, and stays up.
        f.Host.Input = null;
        f.Host.RunUntil(() => ads.Showing is { Completed: true }, 60, "the reward");
        f.Host.Frame();
        var lm = LevelManager.Instance!;
        var clock = lm.timeLeft;
        var before = Snapshot(f.World);
        // The contestant, its rivals or hunters, the traps: the whole level is watched.
        Assert.True(before.Count > 100, $"only {before.Count} objects watched");
        f.Host.RunFrames((int)(AdLeftOpen / f.Host.FrameTime));
        Assert.True(f.World.Covered);
        Assert.Equal(clock, lm.timeLeft);
        var after = Snapshot(f.World);
        var moved = before.Where(kv => after.TryGetValue(kv.Key, out var now) && !Same(kv.Value, now)).Select(kv => kv.Key.SceneObject.Name).ToList();
        Assert.True(moved.Count == 0, "moved behind the ad: " + string.Join(", ", moved.Distinct().Take(12)));

        ads.CloseActiveAd();
        var closedAt = f.World.Clock.HostElapsed;
        f.Host.Input = script;
        if (f.World.FindWithTag(Constant.TAG_PLAYER)?.GetComponent<Player>() is not { } player) return;
        // The blink (and its immunity) lasts its full length from the moment the game shows again.
        f.Host.RunUntil(() => player.isRevive, 60 * 3, "the blink");
        f.Host.RunUntil(() => !player.isRevive, 60 * 5, "the blink's end");
        Assert.InRange(f.World.Clock.HostElapsed - closedAt, Blink - 0.05, Blink + 1.5);
    }

    /// <summary>Where every object of the level stands (the interface's own pieces left out).</summary>
    static Dictionary<Transform, (Vector3, Quaternion)> Snapshot(World world)
    {
        var all = new Dictionary<Transform, (Vector3, Quaternion)>();
        foreach (var root in world.ActiveScene.RootObjects) Add(root.Transform, all);
        return all;
    }

    static void Add(Transform t, Dictionary<Transform, (Vector3, Quaternion)> all)
    {
        if (!t.SceneObject.ActiveInHierarchy || t.SceneObject.GetComponent<UiRect>() != null) return;
        all[t] = (t.Position, t.Rotation);
        for (var i = 0; i < t.ChildCount; i++) Add(t.GetChild(i), all);
    }

    static bool Same((Vector3 p, Quaternion q) a, (Vector3 p, Quaternion q) b)
        => Vector3.Distance(a.p, b.p) < 1e-4f && MathF.Abs(Quaternion.Dot(a.q, b.q)) > 0.99999f;
}
