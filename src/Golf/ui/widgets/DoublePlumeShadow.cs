using Golf.Platform;

namespace Golf;

/// <summary>A shadow effect with a second colour for a second copy.</summary>
public class DoublePlumeShadow : PlumeShadow
{
    public Color secondEffectColor = new(0f, 0f, 0f, 1f);

    public Color SecondEffectColor
    {
        get => secondEffectColor;
        set
        {
            secondEffectColor = value;
            MarkDirty();
        }
    }
}
