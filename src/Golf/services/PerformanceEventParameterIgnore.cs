namespace Golf;

/// <summary>Excludes a field of a performance event from the parameters sent.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class PerformanceEventParameterIgnore : Attribute;
