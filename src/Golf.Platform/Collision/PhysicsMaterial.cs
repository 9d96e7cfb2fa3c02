namespace Golf.Platform;

/// <summary>The surface of a collider: how it bounces and how it grips.</summary>
public sealed class PhysicsMaterial
{
    /// <summary>The material of colliders that were given none.</summary>
    public static PhysicsMaterial Default { get; } = new("Default");

    public PhysicsMaterial(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>0 keeps none of the approach speed, 1 all of it.</summary>
    public float Bounciness { get; set; }

    /// <summary>Friction coefficient while surfaces stick.</summary>
    public float StaticFriction { get; set; } = 0.6f;

    /// <summary>Friction coefficient while surfaces slide.</summary>
    public float DynamicFriction { get; set; } = 0.6f;

    public override string ToString() => Name;
}
