using Golf.Platform;

namespace Golf;

/// <summary>A frame-rate cap for editing a course; it does nothing in the game.</summary>
public class LimitFpsInEditor : Behaviour
{
    public int fps = 10;
}
