using Golf.Platform;

namespace Golf;

/// <summary>
/// The one popup that tells the player the server's answers are late or the connection failed: made
/// on demand over everything else, its text replaced when shown again, each appearance reported as a
/// performance event, and removed again unless the main loop pinned it (<see cref="forceVisible"/>).
/// Its texts come from the configuration when it is loaded, else from a small built-in table (the
/// connection can fail before the configuration arrived). Game thread only.
/// </summary>
public sealed class ConnectionLost : Singleton<ConnectionLost>
{
    public const string ConnectionLostId = "connection_lost";
    public const string ConnectionCheckId = "connection_check";

    public ConnectionLostPopup? popup;

    /// <summary>While set, <see cref="HidePopup"/> leaves the popup in place.</summary>
    public bool forceVisible;

    public bool Visible => popup is not null && EngineObject.IsPresent(popup);

    /// <summary>Shows the popup (made and reported when there is none) with text.</summary>
    public void ShowPopup(string text)
    {
        if (!Visible)
        {
            popup = BlueprintManager.Get().CreateBlueprint<ConnectionLostPopup>();
            if (Canvas.Root is { } root) popup.Transform.SetParent(root.Transform, worldPositionStays: false);
            else Log.Warning("No root canvas: the connection-lost popup is not shown");
            PerformanceTracker.Report(new ConnectionLostPerfEvent { state = SceneLookup.Find<GameState>() is not null ? "minigame" : "ui" });
        }
        if (popup!.message is { } message) message.Value = text;
    }

    /// <summary>Removes the popup unless it is pinned.</summary>
    public void HidePopup()
    {
        if (forceVisible || popup is null) return;
        if (EngineObject.IsPresent(popup)) EngineObject.Destroy(popup.SceneObject);
        popup = null;
    }

    public static string GetConnectionLostLocalized() => Localized(ConnectionLostId, ConnectionLostTexts);

    public static string GetConnectionCheckLocalized() => Localized(ConnectionCheckId, ConnectionCheckTexts);

    private static readonly (string Lang, string Text)[] ConnectionLostTexts =
    [
        ("pl", "UTRACONO POŁĄCZENIE"), ("pt", "CONEXÃO PERDIDA"), ("it", "CONNESSIONE PERSA"), ("", "CONNECTION LOST"),
    ];

    private static readonly (string Lang, string Text)[] ConnectionCheckTexts =
    [
        ("pl", "NASTĄPIŁO ROZŁĄCZENIE. SPRAWDŹ POŁĄCZENIE SIECIOWE I SPRÓBUJ PONOWNIE PÓŹNIEJ."),
        ("pt", "CONEXÃO PERDIDA"), ("it", "CONNESSIONE PERSA"),
        ("", "YOU HAVE BEEN DISCONNECTED. CHECK YOUR INTERNET CONNECTION AND TRY AGAIN LATER."),
    ];

    private static string Localized(string id, (string Lang, string Text)[] builtIn)
    {
        if (Model.instance?.langToLockit is not null) return L.Loc(id);
        string lang = L.CurrentLang;
        foreach ((string code, string text) in builtIn)
            if (code == lang || code.Length == 0) return text;
        return builtIn[^1].Text;
    }
}
