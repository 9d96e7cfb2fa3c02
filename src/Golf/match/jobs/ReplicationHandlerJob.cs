using System.Reflection;

namespace Golf;

/// <summary>
/// A job whose own snapshot handler methods are scene-wide exactly while it runs: registered when it
/// begins, removed when it is finalized (the remote player's turn, the rejoin).
/// </summary>
public class ReplicationHandlerJob : WaitGameJob
{
    /// <summary>The entries this job registered.</summary>
    public readonly List<Replication.GlobalHandler> handlers = [];

    public ReplicationHandlerJob() : base(0f) { }

    public override void BeginJob()
    {
        base.BeginJob();
        foreach (MethodInfo method in Replication.HandlerMethodsOf(GetType())) AddHandler(method);
    }

    public override void FinalizeJob()
    {
        base.FinalizeJob();
        foreach (Replication.GlobalHandler handler in handlers) Replication.RemoveHandler(handler);
        handlers.Clear();
    }

    /// <summary>Registers one handler method bound to this job and remembers the entry.</summary>
    public void AddHandler(MethodInfo method) => handlers.Add(Replication.AddHandler(method, this));
}
