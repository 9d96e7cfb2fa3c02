namespace Golf.Platform;

/// <summary>
/// Where a downloadable asset comes from: the address it is fetched at, the provider that fetches it,
/// and the locations it depends on (fetched first).
/// </summary>
public interface IResourceLocation
{
    /// <summary>The address the provider fetches (a URL for remote content).</summary>
    string InternalId { get; }

    /// <summary>The full type name of the provider meant to fetch this location.</summary>
    string ProviderId { get; }

    /// <summary>The locations to fetch before this one, in order.</summary>
    IReadOnlyList<IResourceLocation?> Dependencies { get; }
}
