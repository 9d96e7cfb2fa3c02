namespace Golf;

/// <summary>The social network's hooks: no social sign-in exists on the desktop, so starting it does nothing.</summary>
public static class FacebookManager
{
    /// <summary>How often the start-up asked for the social SDK (once per connection start).</summary>
    public static int initCount;

    public static void Init() => initCount++;
}
