using Golf.Platform;

namespace Golf;

/// <summary>Destruction power carried by a ball; several on one ball add up.</summary>
public class ObstacleDestruction : Behaviour
{
    public float power;

    /// <summary>The summed power of every one on the object, without allocating.</summary>
    public static float SumOn(SceneObject obj)
    {
        float sum = 0f;
        for (int i = 0; i < obj.ComponentCount; i++)
            if (obj.GetComponentAt(i) is ObstacleDestruction destruction && IsPresent(destruction)) sum += destruction.power;
        return sum;
    }
}
