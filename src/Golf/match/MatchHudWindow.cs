using Com.Quillmoor.Convene.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The match HUD on the window stack, open for the whole match: a transparent full-screen layer (so
/// the screens under it are hidden) whose root is the <see cref="MinigameWindow"/>. It goes on being
/// updated under popups (the pause menu, the ball picker).
/// </summary>
public sealed class MatchHudWindow : PassiveWindow<MinigameWindow>
{
    public const string TemplatePath = "GUI/GameHUD/MiniGame";
    public const string BallWidgetPath = "GUI/GameHUD/BallWidget";

    /// <summary>The room as it stood when the match started; null for a match without a room.</summary>
    public RoomInfoResponse? roomInfo;
    public bool rematch;

    public MatchHudWindow() : base(TemplatePath, ESortLayer.MAIN)
    {
    }

    public void Start(RoomInfoResponse? info, bool rematch)
    {
        roomInfo = info;
        this.rematch = rematch;
        updateWhenFrozen = true;
        connector?.Start(info, rematch);
    }

    protected override void OnFinish() => connector?.Finish();
}
