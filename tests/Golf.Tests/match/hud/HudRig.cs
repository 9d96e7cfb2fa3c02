using Com.Quillmoor.Convene.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The match HUD made from its template under the root canvas, beside a match controller with two
/// participants: Ann (the local human, id 7, on turn) and Bob (id 8, the mirrored opponent), both with
/// the first club of each type; frames of 1/60 s.
/// </summary>
internal sealed class HudRig : IDisposable
{
    public readonly MatchRig match = new();
    public readonly MinigameWindow hud;
    public readonly MinigameWindowConnector view;
    public readonly PlayerState ann;
    public readonly PlayerState bob;

    public HudRig()
    {
        SceneObject root = Resources.Load<Template>(MatchHudWindow.TemplatePath).Instantiate(Canvas.Root!.Transform);
        hud = root.GetComponent<MinigameWindow>()!;
        view = root.GetComponent<MinigameWindowConnector>()!;
        ann = new PlayerState(0) { displayName = "Ann", PlayerId = MatchRig.LocalId, playerInfo = hud.playerInfo };
        bob = new PlayerState(1) { displayName = "Bob", PlayerId = 8, isReplicant = true, playerInfo = hud.opponentInfo };
        foreach (PlayerState player in new[] { ann, bob })
        {
            for (int type = 1; type <= 5; type++) player.Deck.golfBag[type] = new GearPiece(type * 100 + 1, 0, 1);
            match.game.playerStates.Add(player);
        }
        match.game.currentPlayerIndex = 0;
        match.Frames(1);
    }

    public GameState Game => match.game;

    /// <summary>The room of arena 2 with both players, as the server tells it.</summary>
    public static RoomInfoResponse Room() => new()
    {
        RoomId = 2,
        Players = { new RoomPlayerMessage { Id = 8, Name = "Bob", Trophies = 310 }, new RoomPlayerMessage { Id = MatchRig.LocalId, Name = "Ann", Trophies = 1200 } },
    };

    /// <summary>Gives the participant a ball of the classic kind, bound to it.</summary>
    public static BallMovementControl Ball(PlayerState player)
    {
        SceneObject ball = Resources.Load<Template>("Balls/Classic").Instantiate();
        player.Ball = ball;
        player.InitBall(ball);
        return ball.GetComponent<BallMovementControl>()!;
    }

    public void Frames(int count) => match.Frames(count);

    public void Dispose() => match.Dispose();
}
