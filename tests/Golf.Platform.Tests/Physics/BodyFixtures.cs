/*
 * Builds the scene objects the physics tests share and drives the simulation by hand in fixed
 * steps. Static colliders are objects without a Rigidbody; the body helpers add one beside the
 * collider. CollisionRecorder, placed on either side of a contact, turns the callbacks into a list
 * that tests can count and inspect after running, and SelfSimulated marks an object as moved by
 * the game.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Platform.Tests;

/// <summary>Bodies, static colliders and a recorder of collision callbacks for the simulation tests.</summary>
internal static class BodyFixtures
{
    /// <summary>
    /// Fifty steps make one simulated second.
    /// </summary>
    public const float Step = 0.02f;

    public static BoxCollider StaticBox(string name, Vector3 position, Vector3 size, PhysicsMaterial? material = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        if (material is not null) box.Material = material;
        return box;
    }

    public static Rigidbody BoxBody(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    public static Rigidbody SphereBody(string name, Vector3 position, float radius, PhysicsMaterial? material = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        if (material is not null) sphere.Material = material;
        return obj.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// A caller's step counts are exact only while automatic simulation is off.
    /// </summary>
    public static void Run(int steps, float dt = Step)
    {
        for (int i = 0; i < steps; i++) PhysicsSimulation.Simulate(dt);
    }
}

/// <summary>Records every collision callback its object receives, with the contacts as they were.</summary>
internal sealed class CollisionRecorder : Behaviour
{
    /// <summary>
    /// Contacts counts all points, but Normal, Point and Separation come from the first one alone.
    /// </summary>
    public readonly record struct Entry(ContactPhase Phase, Collider Other, Collider Own, Rigidbody? OtherBody, int Contacts, Vector3 Normal,
        Vector3 Point, float Separation, Vector3 RelativeVelocity);

    public readonly List<Entry> Entries = new();

    public Action<Collision>? OnContact { get; set; }

    public int Count(ContactPhase phase) => Entries.Count(e => e.Phase == phase);

    protected override void OnCollisionEnter(Collision collision) => Record(ContactPhase.Enter, collision);

    protected override void OnCollisionStay(Collision collision) => Record(ContactPhase.Stay, collision);

    protected override void OnCollisionExit(Collision collision) => Record(ContactPhase.Exit, collision);

    private void Record(ContactPhase phase, Collision c)
    {
        // A collision without contact points, as on exit, leaves these three at zero.
        ContactPoint first = c.ContactCount > 0 ? c.GetContact(0) : default;
        Entries.Add(new Entry(phase, c.Collider, c.ThisCollider, c.Rigidbody, c.ContactCount, first.Normal, first.Point, first.Separation, c.RelativeVelocity));
        // Runs after the entry is stored, so a hook that reads Entries finds the current contact
        // last.
        OnContact?.Invoke(c);
    }
}

/// <summary>A stand-in for a body the game simulates itself.</summary>
internal sealed class SelfSimulated : Behaviour, ISelfSimulatedBody
{
}
