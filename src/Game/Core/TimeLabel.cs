using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.UI;

namespace NineTrials.Game.Core;

/// <summary>Shows the level's time left as mm:ss and ticks through the last 15 seconds.</summary>
public class TimeLabel : Component
{
    /// <summary>The ticking starts when this many seconds or fewer are left.</summary>
    public const float TickFrom = 15f;
    /// <summary>The last seconds also grow the label, so running out of time shows without the tick.</summary>
    public const float GrowFrom = 10f;
    public const float GrowScale = 1.35f;

    public Label? label;
    public bool isTictak;
    public AudioSource? ticktak;

    [NotCopied] int shownSeconds = -1;

    protected override void OnFrame()
    {
        var level = LevelManager.Instance;
        if (!level.Alive()) return;
        var t = level.timeLeft;

        // Rebuild the text only when the whole second changes: one string a second, not one a frame.
        var whole = t > 0f ? (int)t : 0;
        if (whole != shownSeconds && label.Alive())
        {
            label.text = Format(t);
            shownSeconds = whole;
        }

        if (label.Alive())
        {
            // A beat each second: big at the turn of the second, easing back, while time runs low.
            var grow = t > 0f && t <= GrowFrom ? 1f + (GrowScale - 1f) * (t - MathF.Floor(t)) : 1f;
            var scale = new System.Numerics.Vector3(grow, grow, 1f);
            if (label.Transform.LocalScale != scale) label.Transform.LocalScale = scale;
        }

        if (t > 0f && t <= TickFrom && !isTictak)
        {
            isTictak = true;
            if (ticktak.Alive()) ticktak.Play();
        }
        if (t <= 0f)
        {
            isTictak = false;
            if (ticktak.Alive() && ticktak.IsPlaying) ticktak.Stop();
        }

        var gm = GameManager.Instance;
        // Once the level is over the ticking stops for good: isTictak stays set so it never restarts.
        if (isTictak && gm.Alive() && gm.gameState != GameState.Running && ticktak.Alive() && ticktak.IsPlaying)
            ticktak.Stop();
    }

    /// <summary>Minutes and seconds, both truncated and at least two digits: 75.9 s is "01:15". Below zero shows "00:00".</summary>
    public static string Format(float seconds)
    {
        var whole = seconds > 0f ? (int)seconds : 0;
        // Each text is made once per run: a countdown then allocates nothing at all while it plays.
        // Two threads racing here build the same string; either copy is fine.
        if (whole < Texts.Length) return Texts[whole] ??= Build(whole);
        return Build(whole);
    }

    static readonly string?[] Texts = new string?[3600];

    static string Build(int whole)
    {
        var minutes = whole / 60;
        var rest = whole % 60;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{minutes:00}:{rest:00}");
    }
}
