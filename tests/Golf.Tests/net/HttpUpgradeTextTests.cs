/*
 * Checks how an upgrade request is written out as text and how a reply's text is read back. Both
 * sides treat header names without regard to case by lower-casing them, and a later value replaces
 * an earlier one. The request side rejects line breaks by throwing, while the reader answers
 * malformed text with null.
 */
namespace Golf.Tests;

public class HttpUpgradeTextTests
{
    [Fact]
    public void Request_lower_cases_headers_and_keeps_the_place_of_one_set_again()
    {
        var request = new HttpRequest("get", "/Path");
        request.setHeader("Host", "Example.COM");
        request.setHeader("upgrade", "x");
        // Same header as "Host" above, so the value is replaced in its first slot and still
        // precedes upgrade.
        request.setHeader("HOST", "second");

        Assert.Equal("GET /Path HTTP/1.1\r\nhost: second\r\nupgrade: x\r\n\r\n", request.FormatString());
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(request.FormatString()), request.FormatBytes());
    }

    [Theory]
    [InlineData("evil\r\ninjected: 1")]
    [InlineData("evil\n")]
    public void Request_refuses_values_that_would_start_a_line_of_their_own(string value)
    {
        var request = new HttpRequest("GET", "/");

        Assert.Throws<ArgumentException>(() => request.setHeader("carafe-session", value));
    }

    [Fact]
    public void Response_trims_and_lower_cases_and_the_last_repeated_header_counts()
    {
        var reply = HttpResponse.Parse("  HTTP/1.1 101 Switching Protocols \r\nX-Url: HTTP://A:B\r\nx-url: Second:Value\r\n\r\n")!;

        Assert.Equal("HTTP/1.1 101 Switching Protocols", reply.ResponseLine);
        // The value is lower-cased as well as the name, and split only at the first colon:
        // "Second:Value" keeps its own.
        Assert.Equal("second:value", reply.getHeader("X-URL"));
        Assert.Null(reply.getHeader("missing"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(" \r\n\r\n")]
    [InlineData("HTTX/1.1 200 OK\r\n\r\n")]
    [InlineData("HTTP/1.1 200 OK\r\nno colon here\r\n\r\n")]
    public void Text_that_is_not_a_reply_parses_to_nothing(string text)
    {
        Assert.Null(HttpResponse.Parse(text));
    }
}
