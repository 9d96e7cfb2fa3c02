using Golf.Platform;

namespace Golf;

/// <summary>
/// The bot's path through a course: the course's Catmull-Rom splines in order, from the start
/// toward the hole. At creation it takes the splines among its own children.
/// </summary>
public class RobotPath : Behaviour
{
    public List<CatmullRomTransformSpline> splines = [];

    public bool IsValid => splines.Count > 0;

    protected override void Awake()
    {
        if (splines.Count == 0) SceneObject.GetComponentsInChildren(splines, includeInactive: true);
        // Scene files carry only the nodes; the length tables are made here.
        foreach (CatmullRomTransformSpline spline in splines)
            if (spline.segmentLengths.Count == 0) spline.BuildData();
    }
}
