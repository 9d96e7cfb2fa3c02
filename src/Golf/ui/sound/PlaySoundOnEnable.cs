/*
 * Picks the sound manager's slot for the chosen soundType on each enable and plays it once,
 * unlooped, through the pooled effect sources; without a manager it stays silent.
 */
using Golf.Platform;

namespace Golf;

/// <summary>Plays one of the presentation sounds whenever its object shows.</summary>
public sealed class PlaySoundOnEnable : Behaviour
{
    public enum ESound
    {
        PresentLevel = 0,
        LeaguePromotion = 1,
        DuelSummaryStars = 2,
        DuelSummaryWinner = 3,
    }

    public ESound soundType;

    protected override void OnEnable()
    {
        if (GlobalManager.instance?.soundManager is not { } sounds) return;
        SoundManager.PlumeSound? sound = soundType switch
        {
            ESound.PresentLevel => sounds.presentLevelSound,
            ESound.LeaguePromotion => sounds.leaguePromotion,
            ESound.DuelSummaryStars => sounds.summaryStars,
            ESound.DuelSummaryWinner => sounds.winningSound,
            _ => null,
        };
        // Enabling again while the clip still sounds starts no second copy; a null sound plays
        // nothing.
        sounds.PlaySingle(sound, false, SoundManager.ESoundTag.NONE, true);
    }
}
