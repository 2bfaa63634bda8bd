using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.Storage;

namespace NineTrials.Game.Core;

/// <summary>
/// The player's own settings in the preference store: sound on or off ("Mute"), music and effects
/// volumes, captions and the control bindings. Each change is saved at once and applies at once.
/// </summary>
public static class PlayerSettings
{
    public const string KEY_MUSIC_VOLUME = "MusicVolume";
    public const string KEY_EFFECTS_VOLUME = "EffectsVolume";
    public const string KEY_CAPTIONS = "Captions";
    public const string KEY_BINDINGS = "Bindings";

    public static bool IsMuted(IPreferenceStore prefs) => prefs.GetInt(Constant.KEY_MUTE, 0) > 0;

    /// <summary>Listener, music and effects volumes from the store.</summary>
    public static void ApplySound(World world)
    {
        var prefs = world.Prefs;
        world.Audio.ListenerVolume = IsMuted(prefs) ? 0f : 1f;
        world.Audio.MusicVolume = Volume(prefs, KEY_MUSIC_VOLUME);
        world.Audio.EffectsVolume = Volume(prefs, KEY_EFFECTS_VOLUME);
    }

    static float Volume(IPreferenceStore prefs, string key)
    {
        var v = prefs.GetFloat(key, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    public static float MusicVolume(IPreferenceStore prefs) => Volume(prefs, KEY_MUSIC_VOLUME);
    public static float EffectsVolume(IPreferenceStore prefs) => Volume(prefs, KEY_EFFECTS_VOLUME);

    /// <summary>Sound off writes "Mute" 1, on writes 0; heard (or not) from this frame on.</summary>
    public static void SetSound(World world, bool on)
    {
        world.Prefs.SetInt(Constant.KEY_MUTE, on ? 0 : 1);
        world.Prefs.Save();
        ApplySound(world);
    }

    public static void SetVolume(World world, bool music, float value)
    {
        world.Prefs.SetFloat(music ? KEY_MUSIC_VOLUME : KEY_EFFECTS_VOLUME, Math.Clamp(value, 0f, 1f));
        world.Prefs.Save();
        ApplySound(world);
    }

    /// <summary>Captions are on when asked for, and by default while the sound is off.</summary>
    public static bool CaptionsOn(IPreferenceStore prefs)
        => prefs.HasKey(KEY_CAPTIONS) ? prefs.GetInt(KEY_CAPTIONS, 0) > 0 : IsMuted(prefs);

    public static void SetCaptions(World world, bool on)
    {
        world.Prefs.SetInt(KEY_CAPTIONS, on ? 1 : 0);
        world.Prefs.Save();
    }

    /// <summary>The saved bindings (or the defaults) into the world's input map.</summary>
    public static void ApplyBindings(World world)
        => world.Input.Actions.Map = InputMap.Load(world.Prefs.GetString(KEY_BINDINGS, ""));

    public static void SaveBindings(World world)
    {
        world.Prefs.SetString(KEY_BINDINGS, world.Input.Actions.Map.Save());
        world.Prefs.Save();
    }

    public static void ResetBindings(World world)
    {
        world.Input.Actions.Map = new InputMap();
        world.Prefs.DeleteKey(KEY_BINDINGS);
        world.Prefs.Save();
    }
}

/// <summary>What the window can do for the game's menu; the desktop host registers one.</summary>
public interface IHostWindow
{
    bool IsFullscreen { get; }
    void ToggleFullscreen();
    /// <summary>Closes the game at the end of this frame.</summary>
    void Quit();
    /// <summary>A short rumble where the pad allows it (a death).</summary>
    void Rumble(float strength, float seconds);
    /// <summary>True while the gamepad is what the player last used.</summary>
    bool PadInUse { get; }
}
