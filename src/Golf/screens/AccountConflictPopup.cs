namespace Golf;

/// <summary>
/// The game-services account the device signed in with is linked to another player: overwrite that
/// link or switch to that player, each confirmed first, or cancel. A cancelled confirmation comes back
/// here; a confirmed choice runs, then this popup closes.
/// </summary>
public sealed class AccountConflictPopup : PassiveWindow<AccountConflictPopupConnector>
{
    public const string TemplatePath = "GUI/Settings/AccountConflictPopup";

    public AccountConflictPopup() : base(TemplatePath, ESortLayer.OVER_POPUP)
    {
        isFullScreen = false;
        hasBlend = true;
    }

    public void Start(string playerName, Action overwriteBtnAction, Action switchBtnAction, Action cancelBtnAction)
    {
        WindowManager.Get().SetBlendActivePop(false);
        if (connector is null) return;
        if (connector.textInfo is { } text) text.Value = L.Loc("account_conflict_text", "player", playerName);
        connector.overwriteButton?.onClick.AddListener(() => Confirm(
            L.Loc("social_confirm_overwrite", "player", playerName), L.Loc("social_link_overwrite_button"), overwriteBtnAction));
        connector.switchButton?.onClick.AddListener(() => Confirm(
            L.Loc("social_confirm_switch"), L.Loc("social_link_switch_button"), switchBtnAction));
        connector.cancelButton?.onClick.AddListener(() =>
        {
            cancelBtnAction();
            WindowManager.Get().Pop<AccountConflictPopup>();
        });
    }

    private static void Confirm(string text, string caption, Action action) =>
        WindowManager.Get().Push<TwoButtonPopup>().Start(L.Loc("social_confirm_title"), text, caption, L.Loc("button_cancel"), () =>
        {
            action();
            WindowManager.Get().Pop<AccountConflictPopup>();
        }, null);
}
