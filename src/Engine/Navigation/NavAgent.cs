using System.Numerics;

namespace NineTrials.Engine.Navigation;

/// <summary>
/// Walks its object along grid paths at <see cref="speed"/>, turning to face the way it goes.
/// A destination that cannot be reached leaves the agent where it stands.
/// </summary>
public sealed class NavAgent : Component
{
    public NavSurface? surface;            // found in the scene when left empty
    public float speed = 3.5f;             // units per second
    public float angularSpeed = 540f;      // degrees per second while turning to the path
    public float stoppingDistance;
    public bool updateRotation = true;

    // Sized for a long path up front, so the first long walk grows nothing mid-game.
    [NotCopied] readonly List<Vector3> corners = new(64);
    [NotCopied] int next;
    [NotCopied] bool moving;
    [NotCopied] bool warnedNoPath;
    [NotCopied] Vector3 destination;

    /// <summary>Raised once when the agent reaches its destination.</summary>
    public event Action<NavAgent>? Arrived;

    public bool IsStopped => !moving;
    public bool HasArrived { get; private set; }
    public NavPathStatus PathStatus { get; private set; }
    public Vector3 Destination => destination;
    public IReadOnlyList<Vector3> Corners => corners;

    public float RemainingDistance
    {
        get
        {
            if (!moving) return 0f;
            var p = Transform.Position;
            var sum = Flat(corners[next] - p).Length();
            for (var i = next + 1; i < corners.Count; i++) sum += Flat(corners[i] - corners[i - 1]).Length();
            return sum;
        }
    }

    /// <summary>Plans a path and sets off; false (and standing still) when there is none.</summary>
    public bool SetDestination(Vector3 target)
    {
        destination = target;
        HasArrived = false;
        var s = surface ??= SceneObject.World?.FindObjectOfType<NavSurface>();
        if (s == null)
        {
            PathStatus = NavPathStatus.Invalid;
            Halt();
            Warn($"{Name}: no navigation surface in the scene; staying put.");
            return false;
        }
        PathStatus = s.Grid.FindPath(Transform.Position, target, corners);
        if (PathStatus != NavPathStatus.Complete)
        {
            Halt();
            Warn($"{Name}: no path to ({target.X:0.##}, {target.Z:0.##}); staying put.");
            return false;
        }
        warnedNoPath = false;
        next = 1;
        moving = corners.Count > 1;
        if (!moving) Arrive();
        return true;
    }

    /// <summary>Stops where it stands and forgets the path.</summary>
    public void Stop() => Halt();

    void Halt()
    {
        moving = false;
        corners.Clear();
        next = 0;
    }

    // One warning per run of failures: a patrol that keeps picking a walled-off point says so once.
    void Warn(string message)
    {
        if (warnedNoPath) return;
        warnedNoPath = true;
        Log.Warn(message);
    }

    protected override void OnFrame()
    {
        if (!moving) return;
        var step = speed * Time.DeltaTime;
        var p = Transform.Position;
        var heading = Vector3.Zero;
        while (step > 0f && next < corners.Count)
        {
            var target = corners[next];
            target.Y = p.Y;
            var d = Flat(target - p);
            var len = d.Length();
            if (len > 1e-6f) heading = d / len;
            var last = next == corners.Count - 1;
            var stopAt = last ? MathF.Max(0f, stoppingDistance) : 0f;
            if (len - stopAt <= step)
            {
                var reach = MathF.Max(0f, len - stopAt);
                p += len > 1e-6f ? d / len * reach : Vector3.Zero;
                step -= reach;
                next++;
                if (last) break;
            }
            else
            {
                p += d / len * step;
                step = 0f;
            }
        }
        Transform.Position = p;
        if (updateRotation && heading != Vector3.Zero) Face(heading);
        if (next >= corners.Count)
        {
            Halt();
            Arrive();
        }
    }

    void Arrive()
    {
        HasArrived = true;
        Arrived?.Invoke(this);
    }

    void Face(Vector3 heading)
    {
        var want = MathEx.LookRotation(heading, Vector3.UnitY);
        var have = Transform.Rotation;
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(have, want)), 0f, 1f));
        var maxTurn = angularSpeed * MathF.PI / 180f * Time.DeltaTime;
        Transform.Rotation = angle <= maxTurn || angle < 1e-5f ? want : Quaternion.Slerp(have, want, maxTurn / angle);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
