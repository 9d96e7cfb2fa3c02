using Golf.Platform;

namespace Golf;

/// <summary>
/// The hole's score plaque, shown when a ball drops: the strokes it took (the holing one counted)
/// against the level's par, with the celebration sound. It closes itself two seconds of game time
/// after it started.
/// </summary>
public sealed class GameParWindow : AWindow<GameParConnector>
{
    public const string TemplatePath = "GUI/GameHUD/GamePar";

    /// <summary>How long the plaque stays, in seconds of game time.</summary>
    public const float ShowTime = 2f;

    /// <summary>Game time at <see cref="Start"/>.</summary>
    public float startTime;

    public GameParWindow() : base(TemplatePath, ESortLayer.MAIN)
    {
    }

    /// <summary>Shows the current player's plaque and plays the celebration.</summary>
    public void Start()
    {
        int strokes = (GameState.CurrentPlayer?.NumPlayedTurns ?? 0) + 1;
        int par = RoomState.CurrentLevel?.par ?? 0;
        if (connector?.parImage is { } image)
        {
            image.Sprite = SpriteController.Instance?.GetPlaque(strokes, par);
            // Without a plaque (the sprites registry lacks it) an empty frame, not a blank box.
            image.Enabled = image.Sprite is not null;
        }
        startTime = Time.GameTime;
        SoundManager.PlayOnce(static sounds => sounds.holeCelebrationSound);
    }

    public override void Update()
    {
        if (Time.GameTime - startTime > ShowTime) WindowManager.Get().Pop<GameParWindow>();
    }

    protected override void OnFreeze() { }

    protected override void OnUnfreeze() { }

    protected override void OnFinish() { }
}
