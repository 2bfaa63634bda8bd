using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.Tweening;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.PaperFlip;

/// <summary>One route the cross-hair can follow over the red tile, in the tile's local space.</summary>
public sealed class PathForPaper
{
    public Vector3[] listPoint = Array.Empty<Vector3>();
    public LoopType loopType = LoopType.Yoyo;
}

/// <summary>
/// The aim: a cross-hair wandering over the red tile, green while it is inside the square that counts.
/// Random hops out from the centre and back on rounds divisible by three, one of two fixed routes
/// otherwise; either way it starts outside the square.
/// </summary>
public sealed class CrossHairPaper : Component
{
    /// <summary>Half the side of the square (tile units) in which an aim counts; its edges count too.</summary>
    public const float TargetHalfSize = 0.6f;
    /// <summary>Each round takes this much off a leg of the movement...</summary>
    public const float DurationStepPerRound = 0.05f;
    /// <summary>...down to this floor, so the aim stays humanly possible.</summary>
    public const float MinDurationMove = 0.3f;
    /// <summary>Where the aim appears and a route starts: outside the square, so a tap at once misses.</summary>
    public static readonly Vector3 PathStart = new(1f, 0f, -0.5f);

    public static readonly Color OnTarget = Palette.Mint;
    public static readonly Color OffTarget = Palette.LampRed;

    public float durationMove = 1f;
    public Vector3[] pos = Array.Empty<Vector3>();
    public List<PathForPaper> listPath = new();
    public SpriteRenderer? spriteRender;
    /// <summary>The reticle off target and on it (a solid centre): the shape changes with the colour.</summary>
    public Sprite? openSprite, lockedSprite;
    /// <summary>The square drawn on the ground: shown while the aim is live.</summary>
    public SceneObject? frame;

    [NotCopied] bool green;
    [NotCopied] Action? hop;

    /// <summary>Whether the cross-hair shows green (as last drawn; read at the aim tap).</summary>
    public bool IsGreen => green;

    public static bool InSquare(Vector3 local) =>
        local.X <= TargetHalfSize && local.X >= -TargetHalfSize && local.Z <= TargetHalfSize && local.Z >= -TargetHalfSize;

    public static float DurationFor(float baseDuration, int round) => MathF.Max(baseDuration - DurationStepPerRound * round, MinDurationMove);

    protected override void OnStart()
    {
        green = InSquare(Transform.LocalPosition);
        var round = LevelContext.Of(SceneObject.World ?? World.Current).Round;
        durationMove = DurationFor(durationMove, round);
        if (round % 3 == 0)
        {
            FirstHop();
            return;
        }
        var index = (round - 1) % 2;
        if (index >= listPath.Count || listPath[index].listPoint.Length == 0)
        {
            Log.Warn($"{this}: no route {index}; wandering at random instead.");
            FirstHop();
            return;
        }
        var path = listPath[index];
        Transform.LocalPosition = PathStart;
        Transform.TweenLocalPath(path.listPoint, 6f * durationMove, PathType.Linear, 10)
            .SetEase(Ease.Linear).SetLoops(-1, path.loopType);
    }

    /// <summary>Random rounds first bring the aim in from where it appears, outside the square: a tap the moment it shows misses.</summary>
    void FirstHop() => Transform.TweenLocalMove(Vector3.Zero, durationMove).SetEase(Ease.Linear).OnComplete(hop ??= RandomMove);

    void RandomMove()
    {
        if (pos.Length == 0)
        {
            Log.Warn($"{this}: no targets to wander to; the cross-hair stands still.");
            return;
        }
        var target = pos[Rng.Range(0, pos.Length)];
        // At an even pace: eased, it would dart through the square and dwell outside it.
        Transform.TweenLocalMove(target, durationMove).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(hop ??= RandomMove);
    }

    protected override void OnEnabled() => frame?.SetActive(true);

    protected override void OnDisabled() => frame?.SetActive(false);

    protected override void OnFrame()
    {
        green = InSquare(Transform.LocalPosition);
        if (spriteRender == null) return;
        spriteRender.color = green ? OnTarget : OffTarget;
        var shape = green ? lockedSprite : openSprite;
        if (shape != null && !ReferenceEquals(spriteRender.sprite, shape)) spriteRender.sprite = shape;
    }
}
