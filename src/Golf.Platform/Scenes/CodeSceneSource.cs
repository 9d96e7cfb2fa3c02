using System.Collections;

namespace Golf.Platform;

/// <summary>Scenes built by code registered under a name (tests, generated scenes).</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Func<Scene, IEnumerator>> builders = new(StringComparer.Ordinal);

    /// <summary>Registers a builder that fills the scene in one step.</summary>
    public CodeSceneSource Add(string sceneName, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        builders[sceneName] = scene => OneStep(build, scene);
        return this;
    }

    /// <summary>Registers a builder that works in steps, yielding its progress (see <see cref="ISceneSource.Build"/>).</summary>
    public CodeSceneSource Add(string sceneName, Func<Scene, IEnumerator> build)
    {
        builders[sceneName] = build ?? throw new ArgumentNullException(nameof(build));
        return this;
    }

    public bool Contains(string sceneName) => builders.ContainsKey(sceneName);

    public IEnumerator Build(string sceneName, Scene scene) =>
        builders.TryGetValue(sceneName, out var build)
            ? build(scene)
            : throw new KeyNotFoundException($"No scene named '{sceneName}'");

    private static IEnumerator OneStep(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield break;
    }
}
