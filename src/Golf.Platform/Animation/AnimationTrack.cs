using System.Reflection;

namespace Golf.Platform;

/// <summary>What a track animates.</summary>
public enum AnimatedProperty
{
    /// <summary>The target's local position; curves <c>x</c>, <c>y</c>, <c>z</c> (a missing one leaves its axis alone).</summary>
    LocalPosition,
    /// <summary>The target's local rotation as Euler degrees; curves <c>x</c>, <c>y</c>, <c>z</c> (a missing one is 0).</summary>
    LocalRotation,
    /// <summary>The target's local scale; curves <c>x</c>, <c>y</c>, <c>z</c> (a missing one leaves its axis alone).</summary>
    LocalScale,
    /// <summary>The target object's active flag: <c>curve</c> at 0.5 or more is active.</summary>
    Active,
    /// <summary>A public float field of a component of the target: <c>component</c>, <c>field</c>, <c>curve</c>.</summary>
    Float,
    /// <summary>A public bool field of a component of the target: <c>curve</c> at 0.5 or more is true.</summary>
    Bool,
}

/// <summary>
/// One animated value of a clip: a property of the object at <see cref="path"/> below the animated
/// object ("" for the object itself, "Popup/Icon" for a grandchild), given by curves over seconds.
/// </summary>
public sealed class AnimationTrack
{
    public string path = string.Empty;

    public AnimatedProperty property;

    /// <summary>For <see cref="AnimatedProperty.Float"/> and <see cref="AnimatedProperty.Bool"/>: the component's type name.</summary>
    public string component = string.Empty;

    /// <summary>For <see cref="AnimatedProperty.Float"/> and <see cref="AnimatedProperty.Bool"/>: the field's name.</summary>
    public string field = string.Empty;

    /// <summary>The axes of a position, rotation or scale track.</summary>
    public AnimationCurve? x, y, z;

    /// <summary>The value of an active, float or bool track.</summary>
    public AnimationCurve? curve;

    internal bool IsVector => property <= AnimatedProperty.LocalScale;

    internal float LastKeyTime
    {
        get
        {
            float latest = 0f;
            foreach (AnimationCurve? c in (ReadOnlySpan<AnimationCurve?>)[x, y, z, curve])
                if (c is not null) latest = MathF.Max(latest, c.LastKeyTime);
            return latest;
        }
    }

    internal string? FindProblem()
    {
        if (path is null) return "path is missing";
        if (!Enum.IsDefined(property)) return $"unknown property {(int)property}";
        if (IsVector)
        {
            if (x is null && y is null && z is null) return $"a {property} track needs at least one of the curves x, y, z";
            if (curve is not null) return $"a {property} track has curves x, y, z, not curve";
            return null;
        }
        if (curve is null) return $"a {property} track needs a curve";
        if (x is not null || y is not null || z is not null) return $"a {property} track has one curve, not x, y, z";
        if (property == AnimatedProperty.Active) return null;
        return FindField(out _);
    }

    /// <summary>Finds the animated component field; the problem when there is none.</summary>
    internal string? FindField(out FieldInfo? found)
    {
        found = null;
        if (string.IsNullOrEmpty(component)) return $"a {property} track names its component";
        Type? type = SceneTypes.Find(component, out string? problem);
        if (type is null) return problem;
        if (!typeof(Component).IsAssignableFrom(type)) return $"{type.Name} is not a component";
        Type wanted = property == AnimatedProperty.Float ? typeof(float) : typeof(bool);
        foreach (FieldInfo candidate in Reflect.PublicInstanceFields(type))
        {
            if (candidate.Name != field) continue;
            if (candidate.FieldType != wanted) return $"{type.Name}.{field} is a {candidate.FieldType.Name}, not a {wanted.Name}";
            if (candidate.IsInitOnly) return $"{type.Name}.{field} is read-only";
            found = candidate;
            return null;
        }
        return $"{type.Name} has no public field '{field}'";
    }
}
