/*
 * Checks where a renderer's materials and a material's values come from. One group follows the
 * ownership of materials: shared ones, the copy made on first read, and overrides used for drawing
 * alone. Another builds shaders from source text, content files or registration and reads their
 * properties from the uniforms. The last resolves values from the material first and the globals
 * second. Registered shaders and globals are static and last until the runtime restarts, which the
 * tests bring about by disposing the host and creating another.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Platform.Tests;

/// <summary>Renderer materials, shader properties from uniforms, and values falling back to the globals.</summary>
[Collection(LogCollection.Name)]
public sealed class MaterialValueTests : IDisposable
{
    /// <summary>
    /// Declares two uniforms that become properties, and mvp, which the backend fills in and which
    /// must therefore stay out of the list.
    /// </summary>
    private const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform float _Radius;
        uniform vec4 _Tint;
        void main() { gl_Position = mvp * vec4(vertexPosition, _Radius); }
        """;

    private const string Fragment = """
        #version 330
        #pragma queue transparent
        uniform sampler2D _MainTex;
          uniform   vec3 _Wind ;
        // uniform float _Commented;
        out vec4 finalColor;
        void main() { finalColor = texture(_MainTex, vec2(0.0)) + vec4(_Wind, 1.0); }
        """;

    private readonly HeadlessHost host = new();
    private readonly ContentFixture content = new();

    public void Dispose()
    {
        host.Dispose();
        content.Dispose();
    }

    [Fact]
    public void A_renderers_material_is_its_own_copy_and_the_shared_one_is_left_alone()
    {
        var shared = new Material(Color.Green) { name = "Ring" };
        MeshRenderer first = new SceneObject("A").AddComponent<MeshRenderer>();
        MeshRenderer second = new SceneObject("B").AddComponent<MeshRenderer>();
        first.sharedMaterial = shared;
        second.sharedMaterial = shared;

        // The first read of material copies the shared one and stores the copy in the renderer's
        // slot, so later reads of material and sharedMaterial both return it.
        Material own = first.material!;
        own.SetFloat("_Radius", 2.5f);
        own.color = Color.Red;

        Assert.NotSame(shared, own);
        Assert.Same(own, first.material);
        Assert.Same(own, first.sharedMaterial);
        Assert.False(shared.HasFloat("_Radius"));
        Assert.Equal(Color.Green, shared.color);
        // The second renderer was not read through material, so it still points at the shared one
        // and sees none of the changes.
        Assert.Same(shared, second.sharedMaterial);
        // Setting a shared material again gives the next read a fresh copy of it; one set as the
        // renderer's own material is read back as it is.
        first.sharedMaterial = shared;
        Assert.NotSame(shared, first.material);
        var mine = new Material(Color.Blue);
        first.material = mine;
        Assert.Same(mine, first.material);
    }

    [Fact]
    public void A_glow_appended_to_the_shared_materials_is_drawn_last_and_the_given_array_is_not_held()
    {
        MeshRenderer renderer = new SceneObject("Obstacle").AddComponent<MeshRenderer>();
        var surface = new Material(Color.White);
        renderer.sharedMaterial = surface;
        var glow = new Material(Color.Red) { name = "Glow" };

        Material?[] list = renderer.sharedMaterials;
        // Array.Resize allocates a new array and copies the entries, so the array received from
        // the renderer is not the one changed here.
        Array.Resize(ref list, list.Length + 1);
        list[^1] = glow;
        renderer.sharedMaterials = list;
        // Emptying the caller's array after the assignment must not reach the renderer, whose
        // first slot is checked below.
        list[0] = null;

        Assert.Equal(2, renderer.MaterialCount);
        Assert.Same(surface, renderer.GetSharedMaterial(0));
        Assert.Same(glow, renderer.GetSharedMaterial(1));
        Material?[] copies = renderer.materials;
        // Reading materials turns the slots into the renderer's own copies and stores them, so the
        // shared glow is replaced by its copy in slot 1.
        Assert.NotSame(glow, copies[1]);
        Assert.Same(copies[1], renderer.GetSharedMaterial(1));
    }

    [Fact]
    public void An_override_is_drawn_in_place_of_the_own_materials_and_leaves_them_and_their_copies_as_they_were()
    {
        MeshRenderer renderer = new SceneObject("Obstacle").AddComponent<MeshRenderer>();
        var own = new Material(Color.White);
        renderer.material = own;
        var faded = new Material(Color.Red);
        Material?[] slots = [faded, null];

        renderer.OverrideMaterials = slots;
        Assert.Equal(2, renderer.DrawnMaterialCount);
        Assert.Same(faded, renderer.GetDrawnMaterial(0));
        Assert.Null(renderer.GetDrawnMaterial(1));
        // Unlike sharedMaterials, the override keeps the given array itself, so a later change to
        // a slot is drawn without assigning it again.
        slots[1] = own;
        Assert.Same(own, renderer.GetDrawnMaterial(1));
        // The override is longer than the renderer's own list, yet leaves its count and contents
        // alone.
        Assert.Equal(1, renderer.MaterialCount);
        Assert.Same(own, renderer.GetSharedMaterial(0));

        renderer.OverrideMaterials = null;
        Assert.Equal(1, renderer.DrawnMaterialCount);
        Assert.Same(own, renderer.GetDrawnMaterial(0));
        // Still the renderer's own: no copy is made on reading it back.
        Assert.Same(own, renderer.material);
    }

    [Fact]
    public void Properties_come_from_the_uniforms_a_shader_declares_apart_from_those_the_backend_sets()
    {
        Shader shader = Shader.FromSource("Probe", Vertex, Fragment);
        // Vertex uniforms come before fragment ones, each in the order they are declared.
        Assert.Equal(["_Radius", "_Tint", "_MainTex", "_Wind"], shader.Properties.Select(p => p.Name));
        // Both vec3 and vec4 count as Vector, and sampler2D as Texture.
        Assert.Equal([ShaderPropertyKind.Float, ShaderPropertyKind.Vector, ShaderPropertyKind.Texture, ShaderPropertyKind.Vector], shader.Properties.Select(p => p.Kind));
        Assert.False(shader.HasProperty("mvp") || shader.HasProperty("_Commented"));
        Assert.True(shader.IsTransparent);
    }

    [Fact]
    public void A_material_knows_its_shaders_properties_from_the_content_folder_and_a_missing_shader_has_none()
    {
        // A shader name maps to a .vert and .frag pair in the shaders folder, read when the
        // material's properties are asked for.
        content.Write("shaders/Probe.vert", Vertex).Write("shaders/Probe.frag", Fragment);
        var material = new Material(Color.White, "Probe");
        Assert.True(material.HasProperty("_Radius") && material.HasProperty("_MainTex"));
        Assert.False(material.HasProperty("_Missing"));
        Assert.Equal(Shader.TransparentQueue, material.RenderQueue);
        Assert.True(new Material().HasProperty("_Color"));

        var errors = new List<string>();
        // The log is static and may be written from another thread, hence the lock. Errors alone
        // are kept, so other messages cannot disturb the count.
        LogCallback collect = (message, _, type) => { if (type == LogType.Error) lock (errors) errors.Add(message); };
        Log.MessageReceived += collect;
        try
        {
            var lost = new Material(Color.White, "Nowhere");
            Assert.False(lost.HasProperty("_Radius"));
            // Asks the same missing shader a second time to show that the error is not repeated.
            Assert.False(lost.HasProperty("_Other"));
            // Names that climb out of the shaders folder or start at the root count as missing,
            // even though shaders/Probe exists. With "Nowhere" that makes three names and three
            // errors.
            Assert.False(new Material(Color.White, "../secret").HasProperty("_Radius"));
            Assert.False(new Material(Color.White, "/Probe").HasProperty("_Radius"));
            Assert.Equal(Shader.OpaqueQueue, lost.RenderQueue);
        }
        finally
        {
            // Without this the static event would keep calling the handler in later tests.
            Log.MessageReceived -= collect;
        }
        // Once per missing shader, however often it is asked for.
        Assert.Equal(3, errors.Count);
    }

    [Fact]
    public void A_shader_name_may_name_a_sub_folder_of_the_shaders()
    {
        content.Write("shaders/UI/Probe.vert", Vertex).Write("shaders/UI/Probe.frag", Fragment);
        Assert.True(new Material(Color.White, "UI/Probe").HasProperty("_Radius"));
    }

    [Fact]
    public void A_shader_registered_in_code_is_found_by_its_name_until_a_restart_and_the_flat_one_stays()
    {
        Shader.Register(Shader.FromSource("Probe", Vertex, Fragment));
        Assert.True(new Material(Color.White, "Probe").HasProperty("_Wind"));
        // The default shader's name is reserved, so registering over it must throw.
        Assert.Throws<ArgumentException>(() => Shader.Register(Shader.FromSource(Material.DefaultShader, Vertex, Fragment)));
        host.Dispose();
        using var next = new HeadlessHost();
        // These files use the registered shader's name but declare a different uniform. Finding
        // _FromFile shows that the registration is gone and the lookup has reached the folder.
        content.Write("shaders/Probe.vert", "uniform float _FromFile;").Write("shaders/Probe.frag", "");
        Assert.True(new Material(Color.White, "Probe").HasProperty("_FromFile"));
    }

    [Fact]
    public void A_value_the_material_lacks_takes_the_global_of_its_name_and_its_own_value_wins()
    {
        var material = new Material(Color.Blue);
        var global = new Texture2D(1, 1, "global");
        Shader.SetGlobalFloat("_Time", 4f);
        Shader.SetGlobalColor("_Fog", Color.Red);
        Shader.SetGlobalVector("_Wind", new Vector4(1f, 2f, 3f, 0f));
        Shader.SetGlobalTexture("_GlobalReflectionTex", global);

        Assert.Equal(4f, material.ResolveFloat("_Time"));
        // A colour set globally is read back as a vector, since colours and vectors resolve
        // through the same call.
        Assert.Equal(Color.Red.ToVector4(), material.ResolveVector("_Fog"));
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), material.ResolveVector("_Wind"));
        Assert.Same(global, material.ResolveTexture("_GlobalReflectionTex"));
        // A name that neither the material nor the globals know resolves to zero.
        Assert.Equal(0f, material.ResolveFloat("_Nothing"));
        Assert.Null(Shader.GetGlobalTexture("_Nothing"));

        material.SetFloat("_Time", 1f);
        // The global _Fog was set as a colour, and a vector of the same name on the material still
        // takes precedence over it.
        material.SetVector("_Fog", Vector4.One);
        Assert.Equal(1f, material.ResolveFloat("_Time"));
        Assert.Equal(Vector4.One, material.ResolveVector("_Fog"));
        // The material's main colour is reachable under the name _Color, without having been set
        // by that name.
        Assert.Equal(Color.Blue.ToVector4(), material.ResolveVector("_Color"));
    }

    [Fact]
    public void A_restart_forgets_the_globals()
    {
        Shader.SetGlobalTexture("_Reflection", new Texture2D(1, 1));
        host.Dispose();
        using var next = new HeadlessHost();
        // The texture was set under the first host, so a null here shows that the restart cleared
        // it.
        Assert.Null(Shader.GetGlobalTexture("_Reflection"));
    }
}
