using Golf.Platform;

namespace Golf;

/// <summary>
/// Makes the snapshot handlers of every behaviour on its own object scene-wide: registered before
/// the first frame and whenever the component is enabled again, removed while it is disabled.
/// </summary>
public class GlobalReplicationHandler : Behaviour
{
    private readonly List<Replication.GlobalHandler> handlers = [];
    private bool hasStarted;

    protected override void Start()
    {
        hasStarted = true;
        Register();
    }

    protected override void OnEnable()
    {
        if (hasStarted) Register();
    }

    protected override void OnDisable()
    {
        foreach (Replication.GlobalHandler handler in handlers) Replication.RemoveHandler(handler);
        handlers.Clear();
    }

    protected override void OnDestroy() => OnDisable();

    private void Register()
    {
        if (handlers.Count > 0) return;
        for (int i = 0; i < SceneObject.ComponentCount; i++)
        {
            if (SceneObject.GetComponentAt(i) is not Behaviour behaviour) continue;
            foreach (System.Reflection.MethodInfo method in Replication.HandlerMethodsOf(behaviour.GetType()))
                handlers.Add(Replication.AddHandler(method, behaviour));
        }
    }
}
