using Golf.Platform;

namespace Golf.Platform.Tests;

/// <summary>
/// A temporary content folder that the tests fill with files; the runtime's content folder points
/// at it until disposed.
/// </summary>
public sealed class ContentFixture : IDisposable
{
    private readonly string previous = ContentFolder.Root;

    public ContentFixture()
    {
        Root = Directory.CreateTempSubdirectory("golf-content-").FullName;
        ContentFolder.Root = Root;
    }

    public string Root { get; }

    /// <summary>Writes a file at a path relative to the folder (with its extension).</summary>
    public ContentFixture Write(string relativePath, string text)
    {
        string path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    /// <summary>Writes content/scenes/name.json.</summary>
    public ContentFixture Scene(string name, string json) => Write($"scenes/{name}.json", json);

    public void Dispose()
    {
        ContentFolder.Root = previous;
        Directory.Delete(Root, recursive: true);
    }
}
