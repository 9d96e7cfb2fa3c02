using System.Collections;

namespace Golf.Platform;

/// <summary>
/// The scene manager's source of the game's own scenes: the scene "Managers" is the file
/// content/scenes/Managers.json. The file is read and checked in the first step of the load, then
/// built a few roots per step.
/// </summary>
public sealed class SceneFileSource : ISceneSource
{
    /// <summary>The folder of scene files inside the content folder.</summary>
    public const string Folder = "scenes";

    /// <summary>The file of a scene, relative to the content folder.</summary>
    public static string FileOf(string sceneName) => $"{Folder}/{sceneName}.json";

    public bool Contains(string sceneName) => !string.IsNullOrEmpty(sceneName) && ContentFolder.Exists(FileOf(sceneName));

    public IEnumerator Build(string sceneName, Scene scene)
    {
        string file = FileOf(sceneName);
        string full = ContentFolder.Resolve(file);
        var info = new FileInfo(full);
        if (!info.Exists) throw new ContentLoadException(file, null, $"no scene named '{sceneName}'");
        if (info.Length > PlanReader.MaxFileBytes)
            throw new ContentLoadException(file, null, $"the file has {info.Length} bytes, more than {PlanReader.MaxFileBytes}");
        SceneFile sceneFile = SceneFile.Read(file, System.IO.File.ReadAllBytes(full));
        yield return 0.2f;
        IEnumerator build = sceneFile.Build(scene, 0.2f);
        while (build.MoveNext()) yield return build.Current;
    }

    /// <summary>The built-in scenes that <see cref="ScenesList.RESOURCE_PATH"/> lists.</summary>
    public static ScenesList BuiltInScenes => Resources.Load<ScenesList>(ScenesList.RESOURCE_PATH);
}
