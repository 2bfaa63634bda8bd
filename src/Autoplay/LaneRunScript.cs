using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.Physics;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Challenges.LaneRun;

namespace NineTrials.Autoplay;

/// <summary>
/// A player of the lane run that steers as a person does, by dragging: it keeps a finger on the
/// screen and moves it sideways by as many pixels as it wants degrees of turn.
/// <list type="bullet">
/// <item>win: watches the traps (moving ones sweep out the ground they cover), picks the nearest clear lane and keeps to it; ramps are taken as leaps.</item>
/// <item>lose: steers into the next trap.</item>
/// <item>timeout: taps start and lets go: the runner runs straight on until something stops it.</item>
/// <item>revive: steers into a trap, accepts the revive and then plays to win.</item>
/// <item>human: steers by the arrow keys as a person does: a trap counts only once it has been in
/// view for a reaction, each press is held for as long as its feel for the keys says (off by a
/// person's timing), and the next press waits until the last one's result has been seen.</item>
/// </list>
/// Traps and ramps are gathered once into arrays, so nothing allocates per frame.
/// </summary>
[ChallengeScript(typeof(LevelRun))]
public sealed class LaneRunScript : ScriptedPlayer<LevelRun>, ILaneGround
{
    /// <summary>How far ahead the path is checked.</summary>
    const float Lookahead = 9f;
    const float PathStep = 0.25f;
    /// <summary>Runner radius plus room to spare around each trap's footprint.</summary>
    const float Clearance = Level8Scene.RunnerRadius + 0.18f;
    const float LaneStep = 0.1f;
    const float LaneLimit = PlayerRun.LaneLimit;
    /// <summary>Degrees of turn per unit of sideways error; saturates at the runner's 45°.</summary>
    const float SteerGain = 55f;
    /// <summary>The smallest turn that still counts (a drag has to leave its whole pixel).</summary>
    const float MinYaw = 0.6f;
    /// <summary>Traps further than this ahead are not watched yet.</summary>
    const float WatchAhead = 45f;
    /// <summary>How far ahead a person reads the traps on the chase view (about five seconds of run).</summary>
    const float HumanViewAhead = 25f;
    /// <summary>Closer than this to the lane it wants, a person leaves the keys alone.</summary>
    const float HumanAimTolerance = 0.08f;
    /// <summary>How far off a person's eye judges the runner's place against a gap (one standard deviation).</summary>
    const float HumanAimSpread = 0.07f;
    /// <summary>How often a person glances at the road again when nothing needs doing.</summary>
    const float HumanGlance = 0.1f;

    readonly PlayerRun? runner;
    readonly LanePlanner lanes;

    TrapObject[] traps = Array.Empty<TrapObject>();
    Collider[] trapColliders = Array.Empty<Collider>();
    Vector4[] footprints = Array.Empty<Vector4>(); // minX, maxX, minZ, maxZ
    bool[] seen = Array.Empty<bool>();
    /// <summary>Game time from which a human player acts on each trap (in view plus one reaction).</summary>
    double[] knownAt = Array.Empty<double>();
    Vector4[] ramps = Array.Empty<Vector4>();
    bool gathered;

    int dragStage;
    Vector2 reference;
    bool jitter;
    float targetX;
    bool diedOnPurpose;

    readonly KeyFeel keyFeel = new();
    Key keyDown;
    double keyUpAt, nextLookAt, now;

    public LaneRunScript(AutoplayMode mode, LevelRun level) : base(mode, level)
    {
        for (var i = 0; i < level.listPlayers.Count; i++)
        {
            if (level.listPlayers[i] is PlayerRun r) { runner = r; break; }
        }
        // The whole road is tried, from wherever the runner is.
        lanes = new LanePlanner(this, LaneStep, LaneLimit, (int)(2f * LaneLimit / LaneStep), Lookahead, PathStep);
    }

    public PlayerRun? Runner => runner;
    /// <summary>The lane (world x) the script is heading for.</summary>
    public float TargetX => targetX;

    protected override void LetGo()
    {
        dragStage = 0;
        keyDown = Key.None;
    }

    protected override void Look(World world) => Gather();

    // ---- steering ----------------------------------------------------------------------------

    protected override void Play(World world, ref RawInput input)
    {
        now = world.Clock.ElapsedPrecise;
        Watch();
        if (!runner.Alive() || !runner!.SceneObject.ActiveInHierarchy) { Release(ref input); return; }
        if (Mode == AutoplayMode.Timeout) { Release(ref input); return; }
        if (HumanMode) { PlayByKeys(ref input); return; }
        if (Mode == AutoplayMode.Revive && runner.isRevive) diedOnPurpose = true;

        var p = runner.Transform.Position;
        var aimAtTrap = Mode == AutoplayMode.Lose || (Mode == AutoplayMode.Revive && !diedOnPurpose);
        targetX = aimAtTrap ? NextTrapX(p) : lanes.Pick(p);
        var error = targetX - p.X;
        var yaw = Math.Clamp(error * SteerGain, -PlayerRun.MaxYaw, PlayerRun.MaxYaw);
        if (MathF.Abs(yaw) < MinYaw) yaw = error >= 0f ? MinYaw : -MinYaw;

        switch (dragStage)
        {
            case 0:
                // Press, then move past the drag slack; the drag's reference is where it begins.
                var press = new Vector2(MathF.Floor(world.Screen.Width * 0.5f), world.Screen.Height * 0.6f);
                input.PointerHeld = true;
                input.PointerPosition = press;
                reference = press + new Vector2(UiSystem.DragThreshold + 0.5f, 0f);
                dragStage = 1;
                return;
            case 1:
                input.PointerHeld = true;
                input.PointerPosition = reference;
                dragStage = 2;
                return;
        }
        // A hair of movement every frame keeps the drag alive without changing the turn.
        jitter = !jitter;
        input.PointerHeld = true;
        input.PointerPosition = reference + new Vector2(yaw + (jitter ? 0.01f : 0f), 0f);
    }

    /// <summary>
    /// One press at a time: look, press for as long as the wanted distance feels, let go, and look
    /// again only once the runner has straightened and the eye has caught up.
    /// </summary>
    void PlayByKeys(ref RawInput input)
    {
        input.PointerHeld = false;
        if (keyDown != Key.None)
        {
            // A pressed key comes up by itself at the next poll unless it is pressed again.
            if (now < keyUpAt)
            {
                PressKey(ref input, keyDown);
                return;
            }
            keyDown = Key.None;
            nextLookAt = now + PlayerRun.KeyReturnSeconds + Hands.NextReaction();
            return;
        }
        if (now < nextLookAt || runner!.isJumping) return;
        var p = runner.Transform.Position;
        targetX = lanes.Pick(p);
        var need = targetX - p.X + Hands.Gauss(HumanAimSpread);
        if (MathF.Abs(need) < HumanAimTolerance)
        {
            nextLookAt = now + HumanGlance;
            return;
        }
        keyDown = need > 0f ? Key.Right : Key.Left;
        keyUpAt = now + MathF.Max(KeyFeel.ShortestPress, keyFeel.HoldFor(MathF.Abs(need)) + Hands.TimingError());
        PressKey(ref input, keyDown);
    }

    /// <summary>
    /// A person's feel for the steer keys, learnt by playing: how long to hold one for the runner to
    /// end up a given distance aside (the key's turn ramps up while held and straightens on release).
    /// </summary>
    sealed class KeyFeel
    {
        public const float ShortestPress = 0.03f;
        const float Step = 0.01f, Longest = 1.2f;
        readonly float[] distance = new float[(int)(Longest / Step) + 1];

        public KeyFeel()
        {
            for (var k = 0; k < distance.Length; k++) distance[k] = Sideways(k * Step);
        }

        /// <summary>The hold that carries the runner <paramref name="d"/> aside.</summary>
        public float HoldFor(float d)
        {
            for (var k = 1; k < distance.Length; k++)
            {
                if (distance[k] < d) continue;
                var a = distance[k - 1];
                var u = distance[k] > a ? (d - a) / (distance[k] - a) : 0f;
                return (k - 1 + u) * Step;
            }
            return Longest;
        }

        static float Sideways(float hold)
        {
            const float dt = 0.005f;
            var x = 0f;
            var yaw = 0f;
            for (var t = 0f; t < hold; t += dt)
            {
                yaw = MathF.Min(PlayerRun.MaxYaw, PlayerRun.KeyYawStart + PlayerRun.KeyYawPerSecond * t);
                x += Level8Scene.RunPace * MathF.Sin(yaw * MathF.PI / 180f) * dt;
            }
            // Straightening takes the turn down to nothing: about half the last turn on average.
            x += Level8Scene.RunPace * MathF.Sin(yaw * 0.5f * MathF.PI / 180f) * PlayerRun.KeyReturnSeconds;
            return x;
        }
    }

    // A ramp's leap flies over whatever lies under it.
    float ILaneGround.Leap(float x, float z) => OnRamp(x, z) ? PlayerRun.LeapLength : 0f;

    bool ILaneGround.Blocked(float x, float z) => Blocked(x, z);

    bool OnRamp(float x, float z)
    {
        for (var i = 0; i < ramps.Length; i++)
        {
            var r = ramps[i];
            if (x >= r.X && x <= r.Y && z + 0.3f >= r.Z && z <= r.W) return true;
        }
        return false;
    }

    bool Blocked(float x, float z)
    {
        for (var i = 0; i < footprints.Length; i++)
        {
            if (!seen[i] || now < knownAt[i]) continue;
            var f = footprints[i];
            if (x > f.X - Clearance && x < f.Y + Clearance && z > f.Z - Clearance && z < f.W + Clearance) return true;
        }
        return false;
    }

    /// <summary>The middle of the next trap ahead that is not flown over from a ramp.</summary>
    float NextTrapX(Vector3 p)
    {
        var bestZ = float.MaxValue;
        var x = p.X;
        for (var i = 0; i < footprints.Length; i++)
        {
            if (!seen[i]) continue;
            var f = footprints[i];
            var z = (f.Z + f.W) * 0.5f;
            if (z < p.Z + 0.3f || z >= bestZ) continue;
            var cx = Math.Clamp((f.X + f.Y) * 0.5f, -LaneLimit, LaneLimit);
            if (OnRamp(cx, z - PlayerRun.LeapLength * 0.5f)) continue;
            bestZ = z;
            x = cx;
        }
        return x;
    }

    // ---- watching the traps -------------------------------------------------------------------

    void Gather()
    {
        if (gathered) return;
        var layout = Level.Layout;
        if (layout < 0 || layout >= Level.listRoad.Count) return;
        gathered = true;
        var road = Level.listRoad[layout];
        var found = new List<TrapObject>();
        road.GetComponentsInChildren(found);
        traps = found.ToArray();
        trapColliders = new Collider[traps.Length];
        for (var i = 0; i < traps.Length; i++) trapColliders[i] = traps[i].GetComponent<Collider>()!;
        footprints = new Vector4[traps.Length];
        seen = new bool[traps.Length];
        knownAt = new double[traps.Length];
        var jumps = new List<JumpPlane>();
        road.GetComponentsInChildren(jumps);
        ramps = new Vector4[jumps.Count];
        for (var i = 0; i < jumps.Count; i++) ramps[i] = Bounds(jumps[i].GetComponent<Collider>()!);
    }

    /// <summary>Grows each trap's footprint by where its blade is now: a turning bar or a hammer sweeps out its ground in a few seconds.</summary>
    void Watch()
    {
        if (!runner.Alive()) return;
        var z = runner!.Transform.Position.Z;
        for (var i = 0; i < traps.Length; i++)
        {
            var c = trapColliders[i];
            if (!c.Alive()) continue;
            var t = c.Transform.Position.Z;
            if (t < z - 3f || t > z + (HumanMode ? HumanViewAhead : WatchAhead)) continue;
            var b = Bounds(c);
            if (!seen[i])
            {
                footprints[i] = b;
                seen[i] = true;
                knownAt[i] = HumanMode ? now + Hands.NextReaction() : 0.0;
                continue;
            }
            var f = footprints[i];
            footprints[i] = new Vector4(MathF.Min(f.X, b.X), MathF.Max(f.Y, b.Y), MathF.Min(f.Z, b.Z), MathF.Max(f.W, b.W));
        }
    }

    /// <summary>The ground a box collider covers now: min x, max x, min z, max z.</summary>
    static Vector4 Bounds(Collider c)
    {
        var t = c.Transform;
        var half = c is BoxCollider box ? box.Size * 0.5f : new Vector3(0.5f);
        var r = new Vector4(float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
        for (var k = 0; k < 8; k++)
        {
            var corner = c.Center + new Vector3((k & 1) == 0 ? -half.X : half.X, (k & 2) == 0 ? -half.Y : half.Y, (k & 4) == 0 ? -half.Z : half.Z);
            var w = t.TransformPoint(corner);
            r = new Vector4(MathF.Min(r.X, w.X), MathF.Max(r.Y, w.X), MathF.Min(r.Z, w.Z), MathF.Max(r.W, w.Z));
        }
        return r;
    }
}
