namespace Golf;

/// <summary>
/// Marks a component method that takes one snapshot as its single parameter: on the receiving
/// client the replication calls it when a received snapshot of that class becomes due.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class ReplicationSnapshotHandlerAttribute : Attribute;
