using System.Text.RegularExpressions;

namespace Golf.Platform;

/// <summary>
/// A drawing program by name: the built-in flat-lit one (<see cref="Material.DefaultShader"/>) or a
/// GLSL 330 pair from the content folder, shaders/NAME.vert and shaders/NAME.frag. Its properties
/// are the uniforms the pair declares, apart from those the backend sets itself
/// (<see cref="BuiltInUniforms"/>); a material supplies each by name, falling back to the global
/// value of that name (<see cref="SetGlobalFloat"/> and its kin), else zero. A pair whose fragment
/// source holds the line <c>#pragma queue transparent</c> blends over what is behind it and is drawn
/// after the opaque ones, back to front.
/// </summary>
public sealed partial class Shader
{
    public const string Folder = "shaders";
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;

    /// <summary>Uniforms the backend fills for every draw: matrices and the scene's light.</summary>
    public static readonly IReadOnlySet<string> BuiltInUniforms = new HashSet<string>(StringComparer.Ordinal)
    {
        "mvp", "matModel", "matView", "matProjection", "normalMatrix", "lightDirection", "lightColor", "ambientColor",
        "groundAmbientColor", "cameraPosition", "shadowMap", "lightMatrix", "shadowParams", "fogColor", "fogParams",
    };

    private static readonly Dictionary<string, Shader?> loaded = new(StringComparer.Ordinal);
    private static readonly List<NamedValue<float>> globalFloats = new();
    private static readonly List<NamedValue<Color>> globalColors = new();
    private static readonly List<NamedValue<System.Numerics.Vector4>> globalVectors = new();
    private static readonly List<NamedValue<Texture?>> globalTextures = new();
    private readonly ShaderProperty[] properties;

    private Shader(string name, string? vertexSource, string? fragmentSource, ShaderProperty[] properties, int queue)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        this.properties = properties;
        RenderQueue = queue;
    }

    public string Name { get; }

    /// <summary>The GLSL sources; null for the built-in flat shader.</summary>
    public string? VertexSource { get; }

    public string? FragmentSource { get; }

    public IReadOnlyList<ShaderProperty> Properties => properties;

    /// <summary><see cref="OpaqueQueue"/> or <see cref="TransparentQueue"/>.</summary>
    public int RenderQueue { get; }

    public bool IsTransparent => RenderQueue >= TransparentQueue;

    /// <summary>
    /// The built-in lit shader: the material colour times the vertex colours and "_MainTex" (white
    /// when none; scaled and offset by "_MainTex_ST"), lit per pixel, shadowed and fogged; a
    /// "_Glossiness" above zero adds a highlight of the light.
    /// </summary>
    public static Shader Flat { get; } = new(Material.DefaultShader, null, null,
    [
        new ShaderProperty("_Color", ShaderPropertyKind.Vector, 4),
        new ShaderProperty("_MainTex", ShaderPropertyKind.Texture, 1),
        new ShaderProperty("_MainTex_ST", ShaderPropertyKind.Vector, 4),
        new ShaderProperty("_Glossiness", ShaderPropertyKind.Float, 1),
    ], OpaqueQueue);

    public bool HasProperty(string name)
    {
        foreach (ShaderProperty property in properties)
            if (string.Equals(property.Name, name, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The shader of that name, loaded once; null (logged once) when the content folder has no such pair.</summary>
    public static Shader? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == Material.DefaultShader) return Flat;
        if (loaded.TryGetValue(name, out Shader? known)) return known;
        Shader? shader = null;
        if (!IsPlainName(name))
        {
            Log.Error($"Shader '{name}': a shader name is segments of letters, digits, '_' and '-' joined by '/'");
        }
        else
        {
            try
            {
                shader = FromSource(name, ContentFolder.ReadAllText($"{Folder}/{name}.vert"), ContentFolder.ReadAllText($"{Folder}/{name}.frag"));
            }
            catch (ContentLoadException e)
            {
                Log.Error($"Shader '{name}' cannot be loaded: {e.Message}");
            }
        }
        loaded[name] = shader;
        return shader;
    }

    /// <summary>Makes shader the one that its name finds (in place of a content file), until the runtime restarts.</summary>
    public static void Register(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        if (shader.Name == Material.DefaultShader) throw new ArgumentException($"The built-in shader {Material.DefaultShader} cannot be replaced", nameof(shader));
        loaded[shader.Name] = shader;
    }

    /// <summary>A shader from GLSL sources (its properties read from their uniform declarations).</summary>
    public static Shader FromSource(string name, string vertexSource, string fragmentSource)
    {
        ArgumentNullException.ThrowIfNull(vertexSource);
        ArgumentNullException.ThrowIfNull(fragmentSource);
        var found = new List<ShaderProperty>();
        foreach (string source in (ReadOnlySpan<string>)[vertexSource, fragmentSource])
            foreach (Match m in UniformDeclaration().Matches(source))
            {
                string type = m.Groups["type"].Value, uniform = m.Groups["name"].Value;
                if (BuiltInUniforms.Contains(uniform) || found.Exists(p => p.Name == uniform)) continue;
                ShaderProperty? property = type switch
                {
                    "float" or "int" => new ShaderProperty(uniform, ShaderPropertyKind.Float, 1),
                    "vec2" => new ShaderProperty(uniform, ShaderPropertyKind.Vector, 2),
                    "vec3" => new ShaderProperty(uniform, ShaderPropertyKind.Vector, 3),
                    "vec4" => new ShaderProperty(uniform, ShaderPropertyKind.Vector, 4),
                    "sampler2D" => new ShaderProperty(uniform, ShaderPropertyKind.Texture, 1),
                    _ => null,
                };
                if (property is { } p) found.Add(p);
            }
        int queue = TransparentPragma().IsMatch(fragmentSource) ? TransparentQueue : OpaqueQueue;
        return new Shader(name, vertexSource, fragmentSource, found.ToArray(), queue);
    }

    public static void SetGlobalFloat(string name, float value) => Material.Set(globalFloats, name, value);

    public static void SetGlobalColor(string name, Color value) => Material.Set(globalColors, name, value);

    public static void SetGlobalVector(string name, System.Numerics.Vector4 value) => Material.Set(globalVectors, name, value);

    /// <summary>Publishes a texture under a global name; null takes it away.</summary>
    public static void SetGlobalTexture(string name, Texture? value) => Material.Set(globalTextures, name, value);

    public static float GetGlobalFloat(string name) => Material.Get(globalFloats, name, 0f);

    public static Color GetGlobalColor(string name) => Material.Get(globalColors, name, default(Color));

    public static System.Numerics.Vector4 GetGlobalVector(string name) => Material.Get(globalVectors, name, default(System.Numerics.Vector4));

    /// <summary>The global texture of that name, or null when none was published.</summary>
    public static Texture? GetGlobalTexture(string name) => Material.Get(globalTextures, name, null);

    internal static bool TryGetGlobalFloat(string name, out float value) => Material.TryGet(globalFloats, name, out value);

    internal static bool TryGetGlobalColor(string name, out Color value) => Material.TryGet(globalColors, name, out value);

    internal static bool TryGetGlobalVector(string name, out System.Numerics.Vector4 value) => Material.TryGet(globalVectors, name, out value);

    /// <summary>Forgets the global values and the loaded shaders (the runtime restarts).</summary>
    internal static void ResetRegistry()
    {
        globalFloats.Clear();
        globalColors.Clear();
        globalVectors.Clear();
        globalTextures.Clear();
        loaded.Clear();
    }

    /// <summary>Plain segments (letters, digits, '_' and '-') joined by '/': "UI-Default", "UI/Blink".</summary>
    private static bool IsPlainName(string name)
    {
        if (name.Length == 0 || name[0] == '/' || name[^1] == '/' || name.Contains("//", StringComparison.Ordinal)) return false;
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-' && c != '/') return false;
        return true;
    }

    [GeneratedRegex(@"^\s*uniform\s+(?:(?:lowp|mediump|highp)\s+)?(?<type>\w+)\s+(?<name>\w+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UniformDeclaration();

    [GeneratedRegex(@"^\s*#pragma\s+queue\s+transparent\s*$", RegexOptions.Multiline)]
    private static partial Regex TransparentPragma();
}
