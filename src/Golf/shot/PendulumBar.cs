using Golf.Platform;

namespace Golf;

/// <summary>
/// The pendulum's band graphic: three band widths from the club's accuracy (inner, middle, outer, on
/// the scale of the arrow's offset) and their shading through the band material's thresholds.
/// </summary>
public class PendulumBar : Behaviour
{
    public Image? pendulumImage;
    public readonly float[] widths = new float[3];

    /// <summary>The bar's own material, made once from the image's and reused for every club.</summary>
    private Material? bandMaterial;

    /// <summary>
    /// Up to an accuracy of 0.8 the two outer bands share the rest equally; above it the outer band
    /// vanishes and the middle band takes all that is left.
    /// </summary>
    public static void GetAccuracyWidths(float accuracy, Span<float> result)
    {
        float outer = (1f - accuracy) * 0.5f;
        if ((double)outer < 0.1d) outer = 0f;
        result[0] = accuracy;
        result[1] = 1f - accuracy - outer;
        result[2] = outer;
    }

    public float[] GetAccuracyWidths(float accuracy)
    {
        var result = new float[3];
        GetAccuracyWidths(accuracy, result);
        return result;
    }

    public void SetClubAccuracy(float accuracy)
    {
        GetAccuracyWidths(accuracy, widths);
        if (pendulumImage is null || !IsPresent(pendulumImage)) return;
        if (bandMaterial is null)
        {
            bandMaterial = pendulumImage.Material.Clone();
            pendulumImage.Material = bandMaterial;
        }
        bandMaterial.SetFloat("_YellowThreshold", widths[0]);
        bandMaterial.SetFloat("_OrangeThreshold", widths[0] + widths[1]);
        pendulumImage.SetMaterialDirty();
    }
}
