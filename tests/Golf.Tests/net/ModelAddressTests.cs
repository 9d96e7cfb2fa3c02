/*
 * Checks how ModelAddress.Build turns the address named by a login reply into a Uri on the
 * connection's host. A usable address gives a Uri and a null error; an unusable one gives null and
 * an error that says why. The production and local configurations follow different rules, so each
 * has its own accepted forms.
 */
namespace Golf.Tests;

/// <summary>The configuration's download address: always on the connection's own host, whatever the login reply names.</summary>
public sealed class ModelAddressTests
{
    private static readonly ConnectionConfig ProductionConfig = new("game.example", 443, true, "/", true, true);
    private static readonly ConnectionConfig LocalConfig = new("127.0.0.1", 7777, false, "/", false, true);

    [Theory]
    [InlineData("https://elsewhere.example/model", "https://game.example/model")]
    [InlineData("https://elsewhere.example:8443/api/model?v=2", "https://game.example/api/model?v=2")]
    [InlineData("/model", "https://game.example/model")]
    [InlineData("elsewhere.example/model", "https://game.example/model")]
    [InlineData("//elsewhere.example/model", "https://game.example/elsewhere.example/model")]
    public void A_production_address_keeps_only_its_path_and_query(string modelUrl, string expected)
    {
        // The port in the reply is dropped along with its host: 8443 does not appear in the
        // result. An address starting with two slashes is not read as naming a host; that name
        // becomes the first part of the path.
        Assert.Equal(expected, ModelAddress.Build(ProductionConfig, modelUrl, out string? error)!.AbsoluteUri);
        Assert.Null(error);
    }

    [Theory]
    [InlineData(":7777/model", "http://127.0.0.1:7777/model")]
    [InlineData(":8080/a/b?x=1", "http://127.0.0.1:8080/a/b?x=1")]
    [InlineData("/model", "http://127.0.0.1/model")]
    public void A_development_address_is_a_port_and_a_path_or_a_path_on_the_connections_host(string modelUrl, string expected)
    {
        // With a bare path the result has no port, so the connection's own 7777 is not carried
        // over.
        Assert.Equal(expected, ModelAddress.Build(LocalConfig, modelUrl, out string? error)!.AbsoluteUri);
        Assert.Null(error);
    }

    [Theory]
    [InlineData(Production, "model", "has no path")]
    [InlineData(Production, "", "has no path")]
    [InlineData(Local, "@evil.example/x", "is neither")]
    [InlineData(Local, "model", "is neither")]
    [InlineData(Local, "//evil.example/x", "is neither")]
    [InlineData(Local, ".evil.example/x", "is neither")]
    [InlineData(Local, ":99999/model", "names no valid port")]
    [InlineData(Local, ":/model", "names no valid port")]
    [InlineData(Local, ":80@evil.example/x", "is neither")]
    public void An_address_that_could_lead_elsewhere_or_names_nothing_is_refused_with_why(string which, string modelUrl, string reason)
    {
        ConnectionConfig config = which == Production ? ProductionConfig : LocalConfig;
        Assert.Null(ModelAddress.Build(config, modelUrl, out string? error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// Attribute arguments must be compile-time constants, so the rows name a configuration and the
    /// test looks it up.
    /// </summary>
    private const string Production = "production";
    private const string Local = "local";
}
