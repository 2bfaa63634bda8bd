/*
 * Checks what the player sees by projecting world points through the live camera and comparing
 * them with the screen size and the HUD's rectangles. The scene tests launch a round and let a
 * scripted player run it, looking at the view on the way or at the pips after the outcome. Screen
 * sizes are set before Launch, and the same numbers are then used for projecting. The last test
 * needs no scene and checks the field of view formula alone.
 */
using System.Numerics;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Challenges.TugOfWar;
using NineTrials.Game.Core;
using NineTrials.Game.SceneBuilders;

namespace NineTrials.Game.Tests.TugOfWar;

/// <summary>What the tug shows: both teams whole in the pulling view, the gantry under the HUD, the pips.</summary>
public sealed class TugViewTests
{
    const int Frames60s = 60 * 60;

    [Theory]
    // round, mode, screen width, height
    [InlineData(0, "win", 1280, 720)]
    [InlineData(1, "win", 1280, 720)] // the odd rounds' travel is the longest
    [InlineData(1, "lose", 1280, 720)]
    [InlineData(9, "win", 800, 600)]
    public void Both_whole_teams_stay_in_the_pulling_view_at_a_readable_size(int round, string mode, int width, int height)
    {
        using var f = new TugFixture();
        f.World.Screen.Width = width;
        f.World.Screen.Height = height;
        f.Launch(round);
        f.Autoplay(mode);
        var level = f.Level;
        var checkedFrames = 0;
        var smallest = float.MaxValue;
        // The checks sit inside the polled condition so that they run all through the tug, not
        // just at its end. Frames where the camera is still moving or is in another mode are
        // passed over.
        f.Host.RunUntil(() =>
        {
            var cam = CameraControl.Instance;
            if (level.IsRunning && cam != null && !cam.isTransition && cam.currentCamMode == cam.playingMode)
            {
                checkedFrames++;
                foreach (var m in level.listEnemies.Concat(level.mListPlayers))
                {
                    // A fallen puller's figure is switched off in favour of its ragdoll, so it no
                    // longer has to be in view.
                    if (!m.SceneObject.ActiveInHierarchy) continue;
                    var feet = cam.mCamera!.WorldToScreenPoint(m.Transform.Position, width, height);
                    var head = cam.mCamera.WorldToScreenPoint(m.Transform.Position + Vector3.UnitY * Contestants.Height, width, height);
                    // Z above 0 means in front of the camera; without that check, a point behind
                    // it could still project to coordinates inside the screen.
                    foreach (var p in new[] { feet, head })
                        Assert.True(p.Z > 0f && p.X >= 0f && p.X <= width && p.Y >= 0f && p.Y <= height, $"{m.Name} at {p} leaves the {width}x{height} view");
                    smallest = MathF.Min(smallest, MathF.Abs(feet.Y - head.Y));
                }
            }
            return f.Game.gameState == GameState.GameOver;
        }, 2 * Frames60s, "the outcome");
        // Guards against an empty pass: had the camera never settled in the playing mode, no
        // puller would have been checked.
        Assert.True(checkedFrames > 30, "the pulling view was seen");
        // At 16:9 the farthest puller stands at least 8 % of the screen tall (58 px at 720 p).
        if (width * 9 == height * 16) Assert.True(smallest >= 0.08f * height, $"the smallest puller is {smallest:0} px tall");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_gantry_stays_under_the_bar_and_so_clear_of_the_level_pill(int round)
    {
        using var f = new TugFixture();
        f.World.Screen.Width = 1280;
        f.World.Screen.Height = 720;
        f.Launch(round);
        f.Host.RunFrames(3);
        AssertGantryUnderBar(f, "on the start screen");
        f.Autoplay("win");
        var cam = CameraControl.Instance!;
        f.Host.RunUntil(() => f.Level.IsRunning && !cam.isTransition, 600, "the pulling view");
        f.Host.RunFrames(10);
        AssertGantryUnderBar(f, "while pulling");
    }

    /// <summary>
    /// Screen Y grows downwards, so "under the bar" means a larger Y than the bar's lower edge. The
    /// projection assumes 1280 by 720, and callers must have set that size before launching.
    /// </summary>
    static void AssertGantryUnderBar(TugFixture f, string when)
    {
        var cam = CameraControl.Instance!.mCamera!;
        var bar = f.Level.sliderPull!.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        var rod = f.World.Find("Gantry")!.Transform.Find("BladeRig")!.Find("Knife")!.Find("Rod")!;
        var arm = f.World.Find("Gantry")!.Transform.Find("Arm")!;
        foreach (var top in new[] { rod.Position + Vector3.UnitY * 0.5f, arm.Position + Vector3.UnitY * 0.2f })
        {
            var p = cam.WorldToScreenPoint(top, 1280, 720);
            Assert.True(p.Y > bar.Y + bar.Height, $"{when}: the gantry's top at {p.Y:0} px reaches the bar ({bar.Y:0}-{bar.Y + bar.Height:0} px)");
        }
    }

    [Fact]
    public void A_fallen_puller_leaves_a_hollow_pip_under_its_team()
    {
        using var f = new TugFixture();
        f.Launch(1);
        f.Autoplay("lose");
        f.Host.RunUntil(() => f.Game.gameState == GameState.GameOver, 2 * Frames60s, "the outcome");
        f.Host.RunSeconds(0.2);
        var holder = f.Level.sliderPull!.SceneObject.Transform;
        Image Pip(string team, int i) => holder.Find(team + "Pip_" + i)!.SceneObject.GetComponent<Image>()!;
        var standing = f.Level.mListPlayers.Count;
        Assert.True(standing < Level3Scene.TeamSize, "some of ours fell");
        // Pips are numbered from 1 and empty from the high end: with 2 standing, pips 1 and 2 stay
        // filled and those from 3 on become rings. The enemy loses nobody here, so its pips must
        // all stay filled.
        for (var i = 1; i <= Level3Scene.TeamSize; i++)
        {
            Assert.Equal(i > standing, Pip("Us", i).ringThickness > 0f);
            Assert.Equal(0f, Pip("Them", i).ringThickness);
        }
    }

    [Theory]
    [InlineData(16f / 9f)]
    [InlineData(4f / 3f)]
    [InlineData(5f / 4f)]
    [InlineData(21f / 9f)]
    public void A_narrow_window_sees_as_wide_as_16_by_9(float aspect)
    {
        // Half the visible width at distance 1; dividing by 360 rather than 180 halves the angle
        // while turning degrees into radians. At 4:3, matching the width of 60 degrees at 16:9
        // takes about 75.2 degrees.
        static float HalfWidth(float fov, float a) => MathF.Tan(fov * MathF.PI / 360f) * a;
        var fov = WideView.FovFor(60f, aspect);
        Assert.True(fov >= 60f);
        Assert.True(HalfWidth(fov, aspect) >= HalfWidth(60f, WideView.WideAspect) - 1e-4f);
        if (aspect >= WideView.WideAspect) Assert.Equal(60f, fov);
    }
}
