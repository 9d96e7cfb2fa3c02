namespace Golf;

public partial class GameState
{
    /// <summary>The unscaled time at which the current move began.</summary>
    public float moveStartedTime;
}
