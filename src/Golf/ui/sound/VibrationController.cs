using Golf.Platform;

namespace Golf;

/// <summary>Vibrates the device unless the player turned vibrations off ("vibrations_enabled" other than 1).</summary>
public static class VibrationController
{
    public const string vibrationsEnabledSettingsKey = "vibrations_enabled";

    public static IVibrator Vibrator => Golf.Platform.Vibrator.Current;

    private static bool Enabled => Settings.GetInt(vibrationsEnabledSettingsKey, 1) == 1;

    public static void Vibrate(long milliseconds)
    {
        if (Enabled) Vibrator.Vibrate(milliseconds);
    }

    public static void Vibrate(long[] pattern, int repeat)
    {
        if (Enabled) Vibrator.Vibrate(pattern, repeat);
    }
}
