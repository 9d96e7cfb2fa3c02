using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using System.Numerics;
using Golf.Platform;
using Golf.Platform.Raylib;

namespace Golf.Desktop.Tests;

/// <summary>
/// A bot duel on the first course in a real 1280 x 720 window, opened as the server's start opens
/// it: Ann (the local player, id 7) first against the bot Sandy, in arena 2's room on level 1, the
/// HUD pushed with the room. Shared by the window tests of the match HUD; their scripts derive from
/// <see cref="BotDuelScript"/>.
/// </summary>
internal static class BotDuelWindow
{
    public const int Width = 1280, Height = 720;
    public const long LocalId = 7, BotId = 5_000_000_001;

    /// <summary>The window's own bound, behind the script's bound on each step: a script that never ran or stopped counting fails here.</summary>
    public const int FrameLimit = 4 * BotDuelScript.StepFrames;

    /// <summary>
    /// Runs the window until the script quits: the course "Start" loads, then a "Match" object
    /// carries the script. The frame limit only backs up the script's own bound on each step.
    /// </summary>
    public static void Run<T>(string title, string folder, Action<T> setUp) where T : BotDuelScript, new() =>
        WindowHost.Run(new WindowOptions { Width = Width, Height = Height, Title = title, FrameLimit = FrameLimit, FrameStep = 1d / 60d, ScreenshotPath = Path.Combine(folder, "last.png") }, new SceneFileSource(), () =>
        {
            Time.TargetFrameRate = 60;
            GC.KeepAlive(typeof(Level).Assembly);
            SceneManager.LoadSceneAsync("Start").Completed += _ => setUp(new SceneObject("Match").AddComponent<T>());
        });

    /// <summary>Runs the duel with a new script writing its screenshots to the folder; the script, once it ended without a failure.</summary>
    public static T Play<T>(string title, string folder) where T : BotDuelScript, new()
    {
        T? script = null;
        Run<T>(title, folder, made =>
        {
            script = made;
            made.folder = folder;
        });
        Assert.True(script is not null, "the course \"Start\" never loaded: no script ran");
        Assert.True(script.Failure is null, script.Failure);
        Assert.True(script.Finished, $"the window ran out of its {FrameLimit} frames before the script's end (at step {script.StepReached})");
        return script;
    }

    /// <summary>Starts the duel and pushes its HUD; the HUD, or null when none opened.</summary>
    public static MinigameWindow? Open()
    {
        // The game's own canvas settings (the start-up scene's scaler).
        if (Canvas.Root?.GetComponent<CanvasScaler>() is { } scaler)
        {
            scaler.referenceResolution = new Vector2(1280f, 720f);
            scaler.matchWidthOrHeight = 0.5f;
        }
        Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        Player.Get().playerID = LocalId;
        // A room of its own: a rejoin or round end another test left in the room would take over the duel's flow.
        RoomState.instance?.Dispose();
        RoomState room = RoomState.Get();
        room.CurrentRoomId = 2;
        room.roomLevelId = 1;
        room.PlayersNum = 2;
        var start = new StartMatch { Seed = 12345 };
        start.Players.Add(new StartMatch.Types.Player { PlayerId = LocalId, Name = "Ann" });
        start.Players.Add(new StartMatch.Types.Player { PlayerId = BotId, Name = "Sandy", IsBot = true });
        GameState.StartGame(start);
        var info = new RoomInfoResponse { RoomId = 2 };
        info.Players.Add(new RoomPlayerMessage { Id = LocalId, Name = "Ann", Trophies = 320 });
        info.Players.Add(new RoomPlayerMessage { Id = BotId, Name = "Sandy", Trophies = 305 });
        WindowManager.Get().Push<MatchHudWindow>().Start(info, false);
        return MinigameWindow.Find();
    }

    /// <summary>No server here to say which clubs the players carry: the five starter clubs each.</summary>
    public static void GiveStarterClubs(GameState state)
    {
        foreach (PlayerState participant in state.playerStates)
            if (participant.Deck.golfBag.Count == 0)
                for (int type = 1; type <= 5; type++) participant.Deck.golfBag[type] = new GearPiece(type * 100 + 1, 0, 1);
    }

    /// <summary>Forgets the logged-in player, the room and the configuration a duel left behind, for the next test.</summary>
    public static void Reset()
    {
        Player.Get().playerID = 0;
        RoomState.instance?.Dispose();
        Model.instance = null;
    }
}
