namespace Golf;

/// <summary>The windows an emoji panel sits in; an emoji shows only in a panel of the window it was sent from.</summary>
public enum EEmojiWindow
{
    GameHUD = 0,
    DuelSummary = 1,
}
