namespace Golf.Platform;

/// <summary>The built-in shapes (sizes on <see cref="Primitives"/>).</summary>
public enum PrimitiveType
{
    None,
    Plane,
    Box,
    Sphere,
    Cylinder,
    Capsule,
}
