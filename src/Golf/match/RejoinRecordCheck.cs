using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf;

/// <summary>
/// What makes a server's rejoin record unusable, found before anything of it is applied: a record
/// whose player on turn is neither participant would leave the round loop skipping both for ever,
/// and destroyed-object ids, buffs and the room's records are outside bytes taken as they came.
/// </summary>
public static class RejoinRecordCheck
{
    /// <summary>Destroyed course objects are persistent ids of this many bytes.</summary>
    public const int IdLength = 16;

    /// <summary>Why the record cannot be rejoined, or null when it can.</summary>
    public static string? Problem(RejoinMatch record, Model? model = null)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.StartMatch is not { } start || start.Players.Count == 0) return "it names no match";
        bool onTurnPlays = false;
        foreach (StartMatch.Types.Player player in start.Players)
            if (player.PlayerId == record.CurrentPlrId) onTurnPlays = true;
        if (!onTurnPlays) return $"the player on turn {record.CurrentPlrId} does not play in it";
        if (record.RoomId <= 0) return $"room {record.RoomId} is not a room";
        model ??= Model.Get();
        if (model?.levels is { Count: > 0 } levels && !levels.ContainsKey(record.RoomLevelId)) return $"level {record.RoomLevelId} is unknown";
        for (int i = 0; i < record.DestroyedObjects.Count; i++)
            if (record.DestroyedObjects[i].Length != IdLength) return $"destroyed object {i} has {record.DestroyedObjects[i].Length} bytes, not {IdLength}";
        if ((BadBuff(record.AvailableBuffs) ?? BadBuff(record.BotAvailableBuffs)) is { } buff) return buff;
        if (record.RemainingSeconds < 0) return $"{record.RemainingSeconds} seconds left";
        if (record.SmallPoints < 0 || record.OpponentSmallPoints < 0) return "negative stars";
        if (record.LastSeenSequenceId < -1) return $"sequence id {record.LastSeenSequenceId}"; // -1: none sent yet
        return null;
    }

    private static string? BadBuff(Google.Protobuf.Collections.RepeatedField<Buff> buffs)
    {
        foreach (Buff buff in buffs)
        {
            if (!Enum.IsDefined(buff.Id)) return $"buff {(int)buff.Id} is unknown";
            if (buff.Quantity < 0) return $"buff {buff.Id} has {buff.Quantity}";
        }
        return null;
    }
}
