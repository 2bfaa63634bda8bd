using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.Physics;
using NineTrials.Game.Actors;
using NineTrials.Game.Challenges.GreenLightRedLight;
using NineTrials.Game.Core;

namespace NineTrials.Autoplay;

/// <summary>
/// A player of red light, green light that looks at the screen as a person would: it taps start,
/// holds the screen while the lamp is green and lets go when it turns red, and steers the floating
/// joystick around mines and saws it sees ahead.
/// <list type="bullet">
/// <item>win: walks on green, stops when the lamp turns red, each a human reaction after the lamp changes.</item>
/// <item>lose: keeps walking under the red light.</item>
/// <item>timeout: taps start and never walks.</item>
/// <item>revive: walks into the red light once, accepts the revive and then plays to win.</item>
/// <item>human: goes by the lamp alone, a reaction after it changes; judges where each hazard lies
/// within a few centimetres and moves the stick only once a reaction, as a thumb does.</item>
/// </list>
/// Nothing here allocates per frame: hazards are gathered once into arrays.
/// </summary>
[ChallengeScript(typeof(GreenLightRedLight))]
public sealed class GreenLightRedLightScript : ScriptedPlayer<GreenLightRedLight>, ILaneGround
{
    /// <summary>How far ahead (world z) the path is checked for hazards.</summary>
    const float Lookahead = 7f;
    /// <summary>Length of one step of the simulated path.</summary>
    const float PathStep = 0.35f;
    /// <summary>Body radius plus room to spare around every hazard's own radius.</summary>
    const float Clearance = Contestants.Radius + 0.55f;
    /// <summary>Sideways distance between candidate lanes and how far to either side they reach.</summary>
    const float LaneStep = 0.5f;
    const int LanesEachSide = 18;
    /// <summary>Proportional steering towards the chosen lane; saturates at the contestant's 45°.</summary>
    const float SteerGain = 1.5f;
    const float MaxSteer = Player.MaxSteer;
    /// <summary>Lanes keep a body and a margin off the walls.</summary>
    const float LaneLimit = Level1Scene.FieldHalfWidth - 2f;
    /// <summary>A player's reaction: the lamp's change is acted on this long after it shows.</summary>
    public const float Reaction = 0.3f;
    /// <summary>How far off a person judges a hazard's spot on the lawn (one standard deviation, metres).</summary>
    public const float JudgeSpread = 0.12f;
    /// <summary>Wobble of the thumb on the stick, in screen pixels (one standard deviation).</summary>
    public const float ThumbSpread = 3f;

    readonly Player? human;
    readonly LanePlanner lanes;

    // Hazards: x, z and radius of everything on the field that kills on touch.
    Mine[] mines = Array.Empty<Mine>();
    SceneObject[] saws = Array.Empty<SceneObject>();
    float[] sawRadius = Array.Empty<float>();
    float[] mineRadius = Array.Empty<float>();
    // A person's misjudgement of each hazard's spot, drawn once per hazard.
    Vector2[] mineError = Array.Empty<Vector2>(), sawError = Array.Empty<Vector2>();
    bool hazardsGathered;
    readonly Vector3[] near = new Vector3[256];
    int nearCount;

    ScriptStick stick;
    float targetX;
    bool hasTarget;
    bool diedOnPurpose;
    bool lampSays, acting;
    double lampChangedAt = double.NegativeInfinity;
    Seen<bool> redLamp;
    double nextThumb;
    float thumbSteer;
    Vector2 thumbWobble;

    public GreenLightRedLightScript(AutoplayMode mode, GreenLightRedLight level) : base(mode, level)
    {
        for (var i = 0; i < level.listPlayers.Count; i++)
        {
            if (level.listPlayers[i].isRunningGame) { human = level.listPlayers[i]; break; }
        }
        lanes = new LanePlanner(this, LaneStep, LaneLimit, LanesEachSide, Lookahead, PathStep);
    }

    /// <summary>The contestant this script steers.</summary>
    public Player? Human => human;

    /// <summary>The lane (world x) the script is heading for, when it has picked one.</summary>
    public float TargetX => targetX;

    protected override void LetGo() => stick.Lift();

    // ---- walking ---------------------------------------------------------------------------

    protected override void Play(World world, ref RawInput input)
    {
        if (!human.Alive() || !human!.SceneObject.ActiveInHierarchy) { Release(ref input); return; }
        // Keep walking until the shot is ordered, so the death really comes from the red light.
        if (Mode == AutoplayMode.Revive && human.isDead) diedOnPurpose = true;
        var now = world.Clock.ElapsedPrecise;
        var walk = Mode switch
        {
            AutoplayMode.Timeout => false,
            AutoplayMode.Lose => true,
            AutoplayMode.Revive when !diedOnPurpose => true,
            // A person has only the lamp to go by.
            AutoplayMode.Human => !redLamp.Update(now, RedLampLit(), Hands),
            _ => React(world, Level.isGreenLight && !RedLampLit()),
        };
        if (!walk) { Release(ref input); return; }

        var steer = Mode is AutoplayMode.Win or AutoplayMode.Revive or AutoplayMode.Human ? Steer(world) : 0f;
        var offset = new Vector2(steer * JoystickRadius(), 0f);
        if (HumanMode)
        {
            // The thumb settles on a new place once a reaction, and wobbles a little about it.
            if (now >= nextThumb)
            {
                thumbSteer = steer;
                thumbWobble = new Vector2(Hands.Gauss(ThumbSpread), Hands.Gauss(ThumbSpread));
                nextThumb = now + Hands.NextReaction();
            }
            offset = new Vector2(thumbSteer * JoystickRadius(), 0f) + thumbWobble;
        }
        var pressAt = new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * KeyboardWalk.PressHeight);
        stick.Hold(ref input, pressAt, offset);
    }

    /// <summary>What the lamp said a reaction ago.</summary>
    bool React(World world, bool says)
    {
        var now = world.Clock.ElapsedPrecise;
        if (says != lampSays)
        {
            lampSays = says;
            lampChangedAt = now;
        }
        if (now - lampChangedAt >= Reaction) acting = lampSays;
        return acting;
    }

    bool RedLampLit()
    {
        var red = Level.redLight;
        if (!red.Alive()) return !Level.isGreenLight;
        return red!.color.Equals(GreenLightRedLight.LampRed);
    }

    float JoystickRadius()
    {
        var stick = human?.joystick;
        var bg = stick.Alive() ? stick!.background : null;
        if (bg.Alive())
        {
            var r = bg!.ScreenRect;
            var radius = MathF.Min(r.Width, r.Height) * 0.5f;
            if (radius > 0f) return radius;
        }
        return 100f;
    }

    /// <summary>Joystick x that keeps the path ahead clear, in the contestant's −0.5..0.5.</summary>
    float Steer(World world)
    {
        var p = human!.Transform.Position;
        GatherHazards(world);
        CollectNear(p);
        if (nearCount == 0)
        {
            hasTarget = false;
            return 0f;
        }
        if (!hasTarget || !lanes.Clear(p, targetX))
        {
            targetX = lanes.Pick(p);
            hasTarget = true;
        }
        return Math.Clamp((targetX - p.X) * SteerGain, -MaxSteer, MaxSteer);
    }

    bool ILaneGround.Blocked(float x, float z)
    {
        for (var i = 0; i < nearCount; i++)
        {
            var h = near[i];
            var dx = x - h.X;
            var dz = z - h.Y;
            var r = h.Z + Clearance;
            if (dx * dx + dz * dz < r * r) return true;
        }
        return false;
    }

    // The field is flat.
    float ILaneGround.Leap(float x, float z) => 0f;

    void CollectNear(Vector3 p)
    {
        nearCount = 0;
        var zMin = p.Z - 2f;
        var zMax = p.Z + Lookahead + 2f;
        for (var i = 0; i < mines.Length; i++)
        {
            var m = mines[i];
            if (!m.Alive() || m.IsSpent || !m.SceneObject.ActiveInHierarchy) continue;
            Add(m.Transform.Position, mineError[i], mineRadius[i], zMin, zMax);
        }
        for (var i = 0; i < saws.Length; i++)
        {
            var s = saws[i];
            if (!s.Alive() || !s.ActiveInHierarchy) continue;
            Add(s.Transform.Position, sawError[i], sawRadius[i], zMin, zMax);
        }
    }

    void Add(Vector3 at, Vector2 error, float radius, float zMin, float zMax)
    {
        if (at.Z < zMin || at.Z > zMax || nearCount >= near.Length) return;
        near[nearCount++] = new Vector3(at.X + error.X, at.Z + error.Y, radius);
    }

    Vector2[] Misjudged(int count)
    {
        var errors = new Vector2[count];
        if (!HumanMode) return errors;
        for (var i = 0; i < count; i++) errors[i] = new Vector2(Hands.Gauss(JudgeSpread), Hands.Gauss(JudgeSpread));
        return errors;
    }

    void GatherHazards(World world)
    {
        if (hazardsGathered) return;
        hazardsGathered = true;
        var found = new List<Mine>();
        world.FindObjectsOfType(found, includeInactive: true);
        mines = found.ToArray();
        mineRadius = new float[mines.Length];
        for (var i = 0; i < mines.Length; i++) mineRadius[i] = Radius(mines[i].SceneObject);
        saws = Level.poolSaw.ToArray();
        sawRadius = new float[saws.Length];
        for (var i = 0; i < saws.Length; i++) sawRadius[i] = Radius(saws[i]);
        mineError = Misjudged(mines.Length);
        sawError = Misjudged(saws.Length);
    }

    /// <summary>The reach of a hazard's trigger on the ground, from its largest collider.</summary>
    static float Radius(SceneObject o)
    {
        var list = new List<Collider>();
        o.GetComponentsInChildren(list, includeInactive: true);
        var r = 0.5f;
        foreach (var c in list)
        {
            var scale = MathF.Max(c.Transform.LossyScale.X, c.Transform.LossyScale.Z);
            var reach = c switch
            {
                SphereCollider s => s.Radius,
                CapsuleCollider k => k.Radius,
                BoxCollider b => MathF.Max(b.Size.X, b.Size.Z) * 0.5f,
                _ => 0.5f,
            } * scale + MathF.Sqrt(c.Center.X * c.Center.X + c.Center.Z * c.Center.Z) * scale;
            r = MathF.Max(r, reach);
        }
        return r;
    }
}
