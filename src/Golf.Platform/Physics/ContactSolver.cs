using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// Sequential impulses over the step's contact points: a normal impulse that never pulls, Coulomb
/// friction along two tangents bounded by the accumulated normal impulse, then restitution for the
/// points that were hit faster than the bounce threshold, and a separate pseudo-velocity pass that
/// pushes overlapping shapes apart by the depth beyond the slop without adding energy to the real
/// velocities. A point still apart (found ahead, at the poses the velocities lead to) lets the
/// shapes close the gap within the step and no more, so fast bodies land without sinking in.
/// </summary>
internal sealed class ContactSolver
{
    private struct PointConstraint
    {
        public int Manifold;
        public Vector3 RA, RB, Normal, Tangent1, Tangent2;
        public float NormalMass, TangentMass1, TangentMass2;
        public float NormalImpulse, TangentImpulse1, TangentImpulse2, PseudoImpulse;
        public float Approach, Bounciness, Depth, Friction;
    }

    private PointConstraint[] points = new PointConstraint[64];
    private int count;

    public void Solve(ContactManifold[] manifolds, int manifoldCount, float dt, int iterations)
    {
        Prepare(manifolds, manifoldCount);
        if (count == 0) return;
        float inverseStep = 1f / dt;
        for (int it = 0; it < iterations; it++)
        {
            for (int i = 0; i < count; i++) SolvePoint(ref points[i], manifolds, inverseStep);
        }
        for (int i = 0; i < count; i++) Restitute(ref points[i], manifolds);
        float beta = PhysicsSimulation.PositionCorrection / dt, slop = PhysicsSimulation.ContactSlop;
        for (int it = 0; it < iterations; it++)
        {
            for (int i = 0; i < count; i++) SolvePseudo(ref points[i], manifolds, beta, slop);
        }
        for (int i = 0; i < count; i++) manifolds[points[i].Manifold].NormalImpulse += points[i].NormalImpulse;
    }

    private void Prepare(ContactManifold[] manifolds, int manifoldCount)
    {
        count = 0;
        float threshold = PhysicsSimulation.BounceThreshold;
        for (int m = 0; m < manifoldCount; m++)
        {
            ref ContactManifold manifold = ref manifolds[m];
            manifold.NormalImpulse = 0f;
            Rigidbody a = manifold.BodyA;
            Rigidbody? b = manifold.BodyB;
            if (manifold.PointCount > 0)
                manifold.RelativeVelocity = a.StepPointVelocity(manifold.Points[0].Point) - (b?.StepPointVelocity(manifold.Points[0].Point) ?? Vector3.Zero);
            if (!manifold.Resolve) continue;
            Vector3 n = manifold.Normal;
            Vector3 t1 = Perpendicular(n);
            Vector3 t2 = Vector3.Cross(n, t1);
            for (int p = 0; p < manifold.PointCount; p++)
            {
                if (count == points.Length) Array.Resize(ref points, count * 2);
                ref PointConstraint c = ref points[count++];
                Vector3 at = manifold.Points[p].Point;
                c = new PointConstraint
                {
                    Manifold = m,
                    RA = at - a.StepCenterOfMass,
                    RB = b is null ? Vector3.Zero : at - b.StepCenterOfMass,
                    Normal = n,
                    Tangent1 = t1,
                    Tangent2 = t2,
                    Depth = manifold.Points[p].Depth,
                    Friction = manifold.Friction,
                };
                c.NormalMass = Rigidbody.Inverse(EffectiveInverseMass(a, b, c.RA, c.RB, n));
                c.TangentMass1 = Rigidbody.Inverse(EffectiveInverseMass(a, b, c.RA, c.RB, t1));
                c.TangentMass2 = Rigidbody.Inverse(EffectiveInverseMass(a, b, c.RA, c.RB, t2));
                c.Approach = Vector3.Dot(RelativeVelocity(a, b, c.RA, c.RB), n);
                c.Bounciness = c.Approach < -threshold ? manifold.Bounciness : 0f;
            }
        }
    }

    private static void SolvePoint(ref PointConstraint c, ContactManifold[] manifolds, float inverseStep)
    {
        ref ContactManifold m = ref manifolds[c.Manifold];
        Rigidbody a = m.BodyA;
        Rigidbody? b = m.BodyB;
        // Friction first, bounded by the normal impulse of the previous pass.
        float limit = c.Friction * c.NormalImpulse;
        Vector3 v = RelativeVelocity(a, b, c.RA, c.RB);
        float lambda = -Vector3.Dot(v, c.Tangent1) * c.TangentMass1;
        float total = Math.Clamp(c.TangentImpulse1 + lambda, -limit, limit);
        ApplyImpulse(a, b, c.RA, c.RB, c.Tangent1 * (total - c.TangentImpulse1));
        c.TangentImpulse1 = total;
        v = RelativeVelocity(a, b, c.RA, c.RB);
        lambda = -Vector3.Dot(v, c.Tangent2) * c.TangentMass2;
        total = Math.Clamp(c.TangentImpulse2 + lambda, -limit, limit);
        ApplyImpulse(a, b, c.RA, c.RB, c.Tangent2 * (total - c.TangentImpulse2));
        c.TangentImpulse2 = total;

        // A gap may close within the step: the approach allowed is the gap over the step.
        v = RelativeVelocity(a, b, c.RA, c.RB);
        float allowed = c.Depth < 0f ? -c.Depth * inverseStep : 0f;
        lambda = -(Vector3.Dot(v, c.Normal) + allowed) * c.NormalMass;
        total = MathF.Max(c.NormalImpulse + lambda, 0f);
        ApplyImpulse(a, b, c.RA, c.RB, c.Normal * (total - c.NormalImpulse));
        c.NormalImpulse = total;
    }

    // A point that was hit (it took a normal impulse) leaves at the bounciness times the approach speed.
    private static void Restitute(ref PointConstraint c, ContactManifold[] manifolds)
    {
        if (c.Bounciness == 0f || c.NormalImpulse == 0f) return;
        ref ContactManifold m = ref manifolds[c.Manifold];
        Vector3 v = RelativeVelocity(m.BodyA, m.BodyB, c.RA, c.RB);
        float lambda = -(Vector3.Dot(v, c.Normal) + c.Bounciness * c.Approach) * c.NormalMass;
        float total = MathF.Max(c.NormalImpulse + lambda, 0f);
        ApplyImpulse(m.BodyA, m.BodyB, c.RA, c.RB, c.Normal * (total - c.NormalImpulse));
        c.NormalImpulse = total;
    }

    private static void SolvePseudo(ref PointConstraint c, ContactManifold[] manifolds, float beta, float slop)
    {
        ref ContactManifold m = ref manifolds[c.Manifold];
        Rigidbody a = m.BodyA;
        Rigidbody? b = m.BodyB;
        Vector3 v = a.PseudoVelocity + Vector3.Cross(a.PseudoAngularVelocity, c.RA);
        if (b is not null && !b.IsKinematic) v -= b.PseudoVelocity + Vector3.Cross(b.PseudoAngularVelocity, c.RB);
        float target = beta * MathF.Max(c.Depth - slop, 0f);
        float lambda = (target - Vector3.Dot(v, c.Normal)) * c.NormalMass;
        float total = MathF.Max(c.PseudoImpulse + lambda, 0f);
        Vector3 j = c.Normal * (total - c.PseudoImpulse);
        c.PseudoImpulse = total;
        if (!a.IsKinematic)
        {
            a.PseudoVelocity += Rigidbody.Mask(j / a.Mass, a.Constraints, position: true);
            a.PseudoAngularVelocity += Rigidbody.Mask(a.StepInverseInertia(Vector3.Cross(c.RA, j)), a.Constraints, position: false);
        }
        if (b is not null && !b.IsKinematic)
        {
            b.PseudoVelocity -= Rigidbody.Mask(j / b.Mass, b.Constraints, position: true);
            b.PseudoAngularVelocity -= Rigidbody.Mask(b.StepInverseInertia(Vector3.Cross(c.RB, j)), b.Constraints, position: false);
        }
    }

    private static Vector3 Perpendicular(Vector3 n)
    {
        Vector3 other = MathF.Abs(n.X) < 0.57735f ? Vector3.UnitX : MathF.Abs(n.Y) < 0.57735f ? Vector3.UnitY : Vector3.UnitZ;
        return Vector3.Normalize(Vector3.Cross(n, other));
    }

    private static Vector3 RelativeVelocity(Rigidbody a, Rigidbody? b, Vector3 ra, Vector3 rb)
    {
        Vector3 v = a.Velocity + Vector3.Cross(a.AngularVelocity, ra);
        if (b is not null) v -= b.Velocity + Vector3.Cross(b.AngularVelocity, rb);
        return v;
    }

    private static float EffectiveInverseMass(Rigidbody a, Rigidbody? b, Vector3 ra, Vector3 rb, Vector3 direction) =>
        BodyInverseMass(a, ra, direction) + (b is null ? 0f : BodyInverseMass(b, rb, direction));

    private static float BodyInverseMass(Rigidbody body, Vector3 r, Vector3 direction)
    {
        if (body.IsKinematic) return 0f;
        Vector3 linear = Rigidbody.Mask(direction / body.Mass, body.Constraints, position: true);
        Vector3 angular = Rigidbody.Mask(body.StepInverseInertia(Vector3.Cross(r, direction)), body.Constraints, position: false);
        return Vector3.Dot(linear + Vector3.Cross(angular, r), direction);
    }

    private static void ApplyImpulse(Rigidbody a, Rigidbody? b, Vector3 ra, Vector3 rb, Vector3 j)
    {
        if (!a.IsKinematic) ApplyTo(a, ra, j);
        if (b is not null && !b.IsKinematic) ApplyTo(b, rb, -j);
    }

    private static void ApplyTo(Rigidbody body, Vector3 r, Vector3 j) =>
        body.SetVelocitiesUnchecked(
            body.Velocity + Rigidbody.Mask(j / body.Mass, body.Constraints, position: true),
            body.AngularVelocity + Rigidbody.Mask(body.StepInverseInertia(Vector3.Cross(r, j)), body.Constraints, position: false));
}
