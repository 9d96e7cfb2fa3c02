namespace Golf;

/// <summary>
/// A snapshot kind sent many times a second whose objects are reused: once the batch holding it has
/// been written, the replication hands it back through <see cref="Recycle"/>.
/// </summary>
public interface IRecycledSnapshot
{
    void Recycle();
}
