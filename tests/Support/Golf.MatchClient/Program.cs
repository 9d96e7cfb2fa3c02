using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf;
using Golf.Platform;
using Golf.Protocol;

// Usage: Golf.MatchClient PORT NAME DATA_FOLDER
// Prints, each after "= ", one line per participant ("player INDEX ID local|replicant|bot") and per drawn course
// variant ("obstacle GUID kept|removed", "set GUID FRACTION") once the match's players are built; exit code 0.
if (args.Length != 3 || !ushort.TryParse(args[0], out ushort port))
{
    Console.Error.WriteLine("usage: Golf.MatchClient PORT NAME DATA_FOLDER");
    return 2;
}
string name = args[1];
Log.ConsoleEnabled = false;
Settings.Open(Path.Combine(args[2], "settings"));
Model.instance = Model.FromJson(ContentFolder.ReadAllText("config/model.json"));
MessageCodeMap.Init(GolfMessagesReflection.Descriptor);
using var host = new HeadlessHost(new SceneFileSource());
SceneOperation start = SceneManager.LoadSceneAsync("Start");
if (!host.RunUntil(() => start.IsDone, 100)) return Fail("the start objects did not load");
var canvas = new SceneObject("Canvas");
canvas.AddComponent<Canvas>();
canvas.AddComponent<CanvasScaler>();
SceneManager.DontDestroyOnLoad(canvas);

ConnectionHandler connection = ConnectionHandler.Get();
connection.Init(new ConnectionConfig("127.0.0.1", port, false, "/", false, false), null, null, null);
LoginResponse? login = null;
connection.RegisterResponseCallback<LoginResponse>(r => login = r, host);
bool loginSent = false;
if (!Until(() =>
    {
        if (!loginSent && connection.GetState() == CarafeClient.State.CONNECTED)
        {
            connection.SendNotification(new LoginRequest { Name = name, GameId = "a" });
            loginSent = true;
        }
        return login is not null;
    })) return Fail("no login reply");
Player.Get().Init(login!.Player);
RoomState.Get().PlayerId = login.Player.Id;
WindowManager.Get().Push<MatchmakingWindow>().Start(1, false);
if (!Until(() => GameState.Instance is { IsPlaying: true })) return Fail("the match did not start");

GameState game = GameState.Instance!;
foreach (PlayerState player in game.playerStates)
    Console.WriteLine($"= player {player.Index} {player.PlayerId} {(player.IsRobot ? "bot" : player.IsReplicant ? "replicant" : "local")}");
var obstacles = new List<RandomObstacle>();
SceneManager.FindObjectsOfType(obstacles, includeInactive: true);
foreach (RandomObstacle obstacle in obstacles)
    if (obstacle.GetComponent<PersistentId>() is { } id) Console.WriteLine($"= obstacle {id.Guid} {(obstacle.SceneObject.ActiveSelf ? "kept" : "removed")}");
var pickers = new List<RandomSetPicker>();
SceneManager.FindObjectsOfType(pickers, includeInactive: true);
foreach (RandomSetPicker picker in pickers)
    if (picker.GetComponent<PersistentId>() is { } id) Console.WriteLine($"= set {id.Guid} {picker.random:R}");
connection.Dispose();
return 0;

// The game's frames (the connection handler first, as the main loop runs it) until the condition holds, for at most a minute.
bool Until(Func<bool> condition)
{
    var limit = System.Diagnostics.Stopwatch.StartNew();
    while (!condition())
    {
        if (limit.Elapsed > TimeSpan.FromMinutes(1)) return false;
        connection.Update();
        WindowManager.Get().Update();
        host.Step(1d / 60d);
        Thread.Sleep(2);
    }
    return true;
}

static int Fail(string why)
{
    Console.Error.WriteLine("match client: " + why);
    return 1;
}
