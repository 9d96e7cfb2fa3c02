using Golf.Platform;

namespace Golf;

/// <summary>The physics layer numbers of the game (scenes may set others).</summary>
public class CollisionLayerManager : SceneSingleton<CollisionLayerManager>
{
    public int affectors = 10;
    public int obstacles = 11;
    public int movingBalls = 13;
    public int collectibles = 17;
    public int staticBalls = 19;
    public int guidelineBlocker = 20;
    public int walkerBlocker = 21;
    public int cullTrigger = 22;

    /// <summary>One bit per layer, each layer taken modulo 32.</summary>
    public static int GetMask(params int[] layers)
    {
        int mask = 0;
        foreach (int layer in layers) mask |= 1 << (layer & 31);
        return mask;
    }

    public static int GetInverseMask(params int[] layers) => ~GetMask(layers);

    /// <summary>Every layer but the two ball layers.</summary>
    public int AllExceptBallsLayer => ~((1 << (staticBalls & 31)) | (1 << (movingBalls & 31))); // read every step: no array
}
