namespace Golf.Platform;

/// <summary>
/// Holds the mesh its object's <see cref="MeshRenderer"/> draws: one set in code, or else the
/// shared mesh of the built-in shape named by <see cref="primitive"/> (what scene files give).
/// </summary>
public sealed class MeshFilter : Component
{
    /// <summary>The built-in shape drawn while no mesh is set.</summary>
    public PrimitiveType primitive;

    private Mesh? mesh;

    /// <summary>The mesh set in code, else the shared mesh of <see cref="primitive"/>, else null.</summary>
    public Mesh? Mesh
    {
        get => mesh ?? (primitive == PrimitiveType.None ? null : Primitives.Shared(primitive));
        set => mesh = value;
    }
}
