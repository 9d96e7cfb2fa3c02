using Golf.Platform;

namespace Golf;

/// <summary>
/// Lets the ball pass through chosen colliders until it has moved away from them, so that two balls
/// placed close together do not push each other apart. Inactive in prediction.
/// </summary>
public class BallIgnoreProximity : Simulated
{
    /// <summary>One collider passed through while it is within distance of the ball.</summary>
    public struct ProximityIgnore
    {
        public Collider collider;
        public float distance;
    }

    /// <summary>Bit 0 logs the checks.</summary>
    public int debug;

    public readonly FastArray<ProximityIgnore> ignores = new(4);

    private BaseCustomPhysics? body;

    protected override void Awake()
    {
        base.Awake();
        body = GetComponent<BaseCustomPhysics>();
    }

    /// <summary>The ball passes through the collider while the collider's object is within distance of it.</summary>
    public void Ignore(Collider collider, float distance)
    {
        if (body is null || body.IsPredicting) return;
        if (System.Numerics.Vector3.Distance(collider.Transform.Position, Transform.Position) > distance) return;
        body.state.AddIgnoredCollider(collider);
        ignores.Add(new ProximityIgnore { collider = collider, distance = distance });
    }

    public override void Simulate(BaseCustomPhysics physics, BaseCustomPhysics.State state, float deltaTime)
    {
        if (state.isPredicting || ignores.count == 0) return;
        int kept = 0;
        for (int i = 0; i < ignores.count; i++)
        {
            ProximityIgnore entry = ignores.array[i];
            bool gone = !IsPresent(entry.collider);
            if (!gone)
            {
                if ((debug & 1) != 0) Log.Info("IgnoreProximity: Checking " + entry.collider.SceneObject.Name);
                gone = System.Numerics.Vector3.Distance(entry.collider.Transform.Position, state.location) > entry.distance;
            }
            if (gone)
            {
                state.RemoveIgnoredCollider(entry.collider);
                if ((debug & 1) != 0) Log.Info("IgnoreProxmity: Done");
                continue;
            }
            ignores.array[kept++] = entry;
        }
        for (int i = kept; i < ignores.count; i++) ignores.array[i] = default;
        ignores.count = kept;
    }
}
