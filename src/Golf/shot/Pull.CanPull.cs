namespace Golf;

/// <summary>The pull input's switch: while it is off no pull starts.</summary>
public partial class Pull
{
    /// <summary>Set off by a buff that keeps the turn busy (the walker); the turn sets it again when it waits for the next action.</summary>
    public static bool CanPull { get; set; } = true;
}
