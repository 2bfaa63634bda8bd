using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Input;
using NineTrials.Engine.Tweening;
using NineTrials.Engine.UI;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Game.Challenges.TugOfWar;

/// <summary>
/// Tug of war over a pit. Taps pull, the enemy pulls back at <see cref="speedPull"/> a second.
/// Even rounds fill a power bar to win (empty loses) and a blade cuts the rope at the end; odd
/// rounds have no limit to the power and drag whole teams into the pit until one is gone, and the
/// same bar shows where the rope stands between the two ends (<see cref="Progress"/>).
/// </summary>
public sealed class PullRope : LevelManager
{
    /// <summary>The player's side of the bar: 0 loses, <see cref="maxPower"/> wins (even rounds).</summary>
    public float currentPower;
    public float maxPower;
    /// <summary>What one counted tap adds.</summary>
    public float powerPerTap;

    /// <summary>The enemy pulls this much harder each round: a slow climb, so round 9 (19 a second) is
    /// won at six taps a second (27) and lost at three (13.5); five a round had reached the cap by round 4...</summary>
    public const float SpeedPullPerRound = 1f;
    /// <summary>...up to this, in power units per second: 4.5 taps a second just hold it.</summary>
    public const float MaxSpeedPull = 20f;

    /// <summary>Where the teams stand: their height, resting points, and the travel for a full bar.</summary>
    public const float TeamY = -4.848f;
    public const float EnemyRestZ = 753.63f;
    public const float PlayerRestZ = 774.42f;
    public const float TravelForFullBar = 6.06f;
    /// <summary>Teams close this share of the gap to their target per 1/60 s; the same glide at any frame rate.</summary>
    public const float GlidePerReferenceFrame = 0.2f;
    public const float ReferenceFrameRate = 60f;

    /// <summary>The blade drops to this local height (through the rope) in this time.</summary>
    public const float KnifeCutY = -0.91f;
    public const float KnifeDropSeconds = 0.2f;
    public const float ResultDelay = 5f;

    public static PullRope? mInstance => Instance as PullRope;

    /// <summary>Power units per second the enemy drains; the scene's base, raised by the round at start.</summary>
    public float speedPull;
    public Slider? sliderPull;
    public PullRopeGroup? playerGroup;
    public PullRopeGroup? enemyGroup;
    public Transform? knife;
    public Rope? rope;
    public AudioSource? soundPull;
    /// <summary>The player's team members still standing.</summary>
    public List<PlayerPull> mListPlayers = new();
    /// <summary>The enemy members still standing.</summary>
    public List<PlayerPull> listEnemies = new();
    public SceneObject? sawMachine;
    /// <summary>Odd rounds: how far the teams have travelled from their resting points (along z) when our
    /// last puller is over the pit (negative), and when theirs is: the bar's two ends.</summary>
    public float oddLoseShift = -8f, oddWinShift = 8f;

    [NotCopied] bool knifeDropped;
    [NotCopied] int round;

    public bool IsEvenRound => round % 2 == 0;

    protected override void Prepare(LevelContext context)
    {
        round = context.Round;
        speedPull = MathF.Min(speedPull + SpeedPullPerRound * round, MaxSpeedPull);
        if (!IsEvenRound && sawMachine.Alive()) sawMachine!.SetActive(true);
        if (!(maxPower > 0f)) Log.Error($"{this}: maxPower is {maxPower}; the teams will not move.");
        if (playerGroup == null || enemyGroup == null) Log.Error($"{this}: a team is missing; the missing side counts as beaten.");
        ShowBar();
    }

    protected override string? RoundNote(LevelContext context)
        => context.Round % 2 == 1 ? "The saw machine: pull their whole team in" : context.Round >= 2 ? "A stronger team pulls back" : null;

    protected override void OnPlay()
    {
        ShowBar();
        if (playerGroup.Alive()) playerGroup!.StartPull();
        if (enemyGroup.Alive()) enemyGroup!.StartPull();
        if (soundPull.Alive()) soundPull!.Play();
    }

    // The bar shows in every round: the power in even rounds, where the rope stands in odd ones.
    void ShowBar()
    {
        if (!sliderPull.Alive()) return;
        sliderPull!.SceneObject.SetActive(true);
        sliderPull.value = Progress;
    }

    /// <summary>
    /// How far the player is from losing (0) to winning (1): the power bar in even rounds; in odd rounds
    /// where the teams stand between our last puller over the pit and theirs (the start is about halfway).
    /// </summary>
    public float Progress
    {
        get
        {
            if (IsEvenRound) return Math.Clamp(Ratio(), 0f, 1f);
            if (!playerGroup.Alive() || !(oddWinShift > oddLoseShift)) return 0.5f;
            var shift = playerGroup!.Transform.Position.Z - PlayerRestZ;
            return Math.Clamp((shift - oddLoseShift) / (oddWinShift - oddLoseShift), 0f, 1f);
        }
    }

    /// <summary>A tap: the pointer (left button, finger) or a press key went down this frame.</summary>
    static bool Tapped() => Actions.PressDown;

    protected override void OnFrame()
    {
        if (!IsRunning) return;
        var dt = Time.DeltaTime;
        var tap = Tapped();
        if (IsEvenRound) EvenFrame(tap, dt);
        else OddFrame(tap, dt);
    }

    void EvenFrame(bool tap, float dt)
    {
        if (tap)
        {
            currentPower += powerPerTap;
            if (currentPower >= maxPower || listEnemies.Count == 0)
            {
                currentPower = maxPower;
                SetBar(1f);
                DropKnife();
                PlayerWin();
                return;
            }
        }
        currentPower -= speedPull * dt;
        if (currentPower <= 0f || mListPlayers.Count == 0)
        {
            currentPower = 0f;
            SetBar(0f);
            DropKnife();
            PlayerLose();
            return;
        }
        SetBar(Ratio());
        PlaceTeams(sliderPull.Alive() ? sliderPull!.value : Math.Clamp(Ratio(), 0f, 1f), dt);
    }

    void OddFrame(bool tap, float dt)
    {
        if (tap) currentPower += powerPerTap;
        currentPower -= speedPull * dt;
        // The player's side is looked at first: both teams gone in one frame is a loss.
        if (IsBeaten(playerGroup)) { SetBar(0f); PlayerLose(); }
        else if (IsBeaten(enemyGroup)) { SetBar(1f); PlayerWin(); }
        PlaceTeams(Ratio(), dt);
        if (!HasEnded) SetBar(Progress);
    }

    static bool IsBeaten(PullRopeGroup? team) => !team.Alive() || team!.DieAll();

    float Ratio() => maxPower > 0f ? currentPower / maxPower : 0.5f;

    void SetBar(float value)
    {
        if (sliderPull.Alive()) sliderPull!.value = value;
    }

    /// <summary>Both teams glide towards where power <paramref name="r"/> (0.5 = even) puts them.</summary>
    void PlaceTeams(float r, float dt)
    {
        var k = 1f - MathF.Pow(1f - GlidePerReferenceFrame, dt * ReferenceFrameRate);
        var shift = (r - 0.5f) * TravelForFullBar;
        Glide(enemyGroup, new Vector3(0f, TeamY, EnemyRestZ + shift), k);
        Glide(playerGroup, new Vector3(0f, TeamY, PlayerRestZ + shift), k);
    }

    static void Glide(PullRopeGroup? team, Vector3 target, float k)
    {
        if (!team.Alive()) return;
        var t = team!.Transform;
        t.Position = Vector3.Lerp(t.Position, target, k);
    }

    /// <summary>The blade drops through the rope, which then falls apart.</summary>
    void DropKnife()
    {
        if (knifeDropped) return;
        knifeDropped = true;
        if (!knife.Alive())
        {
            BreakRope();
            return;
        }
        knife!.TweenLocalMoveY(KnifeCutY, KnifeDropSeconds).OnComplete(BreakRope);
    }

    void BreakRope()
    {
        if (rope.Alive()) rope!.Break();
    }

    public void PlayerWin()
    {
        if (soundPull.Alive()) soundPull!.Stop();
        if (HasEnded) return;
        ViewThePit();
        if (enemyGroup.Alive()) enemyGroup!.Die();
        if (playerGroup.Alive()) playerGroup!.Victory();
        // The losers let go: the rope stays in the winners' hands.
        if (rope.Alive() && playerGroup.Alive()) rope!.Follow(playerGroup!.Transform);
        Finish(Outcome.Win, ResultDelay);
    }

    public void PlayerLose()
    {
        if (soundPull.Alive()) soundPull!.Stop();
        if (HasEnded) return;
        ViewThePit();
        if (playerGroup.Alive()) playerGroup!.Die();
        if (enemyGroup.Alive()) enemyGroup!.Victory();
        if (rope.Alive() && enemyGroup.Alive()) rope!.Follow(enemyGroup!.Transform);
        Finish(Outcome.Lose, ResultDelay, reason: "Pulled into the pit");
    }

    static void ViewThePit()
    {
        var cam = CameraControl.Instance;
        if (cam.Alive() && cam!.loseMode != null) cam.ChangeModeCam(cam.loseMode, false);
    }
}
