namespace Golf;

/// <summary>The current time of every registered synced animation, in the order of their objects' persistent ids.</summary>
public class AnimationsTimeSnapshot
{
    public List<float> animationTimes = [];
}
