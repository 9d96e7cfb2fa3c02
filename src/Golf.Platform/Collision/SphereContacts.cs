using System.Numerics;
using System.Runtime.CompilerServices;

namespace Golf.Platform;

/// <summary>
/// A sphere's contact pass over a mesh, kept per thread for the same sphere's next question: a
/// body asks whether its sphere overlaps the ground and then, at the very same place, how to move
/// it out, and one pass answers both. The answers depend on nothing but the mesh (which never
/// changes), the sphere's centre in the mesh's frame, its radius and the tolerance, so a kept
/// answer has the bits of a fresh one.
/// </summary>
internal sealed class SphereContacts
{
    [ThreadStatic] private static SphereContacts? last;

    private CollisionMesh? mesh;
    private Vector3 center;
    private float radius, tolerance;
    private Vector3 translation;
    private bool overlapping;

    /// <summary>Whether the sphere (in the mesh's frame) touches the mesh; the translation out of it is kept.</summary>
    [SkipLocalsInit] // the contact pass inlined here writes its lists before it reads them
    public static bool Overlaps(CollisionMesh mesh, Vector3 center, float radius, float tolerance)
    {
        SphereContacts kept = last ??= new SphereContacts();
        if (kept.Holds(mesh, center, radius, tolerance)) return kept.overlapping;
        kept.mesh = null; // unmatched while the pass runs, should it throw
        kept.translation = Narrowphase.SphereMeshTranslation(center, radius, mesh, tolerance, overlap: true, out kept.overlapping);
        kept.center = center;
        kept.radius = radius;
        kept.tolerance = tolerance;
        kept.mesh = mesh;
        return kept.overlapping;
    }

    /// <summary>The translation that lifts the sphere (in the mesh's frame) off the mesh.</summary>
    [SkipLocalsInit]
    public static Vector3 Translation(CollisionMesh mesh, Vector3 center, float radius, float tolerance) =>
        last is { } kept && kept.Holds(mesh, center, radius, tolerance)
            ? kept.translation
            : Narrowphase.SphereMeshTranslation(center, radius, mesh, tolerance, overlap: false, out _);

    // The same bits: a negative zero or a NaN is a different question.
    private bool Holds(CollisionMesh mesh, Vector3 center, float radius, float tolerance) =>
        ReferenceEquals(this.mesh, mesh) &&
        BitConverter.SingleToInt32Bits(this.center.X) == BitConverter.SingleToInt32Bits(center.X) &&
        BitConverter.SingleToInt32Bits(this.center.Y) == BitConverter.SingleToInt32Bits(center.Y) &&
        BitConverter.SingleToInt32Bits(this.center.Z) == BitConverter.SingleToInt32Bits(center.Z) &&
        BitConverter.SingleToInt32Bits(this.radius) == BitConverter.SingleToInt32Bits(radius) &&
        BitConverter.SingleToInt32Bits(this.tolerance) == BitConverter.SingleToInt32Bits(tolerance);
}
