using Golf.Platform;

namespace Golf;

/// <summary>
/// Keeps several cup cutters on its object tuned alike: one <see cref="CutHole"/> per target green,
/// all with the overmind's radius, depth and sector angle.
/// </summary>
public class CutHoleOvermind : Behaviour
{
    public float radius = 0.5f;
    public float height = 1f;
    public float sideAngle = 30f;
    public List<SceneObject> targets = [];

    private readonly List<CutHole> cutters = [];

    /// <summary>Clears and removes every cutter on the object, then adds one per target.</summary>
    public void OnRebuildClicked()
    {
        GetComponents(cutters);
        foreach (CutHole cutter in cutters)
        {
            cutter.ClearContainer();
            Destroy(cutter);
        }
        foreach (SceneObject target in targets)
        {
            CutHole cutter = SceneObject.AddComponent<CutHole>();
            cutter.target = target;
            cutter.radius = radius;
            cutter.height = height;
            cutter.sideAngle = sideAngle;
        }
    }

    protected override void Update()
    {
        GetComponents(cutters);
        foreach (CutHole cutter in cutters)
        {
            if (!IsPresent(cutter)) continue;
            cutter.radius = radius;
            cutter.height = height;
            cutter.sideAngle = sideAngle;
        }
    }
}
