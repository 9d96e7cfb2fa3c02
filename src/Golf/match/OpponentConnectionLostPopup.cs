using Golf.Platform;

namespace Golf;

/// <summary>The banner that says the opponent lost the connection: their name and the seconds left for them to come back.</summary>
[Blueprint(OpponentConnectionLost.TemplatePath)]
public class OpponentConnectionLostPopup : Component
{
    public Text? playerName;
    public Text? counter;
}
