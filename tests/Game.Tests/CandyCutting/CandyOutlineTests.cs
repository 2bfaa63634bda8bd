using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Challenges.CandyCutting;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

namespace NineTrials.Game.Tests.CandyCutting;

/// <summary>
/// What the player sees is what counts: the sugar drawn against the shape is all that holds it, the
/// line lights where the shape stands free, and the sugar still against it is drawn lighter.
/// Judged from the drawn meshes, not from the builder's own bookkeeping.
/// </summary>
public sealed class CandyOutlineTests
{
    /// <summary>Sugar drawn this near the shape touches it, to the eye (about 3 px in the close view).</summary>
    const float Touching = 0.0015f;

    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)]
    [InlineData(5)] [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)]
    public void Scraping_the_sugar_drawn_against_the_shape_frees_it_and_any_of_it_left_holds_it(int round)
    {
        using var f = new Level4Fixture();
        f.Launch(round);
        f.Start();
        var candy = f.Candy;
        var shape = candy.SceneObject.GetComponentsInChildren<CandyPiece>().Select(p => TopOf(p.SceneObject)).ToList();
        var touching = new List<RigidBody>();
        foreach (var body in candy.SceneObject.GetComponentsInChildren<RigidBody>())
        {
            if (body.SceneObject.GetComponent<CandyPiece>() != null) continue;
            var top = TopOf(body.SceneObject);
            if (shape.Any(s => Near(top, s, Touching))) touching.Add(body);
        }
        Assert.NotEmpty(touching);
        Assert.All(candy.listBorderPieces, p => Assert.All(p.holders, h => Assert.Contains(h, touching)));

        // All but the last: a piece is still held, and the candy is not done.
        for (var i = 0; i < touching.Count - 1; i++) Release(touching[i]);
        f.Host.RunFrames(2);
        var last = touching[^1];
        if (candy.listBorderPieces.Any(p => p.holders.Contains(last))) Assert.False(candy.CheckDone());
        Release(last);
        f.Host.RunFrames(2);
        Assert.True(candy.CheckDone(), $"round {round}: free to the eye but not done");
        Assert.Equal(GameState.GameOver, f.Game.gameState);
        Assert.True(f.Level.isWin);
    }

    [Fact]
    public void The_line_lights_where_the_shape_stands_free_and_the_sugar_against_it_is_drawn_lighter()
    {
        using var f = new Level4Fixture();
        f.Launch();
        f.Start();
        var candy = f.Candy;
        var slab = candy.GetComponent<MeshRenderer>()!.mesh!;
        Color32 dark = Palette.StampLine, lit = CandyBuilder.FreeLine;
        int Lit() => slab.Colors.Count(c => c == lit);
        int Dark() => slab.Colors.Count(c => c == dark);
        Assert.Equal(0, Lit());
        var darkAtStart = Dark();
        Assert.True(darkAtStart > 0);

        // The sugar against the shape is lighter than any other sugar.
        var holders = candy.listBorderPieces.SelectMany(p => p.holders).ToHashSet();
        float Brightest(RigidBody b) => b.SceneObject.GetComponent<MeshRenderer>()!.mesh!.Colors.Max(c => ((Color)c).r);
        var others = candy.SceneObject.GetComponentsInChildren<RigidBody>()
            .Where(b => b.SceneObject.GetComponent<CandyPiece>() == null && !holders.Contains(b)).ToList();
        Assert.True(holders.Min(Brightest) > others.Max(Brightest));

        var piece = candy.listBorderPieces[0];
        foreach (var h in piece.holders) Release(h);
        var version = slab.Version;
        f.Host.RunFrames(2);
        Assert.True(piece.isDone);
        Assert.True(slab.Version > version);
        Assert.True(Lit() > 0);
        Assert.Equal(darkAtStart, Lit() + Dark());
        Assert.False(candy.CheckDone(), "the rest of the line is still dark");
    }

    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)]
    [InlineData(5)] [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)]
    public void Shape_and_sugar_meet_on_the_stamped_outline_with_no_tab_of_either_past_it(int round)
    {
        using var f = new Level4Fixture();
        f.Launch(round);
        var candy = f.Candy;
        var outline = CandyShapes.Outline(CutCandy.Slot(round)).Select(p => p * Level4Scene.CandyRadius).ToArray();
        // The cut is straight across a cell, so it may stray from a curve a little, never by a quarter of a fragment.
        var stray = Level4Scene.FragmentSize / 4f;
        float Worst(bool shape)
        {
            var worst = 0f;
            foreach (var mr in candy.SceneObject.GetComponentsInChildren<MeshRenderer>(true))
            {
                if (mr.SceneObject == candy.SceneObject || (mr.SceneObject.GetComponent<CandyPiece>() != null) != shape) continue;
                foreach (var v in TopOf(mr.SceneObject))
                {
                    var local = candy.Transform.InverseTransformPoint(new Vector3(v.X, 0f, v.Y));
                    var d = CandyShapes.SignedDistance(outline, new Vector2(local.X, local.Z));
                    worst = MathF.Max(worst, shape ? d : -d);
                }
            }
            return worst;
        }
        Assert.True(Worst(shape: true) < stray, $"round {round}: the shape reaches {Worst(true) / Level4Scene.FragmentSize:F2} cells past its outline");
        Assert.True(Worst(shape: false) < stray, $"round {round}: sugar reaches {Worst(false) / Level4Scene.FragmentSize:F2} cells into the shape");
    }

    [Theory]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(9)]
    public void Holding_still_on_the_sugar_beside_the_shape_after_it_cracks_loose_is_no_touch(int round)
    {
        using var f = new Level4Fixture();
        f.Launch(round);
        f.Start();
        var candy = f.Candy;
        foreach (var piece in candy.listBorderPieces)
        for (var k = 0; k < piece.holders.Count; k++)
        {
            if (!piece.Holds(k) || f.Game.gameState != GameState.Running) continue;
            // The needle rests on the fragment's sugar while it pops and drops away.
            f.HoldOver(candy.Transform.TransformPoint(piece.holderMiddles[k]));
            f.Host.RunFrames(12);
            Assert.True(double.IsNaN(f.Level.TouchedAt), $"round {round}: a touch of the shape under a scraped fragment");
            f.Lift();
        }
        Assert.True(f.Level.isWin);
    }

    static void Release(RigidBody body)
    {
        body.IsKinematic = false;
        body.UseGravity = true;
    }

    /// <summary>The drawn top of a candy part, flattened onto the candy (world x, z).</summary>
    static List<Vector2> TopOf(SceneObject o)
    {
        var mr = o.GetComponent<MeshRenderer>()!;
        var m = mr.mesh!;
        var top = m.Vertices.Max(v => v.Y);
        // The line lies a hair above a piece's top; the sides go down a whole candy's thickness.
        return m.Vertices.Where(v => v.Y > top - 5e-4f).Select(v => o.Transform.TransformPoint(v)).Select(w => new Vector2(w.X, w.Z)).Distinct().ToList();
    }

    /// <summary>True when some point of one set lies within <paramref name="reach"/> of the other's outline or points.</summary>
    static bool Near(List<Vector2> a, List<Vector2> b, float reach)
    {
        if (Vector2.Distance(a[0], b[0]) > 0.05f) return false; // parts are a fragment across
        foreach (var p in a)
            foreach (var q in b)
                if (Vector2.Distance(p, q) <= reach) return true;
        return SegmentsNear(a, b, reach) || SegmentsNear(b, a, reach);
    }

    static bool SegmentsNear(List<Vector2> points, List<Vector2> poly, float reach)
    {
        // The top of a part is a fan round its middle: its rim is every pair of points in turn.
        for (var i = 0; i < poly.Count; i++)
        for (var j = i + 1; j < poly.Count; j++)
        {
            var ab = poly[j] - poly[i];
            var len2 = ab.LengthSquared();
            if (len2 < 1e-12f) continue;
            foreach (var p in points)
            {
                var t = Math.Clamp(Vector2.Dot(p - poly[i], ab) / len2, 0f, 1f);
                if (Vector2.Distance(p, poly[i] + t * ab) <= reach) return true;
            }
        }
        return false;
    }
}
