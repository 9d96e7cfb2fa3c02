/*
 * Loads scenes written as JSON through the real scene manager and checks the rendering components
 * that come out. A test registers its text with the content fixture, starts the load, and lets the
 * headless host run frames until the operation is done. It then reads the components back through
 * static lookups such as Camera.Main and MeshRenderer.AllEnabled, or by searching the scene.
 * Changes made after loading show when a renderer joins or leaves the enabled set.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Platform.Tests;

public sealed class RenderingSceneFileTests : IDisposable
{
    /// <summary>
    /// The host gets a file-based scene source, so scene names resolve to the text the fixture
    /// provides.
    /// </summary>
    private readonly HeadlessHost host = new(new SceneFileSource());
    private readonly ContentFixture content = new();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Loading needs frames to progress, so the host is stepped until the operation reports done,
    /// with 100 frames as the limit that keeps a stuck load from hanging the test. Being done
    /// includes failure, hence the separate check of the status.
    /// </summary>
    private void Load(string scene)
    {
        SceneOperation operation = SceneManager.LoadSceneAsync(scene);
        Assert.True(host.RunUntil(() => operation.IsDone, maxFrames: 100));
        Assert.Equal(OperationStatus.Succeeded, operation.Status);
    }

    [Fact]
    public void Cameras_meshes_materials_and_lights_load_from_scene_files()
    {
        content.Scene("Lit", """
            {
              "objects": [
                { "name": "Eye", "tag": "MainCamera", "position": [0, 2, -5],
                  "components": [ { "type": "Camera", "fields": { "fieldOfView": 40, "nearClipPlane": 0.5, "farClipPlane": 90,
                                                                  "backgroundColor": "#102030", "cullingMask": 5 } } ] },
                { "name": "Sun", "rotation": [90, 0, 0], "components": [ { "type": "Light", "fields": { "intensity": 0.5, "color": [1, 0.5, 0] } } ] },
                { "name": "Crate", "layer": 2,
                  "components": [
                    { "type": "MeshFilter", "fields": { "primitive": "Box" } },
                    { "type": "MeshRenderer", "fields": { "material": { "color": "#FF000080", "shader": "Flat",
                        "floats": [ { "name": "_Radius", "value": 2.5 } ],
                        "vectors": [ { "name": "_Wind", "value": [1, 0, 0, 0] } ] } } }
                  ] },
                { "name": "Hidden", "components": [ { "type": "MeshFilter", "fields": { "primitive": "Sphere" } },
                                                    { "type": "MeshRenderer", "enabled": false } ] }
              ]
            }
            """);
        Load("Lit");

        Camera camera = Assert.IsType<Camera>(Camera.Main);
        // Mask 5 is binary 101, which selects layers 0 and 2; layer 1 is therefore unseen below.
        Assert.Equal((40f, 0.5f, 90f, 5), (camera.fieldOfView, camera.nearClipPlane, camera.farClipPlane, camera.cullingMask));
        Assert.Equal(Color.FromBytes(0x10, 0x20, 0x30), camera.backgroundColor);
        Assert.True(camera.Sees(2) && !camera.Sees(1));

        Light light = Assert.IsType<Light>(Light.Main);
        Assert.Equal(0.5f, light.intensity);
        // Compared by distance because turning the forward axis by 90 degrees leaves small float
        // errors.
        Assert.True(Vector3.Distance(Vector3.UnitY * -1f, light.Transform.Forward) < 1e-5f, "a 90 degree pitch shines straight down");

        // Hidden has a mesh too, but its renderer is disabled in the file, so the crate is the
        // single entry.
        MeshRenderer crate = Assert.Single(MeshRenderer.AllEnabled);
        Assert.Equal("Crate", crate.SceneObject.Name);
        // A primitive named in a file resolves to the shared mesh, so changing that mesh in place
        // would affect its other users.
        Assert.Same(Primitives.Shared(PrimitiveType.Box), crate.Filter!.Mesh);
        Material material = crate.material!;
        // The last byte of #FF000080 is alpha: 0x80 is 128, and 128 / 255 = 0.502, within the
        // tolerance of 0.01.
        Assert.Equal(0.5f, material.color.A, 1e-2f);
        Assert.Equal(2.5f, material.GetFloat("_Radius"));
        Assert.Equal(Vector4.UnitX, material.GetVector("_Wind"));
        Assert.Equal(new Vector3(1f, 1f, 1f), crate.Bounds.Size);
    }

    [Fact]
    public void Renderers_take_part_in_drawing_only_while_enabled_and_active()
    {
        content.Scene("Three", """
            { "objects": [
                { "name": "A", "components": [ { "type": "MeshFilter", "fields": { "primitive": "Box" } }, { "type": "MeshRenderer" } ] },
                { "name": "B", "components": [ { "type": "MeshFilter", "fields": { "primitive": "Plane" } }, { "type": "MeshRenderer" } ] },
                { "name": "C", "components": [ { "type": "MeshRenderer" } ] }
            ] }
            """);
        Load("Three");
        MeshRenderer a = SceneManager.FindByName("A")!.GetComponent<MeshRenderer>()!;
        MeshRenderer b = SceneManager.FindByName("B")!.GetComponent<MeshRenderer>()!;
        MeshRenderer c = SceneManager.FindByName("C")!.GetComponent<MeshRenderer>()!;
        // Sorted by name so that the test does not depend on the order of the enabled set. C is
        // listed although it has no mesh filter, so drawing code must cope with a null Filter.
        Assert.Equal([a, b, c], MeshRenderer.AllEnabled.OrderBy(r => r.SceneObject.Name));
        Assert.Null(c.Filter);

        // Two ways out of the set: switching off the component, and deactivating the object that
        // carries it. Both act without a frame in between.
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        Assert.Equal([c], MeshRenderer.AllEnabled);
        a.Enabled = true;
        EngineObject.Destroy(c.SceneObject);
        // Destruction takes effect at the end of a frame, so the step is needed before C is gone.
        // B stays out because its object is still inactive.
        host.Step();
        Assert.Equal([a], MeshRenderer.AllEnabled);
    }

    [Fact]
    public void An_unknown_primitive_fails_the_load_naming_the_object()
    {
        content.Scene("Bad", """
            { "objects": [ { "name": "Lump", "components": [ { "type": "MeshFilter", "fields": { "primitive": "Teapot" } } ] } ] }
            """);
        // The Load helper is not used here because it asserts success.
        SceneOperation operation = SceneManager.LoadSceneAsync("Bad");
        // Set before frames run, since the failure is expected in the operation's status and error
        // text, not as an exception out of RunUntil.
        host.ThrowOnCallbackException = false;
        Assert.True(host.RunUntil(() => operation.IsDone, maxFrames: 100));
        Assert.Equal(OperationStatus.Failed, operation.Status);
        Assert.Contains("Lump", operation.Error);
        Assert.Empty(MeshRenderer.AllEnabled);
    }

    [Fact]
    public void Effects_load_from_scene_files_with_their_ranges_bursts_and_gradients()
    {
        content.Scene("Effects", """
            {
              "objects": [
                { "name": "Sparks", "components": [ { "type": "ParticleSystem", "fields": {
                    "playOnAwake": false, "maxParticles": 40, "shape": "Sphere", "radius": 0.2,
                    "startSpeed": { "min": 1, "max": 3 }, "startColor": { "min": "#FFC83D", "max": "#FFFFFF" },
                    "bursts": [ { "time": 0, "count": 30 } ],
                    "colorOverLifetime": { "colorKeys": [ { "color": "#FFFFFF", "time": 0 } ], "alphaKeys": [ { "alpha": 1, "time": 0 }, { "alpha": 0, "time": 1 } ] },
                    "sharedMaterial": { "shader": "Particle" } } } ] },
                { "name": "Guide", "components": [ { "type": "LineRenderer", "fields": { "startWidth": 0.05, "textureMode": "WorldUnits" } } ] },
                { "name": "Trail", "components": [ { "type": "TrailRenderer", "fields": { "time": 0.4, "minVertexDistance": 0.02 } } ] }
              ]
            }
            """);
        Load("Effects");

        ParticleSystem sparks = Assert.IsType<ParticleSystem>(SceneManager.FindObjectOfType<ParticleSystem>());
        Assert.Equal(new MinMax(1f, 3f), sparks.startSpeed);
        Assert.Equal(30, Assert.Single(sparks.bursts).count);
        // Alpha falls from 1 at time 0 to 0 at time 1, so halfway it is 0.5.
        Assert.Equal(0.5f, sparks.colorOverLifetime!.Evaluate(0.5f).A, 1e-5f);
        Assert.Equal("Particle", sparks.sharedMaterial!.shader);
        Assert.False(sparks.isPlaying);
        // The file turns playOnAwake off, so the system has to be started by hand.
        sparks.Play();
        host.Step();
        // The burst at time 0 fires within the first step, and its 30 particles fit under the
        // limit of 40.
        Assert.Equal(30, sparks.particleCount);
        Assert.Equal(LineTextureMode.WorldUnits, SceneManager.FindObjectOfType<LineRenderer>()!.textureMode);
        Assert.Equal(0.4f, SceneManager.FindObjectOfType<TrailRenderer>()!.time);
    }
}
