namespace Golf;

/// <summary>Marks a public field that <see cref="JsonOnTheFly.Stringify"/> leaves out of the JSON it writes.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class IgnoreAttribute : Attribute;
