using NineTrials.Engine;
using NineTrials.Engine.UI;

namespace NineTrials.Game.Challenges.PaperFlip;

/// <summary>The power bar: sweeps 0 → 1 → 0 at a steady pace; a tap inside [minValue, maxValue] is good.</summary>
public sealed class SlidePowerSelect : Component
{
    public float maxValue = 0.8f;
    public float minValue = 0.6f;
    public float timeMove = 1f;
    public Slider? slider;
    public bool isReturn;
    public bool isStoped;
    public float amoutMove;

    public float Value => slider?.value ?? 0f;

    public bool IsGood(float v) => v >= minValue && v <= maxValue;

    protected override void OnStart() => amoutMove = timeMove > 0f ? 1f / timeMove : 1f;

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
