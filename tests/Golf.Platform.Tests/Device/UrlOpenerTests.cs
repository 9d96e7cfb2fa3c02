/*
 * Checks which addresses UrlOpener passes on and what it logs when it refuses one. UrlOpener holds
 * its opener in static state, so the constructor swaps in a recorder and Dispose puts the earlier
 * opener back. Accepted addresses are read from the recorder, refusals from the captured warnings.
 */
using Golf.Platform;
using static Golf.Platform.Tests.AnimFixtures;

namespace Golf.Platform.Tests.Device;

public sealed class UrlOpenerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the opener that was in
    /// place before the swap.
    /// </summary>
    private readonly IUrlOpener previous = UrlOpener.Current;
    private readonly RecordingUrlOpener recorder = new();

    public UrlOpenerTests() => UrlOpener.Use(recorder);

    public void Dispose() => UrlOpener.Use(previous);

    /// <summary>
    /// The opener receives a parsed address: surrounding spaces go, scheme and host become lower
    /// case, and an empty path becomes "/". The path keeps its case, as "/Privacy" shows.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/terms?x=1#top", "https://example.org/terms?x=1#top")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("  HTTPS://Example.org/Privacy  ", "https://example.org/Privacy")]
    public void Web_addresses_reach_the_opener(string url, string opened)
    {
        Assert.True(UrlOpener.Open(url));
        Assert.Equal(opened, Assert.Single(recorder.Opened).AbsoluteUri);
    }

    [Theory]
    [InlineData("file:///etc/passwd", "only http and https addresses are opened, not file")]
    [InlineData("javascript:alert(1)", "only http and https addresses are opened, not javascript")]
    [InlineData("mailto:help@example.org", "only http and https addresses are opened, not mailto")]
    [InlineData("ftp://example.org/x", "only http and https addresses are opened, not ftp")]
    [InlineData("/terms", "only http and https addresses are opened, not file")] // a rooted path reads as a file address here
    [InlineData("example.org/terms", "not an absolute address")]
    [InlineData("http://", "not an absolute address")]
    [InlineData("", "no address")]
    [InlineData(null, "no address")]
    public void Anything_else_is_refused_with_one_line_saying_why(string? url, string reason)
    {
        using var warnings = new LogCapture(LogType.Warning);
        Assert.False(UrlOpener.Open(url));
        Assert.Empty(recorder.Opened);
        // A null address is interpolated as empty text, so null and "" give the same line: Not
        // opening '': no address.
        Assert.Equal($"Not opening '{url}': {reason}", Assert.Single(warnings.Messages));
    }

    [Fact]
    public void The_recorder_keeps_only_the_latest_addresses()
    {
        // Three more than fit, so numbers 0, 1 and 2 are dropped and 3 is the oldest left.
        for (int i = 0; i < RecordingUrlOpener.Capacity + 3; i++) UrlOpener.Open($"https://example.org/{i}");
        Assert.Equal(RecordingUrlOpener.Capacity, recorder.Opened.Count);
        Assert.Equal("https://example.org/3", recorder.Opened.First().AbsoluteUri);
    }
}
