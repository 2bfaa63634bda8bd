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
    ScriptTap tap;
    LocalAdPresenter? presenter;
    WinScene? winScreen;
    LoseScene? loseScreen;

    public CampaignPlayer(Func<string, int, CampaignMove>? plan = null) => this.plan = plan ?? ((_, _) => CampaignMove.Win);

    /// <summary>The move of the level attempt in play (or the one just ended).</summary>
    public CampaignMove Move => move;

    public void Poll(World world, ref RawInput input)
    {
        if (tap.Step(ref input)) return;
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

    // A house ad covers the screen: watch it to the end, then close it, as a patient player would.
    bool CloseFinishedAd(World world, ref RawInput input)
    {
        if (GameServices.Current?.AdNetwork is not LocalAdNetwork net || net.Showing == null) return false;
        input.PointerHeld = false;
        if (net.SecondsLeft > 0) return true;
        if (!presenter.Alive()) presenter = world.FindObjectOfType<LocalAdPresenter>(includeInactive: true);
        var close = presenter?.CloseButton;
        if (close == null || !close.IsActiveAndEnabled) return true;
        Press(ref input, close);
        return true;
    }

    void Press(ref RawInput input, Button button)
    {
        tap.Start(button.Rect.ScreenRect.Center);
        tap.Step(ref input);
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
        input.PointerHeld = false;
        if (now - resultSince < ResultPause) return;
        var button = ResultButton(world);
        if (button == null || !button.IsActiveAndEnabled || !button.IsInteractable()) return;
        Press(ref input, button);
        // Wait a while before pressing again, should the press not take (an ad on top).
        resultSince = now;
    }

    /// <summary>The button this attempt's move presses on the result screen showing, if one is.</summary>
    Button? ResultButton(World world)
    {
        if (!winScreen.Alive() && !loseScreen.Alive())
        {
            winScreen = world.FindObjectOfType<WinScene>();
            loseScreen = world.FindObjectOfType<LoseScene>();
        }
        if (winScreen.Alive()) return winScreen!.continueButton;
        if (!loseScreen.Alive()) return null;
        return move == CampaignMove.LoseAndSkip ? loseScreen!.skipButton : loseScreen!.retryButton;
    }
}
