using System.Numerics;
using Golf.Platform;
using Golf.TestSupport;

namespace Golf.Tests;

/// <summary>Builds small courses for the body tests: mesh ground, box walls and balls.</summary>
internal static class Course
{
    /// <summary>The fast-component manager every body registers with.</summary>
    public static FastComponentManager Managers() => new SceneObject("managers").AddComponent<FastComponentManager>();

    /// <summary>A mesh ground over x in [x0, x1] and z in [z0, z1] with the height function (see <see cref="GridMesh"/>).</summary>
    public static MeshCollider Ground(string name, float x0, float x1, float z0, float z1, int cells, Func<float, float, float> height)
    {
        MeshCollider collider = new SceneObject(name).AddComponent<MeshCollider>();
        collider.SharedMesh = GridMesh.Create(x0, x1, z0, z1, cells, height);
        return collider;
    }

    public static BoxCollider Box(string name, Vector3 centre, Vector3 size, bool trigger = false)
    {
        var box = new SceneObject(name);
        box.Transform.Position = centre;
        BoxCollider collider = box.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.IsTrigger = trigger;
        return collider;
    }

    /// <summary>
    /// A ball of the given radius under gravity, its sphere collider made before the body reads it,
    /// with its mass variables computed as the first frame would.
    /// </summary>
    public static BallCustomPhysics Ball(Vector3 position, float radius = 0.1f, float gravity = -9.81f, string name = "ball")
    {
        var ball = new SceneObject(name);
        ball.Transform.Position = position;
        ball.AddComponent<SphereCollider>().Radius = radius;
        BallCustomPhysics body = ball.AddComponent<BallCustomPhysics>();
        body.gravity = gravity;
        body.UpdateMassVariables();
        return body;
    }

    /// <summary>Kinetic, potential and rotational energy of a ball under its gravity.</summary>
    public static float Energy(BallCustomPhysics ball) =>
        0.5f * ball.mass * ball.LinearVelocity.LengthSquared()
        - ball.mass * ball.gravity * ball.Location.Y
        + 0.5f * Vector3.Dot(ball.inertia * ball.AngularVelocity, ball.AngularVelocity);
}
