namespace Golf;

/// <summary>
/// Puts the ball on the moving-balls layer while it is faster than <see cref="minVelocity"/>, else
/// on the static-balls layer; predictions begin and end on the static layer.
/// </summary>
public class BallLayerManager : Simulated
{
    public float minVelocity = 0.15f;

    private BaseCustomPhysics? body;

    protected override void Start()
    {
        body = GetComponent<BaseCustomPhysics>();
        if (body is null) return;
        body.beginPrediction += ToStaticLayer;
        body.endPrediction += ToStaticLayer;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (body is null) return;
        body.beginPrediction -= ToStaticLayer;
        body.endPrediction -= ToStaticLayer;
    }

    public override void Simulate(BaseCustomPhysics physics, BaseCustomPhysics.State state, float deltaTime)
    {
        if (CollisionLayerManager.Instance is not { } layers) return;
        SceneObject.Layer = physics.Speed > minVelocity ? layers.movingBalls : layers.staticBalls;
    }

    private void ToStaticLayer()
    {
        if (CollisionLayerManager.Instance is { } layers) SceneObject.Layer = layers.staticBalls;
    }
}
