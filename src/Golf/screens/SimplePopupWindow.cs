namespace Golf;

/// <summary>A popup with a title, a text and one button that runs the caller's action; the blend around it does nothing.</summary>
public sealed class SimplePopupWindow : PassiveWindow<SimplePopupConnector>
{
    public const string TemplatePath = "GUI/Popup/SimplePopup";

    public SimplePopupWindow() : base(TemplatePath, ESortLayer.POPUP) => isFullScreen = false;

    /// <param name="closeOnClick">Whether the button also closes the popup (after the action).</param>
    public void Start(string title, string text, string buttonText, Action buttonAction, bool closeOnClick)
    {
        ArgumentNullException.ThrowIfNull(buttonAction);
        WindowManager.Get().SetBlendActivePop(false);
        if (connector is null) return;
        if (connector.titleText is { } titleLabel) titleLabel.Value = title;
        if (connector.descriptionText is { } textLabel) textLabel.Value = text;
        if (connector.buttonText is { } buttonLabel) buttonLabel.Value = buttonText;
        connector.button?.onClick.AddListener(() =>
        {
            buttonAction();
            if (closeOnClick) WindowManager.Get().CloseLastOf<SimplePopupWindow>();
        });
    }
}
