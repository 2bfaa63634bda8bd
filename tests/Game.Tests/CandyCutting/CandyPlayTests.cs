/*
 * Plays whole rounds of candy cutting with a scripted player and checks the outcome, its timing
 * and what the camera shows. Each test launches the level through Level4Fixture, picks a script by
 * name with Autoplay, and steps the host until the game state turns to GameOver. Only then does it
 * read isWin and the state of the candy, since the run decides both.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Physics;
using NineTrials.Game.Challenges.CandyCutting;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.CandyCutting;

/// <summary>
/// What the scripted players' runs show of candy cutting's own rules, through the real scenes
/// (where each mode ends up and what it pays is checked for every challenge in Autoplay/).
/// </summary>
public sealed class CandyPlayTests
{
    /// <summary>
    /// Upper bound for a run: 90 seconds at 60 frames a second, which is 5400 frames.
    /// </summary>
    const int Frames90s = 60 * 90;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Win_asks_for_a_rating_unless_rated_and_the_win_scene_waits_for_the_answer(bool rated)
    {
        using var f = new Level4Fixture();
        f.Launch(rated: rated);
        var level = f.Level;
        f.Autoplay("win");
        f.Host.RunUntil(() => f.Game.gameState == GameState.GameOver, Frames90s, "the outcome");
        Assert.True(level.isWin);
        // Both delays count from this moment: the popup is due after about 2 seconds, the win
        // scene of a rated game after about 5.
        var decidedAt = f.World.Clock.ElapsedPrecise;

        if (!rated)
        {
            // The popup comes instead of the win scene, and the scene waits for a star.
            f.Host.RunUntil(() => level.ratePopup!.root!.ActiveInHierarchy, 60 * 3, "the rating popup");
            Assert.InRange(f.World.Clock.ElapsedPrecise - decidedAt, 1.98, 2.1);
        }
        f.Host.RunUntilScene("Win", Frames90s);
        if (rated) Assert.InRange(f.World.Clock.ElapsedPrecise - decidedAt, 4.98, 5.1);
        // Either way the game ends up marked as rated, and nothing was opened through the opener.
        Assert.True(f.Prefs.HasKey(Constant.KEY_RATED));
        Assert.Empty(f.Opener.Opened);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void Every_stamp_can_be_freed_without_touching_the_shape(int round)
    {
        using var f = new Level4Fixture();
        f.Launch(round);
        f.Autoplay("win");
        f.Host.RunUntil(() => f.Game.gameState == GameState.GameOver, Frames90s, "the outcome");
        Assert.True(f.Level.isWin);
        var pieces = new List<CandyPiece>();
        f.Candy.SceneObject.GetComponentsInChildren(pieces);
        // A shape piece is kinematic until it is knocked loose, so a win with all of them still
        // kinematic shows that none was broken off.
        Assert.All(pieces, p => Assert.True(p.GetComponent<RigidBody>()!.IsKinematic));
    }

    [Fact]
    public void Lose_touches_the_shape_and_the_guard_fires()
    {
        using var f = new Level4Fixture();
        f.Launch();
        var level = f.Level;
        f.Autoplay("lose");
        f.Host.RunUntil(() => f.Game.gameState == GameState.GameOver, Frames90s, "the outcome");
        Assert.False(level.isWin);
        Assert.Contains(f.Candy.listBorderPieces, p => !p.GetComponent<RigidBody>()!.IsKinematic);
        var guard = level.armedGuard!.SceneObject.GetComponent<NineTrials.Game.Actors.GuardShot>()!;
        f.Host.RunUntil(() => guard.ragdoll!.SceneObject.ActiveInHierarchy, 60 * 4, "the guard's shot");

        // The lose view shows what happened: the guard, and the contestant where it fell.
        f.Host.RunSeconds(CutCandy.ResultDelay - 0.6);
        var cam = level.mCamera!;
        var screen = f.World.Screen;
        void InView(Vector3 at, string what)
        {
            var p = cam.WorldToScreenPoint(at, screen.Width, screen.Height);
            // The point must lie in front of the camera (Z above 0) and more than 5% of the screen
            // away from each edge; on a 1000-pixel width, that is between 50 and 950.
            Assert.True(p.Z > 0f && p.X > 0.05f * screen.Width && p.X < 0.95f * screen.Width
                && p.Y > 0.05f * screen.Height && p.Y < 0.95f * screen.Height, $"{what} at {p} is out of the lose view");
        }
        foreach (var bone in guard.ragdoll!.ragdollBones) InView(bone.Position, "the contestant's " + bone.SceneObject.Name);
        InView(level.armedGuard.Transform.Position + new Vector3(0f, 1.7f, 0f), "the guard's head");
        InView(level.armedGuard.Transform.Position, "the guard's feet");
    }

    [Fact]
    public void Time_out_loses_after_scraping_too_little()
    {
        using var f = new Level4Fixture();
        f.Launch();
        var level = f.Level;
        f.Autoplay("timeout");
        // 70 seconds of frames must cover the whole countdown; timeLeft is then compared with
        // exactly 0, so it has to stop there and not run below.
        f.Host.RunUntil(() => f.Game.gameState == GameState.GameOver, 60 * 70, "the time-out");
        Assert.Equal(0f, level.timeLeft);
        Assert.False(level.isWin);
        Assert.False(f.Candy.CheckDone());
    }
}
