using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.UI;

namespace NineTrials.Game.Challenges.ClimbMountain;

/// <summary>The boss's health over its head, emptied blow by blow; hidden once the boss is down.</summary>
public sealed class HpBar : Component
{
    public Slider? sliderHP;
    public Boss? boss;
    /// <summary>The blows still needed, in figures under the bar; optional.</summary>
    public Label? count;

    [NotCopied] int shownHealth = -1;

    public void ShowUI(float _) { if (sliderHP.Alive()) sliderHP.SceneObject.SetActive(true); }

    protected override void OnLateFrame()
    {
        if (!boss.Alive() || !sliderHP.Alive()) return;
        var v = boss.maxHealth > 0 ? (float)boss.currentHealth / boss.maxHealth : 0f;
        sliderHP.value = v;
        if (count.Alive() && shownHealth != boss.currentHealth)
        {
            shownHealth = boss.currentHealth;
            count!.text = $"{boss.currentHealth} / {boss.maxHealth}";
        }
        if (v <= 0f) SceneObject.SetActive(false);
    }
}

/// <summary>The climber's bar: one knock-out blow empties it, a revive fills it again.</summary>
public sealed class ClimberHealthBar : Component
{
    public Slider? slider;
    public PlayerClimbMountain? player;

    protected override void OnLateFrame()
    {
        if (!slider.Alive() || !player.Alive()) return;
        var v = player.IsKnockedOut ? 0f : 1f;
        if (slider.value != v) slider.value = v;
    }
}

/// <summary>
/// Keeps a screen widget over a point of the world (a fighter's head). The bars are screen widgets,
/// so instead of turning to face the camera they stay where the camera sees that point.
/// </summary>
public sealed class ScreenFollow : Component
{
    public Transform? target;
    /// <summary>World height above the target where the widget sits.</summary>
    public float heightAbove = 3.1f;

    [NotCopied] UiRect? rect;
    [NotCopied] Canvas? canvas;

    protected override void OnStart()
    {
        rect = GetComponent<UiRect>();
        canvas = SceneObject.GetComponentInParent<Canvas>();
    }

    protected override void OnLateFrame()
    {
        if (!target.Alive()) return;
        var cam = Camera.Main;
        var screen = SceneObject.World?.Screen;
        if (cam == null || rect == null || canvas == null || screen == null) return;
        var p = cam.WorldToScreenPoint(target.Position + new Vector3(0f, heightAbove, 0f), screen.Width, screen.Height);
        var k = canvas.ScaleFactor;
        if (p.Z <= 0f || k <= 0f) return;
        // Screen pixels (y down) to reference units from the canvas centre (y up).
        rect.anchoredPosition = new Vector2((p.X - screen.Width * 0.5f) / k, (screen.Height * 0.5f - p.Y) / k);
    }
}
