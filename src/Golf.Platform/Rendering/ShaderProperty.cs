namespace Golf.Platform;

/// <summary>The kinds of named value a shader reads from its material (or the global of that name).</summary>
public enum ShaderPropertyKind
{
    Float,
    /// <summary>A vec4: a material colour of the name first, else a vector.</summary>
    Vector,
    Texture,
}

/// <summary>One value a shader declares and the material supplies.</summary>
public readonly record struct ShaderProperty(string Name, ShaderPropertyKind Kind, int Components);
