using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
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

    // ---- the joystick ----------------------------------------------------------------------

    /// <summary>Finger down and dragged the way of <paramref name="direction"/> (zero: held still).</summary>
    void Hold(World world, ref RawInput input, Vector3 direction)
    {
        // Screen y grows downwards; the camera looks along +z, so +z is up the screen.
        var pressAt = new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.55f);
        stick.Hold(ref input, pressAt, new Vector2(direction.X, -direction.Z) * DragPixels);
    }
}
