using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// How a surface is drawn: a colour, a shader by name, and named float, colour, vector and texture
/// values for that shader. Scene files set the public fields; code uses the Set/Get methods. A
/// material is shared by every renderer that holds it: <see cref="Clone"/> makes one of its own
/// (<see cref="MeshRenderer.material"/> does so on first use). When drawn, a value the shader
/// declares and the material lacks is taken from the global value of its name (<see cref="Shader"/>).
/// "_Color" is <see cref="color"/>.
/// </summary>
public sealed class Material
{
    /// <summary>The flat-shaded, lit shader every backend has.</summary>
    public const string DefaultShader = "Flat";

    public string name = "";

    /// <summary>The shader's name; the backend draws one it does not know as <see cref="DefaultShader"/>.</summary>
    public string shader = DefaultShader;

    /// <summary>The surface colour (multiplied by the mesh's vertex colours).</summary>
    public Color color = Color.White;

    public List<NamedValue<float>> floats = new();
    public List<NamedValue<Color>> colors = new();
    public List<NamedValue<Vector4>> vectors = new();
    public List<NamedValue<Texture?>> textures = new();

    /// <summary>Drawing order: -1 takes the shader's (<see cref="Shader.OpaqueQueue"/> or <see cref="Shader.TransparentQueue"/>).</summary>
    public int renderQueue = -1;

    public Material()
    {
    }

    public Material(Color color, string shader = DefaultShader)
    {
        this.color = color;
        this.shader = shader;
    }

    public void SetFloat(string key, float value) => Set(floats, key, value);

    /// <summary>The named float, or 0 when it was never set.</summary>
    public float GetFloat(string key) => Get(floats, key, 0f);

    public bool HasFloat(string key) => IndexOf(floats, key) >= 0;

    public void SetColor(string key, Color value) => Set(colors, key, value);

    /// <summary>The named colour, or clear black when it was never set.</summary>
    public Color GetColor(string key) => Get(colors, key, default(Color));

    public bool HasColor(string key) => IndexOf(colors, key) >= 0;

    public void SetVector(string key, Vector4 value) => Set(vectors, key, value);

    /// <summary>The named vector, or zero when it was never set.</summary>
    public Vector4 GetVector(string key) => Get(vectors, key, Vector4.Zero);

    public bool HasVector(string key) => IndexOf(vectors, key) >= 0;

    public void SetTexture(string key, Texture? value) => Set(textures, key, value);

    /// <summary>The named texture, or null when it was never set.</summary>
    public Texture? GetTexture(string key) => Get(textures, key, null);

    public bool HasTexture(string key) => IndexOf(textures, key) >= 0;

    /// <summary>The shader's drawing program, or null when no shader of that name can be loaded (logged once).</summary>
    public Shader? Shader => Shader.Find(shader);

    /// <summary>Whether the shader declares a value of that name (<see cref="Platform.Shader.Properties"/>).</summary>
    public bool HasProperty(string key) => Shader?.HasProperty(key) ?? false;

    /// <summary>The queue it is drawn in: its own <see cref="renderQueue"/>, else its shader's.</summary>
    public int RenderQueue => renderQueue >= 0 ? renderQueue : Shader?.RenderQueue ?? Platform.Shader.OpaqueQueue;

    /// <summary>The float a draw uses: the material's, else the global of that name, else 0.</summary>
    public float ResolveFloat(string key) =>
        TryGet(floats, key, out float value) || Platform.Shader.TryGetGlobalFloat(key, out value) ? value : 0f;

    /// <summary>The vec4 a draw uses: "_Color" is the colour; else a colour, a vector, a global colour, a global vector, or zero.</summary>
    public System.Numerics.Vector4 ResolveVector(string key)
    {
        if (key == "_Color") return color.ToVector4();
        if (TryGet(colors, key, out Color c)) return c.ToVector4();
        if (TryGet(vectors, key, out Vector4 v)) return v;
        if (Platform.Shader.TryGetGlobalColor(key, out c)) return c.ToVector4();
        return Platform.Shader.TryGetGlobalVector(key, out v) ? v : Vector4.Zero;
    }

    /// <summary>The texture a draw uses: the material's, else the global of that name, else null.</summary>
    public Texture? ResolveTexture(string key) => TryGet(textures, key, out Texture? t) && t is not null ? t : Platform.Shader.GetGlobalTexture(key);

    /// <summary>A material with the same values and lists of its own (textures are shared).</summary>
    public Material Clone() => new()
    {
        name = name,
        shader = shader,
        color = color,
        renderQueue = renderQueue,
        floats = new(floats),
        colors = new(colors),
        vectors = new(vectors),
        textures = new(textures),
    };

    internal static void Set<T>(List<NamedValue<T>> values, string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        int index = IndexOf(values, key);
        if (index >= 0) values[index] = new NamedValue<T>(key, value);
        else values.Add(new NamedValue<T>(key, value));
    }

    internal static T Get<T>(List<NamedValue<T>> values, string key, T fallback)
    {
        int index = IndexOf(values, key);
        return index >= 0 ? values[index].value : fallback;
    }

    internal static bool TryGet<T>(List<NamedValue<T>> values, string key, out T value)
    {
        int index = IndexOf(values, key);
        value = index >= 0 ? values[index].value : default!;
        return index >= 0;
    }

    private static int IndexOf<T>(List<NamedValue<T>> values, string key)
    {
        // A handful of values per material: a linear scan beats hashing the name.
        for (int i = 0; i < values.Count; i++)
            if (string.Equals(values[i].name, key, StringComparison.Ordinal)) return i;
        return -1;
    }
}
