namespace Golf.Platform;

/// <summary>
/// A resource, scene or template that cannot be loaded: a refused or missing path, malformed JSON,
/// an unknown component type or field, a value of the wrong kind, a dangling reference. The message
/// names the file and, where one is concerned, the path of the object inside it ("Level/Hole/Cup").
/// </summary>
public sealed class ContentLoadException : Exception
{
    public ContentLoadException(string file, string? objectPath, string problem, Exception? inner = null)
        : base(Format(file, objectPath, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Problem = problem;
    }

    /// <summary>The file or resource path that failed.</summary>
    public string File { get; }

    /// <summary>The path of the object inside the file, from its root ("Root/Child"), when one is concerned.</summary>
    public string? ObjectPath { get; }

    /// <summary>What is wrong, without the file and object.</summary>
    public string Problem { get; }

    private static string Format(string file, string? objectPath, string problem) =>
        objectPath is null ? $"{file}: {problem}" : $"{file}: object '{objectPath}': {problem}";
}
