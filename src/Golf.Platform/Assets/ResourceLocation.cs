namespace Golf.Platform;

/// <summary>The plain <see cref="IResourceLocation"/>: a name plus the fetch details. Its text form is its address.</summary>
public class ResourceLocation(string name, string internalId, string providerId, IReadOnlyList<IResourceLocation?>? dependencies = null)
    : IResourceLocation
{
    /// <summary>The key the location was looked up by.</summary>
    public string Name { get; } = name;

    public string InternalId { get; } = internalId;

    public string ProviderId { get; } = providerId;

    public IReadOnlyList<IResourceLocation?> Dependencies { get; } = dependencies ?? [];

    public override string ToString() => InternalId;
}
