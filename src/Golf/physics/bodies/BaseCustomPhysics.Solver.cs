using System.Numerics;
using Golf.Platform;

namespace Golf;

public abstract partial class BaseCustomPhysics
{
    /// <summary>The contacts of the current sweep pass (a sweep yields at most one).</summary>
    public readonly Contact[] contacts = new Contact[BufferSize];

    public int numContacts;

    private BodyMemo contactBody;

    /// <summary>Gives every contact to the hooks, then answers each one they left standing.</summary>
    public void SolveContacts()
    {
        for (int i = 0; i < numContacts; i++)
        {
            ref Contact contact = ref contacts[i];
            HandleContact(ref contact);
            if (contact.isIgnored) continue;
            BasePhysics? other = contactBody.Get(contact.collider.SceneObject);
            if (other is not null) SolveBodyContact(ref contact, other);
            else SolveEnvironmentContact(ref contact);
        }
    }

    /// <summary>
    /// A contact with an object that has no body: the environment's impact and surface scaling of an
    /// approach, the restitution impulse along the normal, then static or sliding friction.
    /// </summary>
    public void SolveEnvironmentContact(ref Contact contact)
    {
        Vector3 n = contact.normal;
        Vector3 r = contact.offset;
        if (Vector3.Dot(state.linearVelocity, n) < 0f)
        {
            state.linearVelocity *= environmentEffect.impactScale;
            if (contact.mod is { } mod && state.areAffectorsEnabled)
            {
                state.linearVelocity *= mod.impactScale;
                if (mod.impactIncrease != 0f)
                    state.linearVelocity += VectorMath.Normalized(state.linearVelocity) * mod.impactIncrease;
            }
        }

        Vector3 u = GetVelocityAtOffset(r);
        float vn = Vector3.Dot(u, n);
        if (vn > 0f) return;
        Vector3 t = -VectorMath.Normalized(u - n * vn);
        float vt = Vector3.Dot(u, t);

        // A massless body has no effective mass to answer with; leave it untouched.
        float normalMass = invMass + RotationalShare(n, r);
        if (!(normalMass > 0f)) return;
        float jn = -vn * (restitution * environmentEffect.restitutionScale) / normalMass / numContacts;
        ApplyImpulseAtOffset(jn * n * contact.massMult, r);
        DrawImpulse(contact.worldLocation, jn * n);

        float muStatic = contact.frictionMult * staticFriction;
        float muDynamic = contact.frictionMult * dynamicFriction;
        if (muStatic == 0f && muDynamic == 0f) return;
        if (MathF.Abs(vt) > float.Epsilon)
        {
            float jt = -vt / (invMass + RotationalShare(t, r)) / numContacts;
            if (MathF.Abs(jt) > muStatic * MathF.Abs(jn)) jt = jn * muDynamic;
            ApplyImpulseAtOffset(jt * t, r);
        }
    }

    /// <summary>
    /// A contact with another body of either family: one impulse pair along the normal with the larger
    /// restitution, then friction with the smaller coefficients. The other body is pushed only when
    /// both are live or both are predicting.
    /// </summary>
    public void SolveBodyContact(ref Contact contact, BasePhysics other)
    {
        Vector3 p = contact.worldLocation;
        Vector3 n = contact.normal;
        Vector3 r = contact.offset;
        Vector3 r2 = p - other.Location;
        Vector3 u = GetVelocityAtOffset(r) - other.GetVelocityAtLocation(p);
        if (Vector3.Dot(u, n) > 0f) return;
        float vn = Vector3.Dot(u, n);
        Vector3 t = -VectorMath.Normalized(u - n * vn);
        float vt = Vector3.Dot(u, t);

        float m1 = Mass;
        float m2 = other.Mass;
        Mass = m1 * contact.massMult;
        other.Mass = m2 * contact.otherMassMult;

        float inverseMasses = (Mass > float.Epsilon ? 1f / Mass : 0f) + (other.Mass > float.Epsilon ? 1f / other.Mass : 0f);
        float kn = inverseMasses + RotationalShare(n, r) + RotationalShare(other, n, r2);
        if (kn >= float.Epsilon)
        {
            float e = MathF.Max(restitution * contact.restitutionMult, other.Restitution * contact.otherRestitutionMult);
            float j = -vn * e / kn;
            bool sameMode = IsPredicting == other.IsPredicting;
            ApplyImpulseAtOffset(j * n, r);
            if (sameMode) other.ApplyImpulseAtLocation(-j * n, p);
            DrawImpulse(p, j * n);

            float muStatic = ScalarMath.Clamp01(contact.frictionMult * MathF.Min(staticFriction, other.StaticFriction));
            float muDynamic = ScalarMath.Clamp01(contact.frictionMult * MathF.Min(dynamicFriction, other.DynamicFriction));
            if ((muStatic != 0f || muDynamic != 0f) && MathF.Abs(vt) > float.Epsilon)
            {
                float kt = 1f / Mass + 1f / other.Mass + RotationalShare(t, r) + RotationalShare(other, t, r2);
                float jt = -vt / kt;
                if (MathF.Abs(jt) > muStatic * MathF.Abs(j)) jt = j * muDynamic;
                ApplyImpulseAtOffset(jt * t, r);
                if (sameMode) other.ApplyImpulseAtLocation(-jt * t, p);
            }
        }

        Mass = m1;
        other.Mass = m2;
    }

    private void DrawImpulse(Vector3 point, Vector3 impulse)
    {
        if ((debugFlags & DebugDrawImpulses) != 0) DebugDraw.Line(point, point + impulse, Color.Red, 0f);
    }

    /// <summary>This body's rotational share of the effective inverse mass along a, at offset r.</summary>
    private float RotationalShare(Vector3 a, Vector3 r) => RotationalShare(this, a, r);

    private static float RotationalShare(BasePhysics body, Vector3 a, Vector3 r) =>
        Vector3.Dot(Vector3.Cross(body.ScaleByInvInertia(Vector3.Cross(r, a)), r), a);
}
