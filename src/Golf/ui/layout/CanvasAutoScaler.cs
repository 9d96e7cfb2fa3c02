/*
 * Compares the camera's aspect, or the screen's without a camera, with a limit at start and
 * derives the reference height from the unchanged reference width; a missing component leaves only
 * a warning.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>On screens narrower than 9:16, grows its canvas scaler's reference height so the reference width still fits.</summary>
public sealed class CanvasAutoScaler : Behaviour
{
    public const float TallestAspect = 0.5625f;

    protected override void Start() => Fit();

    public void Fit()
    {
        CanvasScaler? scaler = GetComponent<CanvasScaler>();
        Canvas? canvas = GetComponent<Canvas>();
        if (scaler is null || canvas is null)
        {
            Log.Warning($"{nameof(CanvasAutoScaler)} on {SceneObject.Name} needs a canvas and a canvas scaler");
            return;
        }
        float aspect = canvas.worldCamera is { } camera && IsPresent(camera) ? camera.Aspect : Screen.Aspect;
        // A reference width of 1080 at aspect 0.5 gives a height of 1080 / 0.5 = 2160.
        if (aspect < TallestAspect)
            scaler.referenceResolution = new Vector2(scaler.referenceResolution.X, scaler.referenceResolution.X / aspect);
    }
}
