namespace Golf;

/// <summary>
/// Marks the bool field <c>_debugProps</c> of a component under which an inspector lists the
/// component's read-only properties marked <see cref="InspectorPropertyViewItemAttribute"/>. No
/// effect on the running game.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class InspectorPropertyViewAttribute : Attribute
{
    public const float kDefaultWidth = 450f;

    /// <summary>Width of the labels in the list.</summary>
    public float LabelWidth { get; set; } = kDefaultWidth;
}

/// <summary>A read-only property listed under the component's <see cref="InspectorPropertyViewAttribute"/> field.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class InspectorPropertyViewItemAttribute : Attribute;
