namespace Golf;

/// <summary>
/// Marks a class that the snapshot serializer registers in the given layer when it is first used.
/// A subclass is registered only when it carries the marker itself.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class QuireDataContractAttribute(int layer) : Attribute
{
    public readonly int layer = layer;
}

/// <summary>Leaves a public field out of the serialized body of its class.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class QuireIgnoreAttribute : Attribute;
