using System.Numerics;
using NineTrials.Engine;
using NineTrials.Game.Actors;

namespace NineTrials.Game.Challenges.KnifeHunt;

/// <summary>What the contestant and the hunters both do with their knives.</summary>
internal static class Knives
{
    /// <summary>Hides the knife in hand and shows a random one of <paramref name="kinds"/> instead.</summary>
    public static SceneObject? Draw(Component owner, SceneObject? current, List<SceneObject> kinds)
    {
        if (current.Alive()) current.SetActive(false);
        if (kinds.Count == 0)
        {
            Log.Warn($"{owner}: no knives to hold.");
            return null;
        }
        var knife = kinds[Rng.Range(0, kinds.Count)];
        knife.SetActive(true);
        return knife;
    }

    /// <summary>The thrown copy of <paramref name="inHand"/>, made hidden when the fighter draws, so the first throw in play makes nothing.</summary>
    public static SceneObject? Ready(SceneObject? thrown, SceneObject? inHand)
    {
        if (thrown != null || !inHand.Alive()) return thrown;
        thrown = SceneObject.Instantiate(inHand);
        thrown.SetActive(false);
        return thrown;
    }

    /// <summary>
    /// Throws straight at <paramref name="target"/> from the hand: the thrown knife is a copy of the one
    /// in hand, made at the first throw and reused after. The hand's knife hides until shown again.
    /// </summary>
    public static SceneObject Throw(SceneObject? thrown, SceneObject inHand, Transform target)
    {
        thrown ??= SceneObject.Instantiate(inHand);
        thrown.Transform.Position = inHand.Transform.Position;
        thrown.Transform.LocalScale = new Vector3(PlayerThrowKnife.ThrownKnifeScale);
        thrown.SetActive(true);
        var b = thrown.GetComponent<Bullet>();
        if (b != null)
        {
            b.isFollow = false;
            b.SetTarget(target, null);
        }
        inHand.SetActive(false);
        return thrown;
    }
}
