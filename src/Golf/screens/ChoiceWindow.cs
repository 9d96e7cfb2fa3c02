namespace Golf;

/// <summary>
/// A two-button popup that runs the chosen action and then closes: an action that pushes another
/// window leaves this one on the stack under it (its pop finds another window on top).
/// </summary>
public sealed class ChoiceWindow : PassiveWindow<ChoiceConnector>
{
    public const string TemplatePath = "GUI/ChoiceWindow/ChoiceWindow";

    public ChoiceWindow() : base(TemplatePath, ESortLayer.POPUP) => isFullScreen = false;

    public void Start(string labelText, string infoText, Action? onLeftButton, string leftButtonLabel, Action? onRightButton, string rightButtonLabel)
    {
        if (connector is null) return;
        if (connector.titleText is { } titleLabel) titleLabel.Value = labelText;
        if (connector.infoText is { } infoLabel) infoLabel.Value = infoText;
        if (connector.leftButtonText is { } leftLabel) leftLabel.Value = leftButtonLabel;
        if (connector.rightButtonText is { } rightLabel) rightLabel.Value = rightButtonLabel;
        connector.leftButton?.onClick.AddListener(() => RunThenPop(onLeftButton));
        connector.rightButton?.onClick.AddListener(() => RunThenPop(onRightButton));
    }

    private static void RunThenPop(Action? action)
    {
        action?.Invoke();
        WindowManager.Get().Pop<ChoiceWindow>();
    }
}
