using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.ClimbMountain;

/// <summary>
/// The timing bar of the fight: a needle swings between −55° and +55°; a tap while it is inside
/// the green zone lands a blow. From round 1 on every landed blow narrows the zone and moves it.
/// </summary>
public sealed class BossHitBar : Component
{
    public const float SwingLimit = 55f;
    public const float SpeedPerRound = 30f, MaxSpeed = 300f;
    /// <summary>Degrees of swing per interface unit of zone width (the zone sits on an arc of about 300 units).</summary>
    public const float DegreesPerUnit = 36f / 189f;
    /// <summary>Zone width taken off by each landed blow (500/189 units, about half a degree).</summary>
    public const float Narrowing = 2.6455026f;
    public const float ZoneShiftRange = 40f;
    /// <summary>The needle never crosses the zone quicker than this: a tap a person times well lands,
    /// whatever the round (the late rounds stay hard by the boss's health and the zone's jumps).</summary>
    public const float MinWindow = 0.2f;

    public Transform? arrow;
    public float speed;
    public int dir;
    public float currentAngle;
    public float sizeGreenArea;
    public UiRect? sizeGreenGroup;
    public UiRect? sizeGreen;
    public float amountAngleHit;
    public Transform? effectClick;
    public AnimationController? effectAnim;

    /// <summary>Needle speed in round <paramref name="round"/>: 30 °/s more per round, never above 300.</summary>
    public static float SpeedFor(float baseSpeed, int round)
    {
        var s = baseSpeed + SpeedPerRound * round;
        return s >= MaxSpeed ? MaxSpeed : s;
    }

    /// <summary>The needle's speed for a zone <paramref name="zoneDegrees"/> wide: the round's, slowed
    /// where it would cross the zone in less than <see cref="MinWindow"/>.</summary>
    public static float ReadableSpeed(float roundSpeed, float zoneDegrees) => MathF.Min(roundSpeed, zoneDegrees / MinWindow);

    /// <summary>Whether a needle at <paramref name="needle"/>° lands in a zone centred at <paramref name="zone"/>° of <paramref name="width"/>°; edges miss.</summary>
    public static bool InZone(float needle, float zone, float width)
    {
        var a = Signed(needle);
        var g = Signed(zone);
        return g - width / 2f < a && a < g + width / 2f;
    }

    /// <summary>An engine angle (0..360) as −180..180.</summary>
    public static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    protected override void OnStart()
    {
        amountAngleHit = sizeGreenArea * DegreesPerUnit;
        speed = ReadableSpeed(SpeedFor(speed, LevelContext.Of(SceneObject.World ?? World.Current).Round), amountAngleHit);
        dir = 1;
        currentAngle = 0f;
    }

    protected override void OnFrame()
    {
        if (!ActorContext.IsRunning) return;
        if (currentAngle <= -SwingLimit) dir = 1;
        if (currentAngle >= SwingLimit) dir = -1;
        currentAngle += Time.DeltaTime * speed * dir;
        if (arrow.Alive()) arrow.LocalRotation = MathEx.Euler(0f, 0f, currentAngle);
    }

    /// <summary>Whether the needle is inside the green zone now.</summary>
    public bool CanHit()
    {
        var a = arrow.Alive() ? arrow.LocalEulerAngles.Z : 0f;
        var g = sizeGreenGroup.Alive() ? sizeGreenGroup.Transform.LocalEulerAngles.Z : 0f;
        var sa = Signed(a);
        var sg = Signed(g);
        var lower = sg - amountAngleHit / 2f < sa;
        var upper = sa < sg + amountAngleHit / 2f;
        Log.Info($"{sa}:{sg}");
        Log.Info($"{lower}:{upper}");
        return lower && upper;
    }

    /// <summary>After a landed blow: a narrower zone somewhere else on the arc.</summary>
    public void ChangeSize()
    {
        sizeGreenArea -= Narrowing;
        if (sizeGreen.Alive()) sizeGreen.sizeDelta = new Vector2(sizeGreenArea, sizeGreen.sizeDelta.Y);
        if (sizeGreenGroup.Alive()) sizeGreenGroup.Transform.LocalRotation = MathEx.Euler(0f, 0f, Rng.Range(-ZoneShiftRange, ZoneShiftRange));
        amountAngleHit = sizeGreenArea * DegreesPerUnit;
        speed = ReadableSpeed(speed, amountAngleHit);
    }

    /// <summary>The tap flash, turned to where the needle is.</summary>
    public void OnClick()
    {
        if (effectClick.Alive() && arrow.Alive()) effectClick.LocalRotation = arrow.LocalRotation;
        effectAnim?.SetTrigger("Play");
    }
}
