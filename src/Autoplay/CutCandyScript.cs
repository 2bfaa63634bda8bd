using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Game.Challenges.CandyCutting;

namespace NineTrials.Autoplay;

/// <summary>
/// A player of candy cutting: it taps start, then holds the button and puts the needle on one
/// loose fragment after another along the outline, as a careful player would.
/// <list type="bullet">
/// <item>win: scrapes every fragment that lies against the shape and never the shape.</item>
/// <item>human: the same, at a person's pace: it lifts the needle, moves it over to the nearest
/// lighter fragment still against a dark stretch of the line, puts it down a few pixels off where it
/// aimed, and moves on only a reaction after it sees the fragment crack loose.</item>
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
    /// <summary>How fast a careful hand carries the lifted needle from one fragment to the next, in pixels a second.</summary>
    const float HandPace = 420f;
    /// <summary>How far from where it aims the needle comes down (one standard deviation, pixels)...</summary>
    const float AimSpread = 2.5f;
    /// <summary>...but a person takes more care where the shape is close: the spread is at most this share of the room
    /// between the aim and the shape's edge on screen, and the last stretch there goes this much slower.</summary>
    const float CareShare = 0.4f, CarePace = 0.35f;
    /// <summary>However careful, a hand is never steadier than this (pixels).</summary>
    const float SteadiestSpread = 1f;
    /// <summary>How often a press slips, and how wide a slip goes (pixels).</summary>
    const float SlipChance = 0.02f, SlipSpread = 7f;

    /// <summary>The star a scripted player gives: enough to be asked no more, too few to open the store page.</summary>
    const int Stars = 3;

    Vector2 aim;
    bool hasAim;
    int hold;
    int taken;
    bool rated;
    double runningSince = -1, popupSince = -1;

    // The human hand: where the pointer is, the fragment it goes for and what it has seen of it.
    Vector2 hand;
    bool handPlaced, pressing;
    CandyPiece? goalPiece;
    int goalHolder;
    double pressedAt;
    float patience, spread;
    Seen<bool> goalThere;

    public CutCandyScript(AutoplayMode mode, CutCandy level) : base(mode, level) { }

    /// <summary>Fragments this player has put the needle on.</summary>
    public int Taken => taken;

    protected override void Play(World world, ref RawInput input)
    {
        if (runningSince < 0) runningSince = world.Clock.ElapsedPrecise;
        if (world.Clock.ElapsedPrecise - runningSince < LookSeconds) { input.PointerHeld = false; return; }
        if (HumanMode) ScrapeByHand(world, ref input);
        else Scrape(world, ref input);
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
        else if (!NextHolder(Vector2.Zero, nearest: false, out var piece, out var k))
        {
            input.PointerHeld = false;
            return;
        }
        else target = Level.CurrentCandy!.Transform.TransformPoint(piece!.holderMiddles[k]);
        aim = ScreenOf(world, target);
        hasAim = true;
        hold = FramesPerFragment - 1;
        if (!stop) taken++;
        Press(ref input, aim);
    }

    /// <summary>
    /// The human hand: lifted, it travels to the next fragment at a person's pace; down, it stays
    /// until it has seen the fragment go, a reaction late, or gives up on a miss and aims again.
    /// </summary>
    void ScrapeByHand(World world, ref RawInput input)
    {
        var now = world.Clock.ElapsedPrecise;
        if (!handPlaced)
        {
            hand = input.PointerPosition;
            handPlaced = true;
        }
        if (pressing)
        {
            var there = goalPiece.Alive() && goalPiece!.Holds(goalHolder);
            var seenThere = goalThere.Update(now, there, Hands);
            if (seenThere && now - pressedAt < patience)
            {
                Press(ref input, hand);
                return;
            }
            // Gone (or still there after a good look: the needle missed it); lift and look again.
            pressing = false;
            goalPiece = null;
        }
        input.PointerHeld = false;
        input.PointerPosition = hand;
        if (goalPiece == null)
        {
            if (!NextHolder(hand, nearest: true, out goalPiece, out goalHolder)) return;
            var candy = Level.CurrentCandy!.Transform;
            var middle = candy.TransformPoint(goalPiece!.holderMiddles[goalHolder]);
            var centre = ScreenOf(world, middle);
            // The room to the shape as it looks on screen: the distance to the outline, seen from above.
            var room = Vector2.Distance(centre, ScreenOf(world, middle + new Vector3(goalPiece.holderRoom[goalHolder], 0f, 0f)));
            spread = Math.Clamp(CareShare * room, SteadiestSpread, AimSpread);
            // Now and then the hand slips, careful or not.
            if (Hands.Slips(SlipChance)) spread = SlipSpread;
            aim = centre + new Vector2(Hands.Gauss(spread), Hands.Gauss(spread));
        }
        // A careful aim slows down for the last few pixels.
        var pace = spread < AimSpread && Vector2.Distance(aim, hand) < 4f * AimSpread ? HandPace * CarePace : HandPace;
        var step = pace * world.Clock.DeltaTime;
        var to = aim - hand;
        if (to.Length() > step)
        {
            hand += Vector2.Normalize(to) * step;
            input.PointerPosition = hand;
            return;
        }
        hand = aim;
        pressing = true;
        pressedAt = now;
        patience = 3f * Hands.NextReaction();
        goalThere = default;
        goalThere.Update(now, true, Hands);
        taken++;
        Press(ref input, hand);
    }

    static void Press(ref RawInput input, Vector2 at)
    {
        input.PointerHeld = true;
        input.PointerPosition = at;
    }

    Vector2 ScreenOf(World world, Vector3 target)
    {
        var cam = Level.mCamera;
        if (cam == null) return Vector2.Zero;
        var p = cam.WorldToScreenPoint(target, world.Screen.Width, world.Screen.Height);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// A fragment still lying against a stretch of the outline that is not yet free: the first one,
    /// or the one whose middle is nearest <paramref name="from"/> on screen.
    /// </summary>
    bool NextHolder(Vector2 from, bool nearest, out CandyPiece? piece, out int holder)
    {
        piece = null;
        holder = -1;
        var candy = Level.CurrentCandy;
        var cam = Level.mCamera;
        if (!candy.Alive() || cam == null) return false;
        var screen = World.Current.Screen;
        var best = float.MaxValue;
        var pieces = candy!.listBorderPieces;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p == null || p.isDone) continue;
            for (var k = 0; k < p.holders.Count; k++)
            {
                if (!p.Holds(k)) continue;
                if (!nearest) { piece = p; holder = k; return true; }
                var s = cam.WorldToScreenPoint(candy.Transform.TransformPoint(p.holderMiddles[k]), screen.Width, screen.Height);
                var d = Vector2.DistanceSquared(new Vector2(s.X, s.Y), from);
                if (d >= best) continue;
                best = d;
                piece = p;
                holder = k;
            }
        }
        return piece != null;
    }

    /// <summary>The middle of a piece of the shape.</summary>
    bool ShapePoint(out Vector3 target)
    {
        target = default;
        var candy = Level.CurrentCandy;
        if (!candy.Alive() || candy!.listBorderPieces.Count == 0) return false;
        var piece = candy.listBorderPieces[0];
        var box = piece.GetComponent<NineTrials.Engine.Physics.BoxCollider>();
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
