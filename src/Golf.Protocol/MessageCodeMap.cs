using Com.Quillmoor.Convene.Messages;
using Google.Protobuf.Reflection;

namespace Golf.Protocol;

/// <summary>
/// The process-wide table between the protocol's message classes and their wire codes. The codes
/// follow from the schemas' message order: a room-schema message at position i has code i + 1, a
/// game-schema message at position i has code <see cref="PVP_MSG_OFFSET"/> + i. Nested messages have
/// no code. Filled once at start-up and never cleared.
/// </summary>
public static class MessageCodeMap
{
    /// <summary>The first code of the game schema.</summary>
    public const int PVP_MSG_OFFSET = 1000;

    /// <summary>
    /// Room-schema codes held back for the four placeholder messages at positions 40 to 43: the
    /// codes are never given to anything, so the messages after them keep codes 45 to 48.
    /// </summary>
    public const int FirstReservedRoomCode = 41, LastReservedRoomCode = 44;

    private static readonly object InitLock = new();

    /// <summary>True once <see cref="Init"/> has filled the map.</summary>
    public static bool isInitialized { get; private set; }

    /// <summary>Message class to code, and back.</summary>
    public static BiDirectionalDictionary<Type, int> codeMap { get; } = new();

    /// <summary>
    /// Fills the map with the room schema's messages and, when given, the game schema's. Does nothing
    /// when the map already holds entries. A duplicate class or code is an
    /// <see cref="ArgumentException"/> and leaves the map uninitialised.
    /// </summary>
    public static void Init(FileDescriptor? gameSchema)
    {
        lock (InitLock)
        {
            if (Fill(codeMap, gameSchema))
                isInitialized = true;
        }
    }

    /// <summary>The code of a message class; a class the map does not hold is a <see cref="KeyNotFoundException"/>.</summary>
    public static int GetMessageCode(Type messageType) => codeMap.GetValue(messageType);

    /// <summary>Whether a room-schema code is one of the held-back placeholder codes.</summary>
    public static bool IsReservedRoomCode(int code) => code is >= FirstReservedRoomCode and <= LastReservedRoomCode;

    /// <summary>
    /// Adds the codes of both schemas to an empty map; returns false, changing nothing, when the map
    /// already holds entries.
    /// </summary>
    internal static bool Fill(BiDirectionalDictionary<Type, int> map, FileDescriptor? gameSchema)
    {
        if (!map.IsEmpty)
            return false;

        IList<MessageDescriptor> room = MessagesReflection.Descriptor.MessageTypes;
        for (int i = 0; i < room.Count; i++)
        {
            int code = i + 1;
            if (!IsReservedRoomCode(code))
                map.Add(room[i].ClrType, code);
        }

        if (gameSchema is not null)
        {
            IList<MessageDescriptor> game = gameSchema.MessageTypes;
            for (int i = 0; i < game.Count; i++)
                map.Add(game[i].ClrType, PVP_MSG_OFFSET + i);
        }
        return true;
    }
}
