using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.Physics;
using NineTrials.Engine.UI;
using NineTrials.Game.Challenges.CandyCutting;
using NineTrials.Game.Core;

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
public sealed class CutCandyScript : IChallengeScript
{
    /// <summary>Frames the needle stays on a fragment before it lifts and moves on: brisk, but each one is seen to go.</summary>
    const int FramesPerFragment = 3;
    /// <summary>Fragments the lose and time-out players take before they stop or slip.</summary>
    const int FewFragments = 6;
    /// <summary>Seconds a player looks before the first scrape, and before picking a star.</summary>
    const float LookSeconds = 0.6f, ReadSeconds = 1f;

    readonly AutoplayMode mode;
    readonly CutCandy level;
    readonly List<Collider> near = new(16);
    readonly List<Button> buttons = new();

    ScriptTap tap;
    Vector2 aim;
    bool hasAim;
    int hold;
    int taken;
    bool rated;
    double runningSince = -1, popupSince = -1;

    public CutCandyScript(AutoplayMode mode, CutCandy level)
    {
        this.mode = mode;
        this.level = level;
    }

    /// <summary>Fragments this player has put the needle on.</summary>
    public int Taken => taken;

    public void Poll(World world, ref RawInput input)
    {
        if (tap.Step(ref input)) return;
        var gm = GameManager.Instance;
        if (!gm.Alive() || !level.Alive()) { input.PointerHeld = false; return; }
        switch (gm!.gameState)
        {
            case GameState.Start:
                input.PointerHeld = false;
                var gui = GUIManager.Instance;
                if (gui.Alive() && gui!.playButton.Alive() && gui.playButton!.ActiveInHierarchy)
                    tap.Start(new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.5f));
                return;
            case GameState.Running:
                if (runningSince < 0) runningSince = world.Clock.ElapsedPrecise;
                if (world.Clock.ElapsedPrecise - runningSince < LookSeconds) { input.PointerHeld = false; return; }
                Play(world, ref input);
                return;
            default:
                input.PointerHeld = false;
                RateIfAsked(world);
                return;
        }
    }

    void Play(World world, ref RawInput input)
    {
        var stop = mode != AutoplayMode.Win && taken >= FewFragments;
        if (stop && mode == AutoplayMode.Timeout) { input.PointerHeld = false; return; }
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
        var cam = level.mCamera;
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
        var candy = level.CurrentCandy;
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
        var candy = level.CurrentCandy;
        if (!candy.Alive() || candy!.listBorderPieces.Count == 0) return false;
        var piece = candy.listBorderPieces[0];
        var box = piece.GetComponent<BoxCollider>();
        target = box != null ? box.Transform.TransformPoint(box.Center) : piece.Transform.Position;
        return true;
    }

    void RateIfAsked(World world)
    {
        if (rated) return;
        var popup = level.ratePopup;
        if (!popup.Alive() || !popup!.root.Alive() || !popup.root!.ActiveInHierarchy) return;
        if (popupSince < 0) popupSince = world.Clock.ElapsedPrecise;
        if (world.Clock.ElapsedPrecise - popupSince < ReadSeconds) return;
        buttons.Clear();
        popup.root.GetComponentsInChildren(buttons);
        for (var i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].Name != "Star_3") continue;
            var rect = buttons[i].GetComponent<UiRect>();
            if (rect == null) continue;
            rated = true;
            tap.Start(rect.ScreenRect.Center);
            return;
        }
    }
}
