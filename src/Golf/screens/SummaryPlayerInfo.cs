using Com.Quillmoor.Convene.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// One player's panel of the match result: name, avatar, trophies before and after with the change,
/// coins won, stars and the par plaque, the outcome (the animator's int "Result") and a tooltip. The
/// new trophy total shows when the outcome animation's first event turns the counter over (at once
/// without an animation event).
/// </summary>
public sealed class SummaryPlayerInfo : Behaviour
{
    public Animator? animator;
    public Text? playerNameText;
    public Image? playerAvatarImage;
    public Text? playerTrophiesText;
    public Text? playerTrophiesAddText;
    public Text? playerCoinText;
    public Text? playerStarsText;
    public Image? playerParImage;
    public Animator? tooltipAnimator;
    public Text? tooltipText;
    public AnimationEventWrapper? animationEvent;
    public RectTransform? particlesEnd;
    /// <summary>The outcome in words, for a template without an outcome animation.</summary>
    public Text? resultText;

    public RoundWinnerMessage? roundWinnerMessage;
    public int gainedTrophies;
    public int startingTrophies;
    public EMatchResult result;

    protected override void Awake()
    {
        if (animationEvent is not null) animationEvent.onEvent += OnTrophyCounterEvent;
    }

    protected override void OnDestroy()
    {
        if (animationEvent is not null) animationEvent.onEvent -= OnTrophyCounterEvent;
    }

    /// <summary>The player as the match left it, with its trophies before the match.</summary>
    public void Fill(PlayerState? player, int trophies)
    {
        if (playerNameText is not null) playerNameText.Value = player?.DisplayName ?? "";
        NumberLabels.Show(playerTrophiesText, trophies);
        NumberLabels.Show(playerCoinText, 0);
        NumberLabels.Show(playerStarsText, player?.shortTermGoalsPoints ?? 0);
        if (playerAvatarImage is not null && player?.avatarSprite is { } avatar) playerAvatarImage.Sprite = avatar;
        if (playerParImage is null) return;
        bool holed = player is { IsInTheHole: true };
        playerParImage.Enabled = holed;
        if (holed && GlobalManager.instance?.spriteController is { } sprites)
            playerParImage.Sprite = sprites.GetPlaque(player!.NumPlayedTurns, RoomState.CurrentLevel?.par ?? 0);
    }

    /// <summary>The result entry: the trophies before it and the change ("+12", "-5", a loser's "-0", a draw's "+0").</summary>
    public void Fill(RoundWinnerMessage message, bool isDraw = false)
    {
        roundWinnerMessage = message;
        gainedTrophies = message.TrophiesDelta;
        startingTrophies = message.Trophies - message.TrophiesDelta;
        NumberLabels.Show(playerTrophiesText, startingTrophies);
        if (playerTrophiesAddText is not null) playerTrophiesAddText.Value = TrophyChange(message.IsWinner, message.TrophiesDelta, isDraw);
        NumberLabels.Show(playerCoinText, 0);
    }

    /// <summary>
    /// How a panel writes the trophy change: a winner's with its plus, a loser's with its minus, "-0"
    /// for a loser who lost none. Neither side of a draw is a loser: its unchanged trophies read "+0",
    /// not a loss of none on both panels.
    /// </summary>
    public static string TrophyChange(bool isWinner, int delta, bool isDraw = false) =>
        isWinner || (isDraw && delta >= 0) ? "+" + NumberLabels.Of(delta) : delta != 0 ? NumberLabels.Of(delta) : "-0";

    public void FillPrize(int coins) => NumberLabels.Show(playerCoinText, coins);

    /// <summary>Plays the outcome; without an animation event the new total shows at once.</summary>
    public void SetResult(EMatchResult value)
    {
        result = value;
        animator?.SetInteger("Result", (int)value);
        if (resultText is not null) resultText.Value = Words(value);
        if (value != EMatchResult.None && animationEvent is null) OnTrophyCounterEvent();
    }

    public void SetTooltip(string text)
    {
        tooltipAnimator?.SetBool("Visible", true);
        if (tooltipText is not null) tooltipText.Value = text;
    }

    /// <summary>The trophy counter turns over to the new total.</summary>
    public void OnTrophyCounterEvent()
    {
        if (roundWinnerMessage is not { } message) return;
        if (SoundManager.instance is { } sounds && IsPresent(sounds)) sounds.PlaySingle(sounds.summaryTrophies, false, SoundManager.ESoundTag.NONE, false);
        NumberLabels.Show(playerTrophiesText, message.Trophies);
    }

    private static string Words(EMatchResult value) => value switch
    {
        EMatchResult.Winner or EMatchResult.GemsWinner => "WINNER",
        EMatchResult.Loser or EMatchResult.GemsLoser => "DEFEAT",
        EMatchResult.Draw => "DRAW",
        EMatchResult.Forfeited => "FORFEIT",
        _ => "",
    };
}
