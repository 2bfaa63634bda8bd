using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Game.Challenges.GreenLightRedLight;

/// <summary>
/// Red light, green light: the doll sings with its back to the field (green), then turns and
/// watches (red) for a random time. Anyone moving under red is shot; the human contestant wins by
/// reaching its finish line before the countdown ends. Odd rounds scatter mines, even rounds from 2
/// scatter saws; green lights get shorter with the round.
/// </summary>
public sealed class GreenLightRedLight : LevelManager
{
    /// <summary>Length of the doll's song at normal pitch; a green light of length T plays it at SongLength / T.</summary>
    public const float SongLength = 6.008f;
    /// <summary>Green lights lose this much per round...</summary>
    public const float GreenShiftPerRound = 0.5f;
    /// <summary>...but never more than this in all.</summary>
    public const float GreenShiftMax = 2.5f;
    public const int MinesPerRound = 5;
    public const int MaxMines = 50;
    /// <summary>Hazards land on whole-number spots of this part of the field (upper ends excluded).</summary>
    public const int HazardMinX = -15, HazardMaxX = 15, HazardMinZ = 20, HazardMaxZ = 50;
    public const float MineHeight = 0.09f;
    /// <summary>Every third mine lands in the player's corridor (x −3..3, on the line from the start to the owl), so the mines are met, not only seen.</summary>
    public const int CorridorEvery = 3;
    public const int CorridorMinX = -3, CorridorMaxX = 4;
    public const float SawHeight = -0.054f;

    public static readonly Color LampGreen = Palette.Mint;
    public static readonly Color LampRed = Palette.LampRed;
    /// <summary>An unlit lamp still stands out from the housing as a shape, grey against its indigo.</summary>
    public static readonly Color LampOff = Palette.SlateLight;

    /// <summary>The level of the scene, typed; none once it is destroyed.</summary>
    public static GreenLightRedLight? mInstance => Instance as GreenLightRedLight;

    /// <summary>Green: the doll faces away and everyone may move.</summary>
    public bool isGreenLight;
    /// <summary>The guards' guns; a contestant caught moving is shot by one of them.</summary>
    public List<Gun> listGun = new();
    public float timeGreenMax;
    public float timeGreenMin;
    public float timeRedMax;
    public float timeRedMin;
    public float numMine;
    public List<SceneObject> poolMine = new();
    public List<SceneObject> poolSaw = new();
    public float currentTime;
    [NotCopied] float timeStart;
    public float maxTime;
    public Doll? doll;
    public Image? greenLight;
    public Image? redLight;
    /// <summary>How far the crowd gathers behind the spots it draws, and how far off the player's lane (x = 0).</summary>
    public float crowdBack, crowdLaneGap;

    // The lamps of the current green light follow the clock each frame: a sequence per green light
    // and a wait per change would be garbage in every round.
    [NotCopied] double blinkStart;
    [NotCopied] float blinkSteady, blinkStep;
    [NotCopied] int blinkPhase = BlinkPhases;
    const int BlinkPhases = 5;

    /// <summary>Engine time at which the current phase began.</summary>
    public float TimeStart => timeStart;

    /// <summary>The lamps of the current green light are still changing.</summary>
    public bool IsBlinking => blinkPhase < BlinkPhases;

    protected override void Prepare(LevelContext context)
    {
        var round = context.Round;
        isGreenLight = true;

        var shift = MathF.Min(GreenShiftPerRound * round, GreenShiftMax);
        timeGreenMax -= shift;
        timeGreenMin -= shift;

        currentTime = Rng.Range(timeGreenMin, timeGreenMax);
        SetSongPitch();
        timeLeft = maxTime;
        numMine = MathF.Min(numMine + MinesPerRound * round, MaxMines);
        GatherCrowd();

        if (round % 2 == 1) InitMine();
        else if (round >= 1) InitSaw();
    }

    protected override string? RoundNote(LevelContext context)
    {
        var round = context.Round;
        var hazard = round % 2 == 1 ? "Mines on the field" : round >= 2 ? "Saws on the field" : null;
        var quick = round >= 1 ? "shorter greens" : null;
        return hazard != null ? hazard + ", " + quick : null;
    }

    public override string DeathReason(bool blast) => blast ? "Mine" : isGreenLight ? "Cut by a saw" : "Shot: you moved on red";

    /// <summary>The doll's watch: under red nobody may move.</summary>
    public override bool MayMove(Player p) => isGreenLight;

    /// <summary>A random guard gun fires at a contestant caught moving.</summary>
    public override void CaughtMoving(Player p) => Gun.FireOneAt(listGun, p.Transform);

    /// <summary>The crowd waits behind the player, to either side of its lane: the camera behind the
    /// player sees it, not the crowd's backs, and what lies ahead it meets first.</summary>
    void GatherCrowd()
    {
        for (var i = 0; i < listPlayers.Count; i++)
        {
            var p = listPlayers[i];
            if (!p.Alive() || p.isRunningGame) continue;
            var at = p.Transform.Position;
            var x = at.X < 0f ? at.X - crowdLaneGap : at.X + crowdLaneGap + 1f;
            p.Transform.Position = new Vector3(x, at.Y, at.Z - crowdBack);
        }
    }

    // ---- hazards -------------------------------------------------------------------------

    void InitMine()
    {
        for (var i = 0; i < numMine; i++)
        {
            if (poolMine.Count == 0)
            {
                Log.Error($"{this}: only {i} mines in the pool, {numMine} wanted.");
                return;
            }
            var mine = poolMine[0];
            mine.SetActive(true);
            var x = i % CorridorEvery == 0 ? Rng.Range(CorridorMinX, CorridorMaxX) : Rng.Range(HazardMinX, HazardMaxX);
            mine.Transform.LocalPosition = new Vector3(x, MineHeight, Rng.Range(HazardMinZ, HazardMaxZ));
            poolMine.RemoveAt(0);
        }
    }

    void InitSaw()
    {
        for (var i = 0; i < poolSaw.Count; i++)
        {
            var saw = poolSaw[i];
            if (!saw.Alive()) continue;
            saw.SetActive(true);
            saw.Transform.LocalPosition = new Vector3(Rng.Range(HazardMinX, HazardMaxX), SawHeight, Rng.Range(HazardMinZ, HazardMaxZ));
        }
    }

    // ---- play ----------------------------------------------------------------------------

    protected override void OnPlay()
    {
        RestartBlink();
        timeStart = Time.Elapsed;
        PlaySong();
        isGreenLight = true;
        FaceAway();
    }

    protected override void OnTimeUp()
    {
        isGreenLight = false;
        // Lost now; the lose scene follows the human's fall, or the runner's hold if nobody falls.
        Lose();
        FireAll();
    }

    protected override void OnFrame()
    {
        AdvanceBlink();
        if (!IsRunning) return;
        if (isGreenLight)
        {
            if (!SongPlaying()) ChangeLight();
        }
        else if (Time.Elapsed - timeStart >= currentTime)
        {
            ChangeLight();
        }
    }

    void ChangeLight()
    {
        if (isGreenLight)
        {
            currentTime = Rng.Range(timeRedMin, timeRedMax);
            if (audioSource.Alive()) audioSource.Stop();
            if (doll.Alive()) doll.RotateHead();
        }
        else
        {
            currentTime = Rng.Range(timeGreenMin, timeGreenMax);
            SetSongPitch();
            PlaySong();
            if (doll.Alive()) doll.RotateHead();
            RestartBlink();
        }
        isGreenLight = !isGreenLight;
        timeStart = Time.Elapsed;
    }

    /// <summary>Time is up: everyone not yet past their finish line gets a bullet.</summary>
    public void FireAll()
    {
        for (var i = 0; i < listPlayers.Count; i++)
        {
            var p = listPlayers[i];
            if (!p.Alive() || p.Transform.Position.Z >= p.posGoal) continue;
            // The blinking after a revive does not outlast the clock: a time-out always ends the level.
            p.isRevive = false;
            CaughtMoving(p);
        }
    }

    protected override void OnRevived()
    {
        isGreenLight = true;
        timeStart = Time.Elapsed;
        PlaySong();
        RestartBlink();
        FaceAway();
    }

    // ---- the traffic light ---------------------------------------------------------------

    /// <summary>The lamps of one green light: green, two quick blinks, then red ahead of the doll's turn.
    /// At song speed the red lamp leads the turn by a sixth of the green; a short green keeps at least
    /// <see cref="RedWarningMin"/> of red and <see cref="BlinkMin"/> blinks, taking the time from the steady green.</summary>
    void RestartBlink()
    {
        (blinkSteady, blinkStep, _) = LampTimes(currentTime);
        blinkStart = Time.ElapsedPrecise;
        blinkPhase = 0;
        SetLamps(true, false);
    }

    // Blink steps from the start at which each change comes: off, on, off, on for two, then red.
    static ReadOnlySpan<byte> BlinkAt => [1, 2, 3, 4, 6];

    void AdvanceBlink()
    {
        if (blinkPhase >= BlinkPhases) return;
        // Each change keeps its own moment from the start, so late frames never add up; one change a frame.
        if (Time.ElapsedPrecise + 1e-6 < blinkStart + blinkSteady + BlinkAt[blinkPhase] * blinkStep) return;
        blinkPhase++;
        if (blinkPhase == BlinkPhases) SetLamps(false, true);
        else SetLamps(blinkPhase % 2 == 0, false);
    }

    /// <summary>Red lamp before the doll turns, never less: a 0.3 s reaction and a lift of the finger fit with room.</summary>
    public const float RedWarningMin = 0.7f;
    /// <summary>Each blink's on or off half, never less, so the two blinks still read at the shortest green.</summary>
    public const float BlinkMin = 0.12f;

    /// <summary>For a green light of <paramref name="green"/> seconds: the steady green before the blinks,
    /// one blink step (the blinks take six) and how long the red lamp is lit before the turn.</summary>
    public static (float steady, float blink, float warning) LampTimes(float green)
    {
        var u = green / SongLength;
        var blink = MathF.Max(0.3f * u, BlinkMin);
        var warning = MathF.Max((SongLength - 5f) * u, RedWarningMin);
        return (MathF.Max(0f, green - warning - 6f * blink), blink, warning);
    }

    void SetLamps(bool green, bool red)
    {
        if (greenLight.Alive()) Light(greenLight, green ? LampGreen : LampOff, green);
        if (redLight.Alive()) Light(redLight, red ? LampRed : LampOff, red);
    }

    // The lamp's word shows only while it is lit, so the signal reads without its colour.
    static void Light(Image lamp, Color color, bool on)
    {
        lamp.color = color;
        var t = lamp.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf != on) child.SetActive(on);
        }
    }

    // ---- song and doll -------------------------------------------------------------------

    void SetSongPitch()
    {
        // Stretched or squeezed so that the song ends exactly when this green light should.
        if (audioSource.Alive() && currentTime > 0f) audioSource.Pitch = SongSeconds() / currentTime;
    }

    float SongSeconds()
    {
        var clip = audioSource.Alive() ? audioSource.clip : null;
        return clip != null && clip.Length > 0 ? (float)clip.Length : SongLength;
    }

    void PlaySong()
    {
        if (audioSource.Alive()) audioSource.Play();
    }

    // Without a song (a scene missing its clip) the green light keeps its length by the clock instead.
    bool SongPlaying()
    {
        if (audioSource.Alive() && audioSource.clip != null) return audioSource.IsPlaying;
        return Time.Elapsed - timeStart < currentTime;
    }

    void FaceAway()
    {
        if (doll.Alive() && doll.head != null) doll.head.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
    }
}
