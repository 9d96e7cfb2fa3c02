namespace Golf;

// Placeholder until the engine clock lands.
internal static class Clock
{
    public static float GameTime => 0f;
    public static float RealTime => 0f;
}
