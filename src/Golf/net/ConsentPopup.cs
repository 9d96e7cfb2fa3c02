using System.Collections;
using Golf.Platform;

namespace Golf;

/// <summary>
/// What both consent popups share: they hold the start-up's continuation and run it when the player
/// accepts (the only way out: the blend around them does nothing), and they fill their body text
/// one frame after they open, when the texts' layout is in place.
/// </summary>
public abstract class ConsentPopup<TSelf> : PassiveWindow<GDPRPopupConnector> where TSelf : ConsentPopup<TSelf>
{
    /// <summary>The start-up's continuation (the init request).</summary>
    public Action? sendInitRequest;

    protected ConsentPopup(string path) : base(path, ESortLayer.POPUP) => isFullScreen = false;

    public virtual void Start(Action continuation)
    {
        sendInitRequest = continuation ?? throw new ArgumentNullException(nameof(continuation));
        WindowManager.Get().SetBlendActivePop(false);
        connector?.acceptButton?.onClick.AddListener(OnButtonClick);
        connector?.StartRoutine(SetTextNextFrame());
    }

    public abstract void OnButtonClick();

    /// <summary>The body text once it is due.</summary>
    protected abstract string Description();

    /// <summary>Runs the continuation and closes this popup (only when it is the top window).</summary>
    protected void Continue()
    {
        sendInitRequest?.Invoke();
        WindowManager.Get().Pop<TSelf>();
    }

    private IEnumerator SetTextNextFrame()
    {
        yield return null;
        if (connector?.descriptionText is { } text) text.Value = Description();
    }
}
