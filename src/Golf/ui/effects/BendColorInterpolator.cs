using Golf.Platform;

namespace Golf;

/// <summary>Colours the bend image beside it between two colours by <see cref="LerpFactor"/> (which animations write).</summary>
public class BendColorInterpolator : Behaviour
{
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public BendImage? image;

    public float LerpFactor
    {
        set
        {
            if (image is null || !IsPresent(image)) image = GetComponent<BendImage>();
            if (image is null) return;
            image.Color = Color.Lerp(startColor, endColor, ScalarMath.Clamp01(value));
        }
    }

    protected override void Start() => image ??= GetComponent<BendImage>();
}
