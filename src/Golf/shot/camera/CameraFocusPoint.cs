using Golf.Platform;

namespace Golf;

/// <summary>A course point the camera turns toward while the ball is within its range.</summary>
public class CameraFocusPoint : Behaviour
{
    public float activationDistance = 100f;

    /// <summary>What the camera turns toward; the marker itself when unset.</summary>
    public Transform? focusTarget;

    protected override void OnEnable() => SceneLookup.Find<CameraManager>()?.focusPoints.AddUnique(this);

    // While the game quits or a course unloads the camera may already be gone; the list goes with it.
    protected override void OnDisable()
    {
        if (QuitManager.IsQuitting || LevelManager.IsUnloading) return;
        SceneLookup.Find<CameraManager>()?.focusPoints.Remove(this);
    }
}
