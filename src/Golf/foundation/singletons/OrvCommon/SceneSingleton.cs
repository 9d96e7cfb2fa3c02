using Golf.Platform;

namespace OrvCommon;

/// <summary>
/// The common library's scene-singleton base: <see cref="get"/> finds the manager among the loaded
/// scenes or creates an object for it, and keeps it across scene loads. After the application quits
/// it answers null for the rest of the process, so teardown code cannot recreate it. Game thread only.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
{
    /// <summary>The registered component, or null.</summary>
    protected static T? instance;

    /// <summary>Set at application quit; never cleared.</summary>
    protected static bool isShuttingDown;

    /// <summary>The manager, found or created; null only after quit.</summary>
    public static T? get
    {
        get
        {
            if (isShuttingDown) return null;
            if (EngineObject.IsPresent(instance)) return instance;

            T? found = SceneManager.FindObjectOfType<T>();
            if (found is null)
            {
                // Adding the component wakes it at once: its creation step registers it and runs Init.
                var owner = new SceneObject("Autocreated " + typeof(T).FullName);
                found = (T)owner.AddComponent(typeof(T));
            }
            instance = found;
            SceneManager.DontDestroyOnLoad(found.SceneObject);
            found.Init();
            return found;
        }
    }

    /// <summary>The first object to be created registers itself and initialises; later ones change nothing.</summary>
    protected override void Awake()
    {
        if (EngineObject.IsPresent(instance)) return;
        instance = (T)this;
        Init();
    }

    /// <summary>Initialisation of the subclass; empty in the base.</summary>
    protected virtual void Init() { }

    protected override void OnApplicationQuit()
    {
        isShuttingDown = true;
        instance = null;
    }
}
