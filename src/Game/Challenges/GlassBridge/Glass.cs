using NineTrials.Engine;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Actors;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.GlassBridge;

/// <summary>
/// One pane of the bridge. It holds whoever lands on it only when its row picked it as the safe
/// one; otherwise it shatters and the contestant falls. A broken pane keeps its trigger, so a
/// later contestant that lands on the hole falls the same way.
/// </summary>
public sealed class Glass : Component
{
    public Material? colorBlink;
    public Material? colorNormal;
    /// <summary>A frame shown with the flash, so the flash does not rest on colour alone.</summary>
    public SceneObject? outline;
    /// <summary>The visible glass; switched off once the pane is broken.</summary>
    public Renderer? render;
    public Collider? mCollider;
    /// <summary>Shards and the breaking sound, inactive until the pane breaks.</summary>
    public SceneObject? glassBroken;
    public float durationBlink;
    public bool canDestroy = true;
    public bool isFinal;
    public bool isMarked;
    public bool hasPlayer;

    // When the current flash goes out; a flash is a look and a time, not a sequence, so lighting the
    // rows allocates nothing.
    [NotCopied] double litUntil = double.NegativeInfinity;
    [NotCopied] bool lit;

    public bool IsBroken => render != null && !render.Enabled;

    /// <summary>The pane is showing its flash.</summary>
    public bool IsLit => lit;

    /// <summary>Lights the pane for the level's blink time (a new flash restarts the time).</summary>
    public void Blink()
    {
        var road = GlassRoad.mInstance;
        if (road.Alive()) durationBlink = road.durationBlink;
        if (IsBroken) return;
        if (render.Alive()) render.sharedMaterial = colorBlink;
        if (outline.Alive()) outline.SetActive(true);
        lit = true;
        litUntil = Time.ElapsedPrecise + durationBlink;
    }

    protected override void OnFrame()
    {
        if (!lit || Time.ElapsedPrecise < litUntil) return;
        lit = false;
        if (render.Alive()) render.sharedMaterial = colorNormal;
        if (outline.Alive()) outline.SetActive(false);
    }

    public void Broken()
    {
        if (IsBroken) return;
        if (render.Alive())
        {
            render.sharedMaterial = colorNormal;
            render.Enabled = false;
        }
        lit = false;
        if (outline.Alive()) outline.SetActive(false);
        if (glassBroken.Alive()) glassBroken.SetActive(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var player = other.GetComponent<BridgeContestant>();
        if (player == null) return;
        hasPlayer = true;
        if (canDestroy)
        {
            hasPlayer = false;
            Broken();
            player.DieGlass();
            return;
        }
        player.lastPoint = player.Transform.Position;
        if (isFinal) player.ArrivedGoalGlass();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<BridgeContestant>() != null) hasPlayer = false;
    }
}
