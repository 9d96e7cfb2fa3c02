/*
 * Turns each written factor into a pair of neighbouring colours and a blend for the graphic, which
 * is looked up again when it is missing or gone.
 */
using Golf.Platform;

namespace Golf;

/// <summary>
/// Colours the graphic beside it along <see cref="colors"/>, spread evenly over 0..1, by
/// <see cref="LerpFactor"/> (which animations write).
/// </summary>
public class GraphicColorInterpolator : Behaviour
{
    public Color[] colors = [];
    public Graphic? graphic;

    public float LerpFactor
    {
        set
        {
            if (graphic is null || !IsPresent(graphic)) graphic = GetComponent<Graphic>();
            if (graphic is null) return;
            int n = colors.Length;
            if (n < 2)
            {
                DebugDraw.LogError($"{SceneObject.Name}: a colour interpolator needs two colours or more, it has {n}", 0, 5f);
                return;
            }
            float v = ScalarMath.Clamp01(value);
            int d = (int)(v * (n - 1));
            // A factor of 1 lands on the last colour, which has no successor; one step back gives
            // the final pair with t = 1.
            if (d == n - 1) d--;
            // With three colours, 0.75 gives d = 1 and t = (0.75 - 0.5) * 2 = 0.5.
            float t = (v - (float)d / (n - 1)) * (n - 1);
            graphic.Color = Color.Lerp(colors[d], colors[d + 1], t);
        }
    }

    protected override void Start() => graphic ??= GetComponent<Graphic>();
}
