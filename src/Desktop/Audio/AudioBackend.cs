using System.Runtime.InteropServices;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using Raylib_cs;

namespace NineTrials.Desktop.Audio;

/// <summary>
/// Mirrors the engine's audio state to the sound device: each playing <see cref="AudioSource"/>
/// gets its own voice (an alias of its clip's sound) that follows its play count, pitch, volume and
/// the listener volume; one-shots take voices from a small pool per clip. The engine decides when
/// a sound ends; this only makes it heard. Without a sound device everything here is a no-op.
/// </summary>
internal sealed unsafe class AudioBackend : IDisposable
{
    /// <summary>Voices per clip for overlapping one-shots (footsteps, shots).</summary>
    const int OneShotVoices = 4;

    sealed class ClipSound
    {
        public Sound Sound;
        public readonly Sound[] Shots = new Sound[OneShotVoices];
        public int NextShot;
        public int LastUsedFrame;
    }

    sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        public bool HasSound;
        public int PlayCount = -1;
        public bool Playing, Paused, Held;
        public float Pitch = float.NaN, Volume = float.NaN;
        public int SeenFrame;
    }

    readonly Dictionary<AudioClip, ClipSound> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioSource> sources = new();
    readonly List<AudioSource> gone = new();
    readonly HashSet<AudioClip> failed = new(ReferenceEqualityComparer.Instance);
    int frame;

    public bool Ready { get; }

    AudioBackend(bool ready) => Ready = ready;

    /// <summary>Opens the sound device; with none the game runs silent and the log says so once.</summary>
    public static AudioBackend Open()
    {
        QuietAlsa();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warn("Audio: no sound device found; the game runs silent.");
            return new AudioBackend(false);
        }
        return new AudioBackend(true);
    }

    /// <summary>A backend that never opens the device, for benchmarks and tests that want quiet.</summary>
    public static AudioBackend Silent() => new(false);

    /// <summary>Follows the world's audio state; call once per frame after the world's step.</summary>
    public void Update(World world)
    {
        world.Audio.HasBackend = Ready;
        if (!Ready) return;
        frame++;
        if (world.Holding)
        {
            Hold();
            return;
        }
        if (held) Unhold();
        var listener = world.Audio;

        sources.Clear();
        var list = sources;
        world.ForEachRoot(ref list, CollectSources);
        foreach (var src in sources) Follow(src, listener);

        // Sources that were destroyed or switched off fall silent.
        foreach (var (src, voice) in voices)
            if (voice.SeenFrame != frame) gone.Add(src);
        foreach (var src in gone)
        {
            Release(voices[src]);
            voices.Remove(src);
        }
        gone.Clear();

        var shots = world.Audio.PendingOneShots;
        for (var i = 0; i < shots.Count; i++) PlayOneShot(shots[i], listener);
        world.Audio.ClearOneShots();
    }

    static readonly World.RootVisitor<List<AudioSource>> CollectSources = static (SceneObject root, ref List<AudioSource> list) => Collect(root, list);

    static void Collect(SceneObject obj, List<AudioSource> list)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is AudioSource a && a.IsActiveAndEnabled) list.Add(a);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject, list);
    }

    bool held;

    // Under the pause menu every sound stops where it is and goes on from there afterwards.
    void Hold()
    {
        if (held) return;
        held = true;
        foreach (var v in voices.Values)
        {
            if (!v.HasSound || !Raylib.IsSoundPlaying(v.Sound)) continue;
            Raylib.PauseSound(v.Sound);
            v.Held = true;
        }
        foreach (var cs in clips.Values)
            foreach (var s in cs.Shots)
                if (s.FrameCount != 0 && Raylib.IsSoundPlaying(s)) Raylib.PauseSound(s);
    }

    void Unhold()
    {
        held = false;
        foreach (var v in voices.Values)
        {
            if (v.Held && v.HasSound && !v.Paused) Raylib.ResumeSound(v.Sound);
            v.Held = false;
        }
        // A paused one-shot alias resumes; one that had ended stays quiet.
        foreach (var cs in clips.Values)
            foreach (var s in cs.Shots)
                if (s.FrameCount != 0) Raylib.ResumeSound(s);
    }

    void Follow(AudioSource src, AudioSystem listener)
    {
        if (!voices.TryGetValue(src, out var v))
        {
            v = new Voice();
            voices[src] = v;
        }
        v.SeenFrame = frame;
        var playing = src.IsActiveAndEnabled && src.IsPlaying;
        if (!ReferenceEquals(v.Clip, src.clip))
        {
            Release(v);
            v.Clip = src.clip;
            v.PlayCount = -1;
        }
        if (v.Clip == null) return;
        if (!v.HasSound)
        {
            if (!playing) return;
            var cs = ClipFor(v.Clip);
            if (cs == null) return;
            v.Sound = Raylib.LoadSoundAlias(cs.Sound);
            v.HasSound = true;
            v.Pitch = v.Volume = float.NaN;
        }
        var pitch = Math.Clamp(MathF.Abs(src.Pitch), 0.05f, 4f);
        if (pitch != v.Pitch) { Raylib.SetSoundPitch(v.Sound, pitch); v.Pitch = pitch; }
        var volume = listener.Heard(src.volume, src.music);
        if (volume != v.Volume) { Raylib.SetSoundVolume(v.Sound, volume); v.Volume = volume; }

        if (playing)
        {
            if (src.PlayCount != v.PlayCount || (!v.Playing && !v.Paused))
            {
                Raylib.PlaySound(v.Sound);
                v.PlayCount = src.PlayCount;
            }
            else if (v.Paused)
            {
                Raylib.ResumeSound(v.Sound);
            }
            else if (src.loop && !Raylib.IsSoundPlaying(v.Sound))
            {
                // The device ran out of samples before the engine's loop came round: go again.
                Raylib.PlaySound(v.Sound);
            }
            v.Playing = true;
            v.Paused = false;
        }
        else if (v.Playing)
        {
            // The engine keeps the position of a paused source; a stopped one is back at 0.
            if (src.Position > 0) { Raylib.PauseSound(v.Sound); v.Paused = true; }
            else { Raylib.StopSound(v.Sound); v.Paused = false; }
            v.Playing = false;
        }
    }

    void PlayOneShot(OneShot shot, AudioSystem listener)
    {
        var cs = ClipFor(shot.Clip);
        if (cs == null) return;
        ref var s = ref cs.Shots[cs.NextShot];
        cs.NextShot = (cs.NextShot + 1) % OneShotVoices;
        if (s.FrameCount == 0) s = Raylib.LoadSoundAlias(cs.Sound);
        Raylib.SetSoundPitch(s, Math.Clamp(MathF.Abs(shot.Pitch), 0.05f, 4f));
        Raylib.SetSoundVolume(s, listener.Heard(shot.Volume, shot.Source?.music ?? false));
        Raylib.PlaySound(s);
    }

    ClipSound? ClipFor(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var cs))
        {
            cs.LastUsedFrame = frame;
            return cs;
        }
        if (failed.Contains(clip)) return null;
        if (clip.Samples.Length == 0 || clip.Channels is < 1 or > 2)
        {
            failed.Add(clip);
            return null;
        }
        Sound sound;
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (sound.FrameCount == 0)
        {
            Log.Warn($"Audio: clip '{clip.Name}' could not be loaded; it stays silent.");
            failed.Add(clip);
            return null;
        }
        cs = new ClipSound { Sound = sound, LastUsedFrame = frame };
        clips[clip] = cs;
        return cs;
    }

    static void Release(Voice v)
    {
        if (!v.HasSound) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
        v.HasSound = false;
        v.Playing = v.Paused = false;
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var cs in clips.Values)
        {
            foreach (var s in cs.Shots)
                if (s.FrameCount != 0) Raylib.UnloadSoundAlias(s);
            Raylib.UnloadSound(cs.Sound);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    // ---- ALSA chatter ----------------------------------------------------------------------

    /// <summary>
    /// Without a sound card ALSA prints a screenful of errors while the device is probed; our
    /// own single log line says it better, so its error printer is replaced with a silent one.
    /// </summary>
    static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)set)(&Silent);
    }

    [UnmanagedCallersOnly]
    static void Silent(byte* file, int line, byte* function, int err, byte* fmt) { }
}
