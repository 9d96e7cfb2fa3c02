using Golf.Platform;

namespace Golf;

/// <summary>
/// The payload of the snapshot messages: the contracts of a batch written back to back, with no
/// count, length or terminator; a reader takes contracts until the payload is used up.
/// </summary>
/// <remarks>
/// Without lengths there is no way to find the next contract after a bad one, so a payload is
/// delivered whole or not at all: the snapshots read before a fault are not handed on alone.
/// </remarks>
public static class ReplicationPayload
{
    [ThreadStatic] private static QuireReader? cachedReader;
    [ThreadStatic] private static QuireWriter? cachedWriter;

    /// <summary>
    /// Appends the contract of each snapshot, in order, to writer. A snapshot whose class is not
    /// registered fails the call; the writer then holds a partial batch and must be reset.
    /// </summary>
    public static void Write(QuireWriter writer, ReadOnlySpan<BaseReplicationSnapshot> batch)
    {
        foreach (BaseReplicationSnapshot snapshot in batch)
            QuireSerializer.SerializeContract(writer, snapshot);
    }

    /// <summary>The payload of a batch; any failure propagates and no payload is produced.</summary>
    public static byte[] SerializeToBytes(ReadOnlySpan<BaseReplicationSnapshot> batch)
    {
        QuireWriter writer = cachedWriter ??= new QuireWriter();
        writer.Reset();
        Write(writer, batch);
        return writer.ToArray(); // the only allocation once the cached buffer has grown
    }

    /// <summary>
    /// The snapshots of a payload, in order. A truncated payload fails with
    /// <see cref="QuireSerializer.IncompleteObjectException"/>, an unknown layer or id with
    /// <see cref="KeyNotFoundException"/>, other malformed data with <see cref="InvalidDataException"/>.
    /// </summary>
    public static List<BaseReplicationSnapshot> DeserializeFromBytes(ReadOnlyMemory<byte> payload)
    {
        var snapshots = new List<BaseReplicationSnapshot>();
        ReadAll(new QuireReader(payload), snapshots);
        return snapshots;
    }

    /// <summary>
    /// Appends the snapshots of a payload from the other client to into. On bad input nothing is
    /// appended, the error is logged, and error says why; this never throws for bad bytes.
    /// </summary>
    public static bool TryRead(ReadOnlyMemory<byte> payload, List<BaseReplicationSnapshot> into, out string? error)
    {
        QuireReader reader = cachedReader ??= new QuireReader();
        reader.Reset(payload);
        int before = into.Count;
        try
        {
            ReadAll(reader, into);
            error = null;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            into.RemoveRange(before, into.Count - before);
            error = $"Snapshot payload of {payload.Length} bytes rejected at byte {reader.Position}: {e.Message}";
            Log.Error(error);
            return false;
        }
        finally
        {
            reader.Reset(ReadOnlyMemory<byte>.Empty); // do not keep the caller's buffer alive
        }
    }

    private static void ReadAll(QuireReader reader, List<BaseReplicationSnapshot> into)
    {
        while (reader.Remaining > 0)
        {
            object contract = QuireSerializer.DeserializeContract(reader);
            into.Add(contract as BaseReplicationSnapshot
                ?? throw new InvalidDataException($"{contract.GetType().FullName} in a snapshot payload is not a snapshot"));
        }
    }
}
