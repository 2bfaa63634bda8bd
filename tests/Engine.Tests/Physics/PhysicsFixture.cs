/*
 * Gives the physics tests a world they can step by an exact count, and a component that writes
 * down what the engine reports. A test creates the fixture, places objects with the static
 * helpers, adds a Recorder where callbacks matter, then calls Steps or Seconds. The helpers take
 * no world argument, so the fixture has to exist before they are used.
 */
using System.Numerics;
using NineTrials.Engine.Hosting;
using NineTrials.Engine.Physics;

namespace NineTrials.Engine.Tests.PhysicsTests;

/// <summary>A headless world whose every frame is exactly one fixed step, with helpers to place bodies.</summary>
internal sealed class PhysicsFixture
{
    public const float Dt = 0.02f;
    public readonly HeadlessHost Host = new() { FrameTime = Dt };

    public World World => Host.World;
    public PhysicsWorld Physics => Host.World.Physics;

    public void Steps(int n) => Host.RunFrames(n);

    /// <summary>
    /// Rounds before the cast because s / Dt in floats can land just under a whole number, and the
    /// cast alone would drop a step. 3 s gives 150 steps.
    /// </summary>
    public void Seconds(float s) => Host.RunFrames((int)MathF.Round(s / Dt));

    public static SceneObject Ground(float top = 0f, int layer = 0)
    {
        var o = new SceneObject("Ground") { Layer = layer };
        // The box is 1 thick and centred on its transform, so the centre goes half a unit below
        // the wanted surface.
        o.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        o.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        return o;
    }

    /// <summary>
    /// A null mass means no RigidBody at all, which makes a static collider; kinematic then has no
    /// effect.
    /// </summary>
    public static SceneObject Box(string name, Vector3 position, Vector3 size, float? mass = 1f, bool trigger = false, int layer = 0, bool kinematic = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        if (mass.HasValue)
        {
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = mass.Value;
            rb.IsKinematic = kinematic;
        }
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    public static SceneObject Sphere(string name, Vector3 position, float radius, float? mass = 1f, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        if (mass.HasValue) o.AddComponent<RigidBody>().Mass = mass.Value;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return o;
    }
}

/// <summary>Counts every physics callback an object receives, with the other collider's name.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Triggers and collisions share this list, so one comparison checks the names, the kinds and
    /// their order.
    /// </summary>
    public readonly List<string> log = new();
    public readonly List<(string Other, Vector3 Normal, Vector3 RelativeVelocity, Vector3 Point, int Contacts)> collisions = new();

    public int Enters(string other) => log.Count(l => l == "enter " + other);
    public int Exits(string other) => log.Count(l => l == "exit " + other);

    protected override void OnTriggerEnter(Collider other) => log.Add("enter " + other.Name);
    protected override void OnTriggerExit(Collider other) => log.Add("exit " + other.Name);

    protected override void OnCollisionEnter(Collision collision)
    {
        log.Add("collide " + collision.Collider.Name);
        collisions.Add((collision.Collider.Name, collision.GetContact(0).Normal, collision.RelativeVelocity, collision.GetContact(0).Point, collision.ContactCount));
    }
}
