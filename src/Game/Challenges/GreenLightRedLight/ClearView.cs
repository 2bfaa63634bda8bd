using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Actors;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.GreenLightRedLight;

/// <summary>
/// Keeps the player's contestant in sight through the crowd: a contestant standing between the
/// camera and the player fades to a ghost until it is out of the way. The ghost looks are made
/// once, when play starts; a frame only swaps materials when a contestant crosses the line.
/// </summary>
public sealed class ClearView : Component
{
    /// <summary>How close to the line from the camera to the player a body may come before it fades.</summary>
    public const float Reach = 0.8f;
    /// <summary>How much of a faded body still shows.</summary>
    public const float GhostAlpha = 0.3f;
    /// <summary>Heights on a body (feet to head) and on the player (legs and chest) that the lines are judged by.</summary>
    static readonly float[] BodyHeights = { 0.3f, 1.0f, 1.7f };
    static readonly float[] PlayerHeights = { 0.4f, 1.3f };

    public Player? player;
    public List<Player> crowd = new();

    [NotCopied] Renderer[][] parts = Array.Empty<Renderer[]>();
    [NotCopied] Material?[][] own = Array.Empty<Material?[]>(), ghost = Array.Empty<Material?[]>();
    [NotCopied] bool[] faded = Array.Empty<bool>();

    /// <summary>Whether crowd member <paramref name="i"/> is faded now.</summary>
    public bool IsFaded(int i) => i < faded.Length && faded[i];

    protected override void OnStart()
    {
        var ghosts = new Dictionary<Material, Material>();
        var found = new List<Renderer>();
        parts = new Renderer[crowd.Count][];
        own = new Material?[crowd.Count][];
        ghost = new Material?[crowd.Count][];
        faded = new bool[crowd.Count];
        for (var i = 0; i < crowd.Count; i++)
        {
            found.Clear();
            if (crowd[i].Alive()) crowd[i].SceneObject.GetComponentsInChildren(found, includeInactive: true);
            parts[i] = found.ToArray();
            own[i] = new Material?[parts[i].Length];
            ghost[i] = new Material?[parts[i].Length];
            for (var k = 0; k < parts[i].Length; k++)
            {
                var m = parts[i][k].sharedMaterial;
                own[i][k] = m;
                if (m == null) continue;
                if (!ghosts.TryGetValue(m, out var g))
                {
                    g = new Material(m) { Transparent = true, Color = m.Color.WithAlpha(m.Color.a * GhostAlpha) };
                    ghosts[m] = g;
                }
                ghost[i][k] = g;
            }
        }
    }

    protected override void OnFrame()
    {
        var cam = CameraControl.Instance;
        if (!cam.Alive() || !player.Alive()) return;
        var from = cam.Transform.Position;
        var feet = player!.Transform.Position;
        for (var i = 0; i < crowd.Count; i++)
        {
            var c = crowd[i];
            var inWay = false;
            if (c.Alive() && c.SceneObject.ActiveInHierarchy)
                foreach (var h in PlayerHeights)
                    inWay |= InTheWay(c.Transform.Position, from, feet + new Vector3(0f, h, 0f));
            if (inWay != faded[i]) Fade(i, inWay);
        }
    }

    static bool InTheWay(Vector3 at, Vector3 from, Vector3 to)
    {
        var line = to - from;
        var lengthSquared = line.LengthSquared();
        if (lengthSquared < 1e-6f) return false;
        foreach (var h in BodyHeights)
        {
            var p = at + new Vector3(0f, h, 0f);
            var t = Vector3.Dot(p - from, line) / lengthSquared;
            // Only between the two: a body behind the player or behind the camera hides nothing.
            if (t <= 0f || t >= 0.97f) continue;
            if (Vector3.DistanceSquared(p, from + t * line) < Reach * Reach) return true;
        }
        return false;
    }

    void Fade(int i, bool on)
    {
        faded[i] = on;
        var r = parts[i];
        var look = on ? ghost[i] : own[i];
        for (var k = 0; k < r.Length; k++)
            if (r[k].Alive() && look[k] != null) r[k].sharedMaterial = look[k];
    }
}
