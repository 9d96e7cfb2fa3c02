using RL = Raylib_cs;

namespace Golf.Platform.Raylib;

/// <summary>
/// The programs canvas graphics draw with, through raylib's batch: a material's own shader from
/// the content folder when it has one with sources, else the default UI shader
/// (<see cref="Graphic.DefaultShader"/>). A program's uniforms are set from the material (floats,
/// colours, vectors by name) before its graphics are batched; textures come from the graphic.
/// </summary>
internal sealed class UiPrograms : IDisposable
{
    private readonly Dictionary<Shader, RL.Shader?> compiled = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(uint, string), int> locations = new();
    private readonly RL.Shader fallback;
    private readonly Shader? defaultShader;

    public UiPrograms()
    {
        defaultShader = Shader.Find(Graphic.DefaultShader);
        RL.Shader? program = defaultShader is null ? null : Compile(defaultShader);
        // Raylib's own program is texture times colour too, without the grey-scale values.
        fallback = program ?? RaylibDefault();
        if (defaultShader is not null && program is { } built) compiled[defaultShader] = built;
    }

    /// <summary>The program for a material, and the shader whose values it reads.</summary>
    public (RL.Shader Program, Shader? Source) For(Material material)
    {
        Shader? shader = material.Shader;
        if (shader is null || shader.VertexSource is null || shader.FragmentSource is null) shader = defaultShader;
        if (shader is null) return (fallback, null);
        if (!compiled.TryGetValue(shader, out RL.Shader? program))
        {
            program = Compile(shader);
            compiled[shader] = program;
        }
        return program is { } p ? (p, shader) : (fallback, defaultShader);
    }

    /// <summary>Sets the program's uniforms from the material: what it lacks is zero.</summary>
    public void SetValues(RL.Shader program, Shader? shader, Material material)
    {
        if (shader is null) return;
        // By index: a foreach over the list's interface would box its enumerator at every material switch of every frame.
        IReadOnlyList<ShaderProperty> properties = shader.Properties;
        for (int i = 0; i < properties.Count; i++)
        {
            ShaderProperty property = properties[i];
            if (property.Kind == ShaderPropertyKind.Texture) continue;
            if (!locations.TryGetValue((program.Id, property.Name), out int location))
            {
                location = RL.Raylib.GetShaderLocation(program, property.Name);
                locations[(program.Id, property.Name)] = location;
            }
            if (location < 0) continue;
            if (property.Kind == ShaderPropertyKind.Float)
            {
                RL.Raylib.SetShaderValue(program, location, material.GetFloat(property.Name), RL.ShaderUniformDataType.Float);
                continue;
            }
            System.Numerics.Vector4 value = material.HasColor(property.Name) ? material.GetColor(property.Name).ToVector4() : material.GetVector(property.Name);
            RL.Raylib.SetShaderValue(program, location, value, RL.ShaderUniformDataType.Vec4);
        }
    }

    private static unsafe RL.Shader RaylibDefault() => new() { Id = RL.Rlgl.GetShaderIdDefault(), Locs = RL.Rlgl.GetShaderLocsDefault() };

    private static RL.Shader? Compile(Shader shader)
    {
        RL.Shader program = RL.Raylib.LoadShaderFromMemory(shader.VertexSource, shader.FragmentSource);
        if (program.Id != 0 && program.Id != RL.Rlgl.GetShaderIdDefault()) return program;
        Log.Error($"UI shader '{shader.Name}' does not compile; drawing with the default UI program");
        return null;
    }

    public void Dispose()
    {
        foreach (RL.Shader? program in compiled.Values)
            if (program is { } p) RL.Raylib.UnloadShader(p);
        compiled.Clear();
    }
}
