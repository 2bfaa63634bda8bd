/*
 * Checks when a sound puts up a caption and when the caption goes, by launching a level and
 * reading Captions.Instance.Text.
 */
using NineTrials.Engine.Audio;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.Comforts;

public sealed class CaptionTests
{
    [Theory]
    [InlineData(false, false, "")]
    [InlineData(true, false, "[the owl sings]")]
    [InlineData(false, true, "[the owl sings]")]
    public void The_song_is_captioned_when_captions_are_on_or_the_sound_is_off(bool captions, bool muted, string shown)
    {
        using var f = new ComfortsFixture();
        // A setting is written only when its row asks for it, so the first row runs on the
        // defaults and expects no caption.
        if (captions) PlayerSettings.SetCaptions(f.World, true);
        if (muted) PlayerSettings.SetSound(f.World, false);
        f.Launch();
        f.Start();
        f.Host.Frame();
        Assert.Equal(shown, Captions.Instance!.Text);
    }

    [Fact]
    public void A_caption_goes_after_its_time_and_waits_while_paused()
    {
        using var f = new ComfortsFixture();
        PlayerSettings.SetCaptions(f.World, true);
        f.Launch();
        AudioSystem.PlayClip(Sounds.GunShot);
        Assert.Equal("[gunshot]", Captions.Instance!.Text);
        f.Menu.Open();
        f.Host.RunFrames(600);
        Assert.Equal("[gunshot]", Captions.Instance.Text);
        f.Menu.Resume();
        // The caption's time runs only in play: it outlived 600 paused frames, and now 0.1 s more
        // than DefaultSeconds clears it.
        f.Host.RunSeconds(Captions.DefaultSeconds + 0.1);
        Assert.Equal("", Captions.Instance.Text);
    }
}
