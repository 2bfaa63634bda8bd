using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Core;
using NineTrials.Game.Actors;
using NineTrials.Game.Challenges.KnifeHunt;

namespace NineTrials.Autoplay;

/// <summary>
/// A player of the knife hunt that drags the floating joystick as a person would and lets go to
/// throw. It reads the arena the way a sharp-eyed player does: where the hunters stand and look,
/// and which knives are flying at it.
/// <list type="bullet">
/// <item>win: sneaks up behind the nearest hunter, lets go to throw, dodges knives thrown at it.</item>
/// <item>lose: walks into a hunter's radar and stands there with a finger on the screen (no throws).</item>
/// <item>timeout: never throws; keeps away from hunters and dodges until the clock runs out.</item>
/// <item>revive: dies as lose does once, accepts the revive, then plays to win.</item>
/// <item>human: plays to win on what the screen showed a reaction ago (hunters in view and not
/// behind a crate, their fans and how they turn), steers with a wandering hand, lifts the finger
/// to throw only when no fan is about to sweep over it, and keeps moving otherwise.</item>
/// </list>
/// Nothing here allocates per frame once its path list has grown.
/// </summary>
[ChallengeScript(typeof(LevelThrowKnife))]
public sealed class KnifeHuntScript : ScriptedPlayer<LevelThrowKnife>
{
    /// <summary>How far behind a hunter's radar the script stops, as a share of the current range.</summary>
    const float ApproachShare = 0.6f;
    /// <summary>Keep this far from every hunter when only surviving.</summary>
    const float KeepAway = 7f;
    /// <summary>Screen pixels of drag from the press point: well past the dead zone.</summary>
    const float DragPixels = 90f;
    /// <summary>Paths are planned again every so many frames, or sooner when the goal has moved this far.</summary>
    const int ReplanFrames = 10;
    const float ReplanDistance = 3f;

    readonly List<Vector3> path = new();
    int replanIn;
    Vector3 plannedFor = new(float.NaN);
    bool diedOnPurpose;
    ScriptStick stick;

    public KnifeHuntScript(AutoplayMode mode, LevelThrowKnife level) : base(mode, level) { }

    protected override void LetGo() => stick.Lift();

    protected override void Play(World world, ref RawInput input)
    {
        var me = Level.player;
        if (!me.Alive() || !me!.SceneObject.ActiveInHierarchy) { Release(ref input); return; }
        if (Mode == AutoplayMode.Revive && me.isRevive) diedOnPurpose = true;
        var suicidal = Mode == AutoplayMode.Lose || (Mode == AutoplayMode.Revive && !diedOnPurpose);
        var p = me.Transform.Position;

        if (suicidal)
        {
            var victim = Nearest(p);
            if (victim == null) { Hold(world, ref input, Vector3.Zero); return; }
            // Stand still inside the radar's sweep, finger down, until the fan comes round.
            var h = victim.Transform.Position;
            var from = Flat(p - h);
            var spot = h + (from.LengthSquared() > 1e-4f ? Vector3.Normalize(from) : Vector3.UnitZ) * 2.5f;
            Hold(world, ref input, Flat(h - p).Length() > 3.2f ? Toward(p, spot) : Vector3.Zero);
            return;
        }

        if (HumanMode) { PlayHuman(world, ref input, me, p, sharp: false, mayThrow: true); return; }
        // Only surviving, against a pack that tracks it: the same play as a person's, but on what
        // the screen shows now and with a steady hand; the timeout player never throws.
        if (Level.currentCondition is { IsSurvival: true } && (PlaysToWin || Mode == AutoplayMode.Timeout))
        {
            PlayHuman(world, ref input, me, p, sharp: true, mayThrow: Mode != AutoplayMode.Timeout);
            return;
        }

        var dodge = Dodge(me, p);
        if (dodge != Vector3.Zero) { Hold(world, ref input, dodge); return; }

        if (Mode == AutoplayMode.Timeout)
        {
            var threat = Nearest(p);
            if (threat != null && Flat(threat.Transform.Position - p).Length() < KeepAway)
                Hold(world, ref input, AwayFrom(p, threat.Transform.Position));
            else Hold(world, ref input, Vector3.Zero); // a finger on the screen: never a throw
            return;
        }

        // Win: let go whenever a throw is ready at something in range.
        if (me.listTarget.Count > 0 && me.currentTimeAttack <= 0f)
        {
            Release(ref input);
            return;
        }
        var prey = Nearest(p);
        if (prey == null) { Release(ref input); return; }
        var range = Level9Scene.SenseRadius * me.radar!.Transform.LocalScale.X;
        var behind = prey.Transform.Position - RadarForward(prey) * (range * ApproachShare);
        Hold(world, ref input, Flat(behind - p).Length() > 0.5f ? Toward(p, behind) : Vector3.Zero);
    }

    /// <summary>Sideways off the line of any knife flying at the contestant, or zero.</summary>
    Vector3 Dodge(PlayerThrowKnife me, Vector3 p)
    {
        for (var i = 0; i < Level.listEnemies.Count; i++)
        {
            var h = Level.listEnemies[i];
            var knife = h.bulletFly;
            if (!knife.Alive() || !knife!.ActiveInHierarchy) continue;
            var b = knife.GetComponent<Bullet>();
            if (b == null || b.Target != me.Transform) continue;
            var along = Flat(knife.Transform.Forward);
            if (along.LengthSquared() < 1e-6f) continue;
            along = Vector3.Normalize(along);
            var side = new Vector3(-along.Z, 0f, along.X);
            // The side with more open floor, so a wall does not pin the contestant in the knife's path.
            return Walkable(p + side * 1.5f) ? side : -side;
        }
        return Vector3.Zero;
    }

    PathFindingAI? Nearest(Vector3 p)
    {
        PathFindingAI? best = null;
        var bestD = float.PositiveInfinity;
        for (var i = 0; i < Level.listEnemies.Count; i++)
        {
            var h = Level.listEnemies[i];
            if (!h.Alive() || !h.SceneObject.ActiveInHierarchy) continue;
            var d = Vector3.DistanceSquared(h.Transform.Position, p);
            if (d < bestD) { bestD = d; best = h; }
        }
        return best;
    }

    static Vector3 RadarForward(PathFindingAI h) => h.radar.Alive() ? Flat(h.radar!.Transform.Forward) : Flat(h.Transform.Forward);

    /// <summary>The first step of a path round the walls to <paramref name="goal"/>.</summary>
    Vector3 Toward(Vector3 p, Vector3 goal)
    {
        var nav = Level.navSurface;
        if (!nav.Alive()) return Vector3.Normalize(Flat(goal - p));
        if (--replanIn <= 0 || Flat(goal - plannedFor).Length() > ReplanDistance)
        {
            replanIn = ReplanFrames;
            plannedFor = goal;
            nav!.Grid.FindPath(p, goal, path);
        }
        for (var i = 1; i < path.Count; i++)
        {
            var d = Flat(path[i] - p);
            if (d.Length() > 0.3f) return Vector3.Normalize(d);
        }
        var direct = Flat(goal - p);
        return direct.LengthSquared() > 1e-6f ? Vector3.Normalize(direct) : Vector3.Zero;
    }

    Vector3 AwayFrom(Vector3 p, Vector3 threat)
    {
        var away = Flat(p - threat);
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitX;
        if (Walkable(p + away * 1.5f)) return away;
        // Cornered: slide along the wall, whichever way is open.
        var side = new Vector3(-away.Z, 0f, away.X);
        return Walkable(p + side * 1.5f) ? side : -side;
    }

    bool Walkable(Vector3 at) => !Level.navSurface.Alive() || Level.navSurface!.Grid.IsWalkable(at);

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    // ---- a person's play -----------------------------------------------------------------

    /// <summary>How long a lifted finger stays up for a throw: a quick lift, never a single frame.</summary>
    const float LiftSeconds = 0.14f, LiftSpread = 0.04f;
    /// <summary>How far the hand's drag wanders off the way it means (one standard deviation, radians).</summary>
    const float SteerSpread = 0.14f;
    /// <summary>How often a person settles on a new way to go.</summary>
    const float RethinkSeconds = 0.3f;
    const int Ways = 16;
    /// <summary>What turning off the way already taken costs: a runner bends its path, it does not zigzag.</summary>
    const float Commitment = 8f;
    /// <summary>After a lock, the way is kept this long: a knife's flight across the arena.</summary>
    const float HoldWaySeconds = 0.5f;
    /// <summary>A survival round's spot to make for is chosen again this often.</summary>
    const float RegoalSeconds = 1f;

    readonly HuntEyes eyes = new();
    double liftedUntil, nextThrowAt, rethinkAt, reactionUntil, regoalAt, holdWayUntil;
    float reaction = HumanHands.Reaction, steerError;
    int wasLocked;
    Vector3 way, goal;
    Func<Vector3, bool>? walkable;

    protected override void Look(World world)
    {
        if (!Level.IsRunning) return;
        var now = world.Clock.ElapsedPrecise;
        if (HumanMode && now >= reactionUntil)
        {
            reaction = Hands.NextReaction();
            reactionUntil = now + 0.5;
        }
        eyes.Record(now, Level, world);
    }

    /// <summary>A person's play; <paramref name="sharp"/> acts on this frame with a steady hand instead.</summary>
    void PlayHuman(World world, ref RawInput input, PlayerThrowKnife me, Vector3 p, bool sharp, bool mayThrow)
    {
        var now = world.Clock.ElapsedPrecise;
        if (sharp) reaction = 0f;
        if (now < liftedUntil) { Release(ref input); return; }
        var seen = eyes.At(now - reaction);
        if (seen < 0) { Hold(world, ref input, Vector3.Zero); return; }
        var range = Level9Scene.SenseRadius * me.radar!.Transform.LocalScale.X;
        var c = Level.currentCondition;
        var survival = c == null || c.IsSurvival;

        // A hunter well inside the ring and no fan coming: lift the finger for a throw.
        if (mayThrow && now >= nextThrowAt && eyes.NearestVisible(seen, p, range - 0.5f) >= 0 && eyes.LockedOn(seen, p) == 0 && eyes.Danger(seen, p, reaction + 0.4f, 0.5f) == 0f && eyes.Danger(seen, p, reaction, 0.5f) == 0f)
        {
            liftedUntil = now + LiftSeconds + MathF.Abs(Hands.Gauss(LiftSpread));
            nextThrowAt = now + Level9Scene.PlayerDelayAttack + MathF.Abs(Hands.Gauss(0.1f));
            Release(ref input);
            return;
        }

        // A fan locked on it: pick a way across the thrower's line once, then keep to it until the
        // knife has flown, as turning back onto the line is what gets a runner hit.
        var lockedOn = eyes.LockedOn(seen, p);
        if (lockedOn > wasLocked) rethinkAt = now;
        else if (lockedOn > 0 || now < holdWayUntil)
        {
            if (lockedOn > 0) holdWayUntil = now + HoldWaySeconds;
            if (Walkable(p + way)) rethinkAt = now + RethinkSeconds;
        }
        wasLocked = lockedOn;
        if (now >= rethinkAt)
        {
            rethinkAt = now + RethinkSeconds;
            steerError = sharp ? 0f : Hands.Gauss(SteerSpread);
            if (survival && (now >= regoalAt || Flat(goal - p).Length() < 1f))
            {
                regoalAt = now + RegoalSeconds;
                goal = eyes.OpenFloor(seen, p, walkable ??= Walkable);
            }
            else if (!survival) goal = eyes.Behind(seen, p, range * ApproachShare);
            way = BestWay(seen, p, goal, survival ? HuntEyes.KeepClear : HuntEyes.StrikeClear);
        }
        var cos = MathF.Cos(steerError);
        var sin = MathF.Sin(steerError);
        Hold(world, ref input, new Vector3(way.X * cos - way.Z * sin, 0f, way.X * sin + way.Z * cos));
    }

    /// <summary>Of sixteen ways, the one that keeps out of the fans the soonest to come and nears the goal.</summary>
    Vector3 BestWay(int seen, Vector3 p, Vector3 goal, float clear)
    {
        var best = Vector3.Zero;
        var bestCost = float.PositiveInfinity;
        var step = Level9Scene.PlayerPace;
        for (var i = 0; i < Ways; i++)
        {
            var a = i * MathF.Tau / Ways;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var cost = 0f;
            foreach (var t in Ahead)
            {
                var q = p + d * (step * t);
                if (!Walkable(q)) { cost += 50f; break; }
                cost += eyes.Danger(seen, q, reaction + t, 0.6f, clear) + Pinned(q);
            }
            cost += Flat(p + d * step * 0.6f - goal).Length() * 0.5f + eyes.Along(seen, p, d);
            // A person keeps to the way chosen unless another is plainly better.
            if (way != Vector3.Zero) cost += (1f - Vector3.Dot(d, way)) * Commitment;
            if (cost < bestCost) { bestCost = cost; best = d; }
        }
        return best;
    }

    static readonly float[] Ahead = { 0.2f, 0.45f, 0.7f };

    /// <summary>A person keeps off the arena's walls: with one at its back a runner has half the ways out.</summary>
    static float Pinned(Vector3 q)
    {
        var wall = KnifeHuntProps.HalfSize - MathF.Max(MathF.Abs(q.X), MathF.Abs(q.Z));
        return wall < 2.5f ? (2.5f - wall) * 1.5f : 0f;
    }

    // ---- the joystick ----------------------------------------------------------------------

    /// <summary>Finger down and dragged the way of <paramref name="direction"/> (zero: held still).</summary>
    void Hold(World world, ref RawInput input, Vector3 direction)
    {
        // Screen y grows downwards; the camera looks along +z, so +z is up the screen.
        var pressAt = new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.55f);
        stick.Hold(ref input, pressAt, new Vector2(direction.X, -direction.Z) * DragPixels);
    }
}

/// <summary>
/// What a person playing the hunt has seen, frame by frame for the last second or so: each hunter
/// on screen and not hidden behind a crate, where it stood, which way its fan pointed and how far
/// the fan reached. The script reads it a reaction late. Made once; recording allocates nothing.
/// </summary>
internal sealed class HuntEyes
{
    const int Frames = 64;
    const int Most = LevelThrowKnife.MaxHunters;
    /// <summary>A fan a hunter is about to turn over a spot costs this much; being near one a little.</summary>
    const float InFanCost = 10f, KnifeCost = 30f, CrowdCost = 8f;
    /// <summary>How near a hunter a person lets itself come: well clear when only surviving, close
    /// enough to strike when it has kills to make.</summary>
    public const float KeepClear = 3.5f, StrikeClear = 2f;
    const int Blockers = 1 << Layers.Default;

    readonly double[] time = new double[Frames];
    readonly int[] count = new int[Frames];
    readonly PathFindingAI?[,] who = new PathFindingAI?[Frames, Most];
    readonly Vector3[,] at = new Vector3[Frames, Most];
    readonly Vector3[,] facing = new Vector3[Frames, Most];
    readonly float[,] reach = new float[Frames, Most];
    readonly float[,] turn = new float[Frames, Most];
    readonly Vector3[,] pace = new Vector3[Frames, Most];
    readonly bool[,] locked = new bool[Frames, Most];
    readonly bool[,] spent = new bool[Frames, Most];
    // When each hunter's fan last let go of a lock: the knife is out and the next is seconds off.
    readonly Dictionary<PathFindingAI, double> threwAt = new(Most);
    /// <summary>How long after a throw a person trusts a hunter to have no knife ready.</summary>
    const float SpentSeconds = 1.6f;
    // Knives in the air on screen: where each was and which way it flew.
    readonly int[] knives = new int[Frames];
    readonly Vector3[,] knifeAt = new Vector3[Frames, Most];
    readonly Vector3[,] knifeWay = new Vector3[Frames, Most];
    int head = -1, filled;

    public void Record(double now, LevelThrowKnife level, World world)
    {
        var cam = Camera.Main;
        var prev = head;
        head = (head + 1) % Frames;
        filled = Math.Min(filled + 1, Frames);
        time[head] = now;
        var n = 0;
        for (var i = 0; i < level.listEnemies.Count && n < Most; i++)
        {
            var h = level.listEnemies[i];
            if (!h.Alive() || !h.SceneObject.ActiveInHierarchy || !h.radar.Alive()) continue;
            var p = h.Transform.Position;
            if (cam != null && !InView(cam, world, p)) continue;
            var f = h.radar!.Transform.Forward;
            f = Vector3.Normalize(new Vector3(f.X, 0f, f.Z));
            who[head, n] = h;
            at[head, n] = p;
            facing[head, n] = f;
            reach[head, n] = h.radar.Reach;
            // A fan that stopped and lit up: it has found the contestant and a knife is coming.
            locked[head, n] = !h.radar.isRotate;
            if (prev >= 0 && !locked[head, n])
                for (var k = 0; k < count[prev]; k++)
                    if (who[prev, k] == h && locked[prev, k]) threwAt[h] = now;
            spent[head, n] = threwAt.TryGetValue(h, out var threw) && now - threw < SpentSeconds;
            // How it moved and turned since the frame before, as an eye follows a moving thing.
            turn[head, n] = 0f;
            pace[head, n] = Vector3.Zero;
            if (prev >= 0)
            {
                var dt = (float)(now - time[prev]);
                for (var k = 0; k < count[prev] && dt > 1e-4f; k++)
                {
                    if (who[prev, k] != h) continue;
                    var f0 = facing[prev, k];
                    turn[head, n] = MathF.Atan2(f0.X * f.Z - f0.Z * f.X, Vector3.Dot(f0, f)) / dt;
                    pace[head, n] = (p - at[prev, k]) / dt;
                    break;
                }
            }
            n++;
        }
        count[head] = n;
        var m = 0;
        for (var i = 0; i < level.listEnemies.Count && m < Most; i++)
        {
            var k = level.listEnemies[i].bulletFly;
            if (k == null || !k.ActiveInHierarchy) continue;
            var w = k.Transform.Forward;
            w = new Vector3(w.X, 0f, w.Z);
            if (w.LengthSquared() < 1e-6f) continue;
            knifeAt[head, m] = k.Transform.Position;
            knifeWay[head, m] = Vector3.Normalize(w);
            m++;
        }
        knives[head] = m;
    }

    /// <summary>On screen and not behind a crate, pillar or wall from the camera.</summary>
    static bool InView(Camera cam, World world, Vector3 p)
    {
        var chest = p + new Vector3(0f, 1.1f, 0f);
        var s = cam.WorldToScreenPoint(chest, world.Screen.Width, world.Screen.Height);
        if (s.Z <= 0f || s.X < 0f || s.Y < 0f || s.X > world.Screen.Width || s.Y > world.Screen.Height) return false;
        var eye = cam.Transform.Position;
        var d = chest - eye;
        var length = d.Length();
        return !Physics.Raycast(eye, d / length, length - 0.4f, Blockers);
    }

    /// <summary>The latest frame seen at or before <paramref name="when"/>, or −1.</summary>
    public int At(double when)
    {
        for (var k = 0; k < filled; k++)
        {
            var i = ((head - k) % Frames + Frames) % Frames;
            if (time[i] <= when) return i;
        }
        return -1;
    }

    /// <summary>How many hunters seen within a knife's reach have their fans locked on the contestant.</summary>
    public int LockedOn(int frame, Vector3 p)
    {
        var n = 0;
        for (var k = 0; k < count[frame]; k++)
            if (locked[frame, k] && Flat(at[frame, k] - p).Length() < Level9Scene.HunterKnifeSpeed * Level9Scene.HunterKnifeLife) n++;
        return n;
    }

    /// <summary>The nearest hunter seen within <paramref name="within"/> of <paramref name="p"/>, or −1.</summary>
    public int NearestVisible(int frame, Vector3 p, float within)
    {
        var best = -1;
        var bestD = within * within;
        for (var k = 0; k < count[frame]; k++)
        {
            var d = Flat(at[frame, k] - p).LengthSquared();
            if (d <= bestD) { bestD = d; best = k; }
        }
        return best;
    }

    /// <summary>How bad <paramref name="q"/> looks <paramref name="later"/> seconds after the frame seen:
    /// each hunter where its walk and its fan's turn would put it by then.</summary>
    public float Danger(int frame, Vector3 q, float later, float margin, float clear = 0f)
    {
        var cost = 0f;
        for (var k = 0; k < count[frame]; k++)
        {
            var h = at[frame, k] + pace[frame, k] * later;
            if (spent[frame, k])
            {
                var near = Flat(q - h).Length();
                if (near < MathF.Min(clear, 1.2f)) cost += CrowdCost * (MathF.Min(clear, 1.2f) - near);
                continue;
            }
            var a = turn[frame, k] * later;
            var f = facing[frame, k];
            var cos = MathF.Cos(a);
            var sin = MathF.Sin(a);
            var g = new Vector3(f.X * cos - f.Z * sin, 0f, f.X * sin + f.Z * cos);
            if (Radar.InFan(h, g, q, margin, Level9Scene.RadarNearWidth, Level9Scene.RadarWidth, Level9Scene.RadarStart, Level9Scene.RadarReach, reach[frame, k] / Level9Scene.RadarReach))
                cost += InFanCost;
            // Its fan now too: a turn misjudged is no excuse to walk into it.
            else if (Radar.InFan(h, f, q, margin, Level9Scene.RadarNearWidth, Level9Scene.RadarWidth, Level9Scene.RadarStart, Level9Scene.RadarReach, reach[frame, k] / Level9Scene.RadarReach))
                cost += InFanCost * 0.5f;
            var d = Flat(q - h).Length();
            if (d < clear) cost += CrowdCost * (clear - d);
        }
        // A knife seen in the air: its line ahead of it, where it will be by then and beyond.
        for (var k = 0; k < knives[frame]; k++)
        {
            var w = knifeWay[frame, k];
            var d = Flat(q - knifeAt[frame, k]);
            var along = Vector3.Dot(d, w);
            if (along < -0.5f || along > Level9Scene.HunterKnifeSpeed * Level9Scene.HunterKnifeLife) continue;
            if (MathF.Abs(d.X * w.Z - d.Z * w.X) < Contestants.Radius + margin) cost += KnifeCost;
        }
        return cost;
    }

    /// <summary>A kill round's goal: behind the nearest hunter seen, out of its fan; none seen, the middle.</summary>
    public Vector3 Behind(int frame, Vector3 p, float back)
    {
        var k = NearestVisible(frame, p, float.PositiveInfinity);
        if (k < 0) return Vector3.Zero;
        return at[frame, k] - facing[frame, k] * back;
    }

    /// <summary>A survival round's goal: the open spot of the arena farthest from the hunters seen
    /// (a wall counts as a hunter's reach), a little nearer ones preferred.</summary>
    public Vector3 OpenFloor(int frame, Vector3 p, Func<Vector3, bool> walkable)
    {
        var best = p;
        var bestCost = float.PositiveInfinity;
        const float Step = 2.5f, Edge = 7.5f;
        for (var x = -Edge; x <= Edge + 1e-3f; x += Step)
            for (var z = -Edge; z <= Edge + 1e-3f; z += Step)
            {
                var q = new Vector3(x, 0f, z);
                if (!walkable(q)) continue;
                var cost = Threat(frame, q) + Flat(q - p).Length() * 0.04f;
                if (cost < bestCost) { bestCost = cost; best = q; }
            }
        return best;
    }

    /// <summary>How hemmed in <paramref name="q"/> is: near hunters and near walls weigh most.</summary>
    public float Threat(int frame, Vector3 q)
    {
        var cost = 0f;
        for (var k = 0; k < count[frame]; k++)
            cost += 1f / MathF.Max(Flat(q - at[frame, k]).LengthSquared(), 1f);
        var wall = KnifeHuntProps.HalfSize - MathF.Max(MathF.Abs(q.X), MathF.Abs(q.Z));
        return cost * 16f + 4f / MathF.Max(wall, 0.5f);
    }

    /// <summary>How much of <paramref name="way"/> runs straight at or away from the hunters near
    /// enough to throw (a knife at a body moving along its line does not miss), the ones facing it most.</summary>
    public float Along(int frame, Vector3 p, Vector3 way)
    {
        var cost = 0f;
        for (var k = 0; k < count[frame]; k++)
        {
            var d = Flat(p - at[frame, k]);
            var l = d.Length();
            if (l < 1e-3f || l > (locked[frame, k] ? Level9Scene.HunterKnifeSpeed * Level9Scene.HunterKnifeLife : reach[frame, k] + 1.5f)) continue;
            d /= l;
            var facingMe = locked[frame, k] ? 20f : Vector3.Dot(facing[frame, k], d) > 0.8f ? 2f : 1f;
            cost += MathF.Abs(Vector3.Dot(way, d)) * facingMe;
        }
        return cost;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
