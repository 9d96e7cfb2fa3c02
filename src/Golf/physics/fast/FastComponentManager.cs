using Golf.Platform;

namespace Golf;

/// <summary>
/// Keeps and ticks the fast components of the scene in three sets: the live set (ticked each frame
/// by the physics manager), the current set (the live one, except during a prediction slice, when it
/// is the prediction job's own set; every add, remove, lookup and tick goes to it), and the static
/// set, never ticked nor swapped, a per-object registry (an object's physics body is found there).
/// Game thread only.
/// </summary>
public partial class FastComponentManager : SceneSingleton<FastComponentManager>
{
    /// <summary>The live set.</summary>
    public readonly FastComponentsState comps = new();

    /// <summary>The static set.</summary>
    public readonly FastComponentsState staticComps = new();

    /// <summary>The set that adds, removes, lookups and ticks go to.</summary>
    public FastComponentsState currentComps;

    public FastComponentManager() => currentComps = comps;

    /// <summary>The current set's clock, in seconds; 0 without a manager.</summary>
    public static float Time => Instance is { } manager ? manager.currentComps.time : 0f;

    /// <summary>Adds c to the owner in the current set, then starts it.</summary>
    public void AddFastComponent(SceneObject owner, FastComponent c)
    {
        currentComps.Add(owner, c);
        c.OnStart();
    }

    /// <summary>Makes a T, adds it to the owner in the current set, starts it and returns it.</summary>
    public T AddFastComponent<T>(SceneObject owner) where T : FastComponent, new()
    {
        var c = new T();
        AddFastComponent(owner, c);
        return c;
    }

    /// <summary>Removes c from the owner in the current set, without any hook.</summary>
    public void RemoveFastComponent(SceneObject owner, FastComponent c) => currentComps.Remove(owner, c);

    public T? GetFastComponent<T>(SceneObject owner) where T : class => currentComps.Get<T>(owner);

    public void GetAllFastComponents(SceneObject owner, FastArray<FastComponent> result) => currentComps.GetAll(owner, result);

    /// <summary>Adds c to the owner in the static set, then starts and resumes it.</summary>
    public void AddStaticFastComponent(SceneObject owner, FastComponent c)
    {
        staticComps.Add(owner, c);
        c.OnStart();
        c.OnResumed();
    }

    public T AddStaticFastComponent<T>(SceneObject owner) where T : FastComponent, new()
    {
        var c = new T();
        AddStaticFastComponent(owner, c);
        return c;
    }

    public void RemoveStaticFastComponent(SceneObject owner, FastComponent c) => staticComps.Remove(owner, c);

    public T? GetStaticFastComponent<T>(SceneObject owner) where T : class => staticComps.Get<T>(owner);

    public void GetStaticFastComponents<T>(SceneObject owner, FastArray<T> result) where T : class =>
        staticComps.GetAllOfType(owner, result);

    public void GetAllStaticFastComponents(SceneObject owner, FastArray<FastComponent> result) => staticComps.GetAll(owner, result);

    /// <summary>Ticks the current set by deltaTime seconds of simulation time.</summary>
    public void Tick(float deltaTime) => currentComps.Tick(deltaTime);

    /// <summary>
    /// Freezes the current set (its components are paused and keep their clocks) and makes a
    /// prediction job's set current from the live clock on; the job's components are resumed.
    /// </summary>
    public void BeginPredictionMode(FastComponentsState temporaryState)
    {
        ArgumentNullException.ThrowIfNull(temporaryState);
        currentComps.Pause();
        temporaryState.time = currentComps.time;
        currentComps = temporaryState;
        currentComps.Resume();
    }

    /// <summary>Pauses the job's set and makes the live set current again, resuming its components.</summary>
    public void EndPredictionMode()
    {
        currentComps.Pause();
        currentComps = comps;
        currentComps.Resume();
    }

    public int NumComponents => comps.NumComponents;

    public int NumStaticComponents => staticComps.NumComponents;

    public int NumStaticOwners => staticComps.NumOwners;

    // The static set is never ticked, so its entries of destroyed objects are dropped here.
    protected override void Update() => staticComps.CleanUp();
}
