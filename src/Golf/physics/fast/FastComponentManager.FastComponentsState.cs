using Golf.Platform;

namespace Golf;

public partial class FastComponentManager
{
    /// <summary>One owner's entry in a set: its components in the order they were added.</summary>
    public sealed class FastComponentsOwner
    {
        public SceneObject owner;
        /// <summary>The owner's key: its instance id, unique per object (so two owners never share an entry).</summary>
        public int hashCode;
        public readonly FastArray<FastComponent> components = new(4);

        public FastComponentsOwner(SceneObject owner)
        {
            this.owner = owner;
            hashCode = owner.InstanceId;
        }

        /// <summary>The entry, emptied, now for another owner (a cleared set reuses its entries).</summary>
        internal FastComponentsOwner Reuse(SceneObject newOwner)
        {
            owner = newOwner;
            hashCode = newOwner.InstanceId;
            return this;
        }

        /// <summary>Empties the entry and lets go of its owner and components, for a later <see cref="Reuse"/>.</summary>
        internal FastComponentsOwner Release()
        {
            for (int i = 0; i < components.count; i++) components.array[i].OnDropped();
            Array.Clear(components.array, 0, components.count);
            components.Clear();
            owner = null!;
            return this;
        }
    }

    /// <summary>
    /// One set of fast components: owner entries keyed by owner, in order of first registration (the
    /// tick order), and the set's own clock. Ticks, adds and lookups allocate nothing once grown.
    /// </summary>
    public sealed class FastComponentsState
    {
        private static readonly Predicate<FastComponent> IsDestroyedComponent = c => c.isDestoyed;
        private static readonly Predicate<FastComponentsOwner> IsGoneOwner = e => !EngineObject.IsPresent(e.owner);

        public readonly FastIntAssocArray<FastComponentsOwner> owners = new();
        public readonly FastArray<FastComponentsOwner> ownersList = new(20);

        // Entries of a cleared set, kept for its next owners: a prediction job's set is cleared for
        // every job and gets the same few owners again (the ball a hole's spring pulls, for instance).
        private readonly FastArray<FastComponentsOwner> spareOwners = new(4);

        /// <summary>The set's clock: the total of the tick durations it has received, in seconds.</summary>
        public float time;

        /// <summary>Changes whenever a component or an owner is added to or taken from the set, so a lookup can be kept.</summary>
        public int Version { get; private set; }

        public int NumOwners => ownersList.count;

        public int NumComponents
        {
            get
            {
                int total = 0;
                for (int i = 0; i < ownersList.count; i++) total += ownersList.array[i].components.count;
                return total;
            }
        }

        /// <summary>Attaches c to owner and appends it to the owner's components (no hook).</summary>
        public void Add(SceneObject owner, FastComponent c)
        {
            ArgumentNullException.ThrowIfNull(owner);
            ArgumentNullException.ThrowIfNull(c);
            c.owner = owner;
            Version++;
            if (!owners.TryGet(owner.InstanceId, out FastComponentsOwner? entry))
            {
                entry = spareOwners.count > 0 ? spareOwners.array[--spareOwners.count].Reuse(owner) : new FastComponentsOwner(owner);
                owners.Set(entry.hashCode, entry);
                ownersList.Add(entry);
            }
            entry.components.Add(c);
        }

        /// <summary>Removes the first occurrence of c from the owner's components (no hook); nothing when absent.</summary>
        public void Remove(SceneObject owner, FastComponent c)
        {
            Version++;
            if (Find(owner) is { } entry) entry.components.Remove(c);
        }

        /// <summary>The owner's first component that is a T, or null.</summary>
        public T? Get<T>(SceneObject owner) where T : class
        {
            if (Find(owner) is not { } entry) return null;
            FastArray<FastComponent> components = entry.components;
            for (int i = 0; i < components.count; i++)
                if (components.array[i] is T match) return match;
            return null;
        }

        /// <summary>Clears result, then appends every component of the owner in order.</summary>
        public void GetAll(SceneObject owner, FastArray<FastComponent> result) => GetAllOfType(owner, result);

        /// <summary>Clears result, then appends every T of the owner in order.</summary>
        public void GetAllOfType<T>(SceneObject owner, FastArray<T> result) where T : class
        {
            result.Clear();
            if (Find(owner) is not { } entry) return;
            FastArray<FastComponent> components = entry.components;
            for (int i = 0; i < components.count; i++)
                if (components.array[i] is T match) result.Add(match);
        }

        /// <summary>Drops, without any hook, every owner entry whose scene object no longer exists.</summary>
        public void CleanUp()
        {
            bool anyGone = false;
            for (int i = 0; i < ownersList.count; i++)
            {
                FastComponentsOwner entry = ownersList.array[i];
                if (EngineObject.IsPresent(entry.owner)) continue;
                owners.RemoveKey(entry.hashCode);
                anyGone = true;
            }
            if (!anyGone) return;
            ownersList.RemoveWhere(IsGoneOwner);
            Version++;
        }

        /// <summary>
        /// One tick: owners in list order, each owner's components in order, then the owner's ended
        /// components are dropped. Owners and components added during the tick, at or after the one
        /// being ticked, are ticked in the same pass.
        /// </summary>
        public void Tick(float deltaTime)
        {
            CleanUp();
            for (int i = 0; i < ownersList.count; i++)
            {
                FastArray<FastComponent> components = ownersList.array[i].components;
                for (int j = 0; j < components.count; j++)
                {
                    components.array[j].Simulate(deltaTime);
                    // The component now at j: Simulate may have removed components of this owner.
                    if (j < components.count) components.array[j].PostSimulate(deltaTime);
                }
                if (AnyDestroyed(components))
                {
                    Version++;
                    for (int j = 0; j < components.count; j++)
                        if (components.array[j].isDestoyed) components.array[j].OnDropped();
                    components.RemoveWhere(IsDestroyedComponent);
                }
            }
            time += deltaTime;
        }

        // A scan of the flags is cheaper than compacting every owner's list on every tick.
        private static bool AnyDestroyed(FastArray<FastComponent> components)
        {
            for (int i = 0; i < components.count; i++)
                if (components.array[i].isDestoyed) return true;
            return false;
        }

        /// <summary>Calls OnPaused on every component, owners in list order.</summary>
        public void Pause()
        {
            CleanUp();
            for (int i = 0; i < ownersList.count; i++)
            {
                FastArray<FastComponent> components = ownersList.array[i].components;
                for (int j = 0; j < components.count; j++) components.array[j].OnPaused();
            }
        }

        /// <summary>Calls OnResumed on every component, owners in list order.</summary>
        public void Resume()
        {
            CleanUp();
            for (int i = 0; i < ownersList.count; i++)
            {
                FastArray<FastComponent> components = ownersList.array[i].components;
                for (int j = 0; j < components.count; j++) components.array[j].OnResumed();
            }
        }

        /// <summary>Forgets every owner and component (no hook) and sets the clock back to 0, for reuse.</summary>
        public void Clear()
        {
            // Also let go of the references, so a pooled set does not keep old objects alive; the
            // entries stay for reuse, emptied.
            for (int i = 0; i < ownersList.count; i++) spareOwners.Add(ownersList.array[i].Release());
            Array.Clear(owners.array, 0, owners.count);
            Array.Clear(ownersList.array, 0, ownersList.count);
            owners.Clear();
            ownersList.Clear();
            time = 0f;
            Version++;
        }

        private FastComponentsOwner? Find(SceneObject owner) =>
            owners.TryGet(owner.InstanceId, out FastComponentsOwner? entry) ? entry : null;
    }
}
