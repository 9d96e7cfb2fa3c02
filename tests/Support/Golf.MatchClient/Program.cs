using System.Globalization;
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf;
using Golf.Platform;
using Golf.Protocol;

// Usage: Golf.MatchClient PORT NAME DATA_FOLDER [play|hud]
// With "hud" (on a calm course) it plays one turn of its own, in which the HUD's mirrored moments happen
// (the turn banner, the club sequence and its skip by a pull, the countdown, the windless ball's wind
// animation, a star, a buff), and watches one of the opponent's, printing what its HUD shows as each
// mirrored moment's snapshot plays ("hud ...", see HudProbe).
// Prints, each after "= ", one line per participant ("player INDEX ID local|replicant|bot") and per drawn course
// variant ("obstacle GUID kept|removed", "set GUID FRACTION") once the match's players are built; exit code 0.
// With "play" it then plays the whole duel with the developer's scripted shots and prints, once the result
// window is open and the server's end of the round has come, this client's own outcome
// ("result WINNER_ID|draw [forfeit]") and the server's ("server WINNER_ID|draw"), and before them one line per
// finished turn: "turn PLAYER_ID wind X Y Z balls PLAYER_ID:BALL_OBJECT_ID PLAYER_ID:BALL_OBJECT_ID stars PLAYER_ID:STARS
// PLAYER_ID:STARS" (0 for no ball), written as the turn is over on this client (the next turn begins, or the duel
// is decided): the balls and stars as they stand then, the wind the turn was played with.
// The login's id is kept in DATA_FOLDER, so a client started again on it logs in as the same player; one whose
// duel the server still holds takes it up again as the game does after its init reply ("rejoined ROOM_ID
// PLAYER_ON_TURN_ID" before its player lines) instead of looking for a new one.
bool play = args.Length == 4 && args[3] == "play";
bool hud = args.Length == 4 && args[3] == "hud";
if (args.Length != 3 && !play && !hud || !ushort.TryParse(args[0], out ushort port))
{
    Console.Error.WriteLine("usage: Golf.MatchClient PORT NAME DATA_FOLDER [play|hud]");
    return 2;
}
string name = args[1];
// The turn under way (once the duel is played) and its wind as it stood in the turn's latest frame.
PlayerState? onTurn = null;
System.Numerics.Vector3 turnWind = default;
GameState.scriptedShots = play;
HudProbe? probe = null;
Log.ConsoleEnabled = false;
// The game's last log lines (all of them with GOLF_CLIENT_LOG set), told on a failure.
int RecentLines = Environment.GetEnvironmentVariable("GOLF_CLIENT_LOG") is null ? 40 : int.MaxValue;
var recentLog = new Queue<string>();
Log.MessageReceived += (message, _, type) =>
{
    string line = type + ": " + message;
    lock (recentLog)
    {
        if (recentLog.Count > 0 && recentLog.Last() == line) return;
        recentLog.Enqueue(line);
        if (recentLog.Count > RecentLines) recentLog.Dequeue();
    }
};
Settings.Open(Path.Combine(args[2], "settings"));
Model.instance = Model.FromJson(ContentFolder.ReadAllText("config/model.json"));
// The HUD's turn on a calm course: a ball that feels no wind is the moment the watcher mirrors (both
// clients make the same wind draws, so both must hold the same arenas).
if (hud)
    foreach (RoomModel arena in Model.instance.rooms!.Values) arena.minWind = arena.maxWind = 0;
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
            connection.SendNotification(new LoginRequest { Id = Settings.GetString(Constants.AUTH_ID), Name = name, GameId = "a" });
            loginSent = true;
        }
        return login is not null;
    })) return Fail("no login reply");
Player.Get().Init(login!.Player);
Settings.SetString(Constants.AUTH_ID, login.Player.AuthId);
Settings.Save();
// The server's end of the duel, heard beside the result window (which reads it for itself).
EndRoundMessage? serverEnd = null;
connection.RegisterResponseCallback<EndRoundMessage>(end => serverEnd = end, host);
RoomState.Get().PlayerId = login.Player.Id;
InitResponse? init = null;
string? initFailure = null;
connection.SendRequest<InitResponse>(new InitRequest { Version = GameLoop.VERSION_NUMBER }, r => init = r, e => initFailure = e);
if (!Until(() => init is not null || initFailure is not null) || init is null) return Fail("no init reply: " + initFailure);
if (init.RejoinMatch is { StartMatch: not null } rejoin)
{
    // As the game goes on from its init reply: every manager from it, then the rejoin, whose loading
    // runs on the global manager.
    canvas.AddComponent<GlobalManager>();
    WindowManager.Get().Push<LoginWindow>().OnInitResponse(init);
    if (!Until(() => GameState.Instance is { IsPlaying: true } || RoomState.Get().rejoinFailure is not null)) return Fail("the rejoined match did not start");
    if (RoomState.Get().rejoinFailure is { } refused) return Fail("the rejoin was given up: " + refused);
    Console.WriteLine($"= rejoined {rejoin.RoomId} {rejoin.CurrentPlrId}");
}
else
{
    WindowManager.Get().Push<MatchmakingWindow>().Start(1, false);
    if (!Until(() => GameState.Instance is { IsPlaying: true })) return Fail("the match did not start");
}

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
if (hud)
{
    // One turn played here with the HUD's moments the watcher must mirror, and one watched.
    probe = new HudProbe();
    probe.Attach();
    MinigameWindow? window = MinigameWindow.Find();
    if (window is null) return Fail("no match HUD");
    GlobalEvents events = SceneLookup.Find<GlobalEvents>()!;
    bool skipped = false, warped = false, extras = false, shot = false, passed = false, watched = false, sawOpponent = false;
    if (!Until(() =>
        {
            WindowManager.Get().GetWindow<GameBallPickerWindow>()?.OnOk();
            // This client never asks for its profile's clubs: the five starter clubs each, as a new player holds.
            foreach (PlayerState participant in game.playerStates)
                if (participant.Deck.golfBag.Count == 0)
                    for (int type = 1; type <= 5; type++) participant.Deck.golfBag[type] = new Golf.GearPiece(type * 100 + 1, 0, 1);
            PlayerState? current = GameState.CurrentPlayer;
            // Watched: the opponent's turn came and went; passed: this client's shot ended its turn.
            if (current is { IsReplicant: true })
            {
                sawOpponent = true;
                passed |= shot;
            }
            else if (sawOpponent) watched = true;
            if (current is not { IsReplicant: false } player || shot) return passed && watched;
            // A pull begun while the club strip shows skips the sequence (here and on the watcher).
            if (!skipped && player.playerInfo.clubSelection is { IsVisibile: true })
            {
                events.pullBeginEvent.Raise();
                events.pullAbortEvent.Raise();
                skipped = true;
            }
            // Ten and a half seconds left: the countdown starts.
            if (!warped && GameState.IsCountingTime)
            {
                game.moveStartedTime = Time.UnscaledTime - (game.moveTimeInSeconds - 10.5f);
                warped = true;
            }
            if (!extras && window.isTimerPulsing && player.Ball is not null)
            {
                // A star collected and a buff used, through the calls the course's star and the buff panel make.
                player.shortTermGoalsPoints++;
                GameState.ReplicatePoints();
                player.activeConsumableId = ConsumablesAtlas.WINDPROOF;
                events.buffUsedEvent.Raise();
                extras = true;
            }
            if (extras && skipped)
            {
                new RobotPlayer(player).BeginTurn();
                shot = true;
            }
            return false;
        }, TimeSpan.FromMinutes(1.5)))
        return Fail($"the HUD turn did not run (skipped {skipped}, countdown {warped}, star and buff {extras}, shot {shot}, turn passed {passed}, watched {watched}; deck {GameState.LocalPlayer?.Deck.golfBag.Count}, club {GameState.LocalPlayer?.CurrentClub?.type}, strips {window.autoClubSelections}; turn {game.turn}, top window {WindowManager.Get().Current?.GetType().Name ?? "none"})");
    // The last snapshots may still wait in the send queue.
    for (int i = 0; i < 180; i++) Frame();
    probe.Detach();
    probe = null;
}
if (play)
{
    // A watching client ends the opponent's turn when it plays that client's end-of-turn snapshot, the
    // last of the turn, and begins the next one in the same frame: the snapshots that came late with it
    // (a star, a ball) are played in that frame too, so the turn's balls and stars are read then, not
    // from the frame before. The wind is the frame before's: the next turn's draw comes first.
    SceneLookup.Find<GlobalEvents>()?.newTurnEvent.AddListener(() =>
    {
        WriteTurn();
        onTurn = GameState.CurrentPlayer;
        turnWind = GameState.TotalWind;
    });
    if (!Until(() => WindowManager.Get().Contains<MatchResultWindow>() && serverEnd is not null, TimeSpan.FromMinutes(1.5)))
        return Fail($"the duel did not reach its result window and the server's end (turn {game.turn}, player {game.currentPlayerIndex} on turn, top window {WindowManager.Get().Current?.GetType().Name ?? "none"}, end {(serverEnd is null ? "not " : "")}come)");
    MatchResult result = game.matchResult;
    Console.WriteLine("= result " + (result.isDraw ? "draw" : result.winnerPlayer?.PlayerId.ToString(CultureInfo.InvariantCulture) ?? "none") + (result.isForfeited ? " forfeit" : ""));
    RoundWinnerMessage? winner = serverEnd!.Winners.FirstOrDefault(static w => w.IsWinner);
    Console.WriteLine("= server " + (winner is null ? "draw" : winner.PlayerId.ToString(CultureInfo.InvariantCulture)));
    // The last turn's snapshots may still wait in the send queue: three more seconds of frames let the
    // opponent's client, which decides only after replaying that turn, have them.
    for (int i = 0; i < 180; i++) Frame();
}
connection.Dispose();
return 0;

// The game's frames (the connection handler first, as the main loop runs it) until the condition holds, for at most a minute.
bool Until(Func<bool> condition, TimeSpan? within = null)
{
    var limit = System.Diagnostics.Stopwatch.StartNew();
    while (!condition())
    {
        if (limit.Elapsed > (within ?? TimeSpan.FromMinutes(1))) return false;
        Frame();
    }
    return true;
}

void Frame()
{
    connection.Update();
    WindowManager.Get().Update();
    probe?.Mark();
    host.Step(1d / 60d);
    Thread.Sleep(2);
    if (onTurn is null || GameState.Instance is not { } state) return;
    // The last turn is over once the duel is decided, in the frame that ended it.
    if (state.IsResultDecided) WriteTurn();
    else turnWind = GameState.TotalWind;
}

// The line of the turn that is over, once; nothing before the first turn.
void WriteTurn()
{
    if (onTurn is null || GameState.Instance is not { } state) return;
    var balls = new System.Text.StringBuilder();
    var stars = new System.Text.StringBuilder();
    foreach (PlayerState player in state.playerStates)
    {
        balls.Append(CultureInfo.InvariantCulture, $" {player.PlayerId}:{player.Ball?.GetComponent<ReplicatedObject>()?.replicatedObjectId ?? 0}");
        stars.Append(CultureInfo.InvariantCulture, $" {player.PlayerId}:{player.shortTermGoalsPoints}");
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"= turn {onTurn.PlayerId} wind {turnWind.X:R} {turnWind.Y:R} {turnWind.Z:R} balls{balls} stars{stars}"));
    onTurn = null;
}

int Fail(string why)
{
    Console.Error.WriteLine("match client: " + why);
    lock (recentLog) foreach (string line in recentLog) Console.Error.WriteLine(line);
    return 1;
}
