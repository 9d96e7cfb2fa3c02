namespace Golf.Desktop.Tests;

/// <summary>
/// Where a window test writes its screenshots: the folder an environment variable names (kept, to
/// look at), else a fresh temporary one removed with the test.
/// </summary>
internal sealed class ShotFolder(string variable, string prefix) : IDisposable
{
    private readonly bool kept = Environment.GetEnvironmentVariable(variable) is not null;

    public string Path { get; } = Environment.GetEnvironmentVariable(variable) ?? Directory.CreateTempSubdirectory(prefix).FullName;

    public void Dispose()
    {
        if (!kept) Directory.Delete(Path, recursive: true);
    }
}
