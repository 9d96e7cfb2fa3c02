using Golf.Platform;

namespace Golf;

public partial class PhysicsManager
{
    /// <summary>
    /// Lends a carrier with a T collider: the first pooled one not hooked, else a new inactive one
    /// ("RigidbodyParent" on the "Obstacles" layer with a T collider, a rigid body and the interaction
    /// component) added to the pool. It marks nothing: a carrier counts as lent once the borrowing mover
    /// sets <see cref="HookedObject.isHooked"/>.
    /// </summary>
    public HookedObject GetFreeParent<T>() where T : Collider, new()
    {
        for (int i = 0; i < colliderObjects.Count; i++)
        {
            HookedObject pooled = colliderObjects[i];
            if (!pooled.isHooked && pooled.collider is T) return pooled;
        }

        SceneObject carrier = SceneObject.CreateInactive("RigidbodyParent");
        carrier.Layer = LayerMask.NameToLayer("Obstacles");
        T collider = carrier.AddComponent<T>();
        // Its interaction answers contacts with custom bodies only: a kinematic carrier need not
        // test the terrain it glides over every step.
        carrier.AddComponent<Rigidbody>().KinematicStaticContacts = false;
        CustomRigidPhysicsInteraction interaction = carrier.AddComponent<CustomRigidPhysicsInteraction>();
        var hooked = new HookedObject(carrier, collider, interaction);
        colliderObjects.Add(hooked);
        return hooked;
    }

    /// <summary>Whether any carrier is lent to a mover (only then can an engine body meet a ball).</summary>
    public bool AnyCarrierHooked
    {
        get
        {
            for (int i = 0; i < colliderObjects.Count; i++)
                if (colliderObjects[i].isHooked) return true;
            return false;
        }
    }

    /// <summary>Takes a carrier back: detached (keeping its world pose), not hooked, its clock at 0, deactivated.</summary>
    public void SetParentFree(HookedObject carrier)
    {
        ArgumentNullException.ThrowIfNull(carrier);
        carrier.carrierObject.Transform.SetParent(null, worldPositionStays: true);
        carrier.isHooked = false;
        carrier.timeHooked = 0f;
        carrier.carrierObject.SetActive(false);
    }
}
