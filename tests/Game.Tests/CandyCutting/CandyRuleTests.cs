/*
 * Plays the candy-cutting level headless, frame by frame, and checks what a held pointer does to
 * the fragments, the border pieces and the outcome. The tests that play build a Level4Fixture,
 * call Launch and then Start, aim at a world point with HoldOver, step the host, and read bodies,
 * meshes, events and game state. HoldOver only swaps the input source, so nothing reacts until a
 * frame runs. The last test needs no level: it wires one CandyPiece to bare rigid bodies in a
 * world of its own.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Hosting;
using NineTrials.Engine.Input;
using NineTrials.Engine.Physics;
using NineTrials.Game.Challenges.CandyCutting;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.CandyCutting;

/// <summary>The rules of a single frame and the round's candy, in the real scene.</summary>
public sealed class CandyRuleTests
{
    [Fact]
    public void The_start_hint_names_the_keys_and_the_button_that_slow_the_pointer()
    {
        using var f = new Level4Fixture();
        f.Launch();
        var hint = f.World.Find("Hint")!.GetComponent<NineTrials.Engine.UI.Label>()!;
        Assert.Equal(Level4Scene.Hint, hint.text);
        // The words are the input map's own precise controls.
        var map = new InputMap();
        // A fresh map holds the default bindings, so rebinding either precise control without
        // rewording the hint fails here.
        Assert.Equal(new[] { Key.LeftShift }, map.Precise);
        Assert.Equal(new[] { PadButton.X }, map.PadPrecise);
        Assert.Contains("hold Shift or pad X to go slow", hint.text);
        Assert.Contains("arrows", hint.text);
    }

    [Fact]
    public void The_untouched_candy_is_one_mesh_and_a_released_fragment_leaves_it_to_be_drawn_alone()
    {
        using var f = new Level4Fixture();
        f.Launch();
        f.Start();
        var slab = f.Candy.GetComponent<NineTrials.Engine.Rendering.MeshRenderer>()!;
        // Only renderers that are active and enabled count as drawn, so a fragment may own one as
        // long as it stays off while the slab draws in its place.
        var drawn = f.Candy.SceneObject.GetComponentsInChildren<NineTrials.Engine.Rendering.MeshRenderer>(true).Where(r => r.IsActiveAndEnabled).ToList();
        Assert.Equal(new[] { slab }, drawn);
        var fragment = f.FragmentsAround(f.Candy.listBorderPieces[0])[0];
        var own = fragment.GetComponent<NineTrials.Engine.Rendering.MeshRenderer>()!;
        // Counts index triples whose first two indices differ. A triple such as 5, 5, 5 has no
        // area and draws nothing, so triangles collapsed in place drop out of the count even if
        // the array keeps its length.
        int Faces() { var t = slab.mesh!.Triangles; var k = 0; for (var i = 0; i < t.Length; i += 3) if (t[i] != t[i + 1]) k++; return k; }
        var before = Faces();
        var version = slab.mesh!.Version;

        f.HoldOver(Level4Fixture.Middle(fragment));
        f.Host.RunFrames(2);
        Assert.False(fragment.AttachedRigidBody!.IsKinematic);
        Assert.True(own.IsActiveAndEnabled);
        // The slab must lose exactly the fragment's own triangles: a fragment mesh of 36 indices
        // would lower the count by 12.
        Assert.Equal(before - own.mesh!.Triangles.Length / 3, Faces());
        // Two frames ran with the pointer held, yet the version rises by one, so the slab is
        // rewritten for the release and not once per held frame.
        Assert.Equal(version + 1, slab.mesh.Version);
    }

    [Fact]
    public void A_touch_releases_the_fragment_once_and_a_touch_off_the_candy_changes_nothing()
    {
        using var f = new Level4Fixture();
        f.Launch();
        f.Start();
        var piece = f.Candy.listBorderPieces[0];
        // Fetched before any touch, because FragmentsAround lists only holders that are still
        // kinematic.
        var fragment = f.FragmentsAround(piece)[0];
        var body = fragment.AttachedRigidBody!;
        var crack = fragment.GetComponent<AudioSource>()!;

        // Off the candy, on the tray corner: nothing is hit.
        f.HoldOver(f.Candy.Transform.Position + new Vector3(0.18f, 0f, 0.18f));
        f.Host.RunFrames(5);
        Assert.True(body.IsKinematic);
        Assert.Equal(GameState.Running, f.Game.gameState);

        // Lift runs one frame with the pointer up, so the next hold is a new press on the fragment
        // and not a slide from the tray corner, which would scrape what lies between.
        f.Lift();
        f.HoldOver(Level4Fixture.Middle(fragment));
        f.Host.Frame();
        Assert.False(body.IsKinematic);
        Assert.True(body.UseGravity);
        Assert.False(fragment.IsTrigger);
        Assert.True(crack.IsPlaying);
        // Stopped by hand so that a second start would show; otherwise IsPlaying could still be
        // true from the first crack.
        crack.Stop();
        f.Host.Frame();
        Assert.False(crack.IsPlaying); // a fragment cracks once, however long it is held
        f.Host.RunSeconds(1);
        Assert.True(fragment.Transform.Position.Y < f.Candy.Transform.Position.Y - 0.5f);
        Assert.Equal(GameState.Running, f.Game.gameState);
    }

    /// <summary>
    /// The flag picks the path and is also the expected value. False expects the fragment under the
    /// midpoint to be released with play going on; true expects it still kinematic, one Level_Lose
    /// and GameOver.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_quick_slide_in_one_frame_scrapes_all_it_passes_over(bool acrossTheShape)
    {
        using var f = new Level4Fixture();
        f.Launch();
        f.Start();
        var centre = f.Candy.Transform.Position + new Vector3(0f, Level4Scene.CandyThickness, 0f);
        var r = Level4Scene.CandyRadius;
        // Round the rim, clear of the shape, or straight through the middle.
        var a = centre + (acrossTheShape ? new Vector3(-0.85f * r, 0f, 0f) : new Vector3(-0.5f * r, 0f, -0.78f * r));
        // On the rim path both ends lie inside the candy: (-0.5, -0.78) is about 0.93 radii from
        // the centre and (0.45, -0.78) about 0.90, with the midpoint 0.78 out. The other path runs
        // from -0.85 to 0.8 radii through the middle.
        var b = centre + (acrossTheShape ? new Vector3(0.8f * r, 0f, 0f) : new Vector3(0.45f * r, 0f, -0.78f * r));
        var mid = (a + b) * 0.5f;
        var cam = f.Level.mCamera!;
        // Looks up what lies under the slide's midpoint before anything moves, so the body checked
        // later is one the pointer never rested on.
        Assert.True(Physics.Raycast(cam.Transform.Position, mid - cam.Transform.Position, out var under, 10f, f.Level.layer, includeTriggers: true));

        f.HoldOver(a);
        f.Host.Frame();
        f.HoldOver(b);
        f.Host.Frame(0.1f); // a slow frame: the needle jumps the whole way

        // Across the shape the slide stops where it first touches it, short of the middle.
        Assert.Equal(acrossTheShape, under.Collider.AttachedRigidBody!.IsKinematic);
        Assert.Equal(acrossTheShape, f.Events("Level_Lose").Count == 1);
        Assert.Equal(acrossTheShape ? GameState.GameOver : GameState.Running, f.Game.gameState);
    }

    [Fact]
    public void When_time_runs_out_nothing_else_happens_in_that_frame()
    {
        using var f = new Level4Fixture();
        f.Launch();
        f.Start();
        var level = f.Level;
        // Has to come before the list is cleared, since it reads the first border piece.
        var fragment = f.FragmentsAround(f.Candy.listBorderPieces[0])[0];
        // A candy that would count as won, and a held touch on a fragment: the clock still decides.
        f.Candy.listBorderPieces.Clear();
        // Less than one frame's worth of time, so the clock crosses zero in the very frame that
        // sees the held touch.
        level.timeLeft = 0.001f;
        f.HoldOver(Level4Fixture.Middle(fragment));
        f.Host.Frame();

        // Exactly zero is expected, so an overshoot left as a negative time would fail.
        Assert.Equal(0f, level.timeLeft);
        Assert.False(level.isWin);
        Assert.True(fragment.AttachedRigidBody!.IsKinematic);
        Assert.Single(f.Events("Level_Lose"));
        Assert.Empty(f.Events("Level_Win"));
    }

    [Fact]
    public void A_touch_of_the_shape_shows_in_the_same_frame_red_piece_red_flash_snap_and_the_reason()
    {
        using var f = new Level4Fixture();
        f.Launch();
        f.Start();
        var level = f.Level;
        var touched = f.Candy.listBorderPieces[0];
        f.HoldOver(Level4Fixture.Middle(touched));
        f.Host.Frame();

        Assert.Equal(f.Now, level.TouchedAt, 3);
        var brokeAt = touched.Transform.Position;
        // Touching one piece turns all border pieces red. Assert.Same compares references, so a
        // copy of the broken material would not pass.
        Assert.All(f.Candy.listBorderPieces, p => Assert.Same(level.brokenMaterial, p.GetComponent<NineTrials.Engine.Rendering.MeshRenderer>()!.sharedMaterial));
        Assert.True(level.touchFlash!.SceneObject.ActiveInHierarchy, "the red wash is up");
        Assert.Equal(CutCandy.TouchFlashAlpha, level.touchFlash.color.a, 2);
        Assert.True(level.breakSound!.IsPlaying);
        var verdict = GUIManager.Instance!.verdict!;
        Assert.True(verdict.SceneObject.ActiveInHierarchy);
        Assert.Equal("TOUCHED THE SHAPE", verdict.text);

        // The wash fades out well before the guard turns at the hold's end.
        f.Host.RunSeconds(CutCandy.TouchFlashSeconds + 0.05);
        Assert.False(level.touchFlash.SceneObject.ActiveSelf);
        Assert.True(CutCandy.TouchFlashSeconds < CutCandy.OutcomeHold);
        Assert.True(Vector3.Distance(brokeAt, touched.Transform.Position) < 1e-3f, "the red shape stays where it broke");
    }

    [Fact]
    public void A_shape_touch_in_the_frame_the_outline_comes_free_still_loses()
    {
        using var f = new Level4Fixture();
        f.Launch();
        f.Start();
        var level = f.Level;
        // Marks the whole outline free so that a win is due in the same frame as the touch.
        // Disabling the pieces keeps their own per-frame code from running on the flags set here.
        foreach (var p in f.Candy.listBorderPieces) { p.isDone = true; p.Enabled = false; }
        var touched = f.Candy.listBorderPieces[^1];
        f.HoldOver(Level4Fixture.Middle(touched));
        f.Host.Frame();

        Assert.False(level.isWin);
        Assert.False(touched.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Single(f.Events("Level_Lose"));
        Assert.Empty(f.Events("Level_Win"));
    }

    /// <summary>
    /// The rows fit a wrap every ten rounds: round 10 gives slot 0 and round 13 gives slot 3.
    /// Exactly that slot is active in both the level and the badge.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 0)]
    [InlineData(13, 3)]
    public void The_round_picks_the_candy_the_badge_and_the_tray_pattern(int round, int slot)
    {
        using var f = new Level4Fixture();
        f.Launch(round);
        var level = f.Level;
        for (var i = 0; i < level.listcandies.Count; i++)
            Assert.Equal(i == slot, level.listcandies[i].SceneObject.ActiveSelf);
        var badge = f.World.FindObjectOfType<PlayerCandy>()!;
        for (var i = 0; i < badge.listcandies.Count; i++)
            Assert.Equal(i == slot, badge.listcandies[i].ActiveSelf);
        // The tray pattern alternates with the round's parity: rounds 0 and 10 use texture 0,
        // round 13 uses texture 1.
        Assert.Same(level.textureLv2[round % 2], level.matLv2!.MainTexture);
    }

    [Fact]
    public void A_border_piece_is_done_once_every_fragment_against_it_is_loose_and_stays_done()
    {
        var host = new HeadlessHost(1);
        // The scene objects below are created without naming a world, so this one has to be
        // current first.
        host.World.MakeCurrent();
        RigidBody Fragment()
        {
            var body = new SceneObject("Fragment").AddComponent<RigidBody>();
            body.IsKinematic = true;
            return body;
        }
        var piece = new SceneObject("Piece").AddComponent<CandyPiece>();
        piece.isBorder = true;
        var (a, b) = (Fragment(), Fragment());
        piece.holders.AddRange(new[] { a, b });
        host.RunFrames(2);
        Assert.False(piece.isDone);

        a.IsKinematic = false;
        host.RunFrames(2);
        // One of the two holders is still kinematic, which is enough to keep the piece from being
        // done.
        Assert.False(piece.isDone);
        b.IsKinematic = false;
        host.RunFrames(2);
        Assert.True(piece.isDone);
        a.IsKinematic = true; // a fragment falling back does not undo it
        host.RunFrames(2);
        Assert.True(piece.isDone);
    }
}
