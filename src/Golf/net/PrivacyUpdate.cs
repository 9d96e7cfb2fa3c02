using Golf.Platform;

namespace Golf;

/// <summary>The shorter notice of changed privacy terms.</summary>
public sealed class PrivacyUpdate : ConsentPopup<PrivacyUpdate>
{
    public const string TemplatePath = "GUI/Popup/PrivacyPopup";

    public PrivacyUpdate() : base(TemplatePath)
    {
    }

    public override void OnButtonClick()
    {
        Settings.SetInt(Constants.PRIVACY_UPDATE_SEEN, 1);
        Settings.Save(); // kept at once: a crash before the exit must not bring the popup back
        Continue();
    }

    protected override string Description() => L.Loc("privacy_update");
}
