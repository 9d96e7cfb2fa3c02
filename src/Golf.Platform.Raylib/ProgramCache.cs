namespace Golf.Platform.Raylib;

/// <summary>
/// The compiled program of each shader, made on first use: the built-in flat shader from
/// <see cref="BuiltInShaders"/>, the others from their content sources. A material whose shader is
/// missing or does not compile draws with the flat program (the failure is logged once).
/// </summary>
internal sealed class ProgramCache : IDisposable
{
    private readonly Dictionary<Shader, GpuProgram?> programs = new(ReferenceEqualityComparer.Instance);

    public ProgramCache()
    {
        Flat = new GpuProgram(Shader.Flat, BuiltInShaders.FlatVertex, BuiltInShaders.FlatFragment);
        Blit = new GpuProgram(BuiltInShaders.BlitShader, BuiltInShaders.BlitVertex, BuiltInShaders.BlitFragment);
        Depth = new GpuProgram(BuiltInShaders.DepthShader, BuiltInShaders.DepthVertex, BuiltInShaders.DepthFragment);
        Sky = new GpuProgram(BuiltInShaders.SkyShader, BuiltInShaders.SkyVertex, BuiltInShaders.SkyFragment);
    }

    /// <summary>Depth only, for the shadow map.</summary>
    public GpuProgram Depth { get; }

    /// <summary>The sky's gradient behind everything.</summary>
    public GpuProgram Sky { get; }

    public GpuProgram Flat { get; }

    /// <summary>A plain copy of "_MainTex" over a full-screen quad.</summary>
    public GpuProgram Blit { get; }

    public GpuProgram For(Material material)
    {
        Shader? shader = material.Shader;
        if (shader is null || shader.VertexSource is null || shader.FragmentSource is null) return Flat;
        if (!programs.TryGetValue(shader, out GpuProgram? program))
        {
            try
            {
                program = new GpuProgram(shader, shader.VertexSource, shader.FragmentSource);
            }
            catch (WindowException e)
            {
                Log.Error($"Drawing with the flat shader instead: {e.Message}");
                program = null;
            }
            programs.Add(shader, program);
        }
        return program ?? Flat;
    }

    public void Dispose()
    {
        foreach (GpuProgram? program in programs.Values) program?.Dispose();
        programs.Clear();
        Flat.Dispose();
        Blit.Dispose();
        Depth.Dispose();
        Sky.Dispose();
    }
}
