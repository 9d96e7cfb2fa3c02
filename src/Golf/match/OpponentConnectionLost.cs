using System.Globalization;
using Com.Quillmoor.Convene.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Tells the player that the opponent dropped out of the room: once activated with the opponent's
/// name it follows the room's information and shows its banner while the player is alone in the
/// room, hiding it when the opponent is back. <see cref="UpdateTimer"/> shows the seconds left.
/// Nothing in the match turns it on yet. Game thread only.
/// </summary>
public sealed class OpponentConnectionLost : Singleton<OpponentConnectionLost>
{
    public const string TemplatePath = "GUI/Popup/opponentConnectionLost";

    public OpponentConnectionLostPopup? popup;
    public string opponentName = "";
    public bool isActive;

    private readonly Action<RoomInfoResponse> onRoomInfo;

    public OpponentConnectionLost() => onRoomInfo = OnRoomInfo;

    /// <summary>Starts following the room's information for the named opponent; nothing when already active.</summary>
    public void Activate(string name)
    {
        if (isActive) return;
        isActive = true;
        ConnectionHandler.Get().RegisterResponseCallback(onRoomInfo, this);
        opponentName = name;
    }

    /// <summary>Both players in the room hide the banner; anything less shows it.</summary>
    public void OnRoomInfo(RoomInfoResponse message)
    {
        if (message.Players.Count > 1) HidePopup();
        else ShowPopup(opponentName);
    }

    /// <summary>Makes the banner under the first canvas, when there is none yet, and names the opponent on it.</summary>
    public void ShowPopup(string name)
    {
        if (popup is null || !EngineObject.IsPresent(popup))
        {
            popup = null;
            if (SceneManager.FindObjectOfType<Canvas>() is not { } canvas) return;
            popup = BlueprintManager.Get().CreateBlueprint<OpponentConnectionLostPopup>();
            popup.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        }
        if (popup.playerName is { } text) text.Value = name;
    }

    /// <summary>Removes the banner, if any (the main screen does so every frame it shows).</summary>
    public void HidePopup()
    {
        if (popup is null) return;
        if (EngineObject.IsPresent(popup)) EngineObject.Destroy(popup.SceneObject);
        popup = null;
    }

    public void Deactivate()
    {
        isActive = false;
        ConnectionHandler.Get().UnregisterAllCallbacks(this);
        HidePopup();
    }

    /// <summary>The seconds left on the banner; 0 removes it. Nothing without a banner.</summary>
    public void UpdateTimer(int remainingSeconds)
    {
        if (popup is null) return;
        if (remainingSeconds == 0)
        {
            HidePopup();
            return;
        }
        if (popup.counter is { } counter) counter.Value = remainingSeconds.ToString(CultureInfo.InvariantCulture) + "s";
    }

    // A restart disposes the managers in turn: leave the connection handler as it is, made or not.
    public override void Dispose()
    {
        isActive = false;
        ConnectionHandler.instance?.UnregisterAllCallbacks(this);
        HidePopup();
        base.Dispose();
    }
}
