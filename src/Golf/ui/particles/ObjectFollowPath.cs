using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Moves a world object from <see cref="start"/> to <see cref="end"/> (each a world object, or a UI
/// object taken onto the plane a set distance in front of the main camera), in a straight line or
/// along a curve through a <see cref="FollowPathBezierPoint"/>'s point, in <see cref="constantTime"/>
/// seconds or at <see cref="speed"/> units per second. Real time.
/// </summary>
public class ObjectFollowPath : Behaviour
{
    public SceneObject? start;
    public SceneObject? end;
    /// <summary>Distance in front of the main camera for a UI start.</summary>
    public float startOffset;
    public float endOffset;
    public bool isStart3D;
    public bool isEnd3D;
    /// <summary>Kept for scene data; the motion does not use them.</summary>
    public float offsetTangent1;
    public float offsetTangent2;
    public bool isConstantTime;
    public float constantTime = 1f;
    public float speed = 1f;
    public Transform? middle;
    public float startTime;
    public Canvas? canvas;

    protected override void Start()
    {
        isStart3D = start is not null && start.Transform is not RectTransform;
        isEnd3D = end is not null && end.Transform is not RectTransform;
        canvas = SceneManager.FindObjectOfType<Canvas>();
    }

    protected override void OnEnable()
    {
        startTime = Time.RealtimeSinceStartup;
        middle = GetComponent<FollowPathBezierPoint>()?.point?.Transform;
    }

    protected override void Update() => Transform.Position = CurrentPosition;

    public Vector3 StartPosition => Place(start, isStart3D, startOffset);

    public Vector3 EndPosition => Place(end, isEnd3D, endOffset);

    public float TimeElapsed => Time.RealtimeSinceStartup - startTime;

    public Vector3 CurrentPosition
    {
        get
        {
            Vector3 from = StartPosition, to = EndPosition;
            float elapsed = TimeElapsed, distance = Vector3.Distance(from, to);
            float fraction = isConstantTime ? elapsed / constantTime : distance > 0f ? elapsed * speed / distance : 1f;
            return UIFollowPath.PathPoint(from, to, middle, ScalarMath.Clamp01(fraction));
        }
    }

    private Vector3 Place(SceneObject? target, bool is3D, float distance)
    {
        if (target is null) return Transform.Position;
        if (is3D || Camera.Main is not { } camera || GuiUtils.canvas is null) return target.Transform.Position;
        return GuiUtils.CanvasToWorldPosition(target.Transform.Position, camera, distance);
    }
}
