namespace Golf.Platform;

/// <summary>
/// The data asset at <see cref="RESOURCE_PATH"/> that names, by name or path, the scenes shipped with
/// the game (the files content/scenes/&lt;name&gt;.json).
/// </summary>
public sealed class ScenesList : DataAsset
{
    public const string RESOURCE_PATH = "System/ScenesList";

    /// <summary>The built-in scenes.</summary>
    public List<string> builtInScenes = [];

    /// <summary>The scene an entry names: its last path segment, without a ".json" extension.</summary>
    public static ReadOnlySpan<char> NameOf(string entry)
    {
        ReadOnlySpan<char> name = entry.AsSpan(entry.LastIndexOf('/') + 1);
        return name.EndsWith(".json", StringComparison.Ordinal) ? name[..^".json".Length] : name;
    }
}
