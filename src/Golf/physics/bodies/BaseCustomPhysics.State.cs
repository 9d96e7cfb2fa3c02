using System.Numerics;
using Golf.Platform;

namespace Golf;

public abstract partial class BaseCustomPhysics
{
    /// <summary>
    /// Everything one step of a custom body changes, kept apart from the body so that prediction can
    /// save the live record, load a job's record, run it and restore the live one exactly.
    /// </summary>
    public sealed class State
    {
        /// <summary>When false a step does nothing.</summary>
        public bool enabled;

        /// <summary>Centre of the body in world space.</summary>
        public Vector3 location;

        /// <summary>Orientation; all four components 0 until read from the object.</summary>
        public Quaternion rotation;

        /// <summary>Cached inverse of <see cref="rotation"/>, derived rather than copied.</summary>
        public Quaternion invRotation;

        public Vector3 linearVelocity;

        /// <summary>Radians per second about each world axis.</summary>
        public Vector3 angularVelocity;

        /// <summary>Force accumulated for the next step.</summary>
        public Vector3 force;

        /// <summary>Torque accumulated for the next step.</summary>
        public Vector3 torque;

        /// <summary>0..1: moves the linear damping factor toward 1 (no damping) for the next step.</summary>
        public float linearDampingResistance;

        /// <summary>0..1: the same for the angular damping.</summary>
        public float angularDampingResistance;

        /// <summary>The record belongs to a prediction run.</summary>
        public bool isPredicting;

        /// <summary>Environment affectors, their damping curves and surface modifiers act.</summary>
        public bool areAffectorsEnabled = true;

        /// <summary>The per-ball options record read by hooks and course elements.</summary>
        public object? userSettings;

        /// <summary>The destroyable obstacle handed to the prediction's step record; the prediction reads and clears it.</summary>
        public Behaviour? toDestroy;

        /// <summary>Colliders the body passes through; made by the first <see cref="AddIgnoredCollider"/>.</summary>
        public HashSet<Collider>? ignoredColliders;

        /// <summary>Triggers the body currently overlaps.</summary>
        public readonly FastArray<TriggerOverlap> overlappedTriggers = new(10);

        /// <summary>
        /// Copies s into this record: values and references as they stand, the overlaps and the ignored
        /// set by content (this record keeps its own set). <see cref="invRotation"/> is derived from
        /// the copied rotation, so the first step after a restore never turns by a stale inverse.
        /// </summary>
        public void CopyFrom(State s)
        {
            enabled = s.enabled;
            location = s.location;
            rotation = s.rotation;
            invRotation = Quaternion.Conjugate(rotation);
            linearVelocity = s.linearVelocity;
            angularVelocity = s.angularVelocity;
            force = s.force;
            torque = s.torque;
            linearDampingResistance = s.linearDampingResistance;
            angularDampingResistance = s.angularDampingResistance;
            isPredicting = s.isPredicting;
            areAffectorsEnabled = s.areAffectorsEnabled;
            userSettings = s.userSettings;
            toDestroy = s.toDestroy;
            overlappedTriggers.CopyFrom(s.overlappedTriggers);
            if (s.ignoredColliders is { } source)
            {
                ignoredColliders ??= new HashSet<Collider>();
                ignoredColliders.Clear();
                foreach (Collider c in source) ignoredColliders.Add(c);
            }
            else
            {
                ignoredColliders?.Clear();
            }
        }

        public void AddIgnoredCollider(Collider collider) => (ignoredColliders ??= new HashSet<Collider>()).Add(collider);

        public void RemoveIgnoredCollider(Collider collider) => ignoredColliders?.Remove(collider);

        public bool IsIgnoredCollider(Collider collider) => ignoredColliders is { } set && set.Contains(collider);
    }
}
