namespace Golf;

/// <summary>
/// One tuning of the bot's play, picked per match for a bot participant. Its aim and timing figures
/// come with the bot's shot logic; for now it is only named.
/// </summary>
public class RobotPersonality
{
    public string name = "";
}
