using System.Globalization;
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf;
using Golf.Platform;
using Golf.Protocol;

// One headless client: logs in under a name, joins an arena's room through the room state, says it
// is ready once the room lists two players, and ends when the match starts; with --mirror it then
// plays the match's replication: the first player, once the other's snapshots arrive, spawns a
// replicated crate and destroys it again, then sends a location and a hole-in for the gone crate;
// the other ends when it has seen the crate come and go and the hole-in's missing-object error.
// Every step it sees is one line on stdout starting with "> "; the game's own log goes to stderr.
//   golf-headless-client --port N --name NAME --arena ID [--wait SECONDS] [--mirror yes]
var options = new Dictionary<string, string>();
for (int i = 0; i + 1 < args.Length; i += 2) options[args[i]] = args[i + 1];
ushort port = ushort.Parse(options["--port"], CultureInfo.InvariantCulture);
string name = options["--name"];
int arena = int.Parse(options["--arena"], CultureInfo.InvariantCulture);
TimeSpan limit = TimeSpan.FromSeconds(double.Parse(options.GetValueOrDefault("--wait", "60"), CultureInfo.InvariantCulture));

Log.ConsoleEnabled = false;
int errors = 0;
Log.MessageReceived += (message, _, type) =>
{
    Console.Error.WriteLine($"{type}: {message}");
    if (type is not (LogType.Error or LogType.Exception)) return;
    errors++;
    Say("error " + message);
};
void Say(string line)
{
    Console.Out.WriteLine("> " + line);
    Console.Out.Flush();
}

using var host = new HeadlessHost();
MessageCodeMap.Init(GolfMessagesReflection.Descriptor);
var connection = ConnectionHandler.Get();
connection.Init(new ConnectionConfig("127.0.0.1", port, false, "/", false, false), null, null, null);
RoomState room = RoomState.Get();
object owner = new();
bool ready = false;
StartMatch? started = null;

connection
    .RegisterResponseCallback<LoginResponse>(login =>
    {
        room.PlayerId = login.Player.Id;
        Say("login " + login.Player.Id);
        room.JoinRoom(arena);
    }, owner)
    .RegisterResponseCallback<JoinRoomResponse>(join => Say(join.Result ? "seated " + join.RoomId : "refused"), owner)
    .RegisterResponseCallback<JoinArena>(level => Say("level " + level.RoomLevelId), owner)
    .RegisterResponseCallback<RoomInfoResponse>(info =>
    {
        Say($"room {info.RoomInstanceId} " + string.Join(",", info.Players.Select(p => p.Id + ":" + p.Name)));
        if (info.Players.Count != 2 || ready) return;
        ready = true;
        room.PlayerReady();
    }, owner)
    .RegisterResponseCallback<StartMatch>(start => started = start, owner);

DateTime end = DateTime.UtcNow + limit;
bool loggedIn = false;
while (started is null)
{
    if (DateTime.UtcNow > end)
    {
        Say("timed out");
        return 3;
    }
    connection.Update();
    if (!loggedIn && connection.GetState() == CarafeClient.State.CONNECTED)
    {
        loggedIn = true;
        connection.SendNotification(new LoginRequest { Name = name, GameId = "headless-" + name });
    }
    room.Update();
    host.Step();
    Thread.Sleep(10);
}
Say($"start {started.Seed} " + string.Join(",", started.Players.Select(p => p.PlayerId + ":" + p.Name + (p.IsBot ? ":bot" : ""))));
int result = options.ContainsKey("--mirror")
    ? Mirror(started.Players[0].PlayerId == room.PlayerId, started.Players.First(p => p.PlayerId != room.PlayerId).PlayerId)
    : 0;
connection.Dispose();
return result;

int Mirror(bool owner, long other)
{
    ReplicationSerialization.Register();
    var managers = new SceneObject("managers");
    managers.AddComponent<GameState>().isMultiplayer = true;
    Endpoint endpoint = managers.AddComponent<Endpoint>();
    Replication replication = managers.AddComponent<Replication>();
    Template crate = Template.FromBuilder("Crate", obj =>
    {
        obj.AddComponent<ReplicatedObject>();
        obj.AddComponent<Announcer>().say = Say;
    });
    replication.replicatedPrefabs = [crate];
    host.Step();
    bool peerHeard = false;
    endpoint.snaphotsArrived += _ => peerHeard = true;
    endpoint.Init();
    Replication.IsReplicationEnabled = true;
    Replication.HasFullOwnership = owner;
    Replication.RemotePlayerId = other; // the sender of every push the relay forwards
    Replication.Clear();

    SceneObject? spawned = null;
    long crateIdSeen = 0;
    int framesLeft = -1;
    while (DateTime.UtcNow < end)
    {
        connection.Update();
        room.Update();
        host.Step();
        Thread.Sleep(10);
        if (owner)
        {
            if (spawned is null && peerHeard)
            {
                spawned = Replication.ReplicatedInstantiate(crate, new System.Numerics.Vector3(1f, 2f, 3f), System.Numerics.Quaternion.Identity, Replication.OwnershipRequirement.Full);
                framesLeft = 120;
            }
            if (framesLeft == 60)
            {
                crateIdSeen = spawned!.GetComponent<ReplicatedObject>()!.replicatedObjectId;
                spawned!.GetComponent<ReplicatedObject>()!.ReplicatedDestroy();
            }
            if (framesLeft == 40)
            {
                // Snapshots for an object that is gone: a location is dropped quietly, a hole-in is an error.
                Replication.Replicate(new BallMovementControl.ReplicatedLocation { objectId = crateIdSeen }, Replication.OwnershipRequirement.Full);
                Replication.Replicate(new BallMovementControl.RepInHole { objectId = crateIdSeen }, Replication.OwnershipRequirement.Full);
            }
            if (framesLeft >= 0 && --framesLeft < 0) return 0;
        }
        else if (Announcer.Downs > 0 && errors > 0) return 0;
    }
    Say("timed out");
    return 3;
}

/// <summary>Tells of a crate's coming (once its id is set) and going.</summary>
internal sealed class Announcer : Behaviour
{
    public static int Downs;
    public Action<string> say = _ => { };

    protected override void Start() => say($"crate {GetComponent<ReplicatedObject>()!.replicatedObjectId} up at {Transform.Position}");

    protected override void OnDestroy()
    {
        Downs++;
        say($"crate {GetComponent<ReplicatedObject>()?.replicatedObjectId} down");
    }
}
