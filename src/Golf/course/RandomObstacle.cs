using Golf.Platform;

namespace Golf;

/// <summary>A course object that each match may remove.</summary>
public class RandomObstacle : Behaviour
{
    /// <summary>The chance, in percent, that the object is removed for a match.</summary>
    public float probability = 50f;
}
