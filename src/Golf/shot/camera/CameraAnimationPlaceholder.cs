using Golf.Platform;

namespace Golf;

/// <summary>
/// A pose the course's animators move, which the camera takes by <see cref="weight"/> while it is
/// enabled (the last enabled one with a weight wins).
/// </summary>
public class CameraAnimationPlaceholder : Behaviour
{
    public float weight;

    // A preview camera a designer left on the placeholder would draw the course a second time.
    protected override void Start()
    {
        if (GetComponent<Camera>() is { } preview) Destroy(preview);
    }

    protected override void OnEnable() => SceneLookup.Find<CameraManager>()?.PushAnimationPlaceholder(this);

    protected override void OnDisable() => SceneLookup.Find<CameraManager>()?.PopAnimationPlaceholder(this);
}
