/*
 * Checks the order in which AppDataFolder.Choose tries its sources, with the variable lookup and
 * the home folder passed in so that the machine's own environment plays no part.
 */
namespace Golf.Platform.Tests;

public sealed class AppDataFolderTests
{
    private const string Home = "/home/player";

    /// <summary>
    /// Null and empty both count as not set. The option and the first variable are taken as they
    /// stand, while the XDG folder gets "golf" appended.
    /// </summary>
    [Theory]
    [InlineData("/chosen", "/from-variable", "/xdg", "/chosen")]
    [InlineData(null, "/from-variable", "/xdg", "/from-variable")]
    [InlineData("", "/from-variable", "/xdg", "/from-variable")]
    [InlineData(null, null, "/xdg", "/xdg/golf")]
    [InlineData(null, "", "/xdg", "/xdg/golf")]
    [InlineData(null, null, null, "/home/player/.local/share/golf")]
    [InlineData(null, null, "", "/home/player/.local/share/golf")]
    public void The_option_comes_first_then_GOLF_DATA_then_XDG_DATA_HOME_then_the_home_folder(string? option, string? golfData, string? xdgDataHome, string expected)
    {
        var environment = new Dictionary<string, string?> { [AppDataFolder.Variable] = golfData, ["XDG_DATA_HOME"] = xdgDataHome };
        Assert.Equal(expected, AppDataFolder.Choose(option, name => environment.GetValueOrDefault(name), Home));
    }

    [Fact]
    public void A_relative_choice_is_made_absolute()
    {
        string chosen = AppDataFolder.Choose("data", _ => null, Home);
        Assert.Equal(Path.GetFullPath("data"), chosen);
    }
}
