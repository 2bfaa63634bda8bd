/*
 * Keeps game-wide state in public mutable fields, with the manager and camera components reached
 * through static Instance fields. Nothing here assigns an Instance, so callers must allow for
 * null. The virtual methods have empty bodies: called on the base type they change no state, and
 * any effect comes from an override.
 */
using NineTrials.Engine;
using NineTrials.Game.Actors;

// Stand-ins for the game core until its branches land; removed on merge.
namespace NineTrials.Game.Core
{
    /// <summary>
    /// Start is zero, so a GameManager whose gameState has not been set reads as Start.
    /// </summary>
    public enum GameState { Start = 0, Running = 1, Pause = 2, GameOver = 3 }

    public static class Constant
    {
        public const string ANIM_IDLE = "Idle";
        public const string ANIM_RUN = "Run";
        public const string ANIM_JUMP = "Jump";
        public const string ANIM_VICTORY = "Victory";
    }

    public sealed class ItemData { public int id; public string name = ""; }

    public class GameManager : Component
    {
        public static GameManager? Instance;
        public GameState gameState;
        public ItemData? currentSkin;
        public virtual void PassLevel() { }
        public virtual void LoadScenenAsync(float time, string _name) { }
    }

    public class LevelManager : Component
    {
        public static LevelManager? Instance;
        public float timeLeft;
        public bool isGreenLight;
        /// <summary>
        /// Both lists start empty rather than null, so a loop over them before anything registers
        /// simply does nothing.
        /// </summary>
        public List<Gun> listGun = new();
        public List<Player> listPlayers = new();
        public virtual void StartLevel() { }
        public virtual void Win() { }
        public virtual void Lose() { }
        public virtual void Revive() { }
        public void StopAllSoundRunning() { }
    }

    public sealed class Revive : Component { public IRevive? objectRevive; }

    public class GUIManager : Component
    {
        public static GUIManager? Instance;
        public Revive? revive;
        public void ShowRevive(IRevive objectRevive) { }
    }

    public sealed class CameraModeInfo { }

    public class CameraControl : Component
    {
        public static CameraControl? Instance;
        public Transform? target;
        public CameraModeInfo? playingMode;
        public CameraModeInfo? loseMode;
        public bool isFalling;
        public void ChangeModeCam(CameraModeInfo _mode, bool isRevive) { }
    }
}

namespace NineTrials.Game.Services
{
    public class AdManager : Component
    {
        public static AdManager? Instance;
        /// <summary>
        /// Constantly false, so a caller that offers a reward only when this is true takes its
        /// other branch.
        /// </summary>
        public bool HasReward() => false;
    }
}
