using NineTrials.Engine;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Actors;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.GlassBridge;

/// <summary>
/// One pane of the bridge. It holds whoever lands on it only when its row picked it as the safe
/// one; otherwise it shatters and the contestant falls. While the level has a save left, a wrong
/// pane under the player's contestant cracks first and gives way <see cref="CrackTime"/> later,
/// which is the moment to hop across to the other pane of the row. A broken pane keeps its
/// trigger, so a later contestant that lands on the hole falls the same way.
/// </summary>
public sealed class Glass : Component
{
    /// <summary>How long a cracked pane holds: a slow reaction (0.45 s) and the press fit, a flurry of guesses seldom does.</summary>
    public const float CrackTime = 0.75f;

    public Material? colorBlink;
    public Material? colorNormal;
    /// <summary>A frame shown with the flash, so the flash does not rest on colour alone.</summary>
    public SceneObject? outline;
    /// <summary>The visible glass; switched off once the pane is broken.</summary>
    public Renderer? render;
    public Collider? mCollider;
    /// <summary>Shards and the breaking sound, inactive until the pane breaks.</summary>
    public SceneObject? glassBroken;
    /// <summary>The cracks drawn over a pane that is about to give way.</summary>
    public SceneObject? cracks;
    public float durationBlink;
    public bool canDestroy = true;
    public bool isFinal;
    public bool isMarked;
    public bool hasPlayer;

    // When the current flash goes out; a flash is a look and a time, not a sequence, so lighting the
    // rows allocates nothing.
    [NotCopied] double litUntil = double.NegativeInfinity;
    [NotCopied] bool lit;
    [NotCopied] double givesWayAt;
    [NotCopied] MoveLeftRight? crackedUnder;

    public bool IsBroken => render != null && !render.Enabled;

    /// <summary>The pane is showing its flash.</summary>
    public bool IsLit => lit;

    /// <summary>Cracked under the player's contestant and about to give way.</summary>
    public bool IsCracking => crackedUnder != null;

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
        if (crackedUnder != null && Time.ElapsedPrecise >= givesWayAt) GiveWay();
        if (!lit || Time.ElapsedPrecise < litUntil) return;
        lit = false;
        if (render.Alive()) render.sharedMaterial = colorNormal;
        if (outline.Alive()) outline.SetActive(false);
    }

    /// <summary>The crack's time is up: the pane breaks, and drops the contestant unless it is already hopping off.</summary>
    public void GiveWay()
    {
        var jumper = crackedUnder;
        Broken();
        if (jumper == null || jumper.IsHoppingAcross) return;
        var who = jumper.GetComponent<BridgeContestant>();
        if (who != null && !who.isDead) who.DieGlass();
    }

    void Crack(MoveLeftRight jumper)
    {
        crackedUnder = jumper;
        givesWayAt = Time.ElapsedPrecise + CrackTime;
        if (cracks.Alive()) cracks.SetActive(true);
        jumper.StandOn(this);
    }

    public void Broken()
    {
        if (crackedUnder != null)
        {
            crackedUnder.StandOn(null);
            crackedUnder = null;
        }
        if (cracks.Alive()) cracks.SetActive(false);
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
            var jumper = player.GetComponent<MoveLeftRight>();
            var road = GlassRoad.mInstance;
            if (jumper != null && !IsBroken && crackedUnder == null && road.Alive() && road.Forgives && road.TakeSave())
            {
                Crack(jumper);
                return;
            }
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
