using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Challenges.LuckyLevel;
using NineTrials.Game.Core;
using NineTrials.Game.Tests.Kit;

namespace NineTrials.Game.Tests.LuckyLevel;

/// <summary>The whole game headless at level 6; the round picks the game.</summary>
public sealed class LuckyFixture<TLevel> : ChallengeFixture<TLevel> where TLevel : LevelManager
{
    public const int LevelNumber = 6;

    public void Launch(int round) => Launch(round, LevelNumber);

    public GuardShot Shot => Find<GuardShot>("Guard");

    /// <summary>The screen point over <paramref name="world"/> in the level camera.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var cam = CameraControl.Instance!.mCamera!;
        var p = cam.WorldToScreenPoint(world, World.Screen.Width, World.Screen.Height);
        return new Vector2(p.X, p.Y);
    }

    public Vector2 ScreenOf(Button button) => button.GetComponent<UiRect>()!.ScreenRect.Center;

    /// <summary>Clicks at <paramref name="at"/> and runs the frames the click takes.</summary>
    public void Click(Vector2 at)
    {
        Play(new ScriptedInput().TapAt(Now, at));
        Host.RunFrames(6);
    }

    /// <summary>Presses and lets go of <paramref name="key"/>.</summary>
    public void Press(Key key)
    {
        Play(new ScriptedInput().KeyDownAt(Now, key).KeyUpAt(Now + 0.05, key));
        Host.RunFrames(6);
    }
}
