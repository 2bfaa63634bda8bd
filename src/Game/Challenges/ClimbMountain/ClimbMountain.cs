using System.Collections;
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Tweening;
using NineTrials.Engine.UI;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Game.Challenges.ClimbMountain;

/// <summary>
/// The wall climb and the boss fight at its top. Builds the wall (blocks, breakable panels and the
/// goal) by round, runs the clock, knocks the rival climbers off one by one, and once the climber
/// stands on the top walks both fighters into place and hands the taps to the timing bar.
/// </summary>
public sealed class ClimbMountain : LevelManager
{
    public const int BlockCount = 23;
    public const float BlockSpacing = 6f;
    public static readonly Vector3 BlockOrigin = new(-0.72f, 0f, 779.4f);
    public static readonly Vector3 GoalLocal = new(-0.7f, 138f, 768.8f);
    public const float PanelX = -0.5f, PanelZ = 782.06f;
    /// <summary>Panels are placed 3 to 18 units above the one before.</summary>
    public const float PanelStepMin = 3f, PanelStepMax = 18f;
    /// <summary>The first panel sits at least 6 up: its lower edge (4.8) is over the head of a climber
    /// standing on the mat and 2.6 over the plunger's ray from a landing, so nothing on the mat meets glass.</summary>
    public const float FirstPanelMin = 6f;
    /// <summary>No panel above the goal line; the one that reaches it sits exactly on it.</summary>
    public const float TopHeight = 135f;
    public const int MaxRows = 20;
    public const int RowsPerRound = 2;

    /// <summary>World z of a climber stuck to the wall, and of one that has pushed off it.</summary>
    public const float AttachZ = 783.92f, TakeOffZ = 785.01f;
    /// <summary>The plunger reaches this far.</summary>
    public const float WallRayLength = 10f;
    /// <summary>Falling at this speed or more, the floor kills.</summary>
    public const float FatalSpeed = 10f;
    public const float ResultDelay = 2f, ResultSceneDelay = 3f;
    public const float DropWaitMin = 3, DropWaitMaxExclusive = 6;
    public const float FightCamDelay = 1f;

    public const string TagGlass = "Glass";
    public const string TagGlassBroken = "GlassBroken";
    public const string GoalName = "Goal";

    public List<SceneObject> poolBlockBuilding = new();
    public List<SceneObject> poolWallBuilding = new();
    public SceneObject? goalObject;
    public PlayerClimbMountain? player;
    public Boss? boss;
    public int numRow;
    public static ClimbMountain? mInstance => Instance as ClimbMountain;
    public Vector3 posCamFight;
    public Vector3 angleCamFight;
    public SceneObject? uiFightBoss;
    public BossHitBar? botHitBar;
    public bool fightBossState;
    public bool isWin;
    public int damagePerAttack;
    public SceneObject? effectHit;
    public AudioClip? clipFalling;
    public List<PlayerClimbMountainAI> listAi = new();
    /// <summary>What each fight tap did, shown for a moment; optional.</summary>
    public Label? fightCaption;
    /// <summary>The clock's box, put away once the boss is down; optional.</summary>
    public SceneObject? countdown;

    /// <summary>How long a fight caption stays.</summary>
    public const float CaptionSeconds = 0.9f;
    public const string CaptionHit = "HIT!", CaptionFinisher = "FINISHER!", CaptionMiss = "MISS! THE BOSS STRIKES BACK", CaptionBossDown = "BOSS DOWN!";

    [NotCopied] bool gameOverStarted;
    [NotCopied] float captionLeft;
    // Panels placed this level, in order, for the scene's own checks and the tests.
    [NotCopied] readonly List<SceneObject> placedPanels = new();

    public IReadOnlyList<SceneObject> PlacedPanels => placedPanels;

    protected override void Prepare(LevelContext context)
    {
        var cam = CameraControl.Instance;
        // The first switch (into the climbing view) is instant; later ones take a second.
        if (cam.Alive()) cam.durationChangeMode = 0f;
        numRow = RowsFor(numRow, context.Round);
        InitRoad();
    }

    int Round => Context.Round;

    /// <summary>The glass is the one rule a first climb cannot guess, so every round says it.</summary>
    protected override string? RoundNote(LevelContext context) => context.Round == 0
        ? "Glass panes break: stick to the wall, never to the glass"
        : $"{placedPanels.Count} glass panes: they break, and you fall";

    /// <summary>The most panels a round places: two more per round, never more than 20.</summary>
    public static int RowsFor(int baseRows, int round) => Math.Min(baseRows + RowsPerRound * round, MaxRows);

    // ---- the wall ------------------------------------------------------------------------

    void InitRoad()
    {
        for (var i = 0; i < BlockCount; i++)
        {
            if (poolBlockBuilding.Count == 0)
            {
                Log.Error($"{this}: only {i} wall blocks in the pool, {BlockCount} needed.");
                break;
            }
            var block = poolBlockBuilding[0];
            block.SetActive(true);
            block.Transform.LocalPosition = BlockOrigin + new Vector3(0f, BlockSpacing * i, 0f);
            poolBlockBuilding.RemoveAt(0);
        }
        if (goalObject.Alive()) goalObject.Transform.LocalPosition = GoalLocal;

        placedPanels.Clear();
        var sum = 0f;
        while (placedPanels.Count < numRow)
        {
            if (poolWallBuilding.Count == 0)
            {
                Log.Error($"{this}: only {placedPanels.Count} wall panels in the pool, {numRow} wanted.");
                break;
            }
            var r = Rng.Range(placedPanels.Count == 0 ? FirstPanelMin : PanelStepMin, PanelStepMax);
            var panel = poolWallBuilding[0];
            panel.SetActive(true);
            sum += r;
            panel.Transform.LocalPosition = new Vector3(PanelX, MathF.Min(sum, TopHeight), PanelZ);
            poolWallBuilding.RemoveAt(0);
            placedPanels.Add(panel);
            if (sum >= TopHeight) break;
        }
    }

    // ---- play ----------------------------------------------------------------------------

    protected override void OnPlay()
    {
        var cam = CameraControl.Instance;
        if (cam.Alive()) cam.durationChangeMode = 1f;
        StartSequence(DropAI());
    }

    /// <summary>Every 3 to 5 seconds of play the first rival still in the race falls off.</summary>
    public IEnumerator DropAI()
    {
        while (IsRunning)
        {
            yield return Wait.Seconds(Rng.Range((int)DropWaitMin, (int)DropWaitMaxExclusive));
            if (listAi.Count > 0)
            {
                var ai = listAi[0];
                listAi.RemoveAt(0);
                if (ai.Alive()) ai.Die();
            }
        }
    }

    protected override void OnTimeUp()
    {
        // Lost now, so the fall or the boss's blow that follows cannot offer a second chance.
        Lose();
        if (fightBossState)
        {
            HideFight();
            if (boss.Alive()) boss.Attack();
        }
        else
        {
            if (audioSource.Alive() && clipFalling != null) audioSource.PlayOneShot(clipFalling);
            if (player.Alive())
            {
                player.Die();
                player.FollowRagdoll();
            }
        }
        isWin = false;
        GameOver();
    }

    protected override void OnFrame()
    {
        if (IsDuplicate) return;
        if (captionLeft > 0f)
        {
            captionLeft -= Time.DeltaTime;
            if (captionLeft <= 0f && fightCaption.Alive()) fightCaption!.text = "";
        }
        if (!IsRunning) return;
        if (fightBossState && ClimbInput.Pressed && botHitBar.Alive())
        {
            botHitBar.OnClick();
            if (botHitBar.CanHit())
            {
                var finishing = boss.Alive() && damagePerAttack >= boss.currentHealth;
                if (player.Alive()) player.Attack();
                if (Round > 0) botHitBar.ChangeSize();
                Caption(finishing ? CaptionFinisher : CaptionHit);
            }
            else if (boss.Alive())
            {
                boss.Attack();
                Caption(CaptionMiss);
            }
        }
    }

    /// <summary>Shows <paramref name="text"/> over the fighters for a moment.</summary>
    public void Caption(string text)
    {
        if (!fightCaption.Alive()) return;
        fightCaption!.text = text;
        captionLeft = CaptionSeconds;
    }

    /// <summary>The fight's controls go while the climber is down and once it is over; a revive brings them back.</summary>
    public void HideFight()
    {
        if (uiFightBoss.Alive()) uiFightBoss.SetActive(false);
    }

    /// <summary>The boss has fallen: the fight's controls and the clock go, and the caption says so.</summary>
    public void OnBossDown()
    {
        HideFight();
        if (countdown.Alive()) countdown.SetActive(false);
        Caption(CaptionBossDown);
        captionLeft = float.MaxValue;
    }

    /// <summary>Ends the level with <see cref="isWin"/>: the result now, its scene a few seconds later.</summary>
    public void GameOver()
    {
        // The boss's death and a time-out can land in the same moment; the level ends once.
        if (gameOverStarted) return;
        gameOverStarted = true;
        StartSequence(CoGameOver());
    }

    public IEnumerator CoGameOver()
    {
        // Decided now: a boss that falls to a blow landing after the time-out must not turn the loss into a win.
        var outcome = isWin ? Outcome.Win : Outcome.Lose;
        Runner.Record(outcome);
        yield return Wait.Seconds(ResultDelay);
        Finish(outcome, ResultSceneDelay);
    }

    // ---- the fight -----------------------------------------------------------------------

    /// <summary>The climber stands on the top: both fighters walk in, and a second later the camera moves to the fight view.</summary>
    public void PreToFight()
    {
        if (player.Alive()) player.MoveToFightBoss();
        if (boss.Alive()) boss.MoveToFightBoss();
        Invoke(MoveCamToFight, FightCamDelay);
    }

    public void MoveCamToFight()
    {
        var cam = CameraControl.Instance;
        if (!cam.Alive())
        {
            StartFight();
            return;
        }
        if (cam!.currentCamMode != null) cam.currentCamMode.isFollow = false;
        var d = cam.durationChangeMode;
        cam.Transform.TweenMove(posCamFight, d).OnComplete(StartFight);
        cam.Transform.TweenRotate(angleCamFight, d);
    }

    public void StartFight()
    {
        if (uiFightBoss.Alive()) uiFightBoss.SetActive(true);
        if (boss.Alive()) boss.ShowHP();
        fightBossState = true;
    }

    protected override void OnRevived()
    {
        MoveCamToFight();
        if (boss.Alive()) boss.IdleFight();
    }

    /// <summary>Shows the hit effect at <paramref name="at"/>, restarting it if the last one still plays.</summary>
    public void ShowHitEffect(Vector3 at)
    {
        if (!effectHit.Alive()) return;
        effectHit.Transform.Position = at;
        if (effectHit.ActiveSelf) effectHit.SetActive(false);
        effectHit.SetActive(true);
    }
}
