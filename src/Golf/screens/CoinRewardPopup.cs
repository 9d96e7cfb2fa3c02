using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The free-coins gift offered when the coins run low. Until its popup is drawn, opening it does what
/// the popup does without the player: tells the server the gift was shown (the server grants the coins
/// and pushes the new record) and finishes at once, so a later low balance may offer it again.
/// </summary>
public static class CoinRewardPopup
{
    public static void Open()
    {
        Log.Info("The coin gift's popup is not drawn yet: the gift is taken at once");
        ConnectionHandler.Get().SendNotification(new CoinRewardMsg());
        Player.Get().lowCoinsTriggered = false;
    }
}
