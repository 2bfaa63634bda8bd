using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.UI;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Autoplay;

/// <summary>How the campaign player takes one attempt at a level.</summary>
public enum CampaignMove
{
    /// <summary>Win it, then continue from the win screen.</summary>
    Win,
    /// <summary>Lose it, then retry from the lose screen.</summary>
    LoseAndRetry,
    /// <summary>Lose it, then skip it for a rewarded ad.</summary>
    LoseAndSkip,
}

/// <summary>
/// Plays the game from boot on and on: each level with its scripted player, and the result screens
/// through their buttons, as a player would. By default every level is won (the attract mode);
/// a plan can choose a move per level scene and attempt.
/// </summary>
public sealed class CampaignPlayer : IInputSource
{
    /// <summary>Seconds a result screen stays before its button is pressed, so it can be seen.</summary>
    public const float ResultPause = 1f;

    readonly Func<string, int, CampaignMove> plan;
    readonly Dictionary<string, int> attempts = new(StringComparer.Ordinal);
    LevelManager? level;
    IChallengeScript? script;
    CampaignMove move;
    string? resultScene;
    double resultSince;
    bool tapping;

    public CampaignPlayer(Func<string, int, CampaignMove>? plan = null) => this.plan = plan ?? ((_, _) => CampaignMove.Win);

    /// <summary>The move of the level attempt in play (or the one just ended).</summary>
    public CampaignMove Move => move;

    public void Poll(World world, ref RawInput input)
    {
        if (CloseFinishedAd(world, ref input)) return;
        var current = LevelManager.Instance;
        if (!current.Alive()) current = null;
        if (!ReferenceEquals(current, level))
        {
            level = current;
            script = null;
            input.PointerHeld = false;
            if (current != null)
            {
                var scene = world.Scenes.ActiveName;
                attempts.TryGetValue(scene, out var n);
                attempts[scene] = n + 1;
                move = plan(scene, n);
                script = ChallengeScripts.Create(move == CampaignMove.Win ? AutoplayMode.Win : AutoplayMode.Lose, current);
                if (script == null) Log.Warn($"Campaign: no scripted player for {current.GetType().Name} in '{scene}'; waiting.");
            }
        }
        if (script != null)
        {
            script.Poll(world, ref input);
            return;
        }
        PressResultButton(world, ref input);
    }

    LocalAdPresenter? presenter;

    // A house ad covers the screen: watch it to the end, then close it, as a patient player would.
    bool CloseFinishedAd(World world, ref RawInput input)
    {
        if (GameServices.Current?.AdNetwork is not LocalAdNetwork net || net.Showing == null) return false;
        if (tapping)
        {
            input.PointerHeld = false;
            tapping = false;
            return true;
        }
        input.PointerHeld = false;
        if (net.SecondsLeft > 0) return true;
        if (!presenter.Alive()) presenter = world.FindObjectOfType<LocalAdPresenter>(includeInactive: true);
        var close = presenter?.CloseButton;
        if (close == null || !close.IsActiveAndEnabled) return true;
        Tap(ref input, close);
        return true;
    }

    void Tap(ref RawInput input, Button button)
    {
        var r = button.Rect.ScreenRect;
        input.PointerPosition = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        input.PointerHeld = true;
        tapping = true;
    }

    void PressResultButton(World world, ref RawInput input)
    {
        var scene = world.Scenes.ActiveName;
        var now = world.Clock.ElapsedPrecise;
        if (scene != resultScene)
        {
            resultScene = scene;
            resultSince = now;
        }
        if (tapping)
        {
            // One frame down, one frame up: a click.
            input.PointerHeld = false;
            tapping = false;
            return;
        }
        input.PointerHeld = false;
        if (now - resultSince < ResultPause) return;
        var name = scene switch
        {
            "Win" => "ContinueButton",
            "Lose" => move == CampaignMove.LoseAndSkip ? "SkipButton" : "RetryButton",
            _ => null,
        };
        var button = name != null ? world.Find(name)?.GetComponent<Button>() : null;
        if (button == null || !button.IsActiveAndEnabled || !button.IsInteractable()) return;
        Tap(ref input, button);
        // Wait a while before pressing again, should the press not take (an ad on top).
        resultSince = now;
    }
}
