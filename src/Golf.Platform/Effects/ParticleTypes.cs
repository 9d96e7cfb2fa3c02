using System.Numerics;

namespace Golf.Platform;

/// <summary>A start value: constant when both ends are equal, else uniform between them per particle (files set min and max).</summary>
public struct MinMax : IEquatable<MinMax>
{
    public float min;
    public float max;

    public MinMax(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public MinMax(float constant) : this(constant, constant)
    {
    }

    public static implicit operator MinMax(float constant) => new(constant);

    public readonly bool Equals(MinMax other) => min.Equals(other.min) && max.Equals(other.max);

    public override readonly bool Equals(object? obj) => obj is MinMax other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(min, max);
}

/// <summary>A start colour: constant, or uniform between two colours per particle.</summary>
public struct MinMaxColor
{
    public Color min;
    public Color max;

    public MinMaxColor(Color min, Color max)
    {
        this.min = min;
        this.max = max;
    }

    public MinMaxColor(Color constant) : this(constant, constant)
    {
    }

    public static implicit operator MinMaxColor(Color constant) => new(constant);
}

/// <summary>count particles at once, time seconds into each cycle.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }
}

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
