using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// One resolved contact between a custom body and another collider, filled by the body's sweep.
/// Hooks and detector listeners receive it by reference from the body's contact buffer: whatever they
/// change (ignoring it, a multiplier) is what the solver then uses in the same step.
/// </summary>
public struct Contact
{
    /// <summary>The collider that was hit.</summary>
    public Collider collider;

    /// <summary>The contact point in world space.</summary>
    public Vector3 worldLocation;

    /// <summary>Contact point minus the body's centre after the allowed move.</summary>
    public Vector3 offset;

    /// <summary>Unit contact normal, pointing from the surface towards the body.</summary>
    public Vector3 normal;

    /// <summary>The surface modifier on the hit object, or null.</summary>
    public SurfaceModifier? mod;

    /// <summary>The solver skips the contact.</summary>
    public bool isIgnored;

    /// <summary>Multiplier of this body's mass for this contact.</summary>
    public float massMult;

    /// <summary>Multiplier of the other body's mass.</summary>
    public float otherMassMult;

    /// <summary>Multiplier of both friction coefficients.</summary>
    public float frictionMult;

    /// <summary>Multiplier of this body's restitution (body contacts only).</summary>
    public float restitutionMult;

    /// <summary>Multiplier of the other body's restitution (body contacts only).</summary>
    public float otherRestitutionMult;

    /// <summary>Makes the solver skip this contact.</summary>
    public void Ignore() => isIgnored = true;
}
