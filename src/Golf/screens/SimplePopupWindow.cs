using Golf.Platform;

namespace Golf;

/// <summary>
/// A message popup with one button and an optional close button. The button pops the popup unless
/// the caller gives its own action, which then has to close the popup itself.
/// </summary>
public class SimplePopupWindow : PassiveWindow<SimplePopupConnector>
{
    public const string TemplatePath = "GUI/Common/SimplePopupWindow";

    public SimplePopupWindow() : base(TemplatePath, ESortLayer.POPUP)
    {
        isFullScreen = false;
        connector?.closeButton?.onClick.AddListener(OnClose);
        connector?.button?.onClick.AddListener(OnButtonClick);
    }

    /// <param name="buttonText">The caption; the empty string shows the localised "button_ok".</param>
    /// <param name="onClickButton">Replaces the button's own pop when given.</param>
    /// <param name="closeBtnVisible">Shows the close button and lets a tap on the blend close the popup.</param>
    public void Start(string title, string text, string buttonText, Action? onClickButton, bool closeBtnVisible)
    {
        WindowManager.Get().SetBlendActivePop(closeBtnVisible);
        if (connector is null) return;
        connector.closeButton?.SceneObject.SetActive(closeBtnVisible);
        if (connector.titleText is { } titleLabel) titleLabel.Value = title;
        if (connector.descText is { } textLabel) textLabel.Value = text;
        if (connector.buttonText is { } buttonLabel) buttonLabel.Value = buttonText.Length == 0 ? L.Loc("button_ok") : buttonText;
        if (onClickButton is not null && connector.button is { } button)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(onClickButton);
        }
    }

    /// <summary>The close button.</summary>
    protected virtual void OnClose() => PopSelf();

    /// <summary>The main button, unless the caller replaced it.</summary>
    protected virtual void OnButtonClick() => PopSelf();

    /// <summary>Pops this window when it is on top (by its own class, so a subclass pops itself).</summary>
    protected void PopSelf()
    {
        WindowManager windows = WindowManager.Get();
        if (windows.stateStack.Count > 0 && ReferenceEquals(windows.stateStack[^1], this)) windows.Pop();
    }
}
