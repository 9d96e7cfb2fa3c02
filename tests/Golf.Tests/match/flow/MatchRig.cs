using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// A match controller with its events and replication and no course: the shipped configuration,
/// the local profile (id 7, "Ann") and the frames of a headless host; the info lines logged are kept.
/// </summary>
internal sealed class MatchRig : IDisposable
{
    public const long LocalId = 7;
    public readonly HeadlessHost host = new();
    public readonly GameState game;
    public readonly GlobalEvents events;
    public readonly Replication replication;
    public readonly List<string> logged = [];
    private readonly LogCallback onLog;

    public MatchRig(long profileId = LocalId)
    {
        Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        Player.Get().playerID = profileId;
        Player.Get().playerName = "Ann";
        FtueManager.step = FtueManager.Step.None;
        // The HUD's windows (the ball picker) go under the root canvas.
        new SceneObject("Canvas").AddComponent<Canvas>();
        WindowManager.instance?.Dispose();
        var managers = new SceneObject("Managers");
        events = managers.AddComponent<GlobalEvents>();
        replication = managers.AddComponent<Replication>();
        game = managers.AddComponent<GameState>();
        managers.AddComponent<GlobalReplicationHandler>();
        onLog = (message, _, type) => { if (type == LogType.Log) logged.Add(message); };
        Log.MessageReceived += onLog;
        host.Step();
    }

    public void Dispose()
    {
        Log.MessageReceived -= onLog;
        Close(host);
    }

    /// <summary>Closes a headless match's host and forgets what the match left in the process.</summary>
    public static void Close(HeadlessHost host)
    {
        host.Dispose();
        QuitManager.isQuitting = false;
        AllSingletons.DisposeAll();
        FtueManager.step = FtueManager.Step.None;
        Replication.IsReplicationEnabled = false;
        Replication.HasFullOwnership = false;
    }

    /// <summary>A start message with these players in playing order.</summary>
    public static StartMatch Start(int seed, params (long Id, string Name, bool Bot)[] players)
    {
        var match = new StartMatch { Seed = seed };
        foreach ((long id, string name, bool bot) in players) match.Players.Add(new StartMatch.Types.Player { PlayerId = id, Name = name, IsBot = bot });
        return match;
    }

    /// <summary>The room the match is played in, with both players present.</summary>
    public static void InRoom(int roomId, int players = 2)
    {
        RoomState room = RoomState.Get();
        room.send = static _ => { };
        room.CurrentRoomId = roomId;
        room.PlayersNum = players;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) host.Step(1d / 60d);
    }

    /// <summary>Gives the participant a ball body (nothing rolls: the balls always rest).</summary>
    public static void GiveBall(PlayerState player)
    {
        var ball = new SceneObject("ball " + player.Index);
        ball.AddComponent<BallCustomPhysics>();
        player.Ball = ball;
    }
}
