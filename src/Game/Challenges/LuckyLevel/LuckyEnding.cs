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
    public static void Reveal(LevelManager level, bool right, SceneObject? coin, ArmedGuard? guard)
    {
        if (level.HasEnded) return;
        if (!right)
        {
            if (coin.Alive()) coin!.SetActive(false);
            Lost(level, guard);
            return;
        }
        level.Finish(Outcome.Win, WinLoadDelay);
    }

    /// <summary>The loss, once: the guard fires, the camera pulls back, the lose scene follows.</summary>
    public static void Lost(LevelManager level, ArmedGuard? guard)
    {
        if (level.HasEnded) return;
        level.Finish(Outcome.Lose, LoseLoadDelay);
        if (guard.Alive()) guard!.Fire();
        var cam = CameraControl.Instance;
        if (cam.Alive() && cam!.loseMode != null) cam.ChangeModeCam(cam.loseMode, false);
    }
}
