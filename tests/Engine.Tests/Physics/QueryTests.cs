/*
 * Tests the ray and sphere queries of the static Physics facade against layouts whose answers can
 * be worked out by hand, then against plain geometry over 200 random spheres. Each test builds a
 * PhysicsFixture, places colliders and queries them, stepping the world first where bodies or
 * moved transforms must settle. Results come back in lists the caller owns, and rays report hits
 * nearest first. The hand-made cases cover layer masks, triggers, range limits and bad input; the
 * random one looks for missed or extra colliders.
 */
using System.Numerics;
using NineTrials.Engine.Physics;

namespace NineTrials.Engine.Tests.PhysicsTests;

// Inside NineTrials.Engine the bare name would mean the namespace, not the facade.
using Physics = NineTrials.Engine.Physics.Physics;

public class QueryTests
{
    // Along +Z from the origin: a box face at 1.5, a trigger sphere at 4.5, a capsule side at 7.5,
    // a body's box on layer 3 at 10.5.
    static PhysicsFixture Lane()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Box("Crate", new Vector3(0f, 0f, 2f), Vector3.One, mass: null);
        PhysicsFixture.Sphere("Mist", new Vector3(0f, 0f, 5f), 0.5f, mass: null, trigger: true);
        var pole = new SceneObject("Pole");
        pole.Transform.Position = new Vector3(0f, 0f, 8f);
        pole.AddComponent<CapsuleCollider>();
        var guard = PhysicsFixture.Box("Guard", new Vector3(0f, 0f, 11f), Vector3.One, 1f, layer: 3);
        guard.GetComponent<RigidBody>()!.UseGravity = false;
        return f;
    }

    /// <summary>
    /// Columns are the layer mask, whether triggers count, the ray's length and the names expected
    /// in order. A length of 7 reaches the sphere at 4.5 but stops short of the capsule at 7.5.
    /// Nothing stands on layer 5, so that mask gives an empty list.
    /// </summary>
    public static TheoryData<int, bool, float, string[]> AllCases => new()
    {
        { Physics.AllLayers, false, 100f, new[] { "Crate", "Pole", "Guard" } },
        { Physics.AllLayers, true, 100f, new[] { "Crate", "Mist", "Pole", "Guard" } },
        { ~Physics.LayerMask(3), true, 100f, new[] { "Crate", "Mist", "Pole" } },
        { Physics.AllLayers, true, 7f, new[] { "Crate", "Mist" } },
        { Physics.LayerMask(5), true, 100f, new string[0] },
    };

    [Theory]
    [MemberData(nameof(AllCases))]
    public void RaycastAll_returns_every_crossed_collider_nearest_first(int mask, bool triggers, float maxDistance, string[] expected)
    {
        var f = Lane();
        var hits = new List<RaycastHit>();

        // The direction has length 2 on purpose: the distances checked below are still in world
        // units, so the query must not scale them by the direction's length.
        var count = Physics.RaycastAll(Vector3.Zero, new Vector3(0f, 0f, 2f), hits, maxDistance, mask, triggers);

        Assert.Equal(expected.Length, count);
        Assert.Equal(expected, hits.Select(h => h.Collider.Name).ToArray());
        var distances = new Dictionary<string, float> { ["Crate"] = 1.5f, ["Mist"] = 4.5f, ["Pole"] = 7.5f, ["Guard"] = 10.5f };
        foreach (var h in hits)
        {
            Assert.Equal(distances[h.Collider.Name], h.Distance, 3);
            Assert.Equal(new Vector3(0f, 0f, h.Distance), h.Point);
            Assert.True(Vector3.Distance(-Vector3.UnitZ, h.Normal) < 1e-3f, $"normal {h.Normal}");
        }
        // Only the four-hit case reaches the guard, the one object in the lane with a body, so the
        // hit must carry that body.
        if (hits.Count == 4) Assert.Same(hits[3].Collider.SceneObject.GetComponent<RigidBody>(), hits[3].RigidBody);
    }

    [Fact]
    public void Raycast_finds_the_nearest_hit_and_ignores_a_collider_it_starts_in()
    {
        var f = Lane();

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Crate", hit.Collider.Name);
        Assert.Equal(1.5f, hit.Distance, 3);

        // Starts at the centre of the crate, which must not count as a hit. The next thing ahead
        // is the trigger sphere, found only because triggers are asked for.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 2f), Vector3.UnitZ, out hit, includeTriggers: true));
        Assert.Equal("Mist", hit.Collider.Name);

        // The crate's face is at 1.5, so a ray of 1.4 falls just short.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 1.4f));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ));
        // A direction of zero length and an origin that is not a number must both answer false
        // rather than throw or report a hit.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitZ, out _));
    }

    [Fact]
    public void A_bullet_sweep_finds_its_target_behind_a_bystander()
    {
        var f = new PhysicsFixture();
        var target = PhysicsFixture.Box("Target", new Vector3(0f, 1f, 10f), new Vector3(0.6f, 2f, 0.6f), 1f, kinematic: true);
        PhysicsFixture.Box("Bystander", new Vector3(0f, 1f, 6f), new Vector3(0.6f, 2f, 0.6f), 1f, kinematic: true);
        f.Steps(1);
        var hits = new List<RaycastHit>();
        var prePos = new Vector3(0f, 1f, 0f);
        var pos = new Vector3(0f, 1f, 12f);

        // The ray is limited to the stretch travelled between the two positions, here 12 units.
        // The near faces lie at 5.7 and 9.7, so both boxes are on it, and the caller can look past
        // the first to find its target.
        Physics.RaycastAll(prePos, pos - prePos, hits, Vector3.Distance(prePos, pos));

        Assert.Equal(new[] { "Bystander", "Target" }, hits.Select(h => h.Collider.Name).ToArray());
        Assert.Same(target.Transform, hits[1].Transform);
    }

    [Fact]
    public void OverlapSphere_collects_what_lies_within_the_radius()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Sphere("Near", new Vector3(0.5f, 0f, 0f), 0.1f, mass: null, layer: 4);
        PhysicsFixture.Box("Edge", new Vector3(0f, 1.4f, 0f), new Vector3(1f), mass: null, layer: 4); // face at 0.9
        PhysicsFixture.Box("Far", new Vector3(0f, 0f, 3f), new Vector3(1f), mass: null, layer: 4);
        PhysicsFixture.Sphere("Loose", new Vector3(-0.5f, 0f, 0f), 0.1f, mass: null, trigger: true, layer: 4);
        PhysicsFixture.Sphere("Other", new Vector3(0f, -0.5f, 0f), 0.1f, mass: null, layer: 6);
        var found = new List<Collider>();

        // Near and Edge qualify. Far is out of reach, Loose is a trigger and Other is on a layer
        // outside the mask.
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 1f, found, Physics.LayerMask(4)));
        Assert.Equal(new[] { "Edge", "Near" }, found.Select(c => c.Name).OrderBy(n => n).ToArray());

        Assert.Equal(3, Physics.OverlapSphere(Vector3.Zero, 1f, found, Physics.LayerMask(4), includeTriggers: true));
        // With no mask given, Other on layer 6 joins the three from layer 4.
        Assert.Equal(4, Physics.OverlapSphere(Vector3.Zero, 1f, found, includeTriggers: true));
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(0f, 0f, -5f), 1f, found));
    }

    [Fact]
    public void CheckSphere_answers_whether_anything_is_within_the_radius()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Sphere("Loose", new Vector3(-0.5f, 0f, 0f), 0.1f, mass: null, trigger: true, layer: 4);
        PhysicsFixture.Sphere("Other", new Vector3(0f, -0.5f, 0f), 0.1f, mass: null, layer: 6);
        // Inside the query's bounding box but 1.03 from its centre: only the exact test says no.
        PhysicsFixture.Sphere("Corner", new Vector3(0.8f, 0.8f, 0f), 0.1f, mass: null, layer: 4);

        Assert.False(Physics.CheckSphere(Vector3.Zero, 1f, Physics.LayerMask(4)));
        Assert.True(Physics.CheckSphere(Vector3.Zero, 1f, Physics.LayerMask(4), includeTriggers: true));
        Assert.True(Physics.CheckSphere(Vector3.Zero, 1f, Physics.LayerMask(6)));
        Assert.False(Physics.CheckSphere(new Vector3(0f, 0f, -5f), 1f, includeTriggers: true));
        // The same corner sphere that 1 could not reach: its centre is about 1.13 away, less its
        // radius of 0.1 leaves 1.03, which 1.1 covers.
        Assert.True(Physics.CheckSphere(Vector3.Zero, 1.1f, Physics.LayerMask(4)));
    }

    [Fact]
    public void A_static_collider_follows_its_transform()
    {
        var f = new PhysicsFixture();
        var door = PhysicsFixture.Box("Door", new Vector3(0f, 0f, 5f), Vector3.One, mass: null);
        f.Steps(1);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        door.Transform.Position = new Vector3(10f, 0f, 5f);
        f.Steps(1);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(Physics.Raycast(new Vector3(10f, 0f, 0f), Vector3.UnitZ, out var hit));
        // The door's centre is 5 ahead and its half depth 0.5, so the face is at 4.5. Tripling the
        // depth below makes that half 1.5 and brings the face to 3.5.
        Assert.Equal(4.5f, hit.Distance, 3);

        // A bigger scale makes a bigger volume.
        door.Transform.LocalScale = new Vector3(1f, 1f, 3f);
        f.Steps(1);
        Assert.True(Physics.Raycast(new Vector3(10f, 0f, 0f), Vector3.UnitZ, out hit));
        Assert.Equal(3.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_collider_enabled_this_frame_is_found_before_the_next_step()
    {
        var f = new PhysicsFixture();
        f.Steps(1);
        PhysicsFixture.Box("Cup", new Vector3(0f, 0f, 3f), Vector3.One, mass: null);
        // No step runs between placing the box and asking, so the query itself has to see
        // colliders that were only just added.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Cup", hit.Collider.Name);
    }

    [Fact]
    public void Queries_agree_with_brute_force_over_a_crowded_field()
    {
        var f = new PhysicsFixture();
        // A fixed seed keeps the field and the rays the same on each run, so a failure can be
        // repeated.
        var rng = new Random(3);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        var objects = new List<(SceneObject Obj, float Radius)>();
        for (var i = 0; i < 200; i++)
        {
            var c = new Vector3(R(-20f, 20f), R(0f, 4f), R(-20f, 20f));
            var r = R(0.2f, 1.5f);
            // Even numbers become static colliders and odd ones bodies, so the queries must search
            // both kinds together.
            var o = PhysicsFixture.Sphere("S" + i, c, r, mass: i % 2 == 0 ? null : 1f);
            // Without gravity the bodies move only by being pushed out of overlaps.
            if (o.GetComponent<RigidBody>() is { } rb) rb.UseGravity = false;
            objects.Add((o, r));
        }
        f.Steps(1);
        // Where they are now: overlapping bodies have pushed each other apart in that step.
        var balls = objects.Select(x => (x.Obj.Name, Centre: x.Obj.Transform.Position, x.Radius)).ToList();
        // Both lists are reused for all 300 rounds, so the comparisons also fail if a query leaves
        // old results in them.
        var hits = new List<RaycastHit>();
        var found = new List<Collider>();

        for (var k = 0; k < 300; k++)
        {
            // Reaches past the field on each side, so some rays start outside it, and some may
            // start inside a sphere.
            var origin = new Vector3(R(-25f, 25f), R(-1f, 5f), R(-25f, 25f));
            var dir = Vector3.Normalize(new Vector3(R(-1f, 1f), R(-0.3f, 0.3f), R(-1f, 1f)));
            var max = R(5f, 40f);
            var expected = new List<(string Name, float Distance)>();
            foreach (var b in balls)
            {
                // Solves |oc + t * dir| = radius for t. As dir has length 1, this is t² + 2·bq·t +
                // c = 0. For a sphere of radius 0.5 lying 5 straight ahead, c = 24.75, bq = -5 and
                // disc = 0.25, so t = 5 - 0.5 = 4.5.
                var oc = origin - b.Centre;
                var c = oc.LengthSquared() - b.Radius * b.Radius;
                if (c <= 0f) continue; // starts inside: not a hit
                var bq = Vector3.Dot(oc, dir);
                var disc = bq * bq - c;
                // With the origin outside, bq at or above zero means the sphere is not ahead, and
                // a negative disc means the line passes it by.
                if (bq >= 0f || disc < 0f) continue;
                var t = -bq - MathF.Sqrt(disc);
                if (t < max) expected.Add((b.Name, t));
            }
            expected.Sort((x, y) => x.Distance.CompareTo(y.Distance));

            Physics.RaycastAll(origin, dir, hits, max);
            Assert.Equal(expected.Select(e => e.Name), hits.Select(h => h.Collider.Name));
            for (var i = 0; i < hits.Count; i++) Assert.Equal(expected[i].Distance, hits[i].Distance, 2);

            // The single-hit query must agree with the full list, both on whether there is a hit
            // and on which is nearest.
            var any = Physics.Raycast(origin, dir, out var first, max);
            Assert.Equal(expected.Count > 0, any);
            if (any) Assert.Equal(expected[0].Name, first.Collider.Name);

            var centre = origin;
            var radius = R(0.5f, 4f);
            Physics.OverlapSphere(centre, radius, found);
            // Two bounds rather than one exact set: spheres within a millimetre of just touching
            // may be reported or not, since rounding decides. Those clearly inside must be found,
            // and those clearly outside must not.
            var near = balls.Where(b => Vector3.Distance(b.Centre, centre) < b.Radius + radius - 1e-3f).Select(b => b.Name).OrderBy(n => n);
            var nearOrTouching = balls.Where(b => Vector3.Distance(b.Centre, centre) <= b.Radius + radius + 1e-3f).Select(b => b.Name).ToHashSet();
            var got = found.Select(c => c.Name).OrderBy(n => n).ToList();
            Assert.Subset(nearOrTouching, got.ToHashSet());
            Assert.Superset(near.ToHashSet(), got.ToHashSet());
        }
    }
}
