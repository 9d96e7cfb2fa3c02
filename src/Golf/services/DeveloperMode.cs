namespace Golf;

/// <summary>
/// Switches the developer aids that change play (keys that kick the ball in flight). Off in every
/// build unless a developer turns it on.
/// </summary>
public static class DeveloperMode
{
    public static bool Enabled { get; set; }
}
