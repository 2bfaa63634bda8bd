using System.Collections;
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Tweening;
using NineTrials.Game.Content;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Game.Challenges.LaneRun;

/// <summary>
/// The lane run: the runners race down one of three road layouts (picked by the round) towards a
/// finish line. When the player's runner crosses it the camera turns to the finish platform,
/// where the boss walks into an elevator and rides away; the win screen follows 7 s after the finish.
/// </summary>
public sealed class LevelRun : LevelManager
{
    public const float WinSceneDelay = 7f;
    /// <summary>Where the boss stands inside the elevator.</summary>
    public const float BossWalkEndZ = 29.58757f;
    public const float BossStepSeconds = 1f;
    public const float BossDelay = 1f;
    public const float WinCamSeconds = 1f;
    /// <summary>The camera looks up after the rising elevator.</summary>
    public static readonly Vector3 ElevatorLookUp = new(-30f, 0f, 0f);

    public AnimationController? animatorElevator;
    public AnimationController? animatorBoss;
    public Transform? boss;
    public SceneObject? bossInElevator;
    public static LevelRun? mInstance => Instance as LevelRun;
    public CameraModeInfo? winCamMode;
    public List<SceneObject> listRoad = new();
    public SceneObject? groupPlayer;
    public List<Vector3> pointStarts = new();

    [NotCopied] int layout = -1;

    /// <summary>Index of the road layout in play (−1 before the first frame).</summary>
    public int Layout => layout;

    protected override void Prepare(LevelContext context)
    {
        var round = context.Round;

        // Three layouts are the design; a scene with fewer still plays, on what it has.
        if (listRoad.Count < 3 || pointStarts.Count < 3)
            Log.Error($"{this}: {listRoad.Count} road layouts and {pointStarts.Count} start points; three of each are needed.");
        if (listRoad.Count > 0)
        {
            layout = round % 3 % listRoad.Count;
            if (listRoad[layout].Alive()) listRoad[layout].SetActive(true);
        }
        if (groupPlayer.Alive() && pointStarts.Count > 0)
            groupPlayer.Transform.Position = pointStarts[round % 3 % pointStarts.Count];
        StartSequence(ReleaseRunners());
    }

    /// <summary>Lets the runners go from their group, one per frame, so each stands free where it was placed.</summary>
    public IEnumerator ReleaseRunners()
    {
        while (groupPlayer.Alive() && groupPlayer.Transform.ChildCount > 0)
        {
            groupPlayer.Transform.GetChild(0).Detach();
            yield return Wait.NextFrame;
        }
    }

    public override string DeathReason(bool blast) => "Hit a trap";

    // The run is against the traps, not the clock.
    protected internal override bool HasClock => false;

    /// <summary>The player's runner crossed the line: the camera turns to the boss, who rides away before the win screen.</summary>
    protected override void OnEnded(Outcome outcome)
    {
        if (outcome != Outcome.Win) return;
        var cam = CameraControl.Instance;
        if (cam.Alive() && winCamMode != null)
        {
            cam.Transform.TweenMove(winCamMode.camPos, WinCamSeconds);
            cam.Transform.TweenRotate(winCamMode.camRotate, WinCamSeconds);
            if (cam.currentCamMode != null) cam.currentCamMode.isFollow = false;
        }
        StartSequence(CamFollowBoss());
    }

    public IEnumerator CamFollowBoss()
    {
        yield return Wait.Seconds(BossDelay);
        BossRun();
    }

    /// <summary>The boss turns to the elevator, walks in, turns round and rides up; each step starts when the last ends.</summary>
    public void BossRun()
    {
        if (animatorElevator.Alive()) animatorElevator.Enabled = true;
        if (!boss.Alive())
        {
            BossInside();
            return;
        }
        var b = boss!;
        b.TweenLocalRotate(Vector3.Zero, BossStepSeconds).OnComplete(() =>
        {
            animatorBoss?.SetTrigger(Animations.Walk);
            b.TweenMoveZ(BossWalkEndZ, BossStepSeconds).OnComplete(() =>
            {
                animatorBoss?.SetTrigger(Animations.IdleFight);
                b.TweenRotate(new Vector3(0f, 180f, 0f), BossStepSeconds).OnComplete(BossInside);
            });
        });
    }

    void BossInside()
    {
        if (boss.Alive()) boss.SceneObject.SetActive(false);
        if (bossInElevator.Alive()) bossInElevator.SetActive(true);
        var cam = CameraControl.Instance;
        if (cam.Alive()) cam.Transform.TweenRotate(ElevatorLookUp, BossStepSeconds);
    }
}
