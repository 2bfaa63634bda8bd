namespace NineTrials.Engine.Audio;

/// <summary>
/// Plays a clip. Whether it is playing is worked out from the clip's length and the pitch in game
/// time, so game logic that waits for a sound to end behaves the same with or without a sound card.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool loop;
    public bool playOnStart;
    /// <summary>Heard at the player's music volume rather than the effects volume.</summary>
    public bool music;

    float pitch = 1f;
    [NotCopied] double position;
    [NotCopied] double lastTime;
    [NotCopied] bool playing;
    [NotCopied] int playCount;

    public float Pitch
    {
        get => pitch;
        set
        {
            Advance();
            pitch = value;
        }
    }

    /// <summary>Playback position in seconds of the clip.</summary>
    public double Position
    {
        get { Advance(); return position; }
        set { Advance(); position = Math.Max(0, value); }
    }

    /// <summary>Counts calls to Play so the sound backend can tell a restart from a continuation.</summary>
    public int PlayCount => playCount;

    public bool IsPlaying
    {
        get { Advance(); return playing; }
    }

    protected override void OnStart()
    {
        if (playOnStart) Play();
    }

    protected override void OnDisabled() => Stop();

    public void Play()
    {
        if (clip == null) return;
        position = 0;
        lastTime = Now;
        playing = true;
        playCount++;
        SceneObject.World?.Audio.NoteStarted(this);
    }

    public void Stop()
    {
        Advance();
        playing = false;
        position = 0;
    }

    public void Pause()
    {
        Advance();
        playing = false;
    }

    /// <summary>Plays a clip over whatever this source is doing, without changing its state.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        SceneObject.World?.Audio.PlayOneShot(oneShot, volume * volumeScale, pitch, this);
    }

    double Now => SceneObject.World?.Clock.ElapsedPrecise ?? 0;

    void Advance()
    {
        var now = Now;
        if (!playing)
        {
            lastTime = now;
            return;
        }
        position += (now - lastTime) * Math.Abs(pitch);
        lastTime = now;
        if (clip == null) { playing = false; return; }
        var len = clip.Length;
        if (len <= 0) { playing = false; position = 0; return; }
        if (loop)
        {
            position %= len;
        }
        else if (position + 1e-6 >= len)
        {
            playing = false;
            position = 0;
        }
    }
}
