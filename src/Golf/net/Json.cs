namespace Golf;

/// <summary>The records of the lobby API (<see cref="JsonApi"/>), read from its replies by field name.</summary>
public static class Json
{
    /// <summary>A game waiting for a second player.</summary>
    public sealed class GameInfo
    {
        public string gameName = "";
        public string levelName = "";
    }

    /// <summary>One player of a started game.</summary>
    public sealed class PlayerInfo
    {
        public string name = "";
    }

    /// <summary>A game that has started, with its players.</summary>
    public sealed class StartedGame
    {
        public List<PlayerInfo> players = new();
    }
}
