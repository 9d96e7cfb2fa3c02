namespace Golf;

/// <summary>A configured camera shake, named by its id.</summary>
public class ShakeAnim
{
    public enum Id
    {
        ShortImpulse = 0,
    }

    public Id id;
}
