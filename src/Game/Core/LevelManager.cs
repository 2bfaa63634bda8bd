using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Game.Actors;
using NineTrials.Game.Services;

namespace NineTrials.Game.Core;

/// <summary>Base of every challenge: the fields shared actors read and the four operations that drive a level.</summary>
public class LevelManager : SingletonComponent<LevelManager>
{
    public float timeLeft;
    public bool isGreenLight;
    public List<Gun> listGun = new();
    public float durationBlink;
    public List<Player> listPlayers = new();
    public AudioClip? clipWin;
    public AudioClip? clipLose;
    public AudioSource? audioSource;
    public float currentPower;
    public float maxPower;
    public float powerPerTap;

    // A level ends once: a contestant and its challenge may both report the same win, and a
    // bullet already in the air may reach a winner.
    [NotCopied] bool won;

    /// <summary>The level has been won; from then on nothing can pay again, pass a level or lose.</summary>
    public bool HasWon => won;

    /// <summary>
    /// Whether <paramref name="p"/> may move now; a contestant that moves when it may not is shot.
    /// Most challenges never forbid it; red light, green light does under red.
    /// </summary>
    public virtual bool MayMove(Player p) => true;

    /// <summary>Called by the camera when it reaches the playing view after the start tap.</summary>
    public virtual void StartLevel() { }

    /// <summary>Puts the game into play; false (and logged) when there is no game to run, so the level stays waiting.</summary>
    protected bool SetRunning()
    {
        var gm = GameManager.Instance;
        if (!gm.Alive())
        {
            Log.Error($"{this}: StartLevel without a GameManager; the level stays waiting.");
            return false;
        }
        gm!.gameState = GameState.Running;
        return true;
    }

    /// <summary>Game over, pay the level, raise the next pay by <see cref="GameManager.PayStep"/>, save and report. Does not advance or change scene.</summary>
    public virtual void Win()
    {
        var gm = GameManager.Instance;
        if (!gm.Alive())
        {
            Log.Error($"{this}: Win() without a GameManager; nothing paid.");
            return;
        }
        if (won)
        {
            Log.Warn($"{this}: Win() again in the same level; paid once already.");
            return;
        }
        won = true;
        gm!.gameState = GameState.GameOver;
        var cam = CameraControl.Instance;
        if (cam.Alive() && cam!.confetti.Alive()) cam.confetti!.SetActive(true);
        // The text must name the level just won, so it is taken before anyone calls PassLevel.
        var text = LevelText();
        gm.GetMoney(gm.currentMoneyPerLevel);
        gm.currentMoneyPerLevel = GameManager.AddClamped(gm.currentMoneyPerLevel, GameManager.PayStep);
        gm.SaveInfo();
        var fb = FireBaseManager.Instance;
        if (fb.Alive()) fb!.TrackingLevelWin(text);
    }

    /// <summary>Game over and report the loss; the caller picks the revive offer or the lose scene.</summary>
    public virtual void Lose()
    {
        var gm = GameManager.Instance;
        if (!gm.Alive())
        {
            Log.Error($"{this}: Lose() without a GameManager.");
            return;
        }
        if (won)
        {
            Log.Warn($"{this}: Lose() after the level was won; the win stands.");
            return;
        }
        gm!.gameState = GameState.GameOver;
        var fb = FireBaseManager.Instance;
        if (fb.Alive()) fb!.TrackingLevelLose(LevelText());
    }

    /// <summary>Called by the camera when it is back in the playing view after a revive.</summary>
    public virtual void Revive() { }

    /// <summary>Stops the running and footstep sounds of every contestant still in the field.</summary>
    public void StopAllSoundRunning()
    {
        for (var i = 0; i < listPlayers.Count; i++)
        {
            var p = listPlayers[i];
            if (!p.Alive()) continue;
            var source = p.GetComponent<AudioSource>();
            if (source.Alive()) source!.Stop();
        }
    }

    /// <summary>The round_level text sent with level events, e.g. "0_4".</summary>
    public static string LevelText()
    {
        var gm = GameManager.Instance;
        return gm.Alive() ? LevelText(gm!.currentRound, gm.currentLevel) : "0_0";
    }

    public static string LevelText(int round, int level) => $"{round}_{level}";
}
