using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Game.Actors;

namespace NineTrials.Game.Core;

/// <summary>Base of every challenge: the fields shared actors read and the four operations that drive a level.</summary>
public class LevelManager : Component
{
    public static LevelManager? Instance;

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

    /// <summary>Registers as <see cref="Instance"/>; overrides must call base.</summary>
    protected override void OnCreated() { }

    /// <summary>Clears <see cref="Instance"/> if it is this; overrides must call base.</summary>
    protected override void OnDestroyed() { }

    public virtual void StartLevel() { }

    public virtual void Win() { }

    public virtual void Lose() { }

    public virtual void Revive() { }

    public void StopAllSoundRunning() { }

    /// <summary>The round_level text sent with level events, e.g. "0_4".</summary>
    public static string LevelText() => "";
}
