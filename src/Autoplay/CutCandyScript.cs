using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.Physics;
using NineTrials.Game.Challenges.CandyCutting;

namespace NineTrials.Autoplay;

/// <summary>
/// A player of candy cutting: it taps start, then holds the button and puts the needle on one
/// loose fragment after another along the outline, as a careful player would.
/// <list type="bullet">
/// <item>win: scrapes every fragment that touches the shape's outline and never the shape.</item>
/// <item>lose: scrapes a few fragments, then puts the needle on the shape.</item>
/// <item>timeout: scrapes a few fragments and stops, so the clock runs out.</item>
/// </list>
/// A rating popup after the win gets three stars, so an unattended run never opens a browser.
/// Nothing here allocates per frame.
/// </summary>
[ChallengeScript(typeof(CutCandy))]
public sealed class CutCandyScript : ScriptedPlayer<CutCandy>
{
    /// <summary>Frames the needle stays on a fragment before it lifts and moves on: brisk, but each one is seen to go.</summary>
    const int FramesPerFragment = 3;
    /// <summary>Fragments the lose and time-out players take before they stop or slip.</summary>
    const int FewFragments = 6;
    /// <summary>Seconds a player looks before the first scrape, and before picking a star.</summary>
    const float LookSeconds = 0.6f, ReadSeconds = 1f;

    /// <summary>The star a scripted player gives: enough to be asked no more, too few to open the store page.</summary>
    const int Stars = 3;

    readonly List<Collider> near = new(16);

    Vector2 aim;
    bool hasAim;
    int hold;
    int taken;
    bool rated;
    double runningSince = -1, popupSince = -1;

    public CutCandyScript(AutoplayMode mode, CutCandy level) : base(mode, level) { }

    /// <summary>Fragments this player has put the needle on.</summary>
    public int Taken => taken;

    protected override void Play(World world, ref RawInput input)
    {
        if (runningSince < 0) runningSince = world.Clock.ElapsedPrecise;
        if (world.Clock.ElapsedPrecise - runningSince < LookSeconds) { input.PointerHeld = false; return; }
        Scrape(world, ref input);
    }

    protected override void WhileOver(World world) => RateIfAsked(world);

    void Scrape(World world, ref RawInput input)
    {
        var stop = Mode != AutoplayMode.Win && taken >= FewFragments;
        if (stop && Mode == AutoplayMode.Timeout) { input.PointerHeld = false; return; }
        if (hasAim && hold > 0)
        {
            hold--;
            Press(ref input, aim);
            return;
        }
        // Lift between fragments: a held jump would drag the needle across whatever lies between.
        if (input.PointerHeld)
        {
            input.PointerHeld = false;
            return;
        }
        Vector3 target;
        if (stop)
        {
            if (!ShapePoint(out target)) { input.PointerHeld = false; return; }
        }
        else if (!NextFragment(out target))
        {
            input.PointerHeld = false;
            return;
        }
        var cam = Level.mCamera;
        if (cam == null) { input.PointerHeld = false; return; }
        var p = cam.WorldToScreenPoint(target, world.Screen.Width, world.Screen.Height);
        aim = new Vector2(p.X, p.Y);
        hasAim = true;
        hold = FramesPerFragment - 1;
        if (!stop) taken++;
        Press(ref input, aim);
    }

    static void Press(ref RawInput input, Vector2 at)
    {
        input.PointerHeld = true;
        input.PointerPosition = at;
    }

    /// <summary>The middle of an untouched fragment that still keeps a piece of the outline from being free.</summary>
    bool NextFragment(out Vector3 target)
    {
        target = default;
        var candy = Level.CurrentCandy;
        if (!candy.Alive()) return false;
        var pieces = candy!.listBorderPieces;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece == null || piece.isDone) continue;
            near.Clear();
            Physics.OverlapSphere(piece.Transform.Position, piece.radiusCheck, near, piece.layer, includeTriggers: true);
            for (var k = 0; k < near.Count; k++)
            {
                var c = near[k];
                var body = c.AttachedRigidBody;
                if (body != null && !body.IsKinematic) continue; // already falling
                target = c.Transform.TransformPoint(c.Center);
                return true;
            }
        }
        return false;
    }

    /// <summary>The middle of a piece of the shape.</summary>
    bool ShapePoint(out Vector3 target)
    {
        target = default;
        var candy = Level.CurrentCandy;
        if (!candy.Alive() || candy!.listBorderPieces.Count == 0) return false;
        var piece = candy.listBorderPieces[0];
        var box = piece.GetComponent<BoxCollider>();
        target = box != null ? box.Transform.TransformPoint(box.Center) : piece.Transform.Position;
        return true;
    }

    void RateIfAsked(World world)
    {
        if (rated) return;
        var popup = Level.ratePopup;
        if (!popup.Alive() || !popup!.root.Alive() || !popup.root!.ActiveInHierarchy) return;
        if (popupSince < 0) popupSince = world.Clock.ElapsedPrecise;
        if (world.Clock.ElapsedPrecise - popupSince < ReadSeconds) return;
        if (popup.starButtons.Length < Stars) return;
        var star = popup.starButtons[Stars - 1];
        if (!star.Alive()) return;
        rated = true;
        Tap.Start(star!.Rect.ScreenRect.Center);
    }
}
