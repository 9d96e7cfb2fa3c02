using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// A second pose, on an object of its own, that the effect chain can blend into the rig's pose by
/// a weight moving toward its target; while its control is on, one-finger pans and two-finger
/// twists move it too.
/// </summary>
public partial class CameraManager
{
    public const string FreeTransformName = "CameraManager_freeTransform";

    public Transform? freeTransform;
    public float freeTransformWeight;
    public float targetFreeTransformWeight;

    /// <summary>Weight change per second.</summary>
    public float freeTransformTransitionSpeed = 2f;

    public bool isFreeTransformControlEnabled;

    public float FreeTransformWeight => freeTransformWeight;

    /// <summary>The free transform's position; a new one is kept within the pan radius like the pivot.</summary>
    public Vector3 FreeTransformPosition
    {
        get => freeTransform?.Position ?? Vector3.Zero;
        set
        {
            if (freeTransform is { } free) free.Position = GetClampedLocation(value);
        }
    }

    /// <summary>The free transform starts at the main camera's pose and fades in.</summary>
    public void BeginFreeTransform()
    {
        if (freeTransform is { } free && camera is { } cam && EngineObject.IsPresent(cam))
            free.SetPositionAndRotation(cam.Transform.Position, cam.Transform.Rotation);
        targetFreeTransformWeight = 1f;
    }

    public void BeginFreeTransformImmediately()
    {
        BeginFreeTransform();
        freeTransformWeight = 1f;
    }

    public void EndFreeTransform()
    {
        targetFreeTransformWeight = 0f;
        isFreeTransformControlEnabled = false;
    }

    public void EndFreeTransformImmediately()
    {
        EndFreeTransform();
        freeTransformWeight = 0f;
    }

    public void MoveFreeTransformToScene(Scene scene)
    {
        if (freeTransform is { } free) SceneManager.MoveObjectToScene(free.SceneObject, scene);
    }

    private void CreateFreeTransform()
    {
        if (freeTransform is not null && EngineObject.IsPresent(freeTransform)) return;
        freeTransform = new SceneObject(FreeTransformName).Transform;
    }
}
