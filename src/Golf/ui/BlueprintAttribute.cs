namespace Golf;

/// <summary>Names the template (by resource path) that <see cref="BlueprintManager"/> makes for a component type.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class BlueprintAttribute(string path) : Attribute
{
    public readonly string path = path;

    public string Path => path;
}
