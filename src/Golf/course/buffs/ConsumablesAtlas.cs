using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The one translator between the buff ids used inside the client, the protocol's <see cref="EBuff"/>,
/// the ball-level counts, the bot's point records and the buff object templates of the match scene.
/// Everything but the template lookup is static.
/// </summary>
public class ConsumablesAtlas : SceneSingleton<ConsumablesAtlas>
{
#pragma warning disable IDE1006 // the buff ids are named constants the whole client shares
    public const string WALKER = "walker";
    public const string WRECKING_BALL = "wreckingball";
    public const string WINDPROOF = "windproof";
    public const string JUMP = "jump";
    public const string GUIDELINE = "guildeline";
#pragma warning restore IDE1006

    public Template? walker;
    public Template? windproof;
    public Template? wreckingBall;
    public Template? jump;

    /// <summary>The buff id of a protocol value.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No buff has that value.</exception>
    public static string fromMsg(EBuff buff) => buff switch
    {
        EBuff.Walker => WALKER,
        EBuff.Destroyer => WRECKING_BALL,
        EBuff.Windproof => WINDPROOF,
        EBuff.Jump => JUMP,
        EBuff.Guideline => GUIDELINE,
        _ => throw new ArgumentOutOfRangeException(nameof(buff), "No buff message for " + (int)buff),
    };

    /// <summary>The protocol value of a buff id (exact, case-sensitive).</summary>
    /// <exception cref="ArgumentException">Not one of the five ids (also for null).</exception>
    public static EBuff toMsg(string? id) => id switch
    {
        WALKER => EBuff.Walker,
        WRECKING_BALL => EBuff.Destroyer,
        WINDPROOF => EBuff.Windproof,
        JUMP => EBuff.Jump,
        GUIDELINE => EBuff.Guideline,
        _ => throw new ArgumentException("No buff with name " + id, nameof(id)),
    };

    /// <summary>The five counts of a ball level, enumerated walker, windproof, wreckingball, jump, guildeline.</summary>
    public static IReadOnlyList<KeyValuePair<string, int>> BallBuffs(BallLevelModel ballLevel) =>
    [
        new(WALKER, ballLevel.walkerNum),
        new(WINDPROOF, ballLevel.windproofNum),
        new(WRECKING_BALL, ballLevel.destroyerNum),
        new(JUMP, ballLevel.jumpNum),
        new(GUIDELINE, ballLevel.guidelineNum),
    ];

    /// <summary>The count a ball level grants for a buff id, 0 for an unknown id.</summary>
    public static int BallBuffCount(BallLevelModel ballLevel, string? id) => id switch
    {
        WALKER => ballLevel.walkerNum,
        WINDPROOF => ballLevel.windproofNum,
        WRECKING_BALL => ballLevel.destroyerNum,
        JUMP => ballLevel.jumpNum,
        GUIDELINE => ballLevel.guidelineNum,
        _ => 0,
    };

    /// <summary>The buff of a point-record type: the bot's class or the protocol message of that name, exact type only.</summary>
    /// <exception cref="ArgumentException">Any other type.</exception>
    public static string GetConsumableByCloudPoint(Type type)
    {
        if (type == typeof(global::Golf.WalkerPointData) || type == typeof(global::Com.Quillmoor.Plume.Golf.Messages.WalkerPointData)) return WALKER;
        if (type == typeof(global::Golf.DestroyerPointData) || type == typeof(global::Com.Quillmoor.Plume.Golf.Messages.DestroyerPointData)) return WRECKING_BALL;
        if (type == typeof(global::Golf.WindproofPointData) || type == typeof(global::Com.Quillmoor.Plume.Golf.Messages.WindproofPointData)) return WINDPROOF;
        if (type == typeof(global::Golf.JumpPointData) || type == typeof(global::Com.Quillmoor.Plume.Golf.Messages.JumpPointData)) return JUMP;
        throw new ArgumentException("Unknown type: " + type.Name, nameof(type));
    }

    /// <summary>The buff object template of an id, any case; null for the guideline and any other id.</summary>
    public Template? GetConsumableById(string? id) => id?.ToLowerInvariant() switch
    {
        WALKER => walker,
        WINDPROOF => windproof,
        WRECKING_BALL => wreckingBall,
        JUMP => jump,
        _ => null,
    };
}
