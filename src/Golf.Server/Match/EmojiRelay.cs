using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf.Server;

/// <summary>
/// Emoji between the players of a room: an <see cref="EmojiSent"/> goes to every human of the
/// sender's room as <see cref="EmojiReceived"/>, the sender included (its client drops its own echo).
/// The sender is the player the session logged in as, whatever id the message names, so no client can
/// speak for another; an emoji the configuration does not know, or a window that is neither the match
/// nor the result, is dropped.
/// </summary>
public sealed class EmojiRelay(RoomRelay rooms, Func<ServerSession, Account?> playerOf, Model model, Action<string> log)
{
    /// <summary>The windows an emoji is shown in: the match's HUD and the duel's summary.</summary>
    public const int Windows = 2;

    public MessageDispatcher AddTo(MessageDispatcher dispatcher) => dispatcher.OnNotification<EmojiSent>(Relay);

    private void Relay(ServerSession session, EmojiSent sent)
    {
        if (playerOf(session) is not { } account) return;
        if (model.emojis?.ContainsKey(sent.EmojiId) != true || sent.Window is < 0 or >= Windows)
        {
            log($"session {session.Short}: player {account.Id} sent unknown emoji {sent.EmojiId} for window {sent.Window}: dropped");
            return;
        }
        var received = new EmojiReceived { PlayerId = account.Id, EmojiId = sent.EmojiId, Window = sent.Window };
        foreach (ServerSession member in rooms.HumansWith(session)) MessageDispatcher.Push(member, received);
    }
}
