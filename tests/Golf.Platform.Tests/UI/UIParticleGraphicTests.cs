/*
 * Checks that a UIParticleGraphic turns the particles of a bound ParticleSystem into its own
 * canvas mesh. Bound creates the system and a child graphic and ties them with Initialize, Place
 * sets exact particles, and a host step then rebuilds the mesh. Bounds measures a range of
 * vertices so that position and size can be compared. The tests cover local and world simulation
 * space, textured and untextured particles, and handing the drawing back to the cameras.
 */
using System.Numerics;

namespace Golf.Platform.Tests;

/// <summary>A particle system's particles drawn as a canvas graphic in place of the cameras.</summary>
public sealed class UIParticleGraphicTests : IDisposable
{
    private readonly UiScene ui = new();

    public void Dispose() => ui.Dispose();

    private (ParticleSystem System, UIParticleGraphic Graphic) Bound(ParticleSimulationSpace space)
    {
        RectTransform effect = ui.Rect("effect", position: new Vector2(100f, 50f));
        // The object is inactive while the system is added, so playOnAwake and the simulation
        // space are set before it first becomes active.
        effect.SceneObject.SetActive(false);
        ParticleSystem system = effect.SceneObject.AddComponent<ParticleSystem>();
        system.playOnAwake = false;
        system.simulationSpace = space;
        effect.SceneObject.SetActive(true);
        var holder = new SceneObject("drawn", effect);
        UIParticleGraphic graphic = holder.AddComponent<UIParticleGraphic>();
        graphic.Initialize(system);
        return (system, graphic);
    }

    /// <summary>
    /// Supplies the particles directly instead of emitting them. Their lifetime of 10 is far longer
    /// than the few frames a test steps, so they are still alive when the mesh is read.
    /// </summary>
    private static void Place(ParticleSystem system, params (Vector3 Position, float Size)[] particles)
    {
        var buffer = particles.Select(p => new Particle
        {
            position = p.Position, startSize = p.Size, startColor = Color.White, startLifetime = 10f, remainingLifetime = 10f,
        }).ToArray();
        system.SetParticles(buffer, buffer.Length);
    }

    private static (Vector3 Min, Vector3 Max) Bounds(VertexStream mesh, int first, int count)
    {
        // Starting from the opposite extremes lets the first vertex replace both; with a count of
        // 0 these extremes would be returned unchanged.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = first; i < first + count; i++)
        {
            min = Vector3.Min(min, mesh.Vertices[i].position);
            max = Vector3.Max(max, mesh.Vertices[i].position);
        }
        return (min, max);
    }

    [Fact]
    public void Local_particles_are_drawn_through_the_scale_matrix_and_no_camera_draws_them()
    {
        (ParticleSystem system, UIParticleGraphic graphic) = Bound(ParticleSimulationSpace.Local);
        system.sharedMaterial = new Material { shader = "Particle" };
        system.sharedMaterial.SetTexture("_MainTex", new Texture2D(4, 4));
        Place(system, (new Vector3(10f, 0f, 0f), 4f), (new Vector3(0f, 20f, 0f), 2f));
        graphic.ScaleMatrix = Matrix4x4.CreateScale(0.5f);
        ui.Host.Step();
        VertexStream mesh = graphic.Mesh;
        // One textured square per particle, centred at position × 0.5, sized size × 0.5.
        Assert.Equal(8, mesh.VertexCount);
        (Vector3 min, Vector3 max) = Bounds(mesh, 0, 4);
        // The first particle's centre is 10 * 0.5 = 5 and its side 4 * 0.5 = 2, so it spans 4 to 6
        // in x and -1 to 1 in y.
        Assert.Equal(new Vector3(4f, -1f, 0f), min);
        Assert.Equal(new Vector3(6f, 1f, 0f), max);
        // While a graphic is bound, the system gives cameras nothing to draw, so the particles do
        // not appear twice.
        Assert.Null(system.BuildFor(new SceneObject("eye").AddComponent<Camera>()));
        Assert.False(graphic.Raycast(new Vector2(400f, 300f), ui.Canvas));
        // Unbound, the cameras draw the system again and the graphic draws nothing.
        graphic.Initialize(null);
        ui.Host.Step();
        // The step after unbinding must empty the mesh, or the last particles would stay on the
        // canvas.
        Assert.Equal(0, graphic.Mesh.VertexCount);
        Assert.NotNull(system.BuildFor(Camera.AllCameras[0]));
    }

    [Fact]
    public void World_particles_are_drawn_where_they_are_and_untextured_ones_as_discs()
    {
        (ParticleSystem system, UIParticleGraphic graphic) = Bound(ParticleSimulationSpace.World);
        // World particles are placed relative to the graphic's own position, because the mesh is
        // in its local space: origin + 30 must come out as 30.
        Vector3 origin = graphic.Transform.Position;
        Place(system, (origin + new Vector3(30f, 0f, 0f), 10f));
        ui.Host.Step();
        VertexStream mesh = graphic.Mesh;
        Assert.Equal(11, mesh.VertexCount);
        // Vertex 0 of a disc is its centre. With size 10 the radius is 5, so the x bounds are 25
        // and 35.
        Assert.Equal(new Vector3(30f, 0f, 0f), mesh.Vertices[0].position);
        (Vector3 min, Vector3 max) = Bounds(mesh, 0, 11);
        Assert.Equal(25f, min.X, 4);
        Assert.Equal(35f, max.X, 4);
        // The mesh follows the particles every pass while there are any.
        Place(system, (origin + new Vector3(-30f, 0f, 0f), 10f));
        ui.Host.Step();
        Assert.Equal(new Vector3(-30f, 0f, 0f), graphic.Mesh.Vertices[0].position);
    }
}
