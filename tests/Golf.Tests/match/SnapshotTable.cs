/*
 * Holds the expected ids and wire layouts as plain text, separate from the classes themselves, so
 * that a changed class shows up as a difference from the table. Parse turns the text into Row and
 * Field records when the class is first used. StandInSnapshots builds its missing classes from
 * these rows, and SnapshotRegistryTests compares the registry, the id list and the written bytes
 * with them. The row order and the field order are therefore both part of the expectation and not
 * a matter of layout.
 */
namespace Golf.Tests;

/// <summary>
/// The snapshot classes both clients must agree on: id, full type name and body in wire order.
/// Kinds: i32 i64 u32 f32 bool string vec quat guid, list:kind, dict:kind:kind, obj:full name.
/// "time!" is a class's own field named time, which comes before the inherited stamp.
/// </summary>
internal static class SnapshotTable
{
    /// <summary>
    /// Name is the text before the first colon and Kind is all that follows, so a kind may contain
    /// colons itself: availableBalls:dict:i32:i32 gives the name availableBalls and the kind
    /// dict:i32:i32. The mark in time! is still part of Name here. StandInSnapshots.Build relies on
    /// it to tell a class's own time from the inherited one, and strips it when it defines the
    /// field.
    /// </summary>
    public sealed record Field(string Name, string Kind);

    /// <summary>
    /// Id counts within one layer, and is -1 for a class that is not registered under an id of its
    /// own. FullName is written as reflection writes it, with a plus sign between an outer and a
    /// nested class, since it is used both to find real types and to split off the outer name. Body
    /// also lists the inherited sequenceId and time of a snapshot class, at the position where they
    /// are written.
    /// </summary>
    public sealed record Row(int Id, string FullName, Field[] Body);

    /// <summary>Classes that occur only nested, as fields: name and body.</summary>
    public static readonly Row[] NestedOnly = Parse("""
        - Golf.AnimationsTimeSnapshot animationTimes:list:f32
        """);

    /// <summary>
    /// Rows must stand in ascending id without gaps, and the names must follow QuireNameOrder,
    /// because the tests compare the sequence as it stands. A class inserted in the middle moves
    /// the id of every row after it, and SnapshotTypeIds.FullNames has to change with it. Within a
    /// row the fields are sorted by name without regard to case. An obj kind may point to a later
    /// row, as row 38 does to row 66, or to NestedOnly, as row 41 does.
    /// </summary>
    public static readonly Row[] Layer33 = Parse("""
        0 Golf.ActivateDestroyOnHit+ActivateDestroyOnHitReplicationSnapshot guid:guid sequenceId:i32 time:f32
        1 Golf.BallLostReplicationSnapshot playerIndex:i32 sequenceId:i32 time:f32
        2 Golf.BallMovementControl+RepInHole objectId:i64 sequenceId:i32 time:f32
        3 Golf.BallMovementControl+RepInitialHit objectId:i64 sequenceId:i32 time:f32
        4 Golf.BallMovementControl+ReplicatedLocation location:vec objectId:i64 sequenceId:i32 time:f32
        5 Golf.BallMovementControl+RepSetBallEnabled calmDown:bool enabled:bool location:vec objectId:i64 sequenceId:i32 time:f32
        6 Golf.BallPlayerState+InitCmd ballLvlId:i32 objectId:i64 playerIndex:i32 sequenceId:i32 time:f32
        7 Golf.BallReplicateRotation+ReplicatedRotation objectId:i64 rotation:quat sequenceId:i32 time:f32
        8 Golf.BallRevivedReplicationSnapshot playerIndex:i32 sequenceId:i32 time:f32
        9 Golf.BaseConsumableReplication+BeginActivation objectId:i64 playerId:i32 sequenceId:i32 time:f32
        10 Golf.BaseConsumableReplication+EndActivation sequenceId:i32 time:f32
        11 Golf.BaseConsumableReplication+InterruptActivation objectId:i64 sequenceId:i32 time:f32 trigger:string
        12 Golf.BeginTurnReplicationSnapshot sequenceId:i32 time:f32
        13 Golf.CameraManager+CameraReplicationSnapshot location:vec pivot:vec rotation:quat sequenceId:i32 time:f32
        14 Golf.CameraManager+ChangeCameraReplicationSnapshot location:vec pivot:vec replicate:bool rotation:quat sequenceId:i32 time:f32
        15 Golf.CancelPendulumSnapshot sequenceId:i32 time:f32
        16 Golf.CloseBallPickerImmediatelySnapshot sequenceId:i32 time:f32
        17 Golf.CloseBallPickerWindowSnapshot sequenceId:i32 time:f32
        18 Golf.CourseManager+RejoinRequestSnapshot sequenceId:i32 time:f32
        19 Golf.CourseManager+RejoinSnapshot BallId:i32 BallPosition:vec BallReplicationId:i64 camera:obj:Golf.CameraManager+CameraReplicationSnapshot CurrenPlrId:i64 DestroyedObjects:list:guid OpponentBallPosition:vec OpponentBallReplicationId:i64 sequenceId:i32 time:f32
        20 Golf.DestructionReplication+DestroyObjectReplicationSnapshot guid:guid sequenceId:i32 time:f32
        21 Golf.EndTurnReplicationSnapshot sequenceId:i32 time:f32
        22 Golf.FxReplication+BallMotionFxRep loc:vec prefabId:u32 rot:quat sequenceId:i32 time:f32
        23 Golf.GameState+AutoClubSelectioReplicationSnapshot sequenceId:i32 time:f32
        24 Golf.GameState+BuffUsedReplicationSnapshot buffId:string sequenceId:i32 time:f32
        25 Golf.GameState+ClickBufReplicationSnapshot buffId:string prevConsumable:string sequenceId:i32 time:f32
        26 Golf.GameState+GameParReplicationSnapshot sequenceId:i32 time:f32
        27 Golf.GameState+SkipClubSelectionSnapshot sequenceId:i32 skipAlsoTunrCallout:bool time:f32
        28 Golf.GameState+TimerSnapshot isCountingTime:bool sequenceId:i32 time:f32 timeCorrection:f32 timerActive:bool
        29 Golf.GameState+TurnInfoReplicationSnapshot defaultBall:i32 predictCameraRotation:quat sequenceId:i32 time:f32 turnInfo:i32
        30 Golf.GameState+UpdatePointsReplicationSnapshot playerPoints0:i32 playerPoints1:i32 sequenceId:i32 time:f32
        31 Golf.GameState+UpdateWindAnimationSnapshot sequenceId:i32 time:f32
        32 Golf.GameState+UseBuffReplicationSnapshot sequenceId:i32 time:f32
        33 Golf.GuidCallReplicationSnapshot guid:guid sequenceId:i32 time:f32
        34 Golf.HardBumper+HardBumperHit guid:guid sequenceId:i32 time:f32
        35 Golf.JumpConsumable+JumpSnapshot activation:bool jumpPower:f32 objectId:i64 playerIndex:i32 sequenceId:i32 time:f32
        36 Golf.LagProbePingSnapshot lagProbeId:i32 sequenceId:i32 time:f32
        37 Golf.LagProbePongSnapshot lagProbeId:i32 sequenceId:i32 time:f32
        38 Golf.OpenBallPickerWindowSnapshot opponentBalls:obj:OpponentBallsSnapshot selectedBallLvlId:i32 sequenceId:i32 time:f32
        39 Golf.PendulumReplicationSnapshot accuracy:f32 isShot:bool paused:bool sequenceId:i32 speed:f32 time!:f32 time:f32 value:f32
        40 Golf.PhasingAnimationReplication+PhasingAnimationSnapshot phasingExitGuid:guid phasingGuid:guid playerIndex:i32 sequenceId:i32 time:f32
        41 Golf.PhysicsManager+AnimationReplicationSnapshot sequenceId:i32 time:f32 timeSnapshot:obj:Golf.AnimationsTimeSnapshot
        42 Golf.PowerMeterReplicationSnapshot power:f32 sequenceId:i32 time:f32
        43 Golf.PullReplication+AbortReplicationSnapshot sequenceId:i32 time:f32
        44 Golf.PullReplication+BeginReplicationSnapshot sequenceId:i32 startLocation:vec time:f32
        45 Golf.PullReplication+GuidelineSnapshot isVisible:bool sequenceId:i32 time:f32
        46 Golf.PullReplication+MovementSnapshot angle:f32 direction:vec power:f32 sequenceId:i32 time:f32 uiAngle:f32
        47 Golf.PullReplication+SpinSnapshot sequenceId:i32 time:f32 verticalSpin:f32
        48 Golf.PullReplication+SuccessReplicationSnapshot sequenceId:i32 time:f32
        49 Golf.PullReplication+UICanPullSnapshot sequenceId:i32 time:f32 uiCanPull:bool
        50 Golf.ReplicatedObject+DestroyCmd objectId:i64 sequenceId:i32 time:f32
        51 Golf.ReplicatedObjectSnapshot objectId:i64 sequenceId:i32 time:f32
        52 Golf.SelectBallInPickerSnapshot selectedBallLvlId:i32 sequenceId:i32 time:f32
        53 Golf.ShortTermGoal+ShortTermGoalCollectedReplicationSnapshot guid:guid playerId:i32 sequenceId:i32 time:f32
        54 Golf.ShortTermGoalReplication+ShortTermGoalStealAnimReplicationSnapshot hitPlayerId:i32 hittingPlayerId:i32 sequenceId:i32 time:f32
        55 Golf.SpawnReplicatedObjectSnapshot objectId:i64 overrideTransform:bool position:vec prefabId:u32 rotation:quat sequenceId:i32 time:f32
        56 Golf.TerrainCalloutReplicationSnapshot clubType:i32 sequenceId:i32 time:f32
        57 Golf.TimeSyncReplicationSnapshot reply:bool sequenceId:i32 time:f32
        58 Golf.WalkerConsumable+RepCleanUp objectId:i64 sequenceId:i32 time:f32
        59 Golf.WalkerConsumable+RepInit objectId:i64 playerIndex:i32 sequenceId:i32 time:f32
        60 Golf.WalkerConsumable+RepLocation location:vec objectId:i64 sequenceId:i32 time:f32
        61 Golf.WalkerConsumable+RepUse end:vec objectId:i64 sequenceId:i32 start:vec time:f32
        62 Golf.WindproofConsumable+WindproofReplication activation:bool objectId:i64 playerIndex:i32 resistance:f32 sequenceId:i32 time:f32
        63 Golf.WreckingBallConsumable+RepCleanUp objectId:i64 sequenceId:i32 time:f32
        64 Golf.WreckingBallConsumable+RepInit objectId:i64 playerIndex:i32 sequenceId:i32 time:f32
        65 HoleFX+AddFXReplicationSnapshot objectId:i64 sequenceId:i32 time:f32
        66 OpponentBallsSnapshot availableBalls:dict:i32:i32 ballLevels:dict:i32:i32 sequenceId:i32 time:f32
        """);

    /// <summary>Layer 1, the data-contract classes of the bot's point cloud.</summary>
    public static readonly Row[] Layer1 = Parse("""
        0 Golf.DestroyerPointData ballLevelId:i32 distanceToGoal:f32 location:vec weight:f32
        1 Golf.HitPointData ballLevelId:i32 distanceToGoal:f32 impulse:vec location:vec weight:f32
        2 Golf.JumpPointData ballLevelId:i32 distanceToGoal:f32 location:vec weight:f32
        3 Golf.PointData ballLevelId:i32 distanceToGoal:f32 location:vec weight:f32
        4 Golf.WalkerPointData ballLevelId:i32 distanceToGoal:f32 location:vec moveLocation:vec weight:f32
        5 Golf.WindproofPointData ballLevelId:i32 distanceToGoal:f32 location:vec weight:f32
        """);

    /// <summary>
    /// Searches all three tables, so the caller does not get told which layer a row came from: id 0
    /// belongs to ActivateDestroyOnHitReplicationSnapshot in Layer33 and also to DestroyerPointData
    /// in Layer1. Single throws when the name is missing or listed twice, which is how a game class
    /// without a row fails its test.
    /// </summary>
    public static Row ByName(string fullName) =>
        Layer33.Concat(NestedOnly).Concat(Layer1).Single(r => r.FullName == fullName);

    /// <summary>
    /// Reads one row per line; trimming the entries also removes a carriage return at the line end.
    /// The line "1 Golf.BallLostReplicationSnapshot playerIndex:i32 sequenceId:i32 time:f32"
    /// becomes Id 1, that name and three fields, the first being playerIndex of kind i32. Parts
    /// must be separated by exactly one space, since a second one yields an empty part with no kind
    /// to read. The field initializers call this, so a malformed line surfaces as a type
    /// initialization error at the first use of the class.
    /// </summary>
    private static Row[] Parse(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(line => line.Split(' '))
            .Select(parts => new Row(
                parts[0] == "-" ? -1 : int.Parse(parts[0]),
                parts[1],
                parts.Skip(2).Select(f => f.Split(':', 2)).Select(f => new Field(f[0], f[1])).ToArray()))
            .ToArray();
}
