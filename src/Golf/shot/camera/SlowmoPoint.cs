using Golf.Platform;

namespace Golf;

/// <summary>A course point near which the game slows down, by the camera's distance curve.</summary>
public class SlowmoPoint : Behaviour
{
    public float activationDistance = 20f;

    protected override void OnEnable() => SceneLookup.Find<CameraManager>()?.slowmoPoints.AddUnique(this);

    protected override void OnDisable() => SceneLookup.Find<CameraManager>()?.slowmoPoints.Remove(this);
}
