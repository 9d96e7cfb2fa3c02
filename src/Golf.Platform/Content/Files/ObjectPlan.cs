using System.Numerics;
using System.Reflection;

namespace Golf.Platform;

/// <summary>
/// One object of a scene or template file, checked and ready to build: everything is resolved, so
/// building it cannot fail on content. Objects and components are numbered in file order (pre-order)
/// so that a build can keep what it made in flat arrays and resolve references by index.
/// </summary>
internal sealed class ObjectPlan
{
    public required string Name { get; init; }

    /// <summary>"Root/Child/Grandchild": where error messages point.</summary>
    public required string Path { get; init; }

    public required int Index { get; init; }

    public bool Active { get; set; } = true;
    public int? Layer { get; set; }
    public string? Tag { get; set; }
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Vector3 Scale { get; set; } = Vector3.One;

    public List<ComponentPlan> Components { get; } = [];
    public List<ObjectPlan> Children { get; } = [];
}

/// <summary>One component of an <see cref="ObjectPlan"/>, with its field values.</summary>
internal sealed class ComponentPlan
{
    public required Type Type { get; init; }
    public required int Index { get; init; }
    public required ObjectPlan Owner { get; init; }
    public bool? Enabled { get; set; }
    public List<FieldValue> Fields { get; } = [];
}

/// <summary>A field and the value that a build stores in it.</summary>
/// <summary>A value for a public field, or for a public settable property of a component or asset.</summary>
internal readonly record struct FieldValue(MemberInfo Member, ValuePlan Value)
{
    public string Name => Member.Name;

    public void SetOn(object target, object? value)
    {
        if (Member is FieldInfo field) field.SetValue(target, value);
        else ((PropertyInfo)Member).SetValue(target, value);
    }
}

/// <summary>A checked object tree: the roots of a scene file, or the one root of a template.</summary>
internal sealed class TreePlan
{
    public required string File { get; init; }
    public required IReadOnlyList<ObjectPlan> Roots { get; init; }
    public required int ObjectCount { get; init; }
    public required int ComponentCount { get; init; }
}
