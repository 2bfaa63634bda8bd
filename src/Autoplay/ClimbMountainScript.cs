using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.Physics;
using NineTrials.Game.Challenges.ClimbMountain;

namespace NineTrials.Autoplay;

/// <summary>
/// A player of the wall climb who watches the aim marker and the needle as a person would.
/// <list type="bullet">
/// <item>win: full-charge jumps, a plunger tap once past the top of the jump with the marker green, then taps in the green zone.</item>
/// <item>lose: one full jump and no plunger: the fall from its top kills.</item>
/// <item>timeout: taps start and never jumps.</item>
/// <item>revive: climbs as win, misses on purpose until the boss knocks the climber out, accepts the revive and wins the fight.</item>
/// <item>human: climbs and fights as win but as a person: it lets go a reaction after the crouch stops deepening,
/// shoots a reaction after it sees the climber stop rising in front of a good spot (one well clear of any glass),
/// and in the fight times each tap for the needle's pass over the zone's middle, with a person's timing error,
/// planning anew a reaction after the zone has jumped.</item>
/// </list>
/// </summary>
[ChallengeScript(typeof(ClimbMountain))]
public sealed class ClimbMountainScript : ScriptedPlayer<ClimbMountain>
{
    /// <summary>A breath on the wall before the next charge, as a person takes.</summary>
    const float PauseOnWall = 0.35f;
    /// <summary>The plunger is shot once the climber has stopped rising (upward speed at most this).</summary>
    const float ShootBelowRise = 0.5f;
    /// <summary>Both rays this far above and below the aim must find a holding surface, so a panel edge is never hit.</summary>
    const float AimMargin = 0.45f;
    /// <summary>A person aims well clear of glass, for the hand lands a little early or late.</summary>
    const float HumanAimMargin = 0.8f;
    const float Gravity = 9.81f;
    /// <summary>A pass of the needle sooner than this is let go: no one plans a tap that quick.</summary>
    const float PlanAhead = 0.25f;

    readonly PlayerClimbMountain? player;
    bool charging;
    bool jumpedOnce;
    float attachedAt = -1f;
    bool wasJumping;
    bool knockedOutOnce;
    // The human's eyes and hands: what it has seen a reaction ago, and the tap it has planned.
    Seen<bool> full, readyToShoot, onGuard;
    Seen<float> zoneSeen;
    double tapAt = -1;
    double tappedAt = -1;
    float lastNeedle;
    int swing;
    /// <summary>How long after a fight tap the blow it started has surely begun.</summary>
    const float AfterTap = 0.15f;

    public ClimbMountainScript(AutoplayMode mode, ClimbMountain level) : base(mode, level) => player = level.player;

    protected override void Play(World world, ref RawInput input)
    {
        if (!player.Alive()) { input.PointerHeld = false; return; }
        if (player!.isFightBoss) Fight(world, ref input);
        else Climb(world, ref input);
    }

    protected override void WhileOver(World world)
    {
        charging = false;
        if (player.Alive() && player!.IsKnockedOut) knockedOutOnce = true;
    }

    // ---- the climb -------------------------------------------------------------------------

    void Climb(World world, ref RawInput input)
    {
        var p = player!;
        if (Mode == AutoplayMode.Timeout || p.IsDead) { input.PointerHeld = false; return; }
        var now = world.Clock.ElapsedPrecise;
        if (!p.isJumping)
        {
            if (wasJumping || attachedAt < 0f) attachedAt = (float)now;
            wasJumping = false;
            tapAt = -1;
            // A new stay on the wall: what was seen in the last flight no longer stands.
            readyToShoot = default;
            if (Mode == AutoplayMode.Lose && jumpedOnce) { input.PointerHeld = false; return; }
            if (!charging)
            {
                if (now - attachedAt < PauseOnWall) { input.PointerHeld = false; return; }
                // A fresh press: the pointer must be up the frame before.
                if (input.PointerHeld) { input.PointerHeld = false; return; }
                charging = true;
                full = default;
                input.PointerHeld = true;
                input.PointerPosition = Centre(world);
                return;
            }
            // The win player lets go the frame the charge is full; a person once the crouch is seen to stop deepening.
            var isFull = p.force >= p.maxForce;
            if (HumanMode ? !full.Update(now, isFull, Hands) : !isFull) { input.PointerHeld = true; return; }
            charging = false;
            jumpedOnce = true;
            input.PointerHeld = false;
            return;
        }

        wasJumping = true;
        charging = false;
        input.PointerHeld = false;
        if (Mode == AutoplayMode.Lose) return;
        var vy = p.mRigidbody?.Velocity.Y ?? 0f;
        if (!HumanMode)
        {
            if (vy <= ShootBelowRise && WallHolds(p, AimMargin, 0f)) Tap.Start(Centre(world));
            return;
        }
        // A person sees the climber top out and leads the shot: the hand answers a reaction later, so it
        // goes when the marker will be in front of a good spot by then.
        var lead = HumanHands.Reaction + HumanHands.TimingSpread;
        var drop = vy * lead - 0.5f * Gravity * lead * lead;
        var ready = readyToShoot.Update(now, vy - Gravity * lead <= ShootBelowRise && WallHolds(p, HumanAimMargin, drop), Hands);
        if (tapAt < 0 && ready) tapAt = now + Math.Max(0f, Hands.TimingError());
        if (tapAt >= 0 && Due(world))
        {
            tapAt = -1;
            Tap.Start(Aim(world));
        }
    }

    // A tap started now presses in the next frame: start it in the frame whose next one is nearest the planned moment.
    bool Due(World world) => world.Clock.ElapsedPrecise + 1.5 * world.Clock.DeltaTime >= tapAt;

    Vector2 Aim(World world) => Centre(world) + new Vector2(Hands.Gauss(4f), Hands.Gauss(4f));

    /// <summary>Whether the wall holds round the aim, <paramref name="drop"/> above (or below) where it is now.</summary>
    static bool WallHolds(PlayerClimbMountain p, float margin, float drop)
    {
        var from = (p.pointToCheckWall.Alive() ? p.pointToCheckWall!.Position : p.Transform.Position) + new Vector3(0f, drop, 0f);
        var dir = p.Transform.Forward;
        return Holds(from + new Vector3(0f, margin, 0f), dir, p.layerClimb) && Holds(from, dir, p.layerClimb) && Holds(from - new Vector3(0f, margin, 0f), dir, p.layerClimb);
    }

    static bool Holds(Vector3 from, Vector3 dir, int mask)
        => Physics.Raycast(from, dir, out var hit, ClimbMountain.WallRayLength, mask) && hit.Collider.Tag == ClimbMountain.TagGlass;

    // ---- the fight -------------------------------------------------------------------------

    void Fight(World world, ref RawInput input)
    {
        input.PointerHeld = false;
        var bar = Level.botHitBar;
        var boss = Level.boss;
        if (!Level.fightBossState || !bar.Alive() || !boss.Alive() || boss!.IsDead || player!.IsKnockedOut) { tapAt = -1; return; }
        var needle = BossHitBar.Signed(bar!.arrow.Alive() ? bar.arrow!.LocalEulerAngles.Z : 0f);
        var zone = BossHitBar.Signed(bar.sizeGreenGroup.Alive() ? bar.sizeGreenGroup!.Transform.LocalEulerAngles.Z : 0f);
        // One blow at a time: wait for both fighters to be back on guard.
        var guard = OnGuard(player.mAnimator) && OnGuard(boss.mAnimator);
        if (HumanMode)
        {
            HumanFight(world, needle, zone, bar, guard);
            return;
        }
        if (!guard) return;
        // The level reads the needle either before or after it moves this frame: both must be in (or out of) the zone.
        var step = bar.speed * world.Clock.DeltaTime;
        var next = needle + bar.dir * step;
        var half = bar.amountAngleHit / 2f;
        var miss = Mode == AutoplayMode.Revive && !knockedOutOnce;
        var press = miss
            ? MathF.Abs(next - zone) > half + 1f && MathF.Abs(needle - zone) > half + 1f
            : MathF.Abs(next - zone) < half - 0.5f && MathF.Abs(needle - zone) < half - 0.5f;
        if (press) Tap.Start(Centre(world));
    }

    // A person times the tap for the needle's next pass over the zone's middle, and taps then, a
    // little early or late. A zone that has jumped, or a fighter still mid-blow, is acted on only a
    // reaction after it shows.
    void HumanFight(World world, float needle, float zone, BossHitBar bar, bool guard)
    {
        var now = world.Clock.ElapsedPrecise;
        // Which way the needle swings, as seen from one frame to the next; a needle not yet moving is not planned on.
        var moved = needle - lastNeedle;
        lastNeedle = needle;
        if (moved != 0f) swing = moved > 0f ? 1 : -1;
        var seenZone = zoneSeen.Update(now, zone, Hands);
        // Just tapped: the blow it starts is seen afresh before the next one is planned.
        if (now < tappedAt + AfterTap) return;
        var ready = onGuard.Update(now, guard, Hands);
        if (!ready || seenZone != zone || swing == 0) { tapAt = -1; return; }
        if (tapAt < 0)
        {
            var t = TimeToReach(needle, swing, bar.speed, zone, out var passing);
            // Too soon to act on: the pass after, once the needle has turned and come back.
            if (t < PlanAhead) t += 2f * MathF.Abs(Turn(passing) - zone) / bar.speed;
            tapAt = now + t + Hands.TimingError();
            return;
        }
        if (!Due(world)) return;
        tapAt = -1;
        tappedAt = now;
        onGuard = default;
        Tap.Start(Aim(world));
    }

    /// <summary>Where a needle going <paramref name="dir"/> turns.</summary>
    static float Turn(int dir) => dir > 0 ? BossHitBar.SwingLimit : -BossHitBar.SwingLimit;

    /// <summary>Seconds until a needle at <paramref name="at"/> going <paramref name="dir"/> next passes
    /// <paramref name="target"/>, and which way it is going then.</summary>
    static float TimeToReach(float at, int dir, float speed, float target, out int passing)
    {
        passing = dir;
        if (speed <= 0f) return float.MaxValue;
        var ahead = dir > 0 ? target - at : at - target;
        if (ahead >= 0f) return ahead / speed;
        // Behind it: on to the turn and back.
        passing = -dir;
        return (MathF.Abs(Turn(dir) - at) + MathF.Abs(Turn(dir) - target)) / speed;
    }

    static bool OnGuard(NineTrials.Engine.Animation.AnimationController? a)
        => a == null || (a.CurrentStateName == "IdleFight" && !a.IsInTransition);
}
