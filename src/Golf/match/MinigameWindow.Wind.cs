using System.Numerics;
using Golf.Platform;

namespace Golf;

public partial class MinigameWindow
{
    /// <summary>The wind the indicator shows: the turn's wind less the ball's resistance.</summary>
    public Vector3 shownWind;

    /// <summary>How often the indicator was refreshed.</summary>
    public int windIndicatorUpdates;

    /// <summary>The arrow's turn for the wind as the camera looks now.</summary>
    public static Quaternion GetCurrentPlayerWindAngle() =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, CameraManager.RelativeAngleY(GameState.TotalWind) * (MathF.PI / 180f));

    /// <summary>The arrow's turn for the camera pose the current player's turn starts with.</summary>
    public static Quaternion GetCurrentPlayerPredictedWindAngle()
    {
        if (SceneLookup.Find<CameraManager>() is not { } camera || GameState.CurrentPlayer is not { } player) return GetCurrentPlayerWindAngle();
        float angle = camera.PredictRelativeAngle(GameState.TotalWind, player.cameraPivot, player.cameraAngle, player.cameraZoom);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180f));
    }

    /// <summary>The current player's ball, else the (never woken) model of the default ball's level.</summary>
    public static SceneObject? GetCurrentOrDefaultBall(int defaultBall)
    {
        if (GameState.CurrentBall is { } ball && IsPresent(ball)) return ball;
        return BallsManager.Get().BallLevel(defaultBall) is { } level ? GameBallPickerWindow.LoadTemplate(level)?.Prototype : null;
    }

    /// <summary>Fills the wind widget for the current (or default) ball; true when no wind reaches it.</summary>
    public bool UpdateWindIndicator(bool showClubBonus, bool fireAnimation) =>
        UpdateWindIndicator(GetCurrentOrDefaultBall(BallsManager.Get().defaultSelected), showClubBonus, fireAnimation);

    /// <summary>Fills the wind widget for the ball: the wind it feels and its resistance as the accuracy bonus; true when no wind reaches it.</summary>
    public bool UpdateWindIndicator(SceneObject? ball, bool showClubBonus, bool fireAnimation)
    {
        float resistance = ball is not null && ball.GetComponent<BallMovementControl>() is { } control ? control.WindResistance(showClubBonus) : 0f;
        float wind = GameState.CurrentPlayerWind(ball, showClubBonus);
        shownWind = GameState.TotalWind * (1f - resistance);
        windIndicatorUpdates++;
        if (connector?.windWidget is { } widget)
        {
            windDesc ??= new WindWidget.DisplayWindDesc(Quaternion.Identity, 0f, 0f, false);
            windDesc.arrowRotation = GetCurrentPlayerPredictedWindAngle();
            windDesc.totalWindPower = wind;
            windDesc.accuracyBonus = resistance * 100f;
            windDesc.showAccuracyBonus = showClubBonus;
            widget.Fill(windDesc, fireAnimation);
        }
        return wind == 0f;
    }

    private WindWidget.DisplayWindDesc? windDesc;

    /// <summary>The tutorial tooltip's wind arrow: turned to the predicted wind, shown while wind reaches the ball.</summary>
    public void UpdateWindIndicatorFtueTooltip()
    {
        if (connector?.ftueTooltip is not { } tooltip) return;
        SceneObject? ball = GetCurrentOrDefaultBall(BallsManager.Get().defaultSelected);
        tooltip.UpdateWindArrow(GameState.CurrentPlayerWind(ball, true) != 0f, GetCurrentPlayerPredictedWindAngle());
    }

    /// <summary>The turn callout shows the wind: the widget appears, filled without the club's bonus and without animation.</summary>
    public void ShowWind(int stateHash)
    {
        SetWindWidgetVisible(true);
        UpdateWindIndicator(false, false);
    }

    /// <summary>Refreshes the match window's wind indicator, when there is a window.</summary>
    public static void RefreshWindIndicator() => Find()?.UpdateWindIndicator(true, true);
}
