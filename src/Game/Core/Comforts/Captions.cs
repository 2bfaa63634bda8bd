using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.UI;
using NineTrials.Game.SceneBuilders;

namespace NineTrials.Game.Core;

/// <summary>
/// Short captions for sounds a player must react to, at the bottom of the screen, when the player
/// wants them (on by default while the sound is off). Sounds of the shared sound set are captioned
/// by clip name as they start; a challenge adds its own with <see cref="Register"/> or says one
/// outright with <see cref="Say"/>.
/// </summary>
public sealed class Captions : SingletonComponent<Captions>
{
    protected override bool ClearOnDestroy => false;

    /// <summary>Long enough to read two words twice.</summary>
    public const float DefaultSeconds = 2.2f;
    const int SortingOrder = 940;

    // Clip name → caption. Shared sounds are named in Content/Sounds.
    static readonly Dictionary<string, string> Shared = new(StringComparer.Ordinal)
    {
        ["DollSong"] = "[the owl sings]",
        ["DollTurn"] = "[the owl turns its head]",
        ["GunShot"] = "[gunshot]",
        ["GlassBreak"] = "[glass breaks]",
        ["Explosion"] = "[explosion]",
        ["ClockTick"] = "[clock ticking]",
        ["Saw"] = "[saw blades whirring]",
        // The tug of war's own call, by its clip name.
        ["RopePull"] = "[\"Pull!\"]",
    };

    [NotCopied] readonly Dictionary<string, string> own = new(StringComparer.Ordinal);
    [NotCopied] Label? line;
    [NotCopied] Image? strip;
    [NotCopied] float left;

    /// <summary>What the strip shows now ("" when nothing).</summary>
    public string Text => strip.Alive() && strip.SceneObject.ActiveSelf ? line!.text : "";

    /// <summary>Captions <paramref name="clipName"/> with <paramref name="text"/> whenever it starts (e.g. a challenge's "Pull" call).</summary>
    public static void Register(World world, string clipName, string text)
    {
        var c = world.Singletons.Get<Captions>();
        if (c.Alive()) c.own[clipName] = text;
    }

    /// <summary>Shows <paramref name="text"/> for a moment, if captions are on.</summary>
    public static void Say(World? world, string text, float seconds = DefaultSeconds)
    {
        var c = world?.Singletons.Get<Captions>();
        if (c.Alive()) c.Show(text, seconds);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (IsDuplicate) return;
        Build();
        SceneObject.World!.Audio.SourceStarted += OnSourceStarted;
        SceneObject.World.Audio.Played += OnOneShot;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (IsDuplicate) return;
        var world = SceneObject.World;
        if (world == null) return;
        world.Audio.SourceStarted -= OnSourceStarted;
        world.Audio.Played -= OnOneShot;
    }

    void OnSourceStarted(AudioSource s) => Caption(s.clip);
    void OnOneShot(OneShot shot) => Caption(shot.Clip);

    void Caption(AudioClip? clip)
    {
        if (clip == null) return;
        if (own.TryGetValue(clip.Name, out var text) || Shared.TryGetValue(clip.Name, out text)) Show(text, DefaultSeconds);
    }

    public void Show(string text, float seconds)
    {
        var world = SceneObject.World;
        if (world == null || !PlayerSettings.CaptionsOn(world.Prefs) || !strip.Alive()) return;
        line!.text = text;
        left = seconds;
        strip.SceneObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (left <= 0f) return;
        left -= Time.DeltaTime;
        if (left <= 0f && strip.Alive()) strip.SceneObject.SetActive(false);
    }

    void Build()
    {
        var prev = World.CurrentOrNull;
        SceneObject.World!.MakeCurrent();
        try
        {
            var root = UiFactory.Canvas("Captions", SortingOrder).Rect;
            root.Transform.SetParent(Transform, false);
            // Low in the middle, where subtitles are looked for, above the banner and clear of the doll and the lamps.
            strip = UiFactory.Image(root.Transform, "Strip", new Color(0f, 0f, 0f, 0.7f), cornerRadius: 30f);
            strip.raycastTarget = false;
            strip.Rect.Place(new Vector2(0.5f, 0f), new Vector2(760f, 76f), new Vector2(0f, 90f));
            line = UiKit.Text(strip.Rect, "Text", "", 44f, Color.White);
            line.Rect.Stretch(20f, 0f, 20f, 0f);
            line.bestFit = true;
            line.raycastTarget = false;
            strip.SceneObject.SetActive(false);
        }
        finally
        {
            prev?.MakeCurrent();
        }
    }
}
