namespace Golf;

/// <summary>A confirmation with two buttons; each closes the popup first and then runs its action.</summary>
public sealed class TwoButtonPopup : PassiveWindow<TwoButtonPopupConnector>
{
    public const string TemplatePath = "GUI/Common/TwoButtonPopup";

    public TwoButtonPopup() : base(TemplatePath, ESortLayer.OVER_OVER_POPUP)
    {
        isFullScreen = false;
        hasBlend = true;
    }

    public void Start(string title, string description, string leftBtnLabel, string rightBtnLabel, Action? leftBtnClick, Action? rightBtnClick)
    {
        WindowManager.Get().SetBlendActivePop(false);
        if (connector is null) return;
        if (connector.title is { } titleLabel) titleLabel.Value = title;
        if (connector.description is { } descriptionLabel) descriptionLabel.Value = description;
        if (connector.leftBtnText is { } leftLabel) leftLabel.Value = leftBtnLabel;
        if (connector.rightBtnText is { } rightLabel) rightLabel.Value = rightBtnLabel;
        connector.leftBtn?.onClick.AddListener(() => PopThen(leftBtnClick));
        connector.rightBtn?.onClick.AddListener(() => PopThen(rightBtnClick));
    }

    // Popping first means an action that pushes a window leaves that window on top.
    private static void PopThen(Action? action)
    {
        WindowManager.Get().Pop<TwoButtonPopup>();
        action?.Invoke();
    }
}
