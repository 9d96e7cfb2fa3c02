using System.Numerics;
using Com.Quillmoor.Plume.Golf.Messages;
using Google.Protobuf.WellKnownTypes;

namespace Golf.Server;

/// <summary>
/// The bot's learned points per course scene. Every <see cref="CloudPointsRequest"/> is answered,
/// possibly empty; a <see cref="SaveCloudPoints"/> is taken only from the human winner of the duel
/// the server just ended on that scene, and each of its records is checked (a known kind, finite
/// values, inside the course's cube, a distance of 0 to <see cref="MaxDistanceToGoal"/> shots, a known
/// ball level); bad ones are dropped and counted in the log. Each scene keeps at most
/// <see cref="MaxPerScene"/> records, the oldest dropped first. Safe from the sessions' threads.
/// </summary>
public sealed class CloudPointStore
{
    /// <summary>Records kept per scene.</summary>
    public const int MaxPerScene = 20_000;

    /// <summary>The most shots a record may still need.</summary>
    public const float MaxDistanceToGoal = 30f;

    /// <summary>The side of a course's cube around its centre.</summary>
    public const float CubeSize = 80f;

    private readonly IReadOnlyDictionary<string, Vector3> courseCentres;
    private readonly Func<int, bool> isBallLevel;
    private readonly EndedDuels duels;
    private readonly Action<string> log;
    private readonly Dictionary<string, Queue<Any>> byScene = [];
    private readonly Lock gate = new();

    /// <param name="courseCentres">The known course scenes with the centre of each one's cube.</param>
    /// <param name="isBallLevel">Whether a ball level id is known.</param>
    public CloudPointStore(IReadOnlyDictionary<string, Vector3> courseCentres, Func<int, bool> isBallLevel, EndedDuels duels, Action<string> log)
    {
        this.courseCentres = courseCentres;
        this.isBallLevel = isBallLevel;
        this.duels = duels;
        this.log = log;
    }

    public MessageDispatcher AddTo(MessageDispatcher dispatcher, Func<ServerSession, Account?> playerOf) => dispatcher
        .OnRequest<CloudPointsRequest>((_, _, request) => Answer(request.SceneName))
        .OnNotification<SaveCloudPoints>((session, save) =>
        {
            if (playerOf(session) is { } account) Save(account.Id, save);
        });

    /// <summary>The scene's stored records, oldest first; empty for an unknown scene.</summary>
    public CloudPointsResponse Answer(string sceneName)
    {
        var response = new CloudPointsResponse { SceneName = sceneName };
        lock (gate)
            if (byScene.TryGetValue(sceneName, out Queue<Any>? points)) response.Points.AddRange(points);
        return response;
    }

    /// <summary>Stores the checked records of an upload; the count kept, or -1 when the upload is refused.</summary>
    public int Save(long playerId, SaveCloudPoints save)
    {
        ArgumentNullException.ThrowIfNull(save);
        if (!courseCentres.ContainsKey(save.SceneName) || !duels.TakeWin(playerId, save.SceneName))
        {
            log($"Cloud points: refused an upload for '{save.SceneName}' from player {playerId}, who did not just win a duel there");
            return -1;
        }
        return Add(save.SceneName, save.Points);
    }

    /// <summary>Adds the records that pass the checks to a known scene (the seeds of the store included); the count kept.</summary>
    public int Add(string sceneName, IEnumerable<Any> points)
    {
        if (!courseCentres.TryGetValue(sceneName, out Vector3 centre)) return 0;
        int kept = 0, dropped = 0;
        lock (gate)
        {
            if (!byScene.TryGetValue(sceneName, out Queue<Any>? stored)) byScene[sceneName] = stored = new Queue<Any>();
            foreach (Any any in points)
            {
                if (!IsSound(any, centre))
                {
                    dropped++;
                    continue;
                }
                if (stored.Count == MaxPerScene) stored.Dequeue();
                stored.Enqueue(any);
                kept++;
            }
        }
        if (dropped > 0) log($"Cloud points: dropped {dropped} bad records for '{sceneName}'");
        return kept;
    }

    private bool IsSound(Any any, Vector3 centre)
    {
        if (PointData.Unpack(any) is not { } point || !point.IsFinite()) return false;
        Vector3 offset = Vector3.Abs(point.location - centre);
        float half = CubeSize / 2f;
        return offset.X <= half && offset.Y <= half && offset.Z <= half
            && point.distanceToGoal is >= 0f and <= MaxDistanceToGoal && isBallLevel(point.ballLevelId);
    }
}
