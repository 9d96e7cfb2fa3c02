/*
 * Traces a shot synchronously into the caller's settings, which serve as request, scratch space
 * and result at once. Both previews clear the step list, turn the impulse into a velocity, then
 * loop in steps of the ball's simulationStep: cast ahead, record a step at the place before the
 * move, then advance location and distance. The flat preview carries on after a solid hit with a
 * new velocity, while the jump preview ends there. The cast buffers are static and overwritten by
 * the next cast, so hits must be read at once and two previews must not run at the same time.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf;

// The simplified previews: one sphere swept along the shot against the course's colliders, without
// touching any live state, so the guideline can draw a path in the frame the pull changes.
public partial class BallPredictionManager
{
    /// <summary>Shared result buffer of the previews' casts; a cast sees at most 10 hits.</summary>
    private static readonly RaycastHit[] rayHits = new RaycastHit[10];

    /// <summary>Shared result buffer of the jump preview's overlap test.</summary>
    private static readonly Collider[] colliderHits = new Collider[10];

    private static readonly Vector3 Up = Vector3.UnitY;
    private static readonly Color Cyan = new(0f, 1f, 1f);

    /// <summary>
    /// Reads 0 without a manager, so a preview can run in a scene that has none.
    /// </summary>
    private static int DebugBits => Instance is { } manager ? manager.debugBits : 0;

    /// <summary>
    /// The flat-shot preview: no gravity, damping per step, reflecting off solid surfaces (steep faces
    /// as if vertical) and stopping at a kill zone or a guideline blocker. Fills steps and traveled distance.
    /// </summary>
    public static void PredictHitSimplified(SimpleSimulationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        BallCustomPhysics ball = settings.ball ?? throw new ArgumentException("A preview needs its ball.", nameof(settings));
        FastArray<PredictionStep> steps = settings.steps ??= new FastArray<PredictionStep>(300);
        steps.Clear();
        settings.gravity = Vector3.Zero;
        settings.timeStep = ball.simulationStep;
        settings.time = 0f;
        settings.location = settings.startLocation;
        settings.velocity = settings.impulse * ball.invMass;
        settings.traveledDistance = 0f;
        // linearDamping is the share of velocity kept per second, so the power gives the share
        // kept per step: 0.5 at a step of 1/60 s keeps about 0.9885.
        float damping = MathF.Pow(ball.linearDamping, settings.timeStep);

        CollisionLayerManager? layers = CollisionLayerManager.Instance;
        int mask = LayerBit(0) | LayerBit(layers?.obstacles ?? 11) | LayerBit(BlockerLayer(layers));
        // Resting balls are obstacles unless the ball has a BallPvPStrength above 1; a ball
        // without that component collides with them.
        if (ball.GetComponent<BallPvPStrength>() is not { strength: > 1f }) mask |= LayerBit(layers?.staticBalls ?? 19);
        int blockerLayer = BlockerLayer(layers);
        float radius = ball.Radius - settings.collisionMargin;
        bool debug = (DebugBits & 1) != 0;

        // A time limit of 0 or less leaves the list empty; unlike the distance limit, it cannot be
        // switched off.
        while (settings.time < settings.timeLimit)
        {
            Vector3 move = settings.velocity * settings.timeStep;
            settings.velocity = (settings.velocity + settings.gravity * settings.timeStep) * damping;
            settings.time += settings.timeStep;

            Vector3 direction = VectorMath.Normalized(settings.velocity);
            // A ball without velocity has no direction to cast in, so it counts as hitting nothing
            // and keeps recording the same location until the time runs out.
            int hitCount = direction == Vector3.Zero ? 0
                : Physics.SphereCast(settings.location, radius, direction, rayHits, move.Length(), mask, QueryTriggerInteraction.Collide);
            bool stop = false, bounce = false;
            Vector3 hitPoint = default, hitNormal = default;
            for (int i = 0; i < hitCount; i++)
            {
                RaycastHit hit = rayHits[i];
                SceneObject obj = hit.Collider.SceneObject;
                if (obj == ball.SceneObject || IsIgnoredInSimpleSimulation(obj)) continue;
                // Kill zones and blockers are tested before triggers are skipped, because either
                // may itself be a trigger and must still stop the path.
                if (obj.GetComponent<Killzone>() is not null)
                {
                    stop = true;
                    break;
                }
                if (obj.Layer == blockerLayer)
                {
                    if (debug) DebugDraw.Label(settings.location, obj.Name, Color.Red, 0f);
                    stop = true;
                    break;
                }
                if (hit.Collider.IsTrigger) continue;

                Vector3 n = hit.Normal;
                if (MathF.Abs(n.Y) < settings.flatNormalHackThreshold) n = new Vector3(n.X, 0f, n.Z);
                Vector3 p = VectorMath.Project(settings.velocity, n);
                // Restitution scales the part of the velocity along the normal that is taken away:
                // 1 slides along the surface, 2 mirrors. With velocity (3, 0, 4) and normal (1, 0,
                // 0), 1 gives (0, 0, 4) and 2 gives (-3, 0, 4).
                Vector3 reflected = settings.velocity - p * ball.restitution;
                // Shortens this step's move to end before the surface: with a margin of 0.01, a
                // hit at 0.5 moves 0.48. A hit nearer than twice the margin gives a small move
                // backwards.
                move = direction * (hit.Distance - 2f * settings.collisionMargin);
                // Only a marked change of velocity is recorded as a bounce. At threshold 0.85 and
                // restitution 2, (3, 0, 4) against normal (1, 0, 0) gives 7 < 21.25, a bounce; the
                // grazing (1, 0, 7) gives 48 against 42.5, none, yet its velocity is still
                // deflected.
                bounce = Vector3.Dot(settings.velocity, reflected) < settings.bounceAngleThreshold * settings.velocity.LengthSquared();
                settings.velocity = reflected;
                hitPoint = hit.Point;
                hitNormal = hit.Normal;
                if (debug)
                {
                    DebugDraw.Label(settings.location, obj.Name, Cyan, 0f);
                    DebugDraw.Line(hit.Point, hit.Point + hit.Normal * (p.Length() + 1f), Color.Red, 0f);
                }
                break;
            }

            // The time has already advanced here, so the first step carries one timeStep rather
            // than 0.
            steps.Add(new PredictionStep
            {
                time = settings.time,
                location = bounce ? hitPoint + hitNormal * settings.bounceLocationOffset : settings.location,
                bounce = bounce,
                bounceNormal = bounce ? hitNormal : Up,
            });
            settings.location += move;
            settings.traveledDistance += move.Length();
            if (stop || (settings.distanceLimit > 0f && settings.traveledDistance > settings.distanceLimit)) break;
        }
    }

    /// <summary>
    /// The jump-shot preview: gravity and environment damping, stopping at the first solid contact, a
    /// kill zone or a guideline blocker; surfaces facing along the motion are passed through. Fills
    /// steps and traveled distance.
    /// </summary>
    public static void PredictJumpSimplified(SimpleSimulationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        BallCustomPhysics ball = settings.ball ?? throw new ArgumentException("A preview needs its ball.", nameof(settings));
        FastArray<PredictionStep> steps = settings.steps ??= new FastArray<PredictionStep>(300);
        steps.Clear();
        EnvironmentEffect effect = settings.envEffect ??= new EnvironmentEffect();
        effect.Reset();
        settings.gravity = new Vector3(0f, ball.gravity, 0f);
        settings.timeStep = ball.simulationStep;
        settings.time = 0f;
        settings.location = settings.startLocation;
        settings.velocity = settings.impulse * ball.invMass;
        settings.traveledDistance = 0f;

        CollisionLayerManager? layers = CollisionLayerManager.Instance;
        int blockerLayer = BlockerLayer(layers);
        int affectorsLayer = layers?.affectors ?? 10;
        // The affectors layer is included so that the sweep can find damping zones; the
        // static-balls layer is not, unlike in the flat preview.
        int mask = LayerBit(0) | LayerBit(layers?.obstacles ?? 11) | LayerBit(blockerLayer) | LayerBit(affectorsLayer);
        float radius = ball.Radius;
        float castRadius = radius * ball.sweepContactRadiusScale;
        // Lengthens the cast by what the smaller sphere lacks, so its front still reaches a full
        // radius ahead: radius 0.2 at scale 0.9 casts 0.18 and adds 0.02.
        float extra = radius - castRadius;

        while (settings.time < settings.timeLimit)
        {
            Vector3 move = settings.velocity * settings.timeStep;

            // Collects the affectors the ball already overlaps; the sweep below adds those it
            // reaches during this step.
            int overlaps = Physics.OverlapSphere(settings.location, radius, colliderHits, mask, QueryTriggerInteraction.Collide);
            for (int i = 0; i < overlaps; i++)
            {
                SceneObject obj = colliderHits[i].SceneObject;
                if (obj != ball.SceneObject && obj.GetComponent<EnvironmentAffector>() is { } affector) effect.AddAffector(affector);
            }

            Vector3 direction = VectorMath.Normalized(settings.velocity);
            int hitCount = direction == Vector3.Zero ? 0
                : Physics.SphereCast(settings.location, castRadius, direction, rayHits, extra + move.Length(), mask, QueryTriggerInteraction.Collide);
            bool stop = false, solid = false;
            RaycastHit solidHit = default;
            for (int i = 0; i < hitCount; i++)
            {
                RaycastHit hit = rayHits[i];
                SceneObject obj = hit.Collider.SceneObject;
                // A face pointing along the motion is skipped, so a rising ball passes an upward
                // normal (0, 1, 0) that would stop it when falling.
                if (obj == ball.SceneObject || Vector3.Dot(hit.Normal, move) > 0f || IsIgnoredInSimpleSimulation(obj)) continue;
                if (obj.GetComponent<Killzone>() is not null || obj.Layer == blockerLayer)
                {
                    stop = true;
                    break;
                }
                if (obj.Layer == affectorsLayer && obj.GetComponent<EnvironmentAffector>() is { } affector)
                {
                    effect.AddAffector(affector);
                    continue;
                }
                if (hit.Collider.IsTrigger) continue;
                solid = true;
                solidHit = hit;
                break;
            }

            // Recorded before the time advances, so the first step is at 0. A hit reported with a
            // zero point or normal falls back to the ball's location or to up.
            steps.Add(new PredictionStep
            {
                time = settings.time,
                location = solid && solidHit.Point != Vector3.Zero ? solidHit.Point + solidHit.Normal * settings.bounceLocationOffset : settings.location,
                bounce = solid,
                bounceNormal = solid && solidHit.Normal != Vector3.Zero ? solidHit.Normal : Up,
            });

            // A negative override means none is set, and the ball's own damping applies; each
            // affector's curve then scales it by the current speed.
            float linear = effect.linearDampingOverride >= 0f ? effect.linearDampingOverride : ball.linearDamping;
            float speed = settings.velocity.Length();
            for (int i = 0; i < effect.numAffectors; i++)
                if (effect.affectors[i].linearDampingCurve is { } curve) linear *= curve.Evaluate(speed);
            // Resistance blends the damping toward 1, which is no damping: linear 0.5 times effect
            // 0.8 is 0.4, and a resistance of 0.25 lifts it to 0.55.
            float dampingBase = ScalarMath.Lerp(ScalarMath.Clamp01(linear) * effect.linearDamping, 1f, ball.state.linearDampingResistance);

            settings.velocity = (settings.velocity + settings.gravity * settings.timeStep) * MathF.Pow(dampingBase, settings.timeStep);
            // The move is taken again from the updated velocity; the earlier one only set the
            // reach of the cast. It is added in full even on a contact, so the final location lies
            // past the last recorded step.
            move = settings.velocity * settings.timeStep;
            settings.location += move;
            settings.traveledDistance += move.Length();
            settings.time += settings.timeStep;

            if (stop || solid
                || (settings.distanceLimit > 0f && settings.traveledDistance > settings.distanceLimit)
                || (settings.timeLimit > 0f && settings.time > settings.timeLimit))
                break;

            // Each later step starts from the affectors held by the ball itself, to which the
            // overlap and sweep add; the first step has only what those two find.
            effect.Reset();
            for (int i = 0; i < ball.environmentAffectors.count; i++) effect.AddAffector(ball.environmentAffectors.array[i]);
        }
    }

    /// <summary>
    /// The mask keeps the shift within the 32 bits of an int, so layer 33 would give bit 1.
    /// </summary>
    private static int LayerBit(int layer) => 1 << (layer & 31);

    /// <summary>
    /// The fallback of 20 matches the one in WalkTriggers, so previews and full predictions agree
    /// on the blocker layer when there is no layer manager.
    /// </summary>
    private static int BlockerLayer(CollisionLayerManager? layers) => layers?.guidelineBlocker ?? 20;

    /// <summary>
    /// The component alone is not enough: with its flag off, the object is still hit.
    /// </summary>
    private static bool IsIgnoredInSimpleSimulation(SceneObject obj) =>
        obj.GetComponent<IgnoreInPrediction>() is { ignoreInSimpleSimulation: true };
}
