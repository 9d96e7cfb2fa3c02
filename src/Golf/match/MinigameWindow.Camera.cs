using Golf.Platform;

namespace Golf;

public partial class MinigameWindow
{
    private bool cameraButtonShowsBack;
    private bool cameraButtonWired;
    private Action? onTopViewClicked;
    private Action? onResetCameraClicked;

    /// <summary>The camera goes to the level's top view; the button now brings it back.</summary>
    public void OnTopViewButtonClicked()
    {
        topView = true;
        SceneLookup.Find<CameraManager>()?.MoveToTopView();
        SetCameraButtonAction(topView: true);
    }

    /// <summary>The camera comes back: behind the ball toward the hole, or to the start at zoom 1 without a ball.</summary>
    public void OnResetCameraButtonClicked()
    {
        topView = false;
        if (SceneLookup.Find<CameraManager>() is not { } camera) return;
        if (GameState.IsMatchPlaying && GameState.CurrentBall is { } ball && IsPresent(ball))
            camera.ResetCameraAndAlignWithHole(ball.Transform.Position);
        else if (LevelManager.CurrentLevel?.StartLocation is { } start)
            camera.MoveToTransform(start.Transform.Position, camera.Angle, 1f);
    }

    /// <summary>
    /// The camera button shows only on the local player's own turn, neither during a pull nor after
    /// the shot; away from the ball (or in the top view) it brings the camera back, else it offers the top view.
    /// </summary>
    private void UpdateCameraButton(PlayerState? current)
    {
        if (connector?.cameraButton is not { } button) return;
        bool pulling = SceneLookup.Find<Pull>() is { IsPulling: true };
        bool visible = current is not null && ReferenceEquals(current, GameState.LocalPlayer) && !pulling && !isAfterShot;
        if (button.SceneObject.ActiveSelf != visible) button.SceneObject.SetActive(visible);
        bool lookingAtBall = SceneLookup.Find<CameraManager>() is { IsLookingAtBall: true };
        SetCameraButtonAction(topView: !lookingAtBall || topView);
    }

    // One listener at a time, and the label that goes with it; nothing changes while the action stays.
    private void SetCameraButtonAction(bool topView)
    {
        if (connector?.cameraButton is not { } button) return;
        if (cameraButtonWired && cameraButtonShowsBack == topView) return;
        cameraButtonWired = true;
        cameraButtonShowsBack = topView;
        onTopViewClicked ??= OnTopViewButtonClicked;
        onResetCameraClicked ??= OnResetCameraButtonClicked;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(topView ? onResetCameraClicked : onTopViewClicked);
        button.GetComponent<ButtonSound>()?.Refresh();
        if (connector.cameraText is { } label) label.Value = L.Loc(topView ? "minigame_back" : "minigame_topview");
    }

    /// <summary>Opens the pause menu over the match.</summary>
    public void OnSettingsClick() => WindowManager.Get().Push<PauseMenuWindow>();
}
