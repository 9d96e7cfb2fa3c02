namespace Golf;

public partial class PlayerState
{
    /// <summary>The panel's shots and stars (the HUD calls it every frame; the texts change only with the values).</summary>
    public void UpdatePlayerHUD() => playerInfo.UpdateTexts(NumPlayedTurns, shortTermGoalsPoints);
}
