using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// Sequential impulses over the step's contact points: a normal impulse that never pulls, Coulomb
/// friction along two tangents bounded by the accumulated normal impulse (static friction holds a
/// point until the impulse needed exceeds it; from then on, for the step, the point slides against
/// dynamic friction), then restitution for the
/// points that were hit faster than the bounce threshold, and a separate pseudo-velocity pass that
/// pushes overlapping shapes apart by the depth beyond the slop without adding energy to the real
/// velocities. A point still apart (found ahead, at the poses the velocities lead to) lets the
/// shapes close the gap within the step and no more, so fast bodies land without sinking in.
/// <para>Each direction of each point carries the velocity change of both bodies per unit impulse,
/// worked out once per step (constraints and inertia included), so the passes only add vectors.</para>
/// </summary>
internal sealed class ContactSolver
{
    /// <summary>One direction of a point: the velocity changes of A and B per unit impulse along it.</summary>
    private struct Row
    {
        public Vector3 Direction, LinearA, AngularA, LinearB, AngularB;
        public float Mass, Impulse;
    }

    private struct PointConstraint
    {
        public int BodyA, BodyB; // indexes into the step's bodies; B is -1 for a static collider
        public Vector3 RA, RB;
        public Row Normal, Tangent1, Tangent2;
        public float PseudoImpulse;
        public float Approach, Bounciness, Depth, Friction;
    }

    /// <summary>A body's linear and angular velocity while the solver runs.</summary>
    private struct Motion
    {
        public Vector3 V, W;
    }

    private PointConstraint[] points = new PointConstraint[64];
    private Motion[] real = new Motion[16];   // the velocities
    private Motion[] pseudo = new Motion[16]; // the position correction, as velocities over the step
    private int count;

    public void Solve(Rigidbody[] bodies, int bodyCount, ContactManifold[] manifolds, int manifoldCount, float dt, int iterations)
    {
        if (real.Length < bodyCount)
        {
            real = new Motion[Math.Max(bodyCount, real.Length * 2)];
            pseudo = new Motion[real.Length];
        }
        for (int i = 0; i < bodyCount; i++)
        {
            real[i] = new Motion { V = bodies[i].Velocity, W = bodies[i].AngularVelocity };
            pseudo[i] = default;
        }
        Prepare(manifolds, manifoldCount, dt);
        if (count == 0) return;
        float inverseStep = 1f / dt;
        for (int it = 0; it < iterations; it++)
        {
            for (int i = 0; i < count; i++) SolvePoint(ref points[i], inverseStep);
        }
        for (int i = 0; i < count; i++) Restitute(ref points[i]);
        float beta = PhysicsSimulation.PositionCorrection * inverseStep, slop = PhysicsSimulation.ContactSlop;
        for (int it = 0; it < iterations; it++)
        {
            for (int i = 0; i < count; i++) SolvePseudo(ref points[i], beta, slop);
        }
        for (int i = 0; i < bodyCount; i++)
        {
            Rigidbody body = bodies[i];
            if (body.IsKinematic) continue;
            body.SetVelocitiesUnchecked(real[i].V, real[i].W);
            body.PseudoVelocity = pseudo[i].V;
            body.PseudoAngularVelocity = pseudo[i].W;
        }
        int p = 0;
        for (int m = 0; m < manifoldCount; m++)
        {
            if (!manifolds[m].Resolve) continue;
            for (int k = 0; k < manifolds[m].PointCount; k++) manifolds[m].NormalImpulse += points[p++].Normal.Impulse;
        }
    }

    private void Prepare(ContactManifold[] manifolds, int manifoldCount, float dt)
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
                    BodyA = a.SolverIndex,
                    BodyB = b?.SolverIndex ?? -1,
                    RA = at - a.StepCenterOfMass,
                    RB = b is null ? Vector3.Zero : at - b.StepCenterOfMass,
                    Depth = manifold.Points[p].Depth,

                };
                c.Normal = MakeRow(a, b, c.RA, c.RB, n);
                c.Tangent1 = MakeRow(a, b, c.RA, c.RB, t1);
                c.Tangent2 = MakeRow(a, b, c.RA, c.RB, t2);
                Vector3 relative = RelativeVelocity(real, in c);
                c.Approach = Vector3.Dot(relative, n);
                float sliding = (relative - n * c.Approach).Length();
                c.Friction = sliding * dt > PhysicsSimulation.ContactSlop ? manifold.Friction : manifold.StaticFriction;
                c.Bounciness = c.Approach < -threshold ? manifold.Bounciness : 0f;
            }
        }
    }

    private static Row MakeRow(Rigidbody a, Rigidbody? b, Vector3 ra, Vector3 rb, Vector3 direction)
    {
        var row = new Row { Direction = direction };
        if (!a.IsKinematic)
        {
            row.LinearA = Rigidbody.Mask(direction / a.Mass, a.Constraints, position: true);
            row.AngularA = Rigidbody.Mask(a.StepInverseInertia(Vector3.Cross(ra, direction)), a.Constraints, position: false);
        }
        if (b is not null && !b.IsKinematic)
        {
            row.LinearB = -Rigidbody.Mask(direction / b.Mass, b.Constraints, position: true);
            row.AngularB = -Rigidbody.Mask(b.StepInverseInertia(Vector3.Cross(rb, direction)), b.Constraints, position: false);
        }
        // The relative velocity along the direction changes by this much per unit impulse.
        float response = Vector3.Dot(row.LinearA + Vector3.Cross(row.AngularA, ra) - row.LinearB - Vector3.Cross(row.AngularB, rb), direction);
        row.Mass = Rigidbody.Inverse(response);
        return row;
    }

    private void SolvePoint(ref PointConstraint c, float inverseStep)
    {
        // A gap may close within the step: the approach allowed is the gap over the step.
        float allowed = c.Depth < 0f ? -c.Depth * inverseStep : 0f;
        SolveRow(ref c, ref c.Normal, -allowed, 0f, float.PositiveInfinity);
        // Friction, bounded by the normal impulse so far.
        float limit = c.Friction * c.Normal.Impulse;
        SolveRow(ref c, ref c.Tangent1, 0f, -limit, limit);
        SolveRow(ref c, ref c.Tangent2, 0f, -limit, limit);
    }

    // Drives the relative velocity along the row toward target, the accumulated impulse kept in [low, high].
    private void SolveRow(ref PointConstraint c, ref Row row, float target, float low, float high)
    {
        float total = Math.Clamp(row.Impulse + Lambda(real, in c, in row, target), low, high);
        Apply(real, in c, in row, total - row.Impulse);
        row.Impulse = total;
    }

    // A point that was hit (it took a normal impulse) leaves at the bounciness times the approach speed.
    private void Restitute(ref PointConstraint c)
    {
        if (c.Bounciness == 0f || c.Normal.Impulse == 0f) return;
        SolveRow(ref c, ref c.Normal, -c.Bounciness * c.Approach, 0f, float.PositiveInfinity);
    }

    private void SolvePseudo(ref PointConstraint c, float beta, float slop)
    {
        float target = beta * MathF.Max(c.Depth - slop, 0f);
        if (target == 0f && c.PseudoImpulse == 0f) return;
        float total = MathF.Max(c.PseudoImpulse + Lambda(pseudo, in c, in c.Normal, target), 0f);
        Apply(pseudo, in c, in c.Normal, total - c.PseudoImpulse);
        c.PseudoImpulse = total;
    }

    // The impulse along the row that would bring the relative velocity there to target.
    private static float Lambda(Motion[] motions, in PointConstraint c, in Row row, float target) =>
        (target - Vector3.Dot(RelativeVelocity(motions, in c), row.Direction)) * row.Mass;

    private static Vector3 RelativeVelocity(Motion[] motions, in PointConstraint c)
    {
        ref Motion a = ref motions[c.BodyA];
        Vector3 v = a.V + Vector3.Cross(a.W, c.RA);
        if (c.BodyB >= 0)
        {
            ref Motion b = ref motions[c.BodyB];
            v -= b.V + Vector3.Cross(b.W, c.RB);
        }
        return v;
    }

    private static void Apply(Motion[] motions, in PointConstraint c, in Row row, float impulse)
    {
        ref Motion a = ref motions[c.BodyA];
        a.V += row.LinearA * impulse;
        a.W += row.AngularA * impulse;
        if (c.BodyB >= 0)
        {
            ref Motion b = ref motions[c.BodyB];
            b.V += row.LinearB * impulse;
            b.W += row.AngularB * impulse;
        }
    }

    private static Vector3 Perpendicular(Vector3 n)
    {
        Vector3 other = MathF.Abs(n.X) < 0.57735f ? Vector3.UnitX : MathF.Abs(n.Y) < 0.57735f ? Vector3.UnitY : Vector3.UnitZ;
        return Vector3.Normalize(Vector3.Cross(n, other));
    }
}
