namespace Wriggle.Game;

public partial class ProgressManager
{
    /// <summary>
    /// A segment of the user's landing after the clock ran out or the round was given up: a level it
    /// reaches is paid (the level and the zone), but no cards open over the end of the round.
    /// Nothing is drawn, so the rounds after it stay the same for the same seed.
    /// </summary>
    void LevelUpAfterRound(Player _player)
    {
        int target = TargetOf(_player.ProgressLevel);
        if (_player.Experience < target)
        {
            ShowProgress(_player, target);
            return;
        }
        _player.Experience = 0;
        _player.ProgressLevel += 1;
        _player.NextExperienceTarget = TargetOf(_player.ProgressLevel);
        GrowZone(_player);
    }

    /// <summary>
    /// The round ended with the level-up cards open: they close without a pick, time runs again and the
    /// level-ups waiting on the pick go on to their zone step.
    /// </summary>
    public void CloseCardsAtRoundEnd()
    {
        if (!playerUpgrading && upgradePanelClose_Counter <= 0) return;
        upgradePanelClose_Counter = 0;
        progressPanel_GO?.SetActive(false);
        if (Player.MainPlayer != null) Player.MainPlayer.isUpgrading = false;
        playerUpgrading = false;
        Gameplay.instance?.ChangeTimeScale(1f);
    }
}
