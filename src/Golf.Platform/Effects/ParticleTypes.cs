using System.Numerics;

namespace Golf.Platform;

/// <summary>A start value: constant when both ends are equal, else uniform between them per particle.</summary>
public record struct MinMax(float Min, float Max)
{
    public MinMax(float constant) : this(constant, constant)
    {
    }

    public static implicit operator MinMax(float constant) => new(constant);
}

/// <summary>A start colour: constant, or uniform between two colours per particle.</summary>
public record struct MinMaxColor(Color Min, Color Max)
{
    public MinMaxColor(Color constant) : this(constant, constant)
    {
    }

    public static implicit operator MinMaxColor(Color constant) => new(constant);
}

/// <summary>count particles at once, time seconds into each cycle.</summary>
public record struct ParticleBurst(float Time, int Count);

public enum ParticleShape
{
    /// <summary>All from the object's position, in random directions.</summary>
    Point,
    /// <summary>From inside a sphere of <see cref="ParticleSystem.radius"/>, outward.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleSystem.radius"/> along +z, spread by <see cref="ParticleSystem.angle"/>.</summary>
    Cone,
    /// <summary>From inside a box of <see cref="ParticleSystem.boxSize"/>, along +z.</summary>
    Box,
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

/// <summary>Which scale applies to the system: the whole hierarchy's, the object's own, or only the emitter shape's.</summary>
public enum ParticleScalingMode
{
    Hierarchy,
    Local,
    Shape,
}

public enum ParticleStopBehavior
{
    /// <summary>Stop emitting and remove every live particle at once.</summary>
    StopEmittingAndClear,
    /// <summary>Stop emitting; live particles run out their lives.</summary>
    StopEmitting,
}

/// <summary>One particle as read and written through <see cref="ParticleSystem.GetParticles"/>; positions in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    /// <summary>Euler angles in degrees; billboards turn by z.</summary>
    public Vector3 rotation3D;
    public float startSize;
    public Color startColor;
    public float remainingLifetime;
    public float startLifetime;
}
