using System.Globalization;
using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Shows the wind a shot will meet: an arrow turned to the wind's direction on screen, its strength
/// with one decimal and, when the club's wind resistance is shown, the accuracy bonus as a negative
/// percentage in place of the plain wind label. Its animator switches between the wind state and
/// the windproof one (triggers "BackToWind", "SkipWind", "Windproof", "SkipWindproof").
/// </summary>
public class WindWidget : Behaviour
{
    public const string BackToWind = "BackToWind";
    public const string SkipWind = "SkipWind";
    public const string Windproof = "Windproof";
    public const string SkipWindproof = "SkipWindproof";

    public RectTransform? windDirectionImage;
    public Text? windPowerText;
    public Text? windBonusText;
    public SceneObject? windText;
    public SceneObject? windBonusObj;
    public Image? arrow;
    public Image? inactiveWindArrow;
    public DisplayWindDesc displayWindDesc = new(Quaternion.Identity, 0f, 0f, false);
    public bool isWindActive = true;
    public Animator? animator;

    /// <summary>What the widget shows.</summary>
    public sealed class DisplayWindDesc(Quaternion rotation, float wind, float windBonus, bool showWindBonus)
    {
        public Quaternion arrowRotation = rotation;
        public float totalWindPower = wind;
        public float accuracyBonus = windBonus;
        public bool showAccuracyBonus = showWindBonus;

        public bool IsWindActive => totalWindPower != 0f;

        /// <summary>The strength with one decimal, the same on every machine.</summary>
        public string WindPower => totalWindPower.ToString("0.0", CultureInfo.InvariantCulture);

        public string AccuracyBonus => totalWindPower == 0f ? "-" : "-" + accuracyBonus.ToString(CultureInfo.InvariantCulture) + "%";

        public Quaternion ArrowRotation => arrowRotation;
    }

    public void Fill(DisplayWindDesc desc, bool fireAnimation)
    {
        ArgumentNullException.ThrowIfNull(desc);
        isWindActive = desc.IsWindActive;
        if (animator is not null)
        {
            if (animator.SceneObject.ActiveSelf)
            {
                animator.ResetTrigger(SkipWind);
                animator.ResetTrigger(SkipWindproof);
                animator.ResetTrigger(BackToWind);
                animator.ResetTrigger(Windproof);
            }
            animator.SetTrigger(isWindActive ? (fireAnimation ? BackToWind : SkipWind) : (fireAnimation ? Windproof : SkipWindproof));
        }
        windBonusObj?.SetActive(desc.showAccuracyBonus);
        windText?.SetActive(!desc.showAccuracyBonus);
        if (windPowerText is not null) windPowerText.Value = desc.WindPower;
        if (windBonusText is not null) windBonusText.Value = desc.AccuracyBonus;
        if (windDirectionImage is not null) windDirectionImage.Rotation = desc.arrowRotation;
    }

    /// <summary>Turns the arrow while there is wind (the HUD calls it every frame).</summary>
    public void UpdateArrowRotation(Quaternion rotation)
    {
        if (isWindActive && windDirectionImage is not null) windDirectionImage.Rotation = rotation;
    }
}
