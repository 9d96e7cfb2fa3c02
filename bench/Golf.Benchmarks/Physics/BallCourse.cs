using System.Numerics;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// A green of a chosen triangle count (gently rolling, 20 units across) walled in by four boxes,
/// with a rest threshold on the green, and balls rolling on it: the course of the body benchmarks.
/// </summary>
internal sealed class BallCourse
{
    public const float Radius = 0.1f;
    private readonly HeadlessHost host;

    public BallCourse(int triangles)
    {
        host = new HeadlessHost();
        new SceneObject("managers").AddComponent<FastComponentManager>();
        var green = new SceneObject("green");
        green.AddComponent<MeshCollider>().SharedMesh = Greens.Create(triangles);
        green.AddComponent<EnvironmentAffector>().minLinearVelocity = 0.05f;
        Wall(new Vector3(-0.25f, 0.2f, 10f), new Vector3(0.5f, 0.4f, 20f));
        Wall(new Vector3(20.25f, 0.2f, 10f), new Vector3(0.5f, 0.4f, 20f));
        Wall(new Vector3(10f, 0.2f, -0.25f), new Vector3(20f, 0.4f, 0.5f));
        Wall(new Vector3(10f, 0.2f, 20.25f), new Vector3(20f, 0.4f, 0.5f));
    }

    /// <summary>The runtime the course lives in; Step runs its frames.</summary>
    public HeadlessHost Host => host;

    private static void Wall(Vector3 centre, Vector3 size)
    {
        var wall = new SceneObject("wall");
        wall.Transform.Position = centre;
        wall.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>A ball resting on the green at (x, z) with the given velocity, its mass variables computed.</summary>
    public BallCustomPhysics Ball(float x, float z, Vector3 velocity)
    {
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(x, Greens.Height(x, z) + Radius + 0.001f, z);
        ball.AddComponent<SphereCollider>().Radius = Radius;
        BallCustomPhysics body = ball.AddComponent<BallCustomPhysics>();
        body.gravity = -9.81f;
        body.UpdateMassVariables();
        body.LinearVelocity = velocity;
        return body;
    }

    public void Shutdown() => host.Dispose();
}
