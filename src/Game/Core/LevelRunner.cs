using System.Collections;
using NineTrials.Engine;
using NineTrials.Game.Actors;
using NineTrials.Game.Services;

namespace NineTrials.Game.Core;

/// <summary>What the player is told when a level is lost: in the level, then on the lose screen.</summary>
public static class LossReasons
{
    public const string TimeUp = "Time up";
    public const string Out = "Out of the game";
    public const string Blast = "Caught in a blast";
}

/// <summary>The scenes a level ends in.</summary>
public static class ResultScenes
{
    public const string Win = "Win";
    public const string Lose = "Lose";

    public static string Of(Outcome outcome) => outcome == Outcome.Win ? Win : Lose;
}

/// <summary>
/// The life cycle of one level, the same for every challenge: start screen, play, the clock and its
/// time-out, a contestant down with its second chance, one outcome (paid, saved and reported once),
/// and the result scene after the challenge's hold. The challenge (<see cref="LevelManager"/>) only
/// states its rules and reports what happened; whatever comes after the first outcome is ignored.
/// </summary>
public sealed class LevelRunner : Component
{
    /// <summary>Hold after a loss with no second chance, so the fall is seen.</summary>
    public const float DownHoldSeconds = 5f;
    /// <summary>Hold after the clock runs out, so what the time-out does is seen.</summary>
    public const float TimeUpHoldSeconds = 5f;
    /// <summary>An outcome whose result scene nobody asked for within this long gets it anyway.</summary>
    public const float ResultSafetySeconds = 12f;

    [NotCopied] LevelManager? level;
    [NotCopied] Outcome? outcome;
    [NotCopied] bool resultRequested;
    [NotCopied] bool hasClock;
    [NotCopied] bool started;
    [NotCopied] double endedAt;
    [NotCopied] string? pendingReason;
    [NotCopied] string? pendingDownReason;

    /// <summary>Why the contestant now waiting on its second chance went down.</summary>
    internal string? DownReason => pendingDownReason;

    /// <summary>The level's context; the same object for the whole level.</summary>
    public LevelContext Context { get; private set; } = null!;

    /// <summary>The outcome reported first, if any.</summary>
    public Outcome? Result => outcome;

    /// <summary>Why the level was lost, once it is (null for a win).</summary>
    public string? LossReason { get; private set; }
    public bool HasEnded => outcome != null;
    public bool HasWon => outcome == Outcome.Win;

    static GameManager? Game => GameManager.Instance;

    internal void Attach(LevelManager owner)
    {
        level = owner;
        Context = LevelContext.Of(SceneObject.World ?? World.Current);
    }

    /// <summary>The start screen: the game waits for the start tap.</summary>
    internal void ShowStartScreen()
    {
        var gm = Game;
        if (gm.Alive()) gm.gameState = GameState.Start;
        else Log.Warn($"{level}: no GameManager; playing round 0 and the level cannot start.");
        var ads = AdManager.Instance;
        if (ads.Alive()) ads.ShowBanner();
    }

    /// <summary>Play begins (or resumes after a revive); false, logged, when there is no game to run.</summary>
    internal bool Run()
    {
        if (HasEnded) return false;
        var gm = Game;
        if (!gm.Alive())
        {
            Log.Error($"{level}: the level cannot start without a GameManager; it stays waiting.");
            return false;
        }
        if (!started)
        {
            started = true;
            // A level set with time on its clock plays against it; the others have no clock.
            hasClock = level != null && level.HasClock && level.timeLeft > 0f;
        }
        gm!.gameState = GameState.Running;
        // The banner hides no play: it is shown on the start and result screens only.
        if (AdManager.Instance.Alive()) AdManager.Instance!.HideBanner();
        return true;
    }

    /// <summary>Play stops without an outcome yet (a contestant down, waiting on its second chance).</summary>
    internal void Hold()
    {
        if (HasEnded) return;
        var gm = Game;
        if (gm.Alive()) gm.gameState = GameState.GameOver;
    }

    public bool IsRunning
    {
        get
        {
            var gm = Game;
            return !HasEnded && gm.Alive() && gm.gameState == GameState.Running;
        }
    }

    protected override void OnFrame()
    {
        if (HasEnded)
        {
            // A level never stays on its last frame: a recorded outcome always reaches its scene.
            if (!resultRequested && Time.ElapsedPrecise - endedAt >= ResultSafetySeconds && outcome is { } late)
            {
                Log.Warn($"{level}: {late} recorded {ResultSafetySeconds} s ago and no result scene asked for; showing it now.");
                Finish(late, 0f);
            }
            return;
        }
        if (!hasClock || level == null || !IsRunning || !level.ClockRuns) return;
        level.timeLeft -= Time.DeltaTime;
        if (level.timeLeft > 0f) return;
        level.timeLeft = 0f;
        // Whatever the time-out brings (a shot, a fall), the reason the player reads is the clock.
        pendingReason = LossReasons.TimeUp;
        var gui = GUIManager.Instance;
        if (gui.Alive()) gui.ShowVerdict("TIME UP");
        level.HandleTimeUp();
        // Unless the challenge settled it otherwise, a time-out is a loss.
        if (!HasEnded) Finish(Outcome.Lose, TimeUpHoldSeconds);
    }

    /// <summary>
    /// Records <paramref name="result"/> if it is the first: a win pays, raises the next pay, saves
    /// and reports; a loss reports. No scene changes here. False if another outcome came first.
    /// </summary>
    internal bool Record(Outcome result, string? reason = null)
    {
        if (outcome != null)
        {
            if (outcome != result) Log.Info($"{level}: {result} after {outcome}; the first outcome stands.");
            return outcome == result;
        }
        var gm = Game;
        if (!gm.Alive())
        {
            Log.Error($"{level}: {result} without a GameManager; nothing recorded.");
            return false;
        }
        outcome = result;
        endedAt = Time.ElapsedPrecise;
        if (result == Outcome.Lose)
        {
            LossReason = pendingReason ?? reason ?? LossReasons.Out;
            gm!.lastLossReason = LossReason;
            var gui = GUIManager.Instance;
            if (gui.Alive() && pendingReason == null) gui.ShowVerdict(LossReason.ToUpperInvariant());
        }
        gm!.gameState = GameState.GameOver;
        if (AdManager.Instance.Alive()) AdManager.Instance!.ShowBanner();
        // The text names the level just played, so it is taken before the level is passed.
        var text = LevelManager.LevelText();
        var fb = FireBaseManager.Instance;
        if (result == Outcome.Win)
        {
            var cam = CameraControl.Instance;
            if (cam.Alive() && cam.confetti.Alive()) cam.confetti.SetActive(true);
            gm.GetMoney(gm.currentMoneyPerLevel);
            gm.currentMoneyPerLevel = GameManager.AddClamped(gm.currentMoneyPerLevel, GameManager.PayStep);
            gm.SaveInfo();
            if (fb.Alive()) fb.TrackingLevelWin(text);
        }
        else if (fb.Alive())
        {
            fb.TrackingLevelLose(text);
        }
        level?.HandleEnded(result);
        return true;
    }

    /// <summary>
    /// The level is over: records <paramref name="result"/> (unless another came first), passes the
    /// level on a win and shows the result scene after <paramref name="holdSeconds"/>, or leaves the
    /// showing to the caller when <paramref name="showResult"/> is false (see <see cref="ShowResult"/>).
    /// </summary>
    internal void Finish(Outcome result, float holdSeconds, bool showResult = true, string? reason = null)
    {
        if (resultRequested || !Record(result, reason)) return;
        resultRequested = true;
        if (result == Outcome.Win)
        {
            var gm = Game;
            if (gm.Alive()) gm.PassLevel();
        }
        if (showResult) ShowResult(holdSeconds);
    }

    /// <summary>Loads the result scene of the recorded outcome after <paramref name="delay"/> seconds of game time.</summary>
    public void ShowResult(float delay)
    {
        if (outcome is not { } result) return;
        StartSequence(LoadAfter(delay, ResultScenes.Of(result)));
    }

    static IEnumerator LoadAfter(float delay, string scene)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        World.Current.Scenes.Load(scene);
    }

    /// <summary>
    /// A contestant is out. With a prompt on screen, a rewarded ad ready and time on the clock, it is
    /// offered its second chance; otherwise the level is lost after <paramref name="holdSeconds"/>.
    /// </summary>
    internal void Down(IRevive who, float holdSeconds, string? reason = null)
    {
        if (resultRequested) return;
        if (HasEnded)
        {
            // Lost already (the clock ran out): the fall is the last thing to see before the lose scene.
            if (outcome == Outcome.Lose) Finish(Outcome.Lose, holdSeconds);
            return;
        }
        Hold();
        // Kept for the loss this may become: the second chance declined, or none to give.
        pendingDownReason = reason;
        level?.HandleDown(who);
        var gui = GUIManager.Instance;
        var ads = AdManager.Instance;
        // With no time left there is no second chance to give.
        var timeLeft = level != null && level.timeLeft > 0f;
        if (gui.Alive() && gui.revive.Alive() && ads.Alive() && ads.HasReward() && timeLeft)
            gui.ShowRevive(who);
        else
            Finish(Outcome.Lose, holdSeconds, reason: reason);
    }
}
