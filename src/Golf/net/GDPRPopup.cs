using Golf.Platform;

namespace Golf;

/// <summary>The full consent popup, with the links to the terms and the privacy policy in its text.</summary>
public sealed class GDPRPopup : ConsentPopup<GDPRPopup>
{
    public const string TemplatePath = "GUI/Popup/GDPRPopup";

    public GDPRPopup() : base(TemplatePath)
    {
    }

    public override void Start(Action continuation)
    {
        base.Start(continuation);
        StatsManager.Get().SendTutorialStep(TutorialStep.SHOW_RODO_WINDOW);
    }

    /// <summary>Accepting also counts as having seen the privacy update.</summary>
    public override void OnButtonClick()
    {
        Settings.SetInt(Constants.GDPR_SEEN, 1);
        Settings.SetInt(Constants.PRIVACY_UPDATE_SEEN, 1);
        Settings.Save(); // kept at once: a crash before the exit must not bring the popup back
        Continue();
        StatsManager.Get().SendTutorialStep(TutorialStep.RODO_ACCEPTED);
    }

    protected override string Description() =>
        L.Loc("gdpr_description", "GDPR_LINK_1", L.Loc("gdpr_link_1"), "GDPR_LINK_2", L.Loc("gdpr_link_2"));
}
