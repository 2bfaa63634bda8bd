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
        if (hits.Count == 4) Assert.Same(hits[3].Collider.SceneObject.GetComponent<RigidBody>(), hits[3].RigidBody);
    }

    [Fact]
    public void Raycast_finds_the_nearest_hit_and_ignores_a_collider_it_starts_in()
    {
        var f = Lane();

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Crate", hit.Collider.Name);
        Assert.Equal(1.5f, hit.Distance, 3);

        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 2f), Vector3.UnitZ, out hit, includeTriggers: true));
        Assert.Equal("Mist", hit.Collider.Name);

        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 1.4f));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ));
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

        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 1f, found, Physics.LayerMask(4)));
        Assert.Equal(new[] { "Edge", "Near" }, found.Select(c => c.Name).OrderBy(n => n).ToArray());

        Assert.Equal(3, Physics.OverlapSphere(Vector3.Zero, 1f, found, Physics.LayerMask(4), includeTriggers: true));
        Assert.Equal(4, Physics.OverlapSphere(Vector3.Zero, 1f, found, includeTriggers: true));
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(0f, 0f, -5f), 1f, found));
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
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Cup", hit.Collider.Name);
    }
}
