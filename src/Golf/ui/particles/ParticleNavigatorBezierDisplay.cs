using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Shows a navigator's path as a Bézier path on its object: from the navigator to its destination,
/// leaving the navigator toward its middle point and arriving from its second middle point, kept up
/// to date every frame. A path already on the object is taken as it is.
/// </summary>
public class ParticleNavigatorBezierDisplay : Behaviour
{
    public ParticleNavigator? navigator;
    public BezierPath? curve;

    protected override void Start()
    {
        curve = GetComponent<BezierPath>();
        if (curve is not null || navigator is null) return;
        curve = SceneObject.AddComponent<BezierPath>();
        curve.AddPointAt(navigator.Transform.Position);
        curve.AddPointAt(navigator.destination?.Position ?? navigator.Transform.Position);
        SetHandles();
    }

    protected override void Update()
    {
        if (curve is null || navigator is null || curve.PointCount < 2) return;
        SetHandles();
    }

    private void SetHandles()
    {
        if (curve is null || navigator is null) return;
        BezierPoint first = curve.GetPoint(0);
        Vector3 middle = navigator.middle?.Position ?? first.position;
        curve.SetPoint(0, new BezierPoint(first.position, Vector3.Zero, middle - first.position, BezierHandleStyle.Broken));
        BezierPoint last = curve.GetPoint(1);
        Vector3 end = navigator.destination?.Position ?? last.position;
        Vector3 middle2 = navigator.middle2?.Position ?? end;
        curve.SetPoint(1, new BezierPoint(end, middle2 - end, Vector3.Zero, BezierHandleStyle.Broken));
    }
}
