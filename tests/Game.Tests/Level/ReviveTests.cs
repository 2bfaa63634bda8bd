/*
 * Checks what follows a contestant's death: an offer to revive for watching an ad, or the Lose
 * scene. The tests start a level in a LevelFixture, call Die and step the host's clock, then check
 * the active scene, the prompt and the recorded events. The offer comes three seconds after death
 * and counts down from five, ending in a loss or a revival; with no offer, Lose loads five seconds
 * after death. DieAndWaitForPrompt brings the tests that need the prompt to that point.
 */
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.Level;

public class ReviveTests
{
    /// <summary>
    /// One frame of the fixture's clock. Timed checks leave a margin of a few of these, because an
    /// event can fall a frame or so either side of its nominal time.
    /// </summary>
    const double Step = LevelFixture.FrameTime;

    [Fact]
    public void Death_without_a_ready_ad_loads_lose_after_five_seconds_and_never_offers()
    {
        using var f = new LevelFixture(adsFill: false);
        var level = f.StartLevel();
        var prompt = GUIManager.Instance!.revive!;
        level.contestant.Die();
        // Two frames short of five seconds Level_1 must still be active; the three frames that
        // follow carry the clock to one frame past five, when Lose must be.
        f.Host.RunSeconds(5 - 2 * Step);
        Assert.Equal("Level_1", f.World.Scenes.ActiveName);
        Assert.False(prompt.SceneObject.ActiveSelf);
        f.Host.RunSeconds(3 * Step);
        Assert.Equal("Lose", f.World.Scenes.ActiveName);
        Assert.Single(f.Events("Level_Lose"));
    }

    [Fact]
    public void Death_at_no_time_left_offers_nothing()
    {
        using var f = new LevelFixture();
        var level = f.StartLevel();
        var prompt = GUIManager.Instance!.revive!;
        level.timeLeft = 0f;
        level.contestant.Die();
        // Four seconds is past the three at which an offer would show, so a hidden prompt here
        // means none was made, not that it is late.
        f.Host.RunSeconds(4);
        Assert.False(prompt.SceneObject.ActiveSelf);
        f.Host.RunSeconds(1 + 2 * Step);
        Assert.Equal("Lose", f.World.Scenes.ActiveName);
    }

    [Fact]
    public void Scene_without_a_prompt_ends_the_level_directly()
    {
        using var f = new LevelFixture(canvas: new NineTrials.Game.SceneBuilders.LevelCanvasOptions { revive = false });
        var level = f.StartLevel();
        Assert.Null(GUIManager.Instance!.revive);
        level.contestant.Die();
        f.Host.RunSeconds(5 + 2 * Step);
        Assert.Equal("Lose", f.World.Scenes.ActiveName);
    }

    /// <summary>Dies, then runs until the prompt shows; returns the time of death.</summary>
    static double DieAndWaitForPrompt(LevelFixture f, TestLevel level, Revive prompt)
    {
        var died = f.Now;
        level.contestant.Die();
        f.Host.RunSeconds(3 - 2 * Step);
        Assert.False(prompt.SceneObject.ActiveSelf);
        f.Host.RunUntil(() => prompt.SceneObject.ActiveSelf, 5, "revive prompt");
        Assert.InRange(f.Now - died, 3 - 2 * Step, 3 + 2 * Step);
        return died;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Declining_reports_the_loss_once_and_loads_lose_two_seconds_later(bool byTimeout)
    {
        using var f = new LevelFixture();
        var level = f.StartLevel();
        var prompt = GUIManager.Instance!.revive!;
        DieAndWaitForPrompt(f, level, prompt);
        // A death waits on its second chance: it is not a loss yet.
        Assert.Empty(f.Events("Level_Lose"));

        var shown = new List<string>();
        string? last = null;
        if (byTimeout)
        {
            // Watch the countdown to its end, noting every distinct value it shows.
            f.Host.RunUntil(() =>
            {
                var t = prompt.lblTime!.text;
                // Adds a text only when it differs from the last one seen, so many frames of "5"
                // give one entry. The text is read before the check that ends the run, so a "0"
                // shown as the prompt closes would be noted too and fail the comparison.
                if (t != last) shown.Add(last = t);
                return !prompt.SceneObject.ActiveSelf;
            }, 400, "countdown end");
            Assert.Equal(new[] { "5", "4", "3", "2", "1" }, shown);
            Assert.Equal(1f, prompt.fillImage!.fillAmount, 2);
        }
        else
        {
            f.Host.RunSeconds(1.5);
            f.ButtonOf("No").Click();
            Assert.False(prompt.SceneObject.ActiveSelf);
        }
        var declined = f.Now;
        Assert.Single(f.Events("Level_Lose"));
        Assert.Equal(GameState.GameOver, f.Game.gameState);

        f.Host.RunSeconds(2 - 3 * Step);
        Assert.Equal("Level_1", f.World.Scenes.ActiveName);
        f.Host.RunUntilScene("Lose", 10);
        Assert.InRange(f.Now - declined, 2 - 2 * Step, 2 + 3 * Step);
        Assert.Equal(0, level.contestant.revivedCount);
    }

    [Fact]
    public void An_ad_closed_early_resumes_the_countdown_where_it_paused()
    {
        using var f = new LevelFixture(adSeconds: 4f);
        var level = f.StartLevel();
        var prompt = GUIManager.Instance!.revive!;
        DieAndWaitForPrompt(f, level, prompt);

        f.Host.RunSeconds(1.5);
        f.ButtonOf("Yes").Click();
        Assert.False(prompt.isCount);
        Assert.NotNull(f.Ads.Showing);
        var pausedAt = prompt.duration;
        var fillAt = prompt.fillImage!.fillAmount;
        // Five seconds less the 1.5 already run leaves about 3.5, which the label rounds up to
        // "4".
        Assert.InRange(pausedAt, 3.4f, 3.6f);

        // The player watches half the ad and closes it: no reward, the count goes on from 3.5 s.
        f.Host.RunSeconds(2);
        Assert.Equal(pausedAt, prompt.duration);
        Assert.Equal("4", prompt.lblTime!.text);
        f.Ads.CloseActiveAd();
        f.Host.RunUntil(() => prompt.isCount, 5, "countdown resumed");
        Assert.Equal(pausedAt, prompt.duration, 3);
        Assert.Equal(fillAt, prompt.fillImage.fillAmount, 3);
        Assert.Equal(0, level.contestant.revivedCount);

        f.Host.RunSeconds(1.0);
        Assert.InRange(prompt.duration, pausedAt - 1.05f, pausedAt - 0.95f);
        Assert.Equal("3", prompt.lblTime.text);
        // About 2.5 s were left after the last second, so 2.6 more runs the count out and the loss
        // is reported.
        f.Host.RunSeconds(2.6);
        Assert.False(prompt.SceneObject.ActiveSelf);
        Assert.Single(f.Events("Level_Lose"));
    }

    [Fact]
    public void A_watched_ad_revives_the_contestant_and_the_camera_resumes_the_level()
    {
        using var f = new LevelFixture(adSeconds: 2f);
        var level = f.StartLevel();
        var prompt = GUIManager.Instance!.revive!;
        DieAndWaitForPrompt(f, level, prompt);
        f.ButtonOf("Yes").Click();

        f.Host.RunUntil(() => level.contestant.revivedCount == 1, 200, "reward");
        Assert.False(prompt.SceneObject.ActiveSelf);
        // The reward raises the contestant's own count at once, while the level's count waits for
        // the camera to finish its move: 0 here, 1 after the 1.1 s below.
        Assert.Equal(0, level.reviveCount);
        Assert.True(CameraControl.Instance!.isTransition);
        f.Ads.CloseActiveAd();
        f.Host.RunSeconds(1.1);
        Assert.Equal(1, level.reviveCount);
        // Still 1: a revival resumes the level and does not start it a second time.
        Assert.Equal(1, level.startCount);
        Assert.Equal(GameState.Running, f.Game.gameState);
        Assert.Empty(f.Events("Level_Lose"));

        // Nothing is left scheduled: the level stays.
        f.Host.RunSeconds(6);
        Assert.Equal("Level_1", f.World.Scenes.ActiveName);

        // A second death shows a fresh countdown.
        DieAndWaitForPrompt(f, level, prompt);
        Assert.Equal(5f, prompt.duration, 1);
        Assert.Equal("5", prompt.lblTime!.text);
    }
}
