namespace Golf;

public partial class MinigameWindowConnector
{
    /// <summary>The banner at a turn's start, the word at its end, and the tap catcher of the opponent's turns.</summary>
    public TurnCallout? turnCallout;
    public TerrainCallout? terrainCallout;
    public OpponentTurnAlert? enemyTurnTap;
}
