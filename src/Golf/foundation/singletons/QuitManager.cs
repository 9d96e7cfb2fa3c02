namespace Golf;

/// <summary>
/// Tells destruction handlers that the application is quitting, so they skip clean-up of managers
/// that are being torn down beside them. Once set, the flag stays set for the rest of the process.
/// </summary>
public class QuitManager : SceneSingleton<QuitManager>
{
    /// <summary>False until the application quits.</summary>
    public static bool isQuitting;

    public static bool IsQuitting => isQuitting;

    protected override void OnApplicationQuit() => isQuitting = true;
}
