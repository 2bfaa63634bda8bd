using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Game.Actors;
using NineTrials.Game.Services;

namespace NineTrials.Game.Core;

/// <summary>
/// Base of every challenge. The challenge states its rules through the hooks (<see cref="Prepare"/>,
/// <see cref="OnPlay"/>, <see cref="OnRevived"/>, <see cref="OnTimeUp"/>, <see cref="MayMove"/>) and
/// reports what happens (<see cref="Finish"/>, <see cref="Down"/>); its <see cref="LevelRunner"/> runs
/// the life cycle, which is the same for every level.
/// </summary>
public class LevelManager : SingletonComponent<LevelManager>
{
    /// <summary>Seconds left on the level's clock; a level started with none has no clock.</summary>
    public float timeLeft;
    /// <summary>Contestants still in the field.</summary>
    public List<Player> listPlayers = new();
    public AudioSource? audioSource;

    [NotCopied] LevelRunner? runner;

    /// <summary>The life cycle this level runs under; made with the level.</summary>
    public LevelRunner Runner => runner ??= MakeRunner();

    /// <summary>What this level is handed: round, level number, the game's services.</summary>
    public LevelContext Context => Runner.Context;

    /// <summary>The level has been won; from then on nothing can pay again, pass a level or lose.</summary>
    public bool HasWon => Runner.HasWon;

    /// <summary>The level has its outcome; every later report is ignored.</summary>
    public bool HasEnded => Runner.HasEnded;

    /// <summary>True while the level is in play (started, not held, not ended).</summary>
    public bool IsRunning => Runner.IsRunning;

    LevelRunner MakeRunner()
    {
        var r = SceneObject.GetComponent<LevelRunner>() ?? SceneObject.AddComponent<LevelRunner>();
        r.Attach(this);
        return r;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (IsDuplicate) return;
        _ = Runner;
    }

    protected sealed override void OnStart()
    {
        if (IsDuplicate) return;
        Runner.ShowStartScreen();
        Prepare(Context);
        var gui = GUIManager.Instance;
        if (gui.Alive()) gui.ShowRoundNote(RoundNote(Context));
    }

    /// <summary>What this round adds to the rules, for the start screen ("Mines on the field"); null when nothing is new.</summary>
    protected virtual string? RoundNote(LevelContext context) => null;

    /// <summary>Sets up this round's rules before the start tap (the level's OnStart).</summary>
    protected virtual void Prepare(LevelContext context) { }

    /// <summary>
    /// Whether <paramref name="p"/> may move now; a contestant that moves when it may not is
    /// <see cref="CaughtMoving"/>. Most challenges never forbid it.
    /// </summary>
    public virtual bool MayMove(Player p) => true;

    /// <summary>A contestant moved when it was not allowed to; the level decides what befalls it.</summary>
    public virtual void CaughtMoving(Player p) { }

    /// <summary>Called by the camera when it reaches the playing view after the start tap: play begins.</summary>
    public void StartLevel()
    {
        if (Runner.Run()) OnPlay();
    }

    /// <summary>Play has begun.</summary>
    protected virtual void OnPlay() { }

    /// <summary>Called by the camera when it is back in the playing view after a revive: play resumes.</summary>
    public void Revive()
    {
        if (Runner.Run()) OnRevived();
    }

    /// <summary>Play resumes after a second chance.</summary>
    protected virtual void OnRevived() { }

    /// <summary>Records the win: pays once, raises the next pay, saves, reports. No scene change.</summary>
    public void Win() => Runner.Record(Outcome.Win);

    /// <summary>Records the loss: game over, reported once. No scene change.</summary>
    public void Lose(string? reason = null) => Runner.Record(Outcome.Lose, reason);

    /// <summary>
    /// The level's one outcome: recorded, the level passed on a win, and the result scene shown after
    /// <paramref name="holdSeconds"/> (or later by the caller, with <paramref name="showResult"/> false).
    /// Any report after the first is ignored.
    /// </summary>
    public void Finish(Outcome outcome, float holdSeconds, bool showResult = true, string? reason = null)
        => Runner.Finish(outcome, holdSeconds, showResult, reason);

    /// <summary>A contestant is out: its second chance is offered if one can be, else the level is lost after the hold.</summary>
    public void Down(IRevive who, float holdSeconds = LevelRunner.DownHoldSeconds, string? reason = null) => Runner.Down(who, holdSeconds, reason);

    /// <summary>What the player is told when a contestant of this level dies (a blast, or anything else).</summary>
    public virtual string DeathReason(bool blast) => blast ? LossReasons.Blast : LossReasons.Out;

    /// <summary>Play stops (for example while a fall plays out) without an outcome yet.</summary>
    public void Hold() => Runner.Hold();

    /// <summary>Whether this level plays against its clock (started with time on it). A level without one never times out.</summary>
    protected internal virtual bool HasClock => true;

    /// <summary>Whether the clock counts down now (a level may stop it for good, say once a throw has begun).</summary>
    protected internal virtual bool ClockRuns => true;

    internal void HandleTimeUp() => OnTimeUp();

    /// <summary>The clock ran out. Finish here if the time-out is not a loss; otherwise the level is lost after the hold.</summary>
    protected virtual void OnTimeUp() { }

    internal void HandleDown(IRevive who) => OnContestantDown(who);

    /// <summary>A contestant is out and play is held while its second chance is offered (or the loss follows).</summary>
    protected virtual void OnContestantDown(IRevive who) { }

    internal void HandleEnded(Outcome outcome) => OnEnded(outcome);

    /// <summary>The outcome has just been recorded (the first one).</summary>
    protected virtual void OnEnded(Outcome outcome) { }

    /// <summary>Stops the running and footstep sounds of every contestant still in the field.</summary>
    public void StopAllSoundRunning()
    {
        for (var i = 0; i < listPlayers.Count; i++)
        {
            var p = listPlayers[i];
            if (!p.Alive()) continue;
            var source = p.GetComponent<AudioSource>();
            if (source.Alive()) source.Stop();
        }
    }

    /// <summary>The round_level text sent with level events, e.g. "0_4".</summary>
    public static string LevelText()
    {
        var gm = GameManager.Instance;
        return gm.Alive() ? LevelText(gm.currentRound, gm.currentLevel) : "0_0";
    }

    public static string LevelText(int round, int level) => $"{round}_{level}";
}
