namespace Golf;

/// <summary>
/// Checks the scene names that come from the configuration before they become URLs and cache file
/// names: a name is one path segment of letters, digits, '_', '-', '.' and spaces, never "." or "..",
/// never starting with a dot or a space, at most <see cref="MaxLength"/> characters.
/// </summary>
public static class LevelNames
{
    public const int MaxLength = 64;

    public static bool IsValid(string? sceneName) => Problem(sceneName) is null;

    /// <summary>Why the name is refused, or null when it is a valid scene name.</summary>
    public static string? Problem(string? sceneName)
    {
        if (string.IsNullOrEmpty(sceneName)) return "the scene name is empty";
        if (sceneName.Length > MaxLength) return $"the scene name has more than {MaxLength} characters";
        if (sceneName[0] is '.' or ' ') return $"the scene name '{sceneName}' starts with '{sceneName[0]}'";
        if (sceneName.Contains("..", StringComparison.Ordinal)) return $"the scene name '{sceneName}' contains '..'";
        foreach (char c in sceneName)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or ' '))
                return $"the scene name '{sceneName}' contains '{(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString())}'";
        }
        return null;
    }
}
