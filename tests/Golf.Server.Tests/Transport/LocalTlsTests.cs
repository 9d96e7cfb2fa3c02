/*
 * Checks that LocalTls makes an authority and a server certificate in a folder, loads the same
 * ones the next time, replaces files it cannot read, and yields certificates that a real client
 * accepts over TLS. The tests work in a temporary folder that is removed afterwards.
 */
using Golf.TestSupport;

namespace Golf.Server.Tests;

public sealed class LocalTlsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own that does not
    /// exist yet.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "golf-tls-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Certificates_are_made_once_and_kept_with_the_key_readable_by_the_owner_only()
    {
        var made = LocalTls.LoadOrCreate(folder);
        // The second call finds the files of the first; equal thumbprints and pins show that it
        // loaded them and made nothing new.
        var loaded = LocalTls.LoadOrCreate(folder);

        Assert.Equal(made.Server.Thumbprint, loaded.Server.Thumbprint);
        Assert.Equal(made.AuthorityPin, loaded.AuthorityPin);
        Assert.True(loaded.Server.HasPrivateKey);
        Assert.False(loaded.Authority.HasPrivateKey);
        Assert.Equal(64, made.AuthorityPin.Length);
        // Unix file modes cannot be read on Windows, where the call throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, LocalTls.ServerFile)));
        Assert.DoesNotContain("PRIVATE", File.ReadAllText(Path.Combine(folder, LocalTls.AuthorityFile)));
    }

    [Fact]
    public void Unreadable_files_are_replaced()
    {
        // WriteAllText does not create folders, so this one must exist first.
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, LocalTls.AuthorityFile), "not a certificate");
        File.WriteAllText(Path.Combine(folder, LocalTls.ServerFile), "not a key store");
        var lines = new List<string>();

        var made = LocalTls.LoadOrCreate(folder, lines.Add);

        Assert.True(made.Server.HasPrivateKey);
        Assert.Contains(lines, l => l.Contains("unreadable"));
    }

    [Fact]
    public async Task Client_trusting_the_local_authority_and_pinning_it_plays_over_tls()
    {
        var tls = LocalTls.LoadOrCreate(folder);
        await using var harness = ServerHarness.Start(tls.Server);

        var client = harness.Client(new ManualTimers(), encrypted: true,
            pins: Golf.CarafeClient.ParsePins(tls.AuthorityPin), roots: [tls.Authority]);
        client.SendRequest(EchoHandler.Request, 1, [42]);

        // 42 is 2A in hexadecimal.
        Assert.Equal("2A", Convert.ToHexString(ServerHarness.NextFrame(client).payload));
    }
}
