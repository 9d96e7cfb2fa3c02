/*
 * Declares the snapshot types that the serializer benchmarks fill, write and read back. They hold
 * only fields, while sequenceId and time come from the base class. Setup registers them by
 * scanning this assembly for subclasses of BaseReplicationSnapshot, so a new subclass here is
 * included without being listed.
 */
using System.Numerics;

namespace Golf.Benchmarks;

#pragma warning disable CS0649 // written by the serializer

// Snapshot classes shaped like the game's busiest kinds (same field kinds and counts), registered
// by the benchmark in the snapshot layer.

public sealed class BenchLocationSnapshot : ReplicatedObjectSnapshot
{
    public Vector3 location;
}

public sealed class BenchMovementSnapshot : BaseReplicationSnapshot
{
    public float angle;
    public Vector3 direction;
    public float power;
    public float uiAngle;
}

public sealed class BenchCameraSnapshot : BaseReplicationSnapshot
{
    public Vector3 location;
    public Vector3 pivot;
    public Quaternion rotation;
}

public sealed class BenchPendulumSnapshot : BaseReplicationSnapshot
{
    public float accuracy;
    public bool isShot;
    public bool paused;
    public float speed;
    /// <summary>
    /// Hides the inherited time, so the object has two such fields. Code that uses this type sets
    /// this one; code that uses the base type sees the other.
    /// </summary>
    public new float time;
    public float value;
}

public sealed class BenchTimerSnapshot : BaseReplicationSnapshot
{
    public bool isCountingTime;
    public float timeCorrection;
    public bool timerActive;
}

public sealed class BenchRejoinSnapshot : BaseReplicationSnapshot
{
    public int BallId;
    public Vector3 BallPosition;
    public long BallReplicationId;
    /// <summary>
    /// A snapshot nested as a field value, with its own sequenceId and time.
    /// </summary>
    public BenchCameraSnapshot? camera;
    public long CurrenPlrId;
    public List<Guid>? DestroyedObjects;
    public Vector3 OpponentBallPosition;
    public long OpponentBallReplicationId;
}
