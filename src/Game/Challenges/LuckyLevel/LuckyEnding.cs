using NineTrials.Engine;
using NineTrials.Game.Actors;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.LuckyLevel;

/// <summary>How both games of the scene end: a quick cut to the win scene, or the guard's shot and the lose view.</summary>
static class LuckyEnding
{
    /// <summary>Seconds from the outcome to the result scene: a win moves on briskly, a loss lets the shot be seen.</summary>
    public const float WinLoadDelay = 1f, LoseLoadDelay = 3f;

    /// <summary>Settles the reveal once: a right guess wins, a wrong one hides the coin and loses.</summary>
    public static void Reveal(LevelManager level, bool right, SceneObject? coin, BorlMan? guard, ref bool ended)
    {
        if (ended) return;
        if (!right)
        {
            if (coin.Alive()) coin!.SetActive(false);
            Lost(level, guard, ref ended);
            return;
        }
        ended = true;
        level.Win();
        var gm = GameManager.Instance;
        if (!gm.Alive()) return;
        gm!.PassLevel();
        gm.LoadScenenAsync(WinLoadDelay, "Win");
    }

    /// <summary>The loss, once: the guard fires, the camera pulls back, the lose scene follows.</summary>
    public static void Lost(LevelManager level, BorlMan? guard, ref bool ended)
    {
        if (ended) return;
        ended = true;
        level.Lose();
        if (guard.Alive()) guard!.Fire();
        var cam = CameraControl.Instance;
        if (cam.Alive() && cam!.loseMode != null) cam.ChangeModeCam(cam.loseMode, false);
        var gm = GameManager.Instance;
        if (gm.Alive()) gm!.LoadScenenAsync(LoseLoadDelay, "Lose");
    }
}
