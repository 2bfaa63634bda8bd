using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.Physics;
using NineTrials.Game.Challenges.ClimbMountain;
using NineTrials.Game.Core;

namespace NineTrials.Autoplay;

/// <summary>
/// A player of the wall climb who watches the aim marker and the needle as a person would.
/// <list type="bullet">
/// <item>win: full-charge jumps, a plunger tap once past the top of the jump with the marker green, then taps in the green zone.</item>
/// <item>lose: one full jump and no plunger: the fall from its top kills.</item>
/// <item>timeout: taps start and never jumps.</item>
/// <item>revive: climbs as win, misses on purpose until the boss knocks the climber out, accepts the revive and wins the fight.</item>
/// </list>
/// </summary>
[ChallengeScript(typeof(ClimbMountain))]
public sealed class ClimbMountainScript : IChallengeScript
{
    /// <summary>A breath on the wall before the next charge, as a person takes.</summary>
    const float PauseOnWall = 0.35f;
    /// <summary>The plunger is shot once the climber has stopped rising (upward speed at most this).</summary>
    const float ShootBelowRise = 0.5f;
    /// <summary>Both rays this far above and below the aim must find a holding surface, so a panel edge is never hit.</summary>
    const float AimMargin = 0.45f;

    readonly AutoplayMode mode;
    readonly ClimbMountain level;
    readonly PlayerClimbMountain? player;
    ScriptTap tap;
    readonly ScriptRevive revive = new();
    bool charging;
    bool jumpedOnce;
    float attachedAt = -1f;
    bool wasJumping;
    bool knockedOutOnce;

    public ClimbMountainScript(AutoplayMode mode, ClimbMountain level)
    {
        this.mode = mode;
        this.level = level;
        player = level.player;
        if (mode == AutoplayMode.Revive) ScriptRevive.MakeAdsFill();
    }

    public void Poll(World world, ref RawInput input)
    {
        if (tap.Step(ref input)) return;
        var gm = GameManager.Instance;
        if (!gm.Alive() || !level.Alive() || !player.Alive()) { input.PointerHeld = false; return; }
        switch (gm!.gameState)
        {
            case GameState.Start:
                input.PointerHeld = false;
                var gui = GUIManager.Instance;
                if (gui.Alive() && gui!.playButton.Alive() && gui.playButton!.ActiveInHierarchy) Tap(Centre(world));
                return;
            case GameState.Running:
                if (player!.isFightBoss) Fight(world, ref input);
                else Climb(world, ref input);
                return;
            default:
                input.PointerHeld = false;
                charging = false;
                if (player!.IsKnockedOut) knockedOutOnce = true;
                if (mode == AutoplayMode.Revive) revive.Step(ref tap);
                return;
        }
    }

    // ---- the climb -------------------------------------------------------------------------

    void Climb(World world, ref RawInput input)
    {
        var p = player!;
        if (mode == AutoplayMode.Timeout || p.IsDead) { input.PointerHeld = false; return; }
        var now = (float)world.Clock.ElapsedPrecise;
        if (!p.isJumping)
        {
            if (wasJumping || attachedAt < 0f) attachedAt = now;
            wasJumping = false;
            if (mode == AutoplayMode.Lose && jumpedOnce) { input.PointerHeld = false; return; }
            if (!charging)
            {
                if (now - attachedAt < PauseOnWall) { input.PointerHeld = false; return; }
                // A fresh press: the pointer must be up the frame before.
                if (input.PointerHeld) { input.PointerHeld = false; return; }
                charging = true;
                input.PointerHeld = true;
                input.PointerPosition = Centre(world);
                return;
            }
            if (p.force < p.maxForce) { input.PointerHeld = true; return; }
            charging = false;
            jumpedOnce = true;
            input.PointerHeld = false;
            return;
        }

        wasJumping = true;
        charging = false;
        input.PointerHeld = false;
        if (mode == AutoplayMode.Lose) return;
        var vy = p.mRigidbody?.Velocity.Y ?? 0f;
        if (vy <= ShootBelowRise && WallHolds(p)) Tap(Centre(world));
    }

    static bool WallHolds(PlayerClimbMountain p)
    {
        var from = p.pointToCheckWall.Alive() ? p.pointToCheckWall!.Position : p.Transform.Position;
        var dir = p.Transform.Forward;
        return Holds(from + new Vector3(0f, AimMargin, 0f), dir, p.layerClimb) && Holds(from - new Vector3(0f, AimMargin, 0f), dir, p.layerClimb);
    }

    static bool Holds(Vector3 from, Vector3 dir, int mask)
        => Physics.Raycast(from, dir, out var hit, ClimbMountain.WallRayLength, mask) && hit.Collider.Tag == ClimbMountain.TagGlass;

    // ---- the fight -------------------------------------------------------------------------

    void Fight(World world, ref RawInput input)
    {
        input.PointerHeld = false;
        var bar = level.botHitBar;
        var boss = level.boss;
        if (!level.fightBossState || !bar.Alive() || !boss.Alive() || boss!.IsDead || player!.IsKnockedOut) return;
        // The level reads the needle either before or after it moves this frame: both must be in (or out of) the zone.
        // One blow at a time: wait for both fighters to be back on guard.
        if (!OnGuard(player.mAnimator) || !OnGuard(boss.mAnimator)) return;
        var needle = BossHitBar.Signed(bar!.arrow.Alive() ? bar.arrow!.LocalEulerAngles.Z : 0f);
        var zone = BossHitBar.Signed(bar.sizeGreenGroup.Alive() ? bar.sizeGreenGroup!.Transform.LocalEulerAngles.Z : 0f);
        var step = bar.speed * world.Clock.DeltaTime;
        var next = needle + bar.dir * step;
        var half = bar.amountAngleHit / 2f;
        var miss = mode == AutoplayMode.Revive && !knockedOutOnce;
        var tap = miss
            ? MathF.Abs(next - zone) > half + 1f && MathF.Abs(needle - zone) > half + 1f
            : MathF.Abs(next - zone) < half - 0.5f && MathF.Abs(needle - zone) < half - 0.5f;
        if (tap) Tap(Centre(world));
    }

    static bool OnGuard(NineTrials.Engine.Animation.AnimationController? a)
        => a == null || (a.CurrentStateName == "IdleFight" && !a.IsInTransition);

    void Tap(Vector2 at) => tap.Start(at);

    static Vector2 Centre(World world) => new(world.Screen.Width * 0.5f, world.Screen.Height * 0.5f);
}
