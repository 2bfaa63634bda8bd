using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Physics;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.GlassBridge;

/// <summary>
/// The human contestant's jumper: the two jump buttons send it to the left or right pane of the
/// next row. On a cracked pane the button of the other side hops across to the other pane of the
/// same row, and the button of its own side pushes off and breaks it. Presses while a jump is in
/// the air, or while the level is not running, are ignored.
/// </summary>
public sealed class MoveLeftRight : Component
{
    public AnimationController? mAnimator;
    public RigidBody? mRigidbody;
    public float speed;
    [NotCopied] bool isMoving;
    public AudioSource? audioJump;
    [NotCopied] int rowIndex = -1;

    [NotCopied] JumpArc arc;
    [NotCopied] Glass? cracked;
    [NotCopied] bool across;

    /// <summary>A jump is in the air.</summary>
    public bool IsMoving => isMoving;
    /// <summary>Jumps completed, minus one.</summary>
    public int RowIndex => rowIndex;
    /// <summary>The cracked pane it stands on, while that pane holds.</summary>
    public Glass? Cracked => cracked;
    /// <summary>Hopping from a cracked pane to the other pane of its row.</summary>
    public bool IsHoppingAcross => across && arc.Active;

    /// <summary>Set by a pane that cracks under the contestant, cleared when it breaks.</summary>
    public void StandOn(Glass? pane) => cracked = pane;

    public void MoveLeft() => Jump(-1);
    public void MoveRight() => Jump(1);

    void Jump(int side)
    {
        if (!ActorContext.IsRunning || isMoving) return;
        var p = Transform.Position;
        if (cracked != null)
        {
            var towardOther = side < 0 ? p.X > 0f : p.X < 0f;
            if (!towardOther)
            {
                cracked.GiveWay();
                return;
            }
            isMoving = true;
            across = true;
            GlassJump.Start(ref arc, Transform, -p.X, p.Z, mAnimator, audioJump);
            return;
        }
        isMoving = true;
        float tx, tz;
        if (p.X == 0f)
        {
            // Only the start line sits exactly on x = 0; from there it is the short step onto row 0.
            tx = side * GlassJump.RightX;
            tz = p.Z + GlassJump.FirstStep;
        }
        else
        {
            var sameSide = side < 0 ? p.X < 0f : p.X > 0f;
            tx = sameSide ? p.X : p.X + side * 2f * GlassJump.RightX;
            tz = p.Z + GlassJump.RowStep;
        }
        GlassJump.Start(ref arc, Transform, tx, tz, mAnimator, audioJump);
    }

    protected override void OnFrame()
    {
        if (arc.Step(Transform, Time.ElapsedPrecise)) Landed();
    }

    // Falling through a pane hides the body mid-jump; the jump counts as over, so after a revive
    // the contestant stands where it is put instead of finishing the old arc onto the hole.
    protected override void OnDisabled()
    {
        if (!arc.Active) return;
        arc.Stop();
        Landed();
    }

    void Landed()
    {
        isMoving = false;
        mAnimator?.SetFloat(Animations.Blend, Rng.Range(0, 2));
        mAnimator?.SetTrigger(Animations.Idle);
        // A hop across stays on the same row.
        if (across) across = false;
        else rowIndex++;
    }
}
