namespace Golf.Platform;

/// <summary>
/// Base of shared data objects that files load by resource path (terrain parameters, shared events,
/// lists): loaded once, the same instance for every scene and template that names it. A data asset
/// may also be any plain class with a public parameterless constructor; deriving from this base adds
/// a name, the resource path, presence tests and a hook after loading.
/// </summary>
public abstract class DataAsset : EngineObject
{
    protected DataAsset() : base(string.Empty) { }

    /// <summary>The resource path it was loaded from; empty for one made in code.</summary>
    public string ResourcePath { get; internal set; } = string.Empty;

    /// <summary>Runs once after the file's field values are set.</summary>
    protected virtual void OnLoaded() { }

    internal void NotifyLoaded() => OnLoaded();
}
