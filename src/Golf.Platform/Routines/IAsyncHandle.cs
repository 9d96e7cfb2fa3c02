namespace Golf.Platform;

/// <summary>
/// A piece of work that finishes later (a scene load, a download). A routine that yields one waits
/// until <see cref="IsDone"/>.
/// </summary>
public interface IAsyncHandle
{
    bool IsDone { get; }

    /// <summary>0..1, never decreasing; 1 once done.</summary>
    float Progress { get; }
}
