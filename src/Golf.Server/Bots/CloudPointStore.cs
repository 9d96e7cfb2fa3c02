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

    /// <summary>The file extension of a scene's seed records: a <see cref="CloudPointsResponse"/> in its wire form.</summary>
    public const string SeedExtension = ".cloud";

    /// <summary>The most bytes a seed file may hold (a full scene's records are far fewer).</summary>
    public const long MaxSeedBytes = 64L << 20;

    /// <summary>
    /// Seeds the known scenes from the folder's "&lt;scene&gt;.cloud" files, each record checked as an
    /// upload's is. A missing folder seeds nothing; a file that is too big, unreadable, does not parse
    /// or names another scene is one log line and seeds nothing. The count of records kept.
    /// </summary>
    public int Seed(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int kept = 0;
        foreach (string scene in courseCentres.Keys)
        {
            string file = Path.Combine(folder, scene + SeedExtension);
            if (!File.Exists(file)) continue;
            try
            {
                long length = new FileInfo(file).Length;
                if (length > MaxSeedBytes) throw new InvalidDataException($"{length} bytes, more than {MaxSeedBytes}");
                CloudPointsResponse seed = CloudPointsResponse.Parser.ParseFrom(File.ReadAllBytes(file));
                if (seed.SceneName.Length > 0 && seed.SceneName != scene)
                    throw new InvalidDataException($"it holds the records of '{seed.SceneName}'");
                kept += Add(scene, seed.Points);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or Google.Protobuf.InvalidProtocolBufferException)
            {
                log($"Cloud points: the seed file {file} is not used: {e.Message}");
            }
        }
        return kept;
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
