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
}
