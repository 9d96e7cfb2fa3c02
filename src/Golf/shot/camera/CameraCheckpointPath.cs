using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// A scripted camera flight: a spline of camera positions and a spline of points it looks at, both
/// read at one time 0..1. Built so that its end meets the rig pose the camera hands back to.
/// </summary>
public class CameraCheckpointPath : Behaviour
{
    public CatmullRomTransformSpline? positionSpline;
    public CatmullRomTransformSpline? lookTargetSpline;

    /// <summary>Read both splines by distance travelled rather than by spline time.</summary>
    public bool uniformSpeed = true;

    public bool snapLastPositionToCameraStart = true;

    protected override void Start()
    {
        positionSpline?.BuildData();
        lookTargetSpline?.BuildData();
    }

    /// <summary>The camera frame at a time 0..1: at the position spline, looking at the look-target spline, world up. Identity without both.</summary>
    public Matrix4x4 GetMatrixAt(float time)
    {
        if (positionSpline is not { } positions || lookTargetSpline is not { } targets) return Matrix4x4.Identity;
        Vector3 p = positions.GetLocationAt(uniformSpeed ? positions.DeuniformizeTime(time) : time);
        Vector3 q = targets.GetLocationAt(uniformSpeed ? targets.DeuniformizeTime(time) : time);
        Quaternion rotation = Quat.LookRotation(q - p, Vector3.UnitY);
        return Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(p);
    }

    public void OnBuildData()
    {
        if (positionSpline is { } positions)
        {
            positions.BuildData();
            if (snapLastPositionToCameraStart)
            {
                SnapLastPositionToCameraStart();
                positions.BuildData();
            }
        }
        lookTargetSpline?.BuildData();
    }

    /// <summary>Puts the position spline's last node on the rig pose at the start location, zoom 1, with the path's final heading.</summary>
    public void SnapLastPositionToCameraStart()
    {
        if (positionSpline is not { } positions || positions.Transform.ChildCount == 0) return;
        if (SceneManager.FindObjectOfType<StartLocation>() is not { } start || SceneManager.FindObjectOfType<CameraManager>() is not { } camera) return;
        float heading = XZ.Angle(Vector3.TransformNormal(Vector3.UnitZ, positions.GetMatrixAt(1f)));
        camera.GetLocRotFor(start.Transform.Position, heading, 1f, out Vector3 position, out Quaternion rotation);
        positions.Transform.GetChild(positions.Transform.ChildCount - 1).SetPositionAndRotation(position, rotation);
    }
}
