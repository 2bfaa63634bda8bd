using NineTrials.Engine;
using NineTrials.Engine.UI;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.PaperFlip;

/// <summary>The power bar: sweeps 0 → 1 → 0 at a steady pace, a little quicker each round; a tap inside [minValue, maxValue] is good.</summary>
public sealed class SlidePowerSelect : Component
{
    /// <summary>Each round takes this much off a sweep...</summary>
    public const float SweepStepPerRound = 0.03f;
    /// <summary>...down to this, where the band still takes 0.15 s to cross.</summary>
    public const float MinSweepTime = 1.5f;

    public static float SweepFor(float baseTime, int round) => MathF.Max(baseTime - SweepStepPerRound * round, MathF.Min(baseTime, MinSweepTime));

    public float maxValue = 0.8f;
    public float minValue = 0.6f;
    public float timeMove = 1f;
    public Slider? slider;
    public bool isReturn;
    public bool isStoped;
    public float amoutMove;

    public float Value => slider?.value ?? 0f;

    public bool IsGood(float v) => v >= minValue && v <= maxValue;

    protected override void OnStart()
    {
        timeMove = SweepFor(timeMove, LevelContext.Of(SceneObject.World ?? World.Current).Round);
        amoutMove = timeMove > 0f ? 1f / timeMove : 1f;
    }

    protected override void OnFrame()
    {
        if (isStoped || slider == null) return;
        var v = slider.value;
        if (!isReturn)
        {
            v += amoutMove * Time.DeltaTime;
            if (v >= 1f) { v = 1f; isReturn = true; }
        }
        else
        {
            v -= amoutMove * Time.DeltaTime;
            if (v <= 0f) { v = 0f; isReturn = false; }
        }
        slider.value = v;
    }
}
