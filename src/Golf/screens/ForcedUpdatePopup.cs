using Golf.Platform;

namespace Golf;

/// <summary>The popup that stops a client too old for the server: its one button leads to the store; nothing closes it.</summary>
public sealed class ForcedUpdatePopup : PassiveWindow<ForcedUpdatePopupConnector>
{
    public const string TemplatePath = "GUI/Popup/ForcedUpdatePopup";

    public ForcedUpdatePopup() : base(TemplatePath, ESortLayer.POPUP) => isFullScreen = false;

    public void Start()
    {
        WindowManager.Get().SetBlendActivePop(false);
        connector?.updateButton?.onClick.AddListener(() =>
        {
            if (Model.instance?.storeURL is { Length: > 0 } url) UrlOpener.Open(url);
        });
    }
}
