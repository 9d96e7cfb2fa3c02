namespace Golf.Platform.Raylib;

/// <summary>
/// The attribute locations every mesh is uploaded with; a content shader declares the ones it reads
/// (layout(location = N) in ...). Positions and normals are in the native, mirrored space.
/// </summary>
internal static class VertexLayout
{
    public const int Position = 0;
    public const int Uv = 1;
    public const int Normal = 2;
    public const int Color = 3;
    /// <summary>The triangle's own normal, for flat lighting of smooth meshes.</summary>
    public const int FaceNormal = 4;
}
