using Golf.Platform;

namespace Golf;

/// <summary>A configured camera shake: its weight by seconds since it started.</summary>
public class ShakeAnim
{
    public enum Id
    {
        ShortImpulse = 0,
    }

    public Id id;
    public bool useUnscaledTime;
    public AnimationCurve curve = AnimationCurve.Constant(0f, 0.5f, 0f);
}

/// <summary>One running shake and how long it has run.</summary>
public struct ShakeAnimState
{
    public ShakeAnim anim;
    public float time;
}
