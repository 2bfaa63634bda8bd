namespace NineTrials.Engine.Audio;

/// <summary>One fire-and-forget sound for the backend to play.</summary>
public readonly record struct OneShot(AudioClip Clip, float Volume, float Pitch, AudioSource? Source);

/// <summary>
/// The world's audio state: the global listener volume and the one-shots asked for this frame.
/// The desktop backend mirrors it to the sound device and drains the one-shots.
/// </summary>
public sealed class AudioSystem
{
    readonly List<OneShot> oneShots = new();
    float listenerVolume = 1f;

    internal AudioSystem() { }

    /// <summary>Global volume, 0..1; 0 silences the game.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>The player's music volume, 0..1, for sources marked <see cref="AudioSource.music"/>.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = Clamp01(value);
    }

    /// <summary>The player's volume for every other sound, 0..1.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = Clamp01(value);
    }

    float musicVolume = 1f, effectsVolume = 1f;

    static float Clamp01(float v) => Math.Clamp(float.IsFinite(v) ? v : 1f, 0f, 1f);

    /// <summary>What a source or one-shot is heard at: its own volume, the listener's and its kind's.</summary>
    public float Heard(float volume, bool music) => Math.Clamp(volume * listenerVolume * (music ? musicVolume : effectsVolume), 0f, 1f);

    public IReadOnlyList<OneShot> PendingOneShots => oneShots;

    public void PlayOneShot(AudioClip clip, float volume, float pitch = 1f, AudioSource? source = null)
    {
        var shot = new OneShot(clip, volume, pitch, source);
        TotalOneShots++;
        // Keep a stall from piling up hundreds of sounds for the backend.
        if (oneShots.Count < 64) oneShots.Add(shot);
        Played?.Invoke(shot);
    }

    /// <summary>Plays a clip at no particular place.</summary>
    public static void PlayClip(AudioClip? clip, float volume = 1f)
    {
        if (clip != null) World.Current.Audio.PlayOneShot(clip, volume);
    }

    /// <summary>The backend calls this after it has started the pending one-shots.</summary>
    public void ClearOneShots() => oneShots.Clear();

    /// <summary>Every one-shot asked for since the world started.</summary>
    public int TotalOneShots { get; private set; }

    /// <summary>Raised for each one-shot as it is asked for.</summary>
    public event Action<OneShot>? Played;

    /// <summary>Raised when a source starts its clip (captions listen here).</summary>
    public event Action<AudioSource>? SourceStarted;

    internal void NoteStarted(AudioSource source) => SourceStarted?.Invoke(source);

    internal void BeginFrame()
    {
        // Without a backend nothing drains the list; one frame's worth is all that is kept.
        if (!HasBackend) oneShots.Clear();
    }

    /// <summary>Set by a host that plays sound; without one, one-shots are dropped each frame.</summary>
    public bool HasBackend { get; set; }
}

/// <summary>The current world's global volume.</summary>
public static class AudioListener
{
    public static float Volume
    {
        get => World.Current.Audio.ListenerVolume;
        set => World.Current.Audio.ListenerVolume = value;
    }
}
