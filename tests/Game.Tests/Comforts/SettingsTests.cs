/*
 * Checks that the menu's settings take effect at once, are stored, and are read back at the next
 * launch. A restart is played by disposing one ComfortsFixture and building another on the same
 * MemoryPreferenceStore, so only what was written to the store can carry over. The later tests
 * deal with key bindings: the controls page changes the live action map, which the input reads
 * from the next frame on.
 */
using NineTrials.Engine.Input;
using NineTrials.Engine.Storage;
using NineTrials.Game.Core;
using NineTrials.Game.SceneBuilders;

namespace NineTrials.Game.Tests.Comforts;

public sealed class SettingsTests
{
    [Fact]
    public void Sound_off_writes_Mute_1_silences_at_once_and_a_restart_starts_silent()
    {
        // Shared by both fixtures below, and the only thing that passes from the first run to the
        // second.
        var prefs = new MemoryPreferenceStore();
        using (var f = new ComfortsFixture(prefs))
        {
            f.Launch();
            Assert.Equal(1f, f.World.Audio.ListenerVolume);
            f.Menu.Open();
            // The same button turns sound off here and on again in the second run, so each click
            // flips the stored value.
            f.Menu.SoundButton!.Click();
            Assert.Equal(1, prefs.GetInt(Constant.KEY_MUTE, 0));
            Assert.Equal(0f, f.World.Audio.ListenerVolume);
            // Captions follow the sound until the player sets them.
            Assert.True(PlayerSettings.CaptionsOn(prefs));
        }
        using (var f = new ComfortsFixture(prefs))
        {
            f.Launch();
            Assert.Equal(0f, f.World.Audio.ListenerVolume);
            f.Menu.Open();
            f.Menu.SoundButton!.Click();
            // The fallback is 1, so a missing key would fail: turning sound on has to write a 0.
            Assert.Equal(0, prefs.GetInt(Constant.KEY_MUTE, 1));
            Assert.Equal(1f, f.World.Audio.ListenerVolume);
        }
    }

    /// <summary>
    /// The second row is the telling one. Captions follow the sound only until they are set, so a
    /// stored 0 keeps them off even with the sound off.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "SOUND: OFF", "CAPTIONS: ON")]
    [InlineData(1, 0, "SOUND: OFF", "CAPTIONS: OFF")]
    [InlineData(0, 1, "SOUND: ON", "CAPTIONS: ON")]
    public void Every_menu_setting_saved_in_one_run_is_shown_and_applied_at_the_next_launch(int mute, int captions, string sound, string captionsText)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(Constant.KEY_MUTE, mute);
        prefs.SetInt(PlayerSettings.KEY_CAPTIONS, captions);
        prefs.SetFloat(PlayerSettings.KEY_MUSIC_VOLUME, 0.25f);
        using var f = new ComfortsFixture(prefs);
        f.Launch();
        Assert.Equal(mute == 1 ? 0f : 1f, f.World.Audio.ListenerVolume);
        f.Menu.Open();
        f.Host.Frame();
        Assert.Equal(sound, UiKit.LabelOf(f.Menu.SoundButton!)!.text);
        Assert.Equal(captionsText, UiKit.LabelOf(f.Menu.CaptionsButton!)!.text);
        Assert.Equal(0.25f, f.Menu.MusicSlider!.value);
        f.Menu.Resume();
        // Say is called directly, so the result depends on the caption setting alone and not on a
        // sound being played.
        Captions.Say(f.World, "[a test sound]");
        Assert.Equal(captions == 1 ? "[a test sound]" : "", Captions.Instance!.Text);
    }

    [Fact]
    public void Volume_sliders_apply_at_once_and_are_kept()
    {
        var prefs = new MemoryPreferenceStore();
        using (var f = new ComfortsFixture(prefs))
        {
            f.Launch();
            f.Menu.Open();
            f.Menu.MusicSlider!.value = 0.25f;
            f.Menu.EffectsSlider!.value = 0.5f;
            // Read straight after the sliders move, with no frame in between, so the change may
            // not wait for an update.
            Assert.Equal(0.25f, f.World.Audio.MusicVolume);
            Assert.Equal(0.5f, f.World.Audio.EffectsVolume);
            // The song is music; a shot is an effect.
            Assert.Equal(0.25f * 0.8f, f.World.Audio.Heard(f.Level.audioSource!.volume, f.Level.audioSource.music), 5);
            // An effect at full volume is heard at 1 * 0.5 = 0.5, while the song above comes to
            // 0.8 * 0.25 = 0.2. Each slider scales only its own kind of sound.
            Assert.Equal(0.5f, f.World.Audio.Heard(1f, music: false), 5);
        }
        using (var f = new ComfortsFixture(prefs))
        {
            f.Launch();
            Assert.Equal(0.25f, f.World.Audio.MusicVolume);
            Assert.Equal(0.5f, f.World.Audio.EffectsVolume);
            f.Menu.Open();
            Assert.Equal(0.25f, f.Menu.MusicSlider!.value, 4);
        }
    }

    [Fact]
    public void A_rebound_action_answers_to_its_new_key_only_and_the_binding_survives_a_restart()
    {
        var prefs = new MemoryPreferenceStore();
        using (var f = new ComfortsFixture(prefs))
        {
            f.Launch();
            f.Menu.Open();
            f.Menu.ShowControls();
            // Apply returns whether the key was taken. A refusal returns false and leaves the
            // reason in Message.
            Assert.True(f.Menu.Controls!.Apply(PlayerAction.Press, Key.J));
            // Pause has one key; taking it would leave pause without any.
            Assert.False(f.Menu.Controls.Apply(PlayerAction.Press, Key.P));
            Assert.Contains("only key of Pause", f.Menu.Controls.Message);
        }
        using (var f = new ComfortsFixture(prefs))
        {
            f.Launch();
            f.Host.Input = f.Keys;
            f.Keys.Raw.SetKey(Key.Space, true);
            f.Host.Frame();
            // Space held alone must do nothing after the restart, which shows that J replaced it
            // and was not added beside it.
            Assert.False(f.World.Input.Actions.PressHeld);
            f.Keys.Raw.SetKey(Key.Space, false);
            f.Keys.Raw.SetKey(Key.J, true);
            f.Host.Frame();
            Assert.True(f.World.Input.Actions.PressHeld);

            f.Menu.Open();
            f.Menu.ShowControls();
            f.Menu.Controls!.RestoreDefaults();
            // Restoring removes the stored bindings instead of writing the defaults, and the live
            // map is back to Space at once.
            Assert.False(prefs.HasKey(PlayerSettings.KEY_BINDINGS));
            Assert.Equal(new[] { Key.Space }, f.World.Input.Actions.Map.Press);
        }
    }

    [Fact]
    public void The_controls_page_binds_the_next_key_pressed_after_the_click_is_let_go()
    {
        using var f = new ComfortsFixture();
        f.Launch();
        f.Press(Key.Escape);
        f.Menu.ShowControls();
        f.Menu.Controls!.StartListening(PlayerAction.SteerLeft);
        // Plays the rest of the click that began the listening. Its press and release must not end
        // the wait, or Q would come too late to be bound.
        f.Keys.Raw.PointerHeld = true;
        f.Host.Frame();
        f.Keys.Raw.PointerHeld = false;
        f.Host.Frame();
        f.Press(Key.Q);
        Assert.False(f.Menu.Controls.Listening);
        Assert.Equal(Key.Q, f.World.Input.Actions.Map.SteerLeft[0]);
        // Esc while waiting cancels, and the menu stays where it was.
        f.Menu.Controls.StartListening(PlayerAction.Back);
        f.Host.Frame();
        // Esc is also the key of Back itself, so this could have bound it, closed the page or
        // cancelled. Only the last may happen, hence the checks on the page and on the map.
        f.Press(Key.Escape);
        Assert.False(f.Menu.Controls.Listening);
        Assert.True(f.Menu.ControlsOpen);
        Assert.Equal(Key.Escape, f.World.Input.Actions.Map.Back[0]);
    }

    [Fact]
    public void The_controls_page_names_keys_and_buttons_as_printed_and_shows_each_control_once()
    {
        using var f = new ComfortsFixture();
        f.Launch();
        f.Press(Key.Escape);
        f.Menu.ShowControls();
        var page = f.Menu.Controls!;
        var rows = new List<string>();
        // Inactive labels are included so that rows not on show count too. The text between key
        // and pad names picks out the binding rows from the page's other labels.
        foreach (var label in page.SceneObject.GetComponentsInChildren<Engine.UI.Label>(includeInactive: true))
            if (label.text.Contains("   /   pad ")) rows.Add(label.text);

        // A control listed twice would make the distinct count smaller than the full one.
        Assert.Equal(rows.Count, rows.Distinct().Count());
        // Steering and moving sideways share their keys: one row each side, not two.
        Assert.Single(rows, r => r.Contains("D-pad left"));
        Assert.Single(rows, r => r.Contains("D-pad right"));
        Assert.Contains(rows, r => r.StartsWith("Press and hold:") && r.Contains("Right trigger"));
        Assert.Contains(rows, r => r.StartsWith("Steer or move left:") && r.Contains("Left arrow, A"));
        // These are names as the code spells them. A player should read "Right trigger" or "D-pad
        // left" instead.
        foreach (var raw in new[] { "RightTrigger", "DpadLeft", "DpadRight", "DpadUp", "DpadDown", "Escape" })
            Assert.DoesNotContain(rows, r => r.Contains(raw));

        // The shared row binds both actions.
        Assert.True(page.Apply(PlayerAction.SteerLeft, Key.Q));
        // Only SteerLeft was passed to Apply, yet MoveLeft must change with it. If it did not, the
        // single row would show a key that works for just one of its two actions.
        Assert.Equal(Key.Q, f.World.Input.Actions.Map.SteerLeft[0]);
        Assert.Equal(Key.Q, f.World.Input.Actions.Map.MoveLeft[0]);
        Assert.Equal("Steer or move left is now Q.", page.Message);
    }
}
