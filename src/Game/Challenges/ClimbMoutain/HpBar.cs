using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.UI;

namespace NineTrials.Game.Challenges.ClimbMoutain;

/// <summary>
/// The boss's health over its head. The bar is a screen widget, so instead of turning to the
/// camera it keeps to the point above the boss where the camera sees it.
/// </summary>
public sealed class HpBar : Component
{
    public Slider? sliderHP;
    public Boss? boss;
    /// <summary>World height above the boss's feet where the bar sits.</summary>
    public float heightAbove = 3.1f;

    public void ShowUI(float _) { if (sliderHP.Alive()) sliderHP!.SceneObject.SetActive(true); }

    protected override void OnLateFrame()
    {
        if (!boss.Alive() || !sliderHP.Alive()) return;
        var v = boss!.maxHealth > 0 ? (float)boss.currentHealth / boss.maxHealth : 0f;
        sliderHP!.value = v;
        Follow();
        if (v <= 0f) SceneObject.SetActive(false);
    }

    void Follow()
    {
        var cam = Camera.Main;
        var rect = GetComponent<UiRect>();
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (cam == null || rect == null || canvas == null) return;
        var screen = SceneObject.World?.Screen;
        if (screen == null) return;
        var p = cam.WorldToScreenPoint(boss!.Transform.Position + new Vector3(0f, heightAbove, 0f), screen.Width, screen.Height);
        if (p.Z <= 0f) return;
        var k = canvas.ScaleFactor;
        if (k <= 0f) return;
        // Screen pixels (y down) to reference units from the canvas centre (y up).
        rect.anchoredPosition = new Vector2((p.X - screen.Width * 0.5f) / k, (screen.Height * 0.5f - p.Y) / k);
    }
}
