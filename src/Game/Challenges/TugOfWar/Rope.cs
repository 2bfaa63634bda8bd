using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Physics;

namespace NineTrials.Game.Challenges.TugOfWar;

/// <summary>
/// The rope between the teams: kinematic segments that ride along with the team holding them,
/// until <see cref="Break"/> hands them to physics.
/// </summary>
public sealed class Rope : Component
{
    /// <summary>Segments in order along the rope; kinematic, no gravity and collider off while whole.</summary>
    public List<SceneObject> pieces = new();
    /// <summary>The team the rope moves with while it is whole.</summary>
    public Transform? follow;

    [NotCopied] Vector3 offset;
    [NotCopied] bool hasOffset;
    [NotCopied] bool broken;

    public bool IsBroken => broken;

    /// <summary>From now on the rope keeps its present offset from <paramref name="team"/>.</summary>
    public void Follow(Transform? team)
    {
        follow = team;
        if (team == null) return;
        offset = Transform.Position - team.Position;
        hasOffset = true;
    }

    protected override void OnStart()
    {
        if (!hasOffset && follow.Alive()) Follow(follow);
    }

    protected override void OnLateFrame()
    {
        if (broken || !hasOffset || !follow.Alive()) return;
        Transform.Position = follow.Position + offset;
    }

    public void Break()
    {
        broken = true;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (!p.Alive()) continue;
            var body = p.GetComponent<RigidBody>();
            if (body != null)
            {
                body.IsKinematic = false;
                body.UseGravity = true;
            }
            var collider = p.GetComponent<Collider>();
            if (collider != null) collider.Enabled = true;
        }
    }
}
