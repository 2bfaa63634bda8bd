using System.Numerics;
using NineTrials.Autoplay;

namespace NineTrials.Game.Tests.Autoplay;

/// <summary>
/// The human cup player's eye, on made-up shuffles: it follows a cup that stays in sight, and the
/// longer the coin's cup is covered or the faster it crosses another, the more often it ends on the
/// wrong one.
/// </summary>
public sealed class CupEyeTests
{
    const float Width = 100f, Dt = 1f / 120f, DegreesPerPixel = 40f / 720f;
    const int People = 60;

    /// <summary>Two cups 200 px apart trade places in <paramref name="seconds"/>, passing <paramref name="apart"/>
    /// pixels above and below each other; a third stands far off. True when the eye ends on the coin's cup.</summary>
    static bool Follows(float seconds, float apart, int person)
    {
        var eye = new CupEye();
        var hands = new HumanHands(person);
        var cups = new Vector2[3];
        void Put(float u)
        {
            var s = u * u * (3f - 2f * u);
            var lift = apart * 0.5f * MathF.Sin(MathF.PI * s);
            cups[0] = new Vector2(-100f + 200f * s, 300f + lift);
            cups[1] = new Vector2(100f - 200f * s, 300f - lift);
            cups[2] = new Vector2(1000f, 300f);
        }
        // The coin shows in front of cup 0, then goes under it.
        Put(0f);
        for (var i = 0; i < 10; i++) eye.Look(cups, cups[0] + new Vector2(0f, 40f), Width, DegreesPerPixel, Dt, hands);
        eye.Look(cups, null, Width, DegreesPerPixel, Dt, hands);
        Assert.True(eye.Locked);
        var frames = (int)MathF.Ceiling(seconds / Dt);
        for (var k = 1; k <= frames; k++)
        {
            Put(k / (float)frames);
            eye.Look(cups, null, Width, DegreesPerPixel, Dt, hands);
        }
        for (var i = 0; i < 10; i++) eye.Look(cups, null, Width, DegreesPerPixel, Dt, hands);
        return eye.Nearest(cups) == 0;
    }

    [Theory]
    // In sight all the way, at a pace the eye follows: right nearly every time.
    [InlineData(0.6f, 150f, 57, 60)]
    // Straight through each other, covered for a long moment: about a coin flip.
    [InlineData(3f, 0f, 18, 42)]
    // Never covered, but so fast (a peak over 100 degrees a second) that the crossing blurs.
    [InlineData(0.15f, 60f, 30, 52)]
    public void The_eye_keeps_the_cup_only_while_it_can_see_it(float seconds, float apart, int least, int most)
    {
        var right = Enumerable.Range(1, People).Count(p => Follows(seconds, apart, p));
        Assert.InRange(right, least, most);
    }
}
