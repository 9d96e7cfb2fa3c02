/*
 * Checks that the shader include step replaces only a line that really includes "Lighting", with
 * spaces allowed around its parts, and detects the expansion by a function that the included text
 * declares.
 */
using Golf.Platform.Raylib;

namespace Golf.Platform.Raylib.Tests;

public sealed class ShaderIncludeTests
{
    [Theory]
    [InlineData("#include \"Lighting\"", true)]
    [InlineData("   #include   \"Lighting\"  ", true)]
    [InlineData("// #include \"Lighting\"", false)]
    [InlineData("#include \"Other\"", false)]
    public void Only_a_line_that_includes_the_lighting_by_name_takes_it_in(string line, bool expanded)
    {
        string source = "#version 330\n" + line + "\nvoid main() {}\n";
        string result = BuiltInShaders.ExpandIncludes(source);
        Assert.Equal(expanded, result.Contains("vec3 litColor(", StringComparison.Ordinal));
        Assert.StartsWith("#version 330\n", result);
        Assert.EndsWith("\nvoid main() {}\n", result);
        // A commented or unknown include must pass through unchanged, character for character.
        if (!expanded) Assert.Equal(source, result);
    }
}
