using System.Collections;
using System.Globalization;
using Wriggle.Engine;

namespace Wriggle.Game;

public partial class Gameplay
{
    /// <summary>How long the result stays on screen, at the least, before the next round loads.</summary>
    public float resultShowTime = 2.5f;

    /// <summary>
    /// The end of a round: everyone stops, the final board decides whether the user won, the level
    /// moves on after a win, the stars of the place are paid, the result shows for a moment and the
    /// scene reloads. (The flying stars and the video multiplier are not part of it yet.)
    /// </summary>
    public IEnumerator FinishCoroutine()
    {
        if (GameFinished) yield break;
        isGameLive = false;
        GameFinished = true;
        ChangeTimeScale(1);
        SoundManager.Sound_Manager?.StopStepsSound();
        foreach (var p in PlayersInGame) p.FinishGame();

        bool won = leaderboardFinishManager != null
            ? leaderboardFinishManager.SetLeaderboard(PlayersInGame)
            : UserHasMostPoints();
        int userPoints = Wriggle.Game.Player.MainPlayer?.Points ?? 0;
        Ads.Sdk.ReportRoundFinished(won, userPoints, LevelIndex.ToString(CultureInfo.InvariantCulture));
        GameEntry.RecordRound(this, won);

        // The level advance and the payout go to disk in one write, before anything is shown: a kill
        // at any moment after this keeps both, a kill before it keeps neither.
        earnedCurrencyCount = PlayerLeaderboardElement?.EarnedCurrencyCount ?? 0;
        using (Prefs.Batch())
        {
            if (won) AdvanceLevelAfterWin();
            if (earnedCurrencyCount > 0) AddCurrency(earnedCurrencyCount);
        }

        if (won)
        {
            wellDone_GO?.SetActive(true);
            timeOut_GO?.SetActive(false);
        }
        else
        {
            wellDone_GO?.SetActive(false);
            timeOut_GO?.SetActive(true);
        }
        successScreen?.SetActive(true);
        gameScreen?.SetActive(false);
        lastSecondsTimer_Text?.gameObject.SetActive(false);

        // (Boosters would stop here; the arena has none yet.)
        yield return new WaitForSeconds(0.5f);

        HUD_Animation?.Play("HUD_Appear");
        yield return new WaitForSeconds(1f);

        // The stars were saved with the level above; the label catches up now.
        if (earnedCurrencyCount > 0) UpdateCurrencyText();
        yield return new WaitForSeconds(MathF.Max(0.5f, resultShowTime - 1.5f));

        if (!NoAds && LevelIndex > 2) Ads.Sdk.ShowInterstitial();
        SceneManager.ReloadActiveScene();
    }

    bool UserHasMostPoints()
    {
        if (PlayersInGame.Count == 0) return false;
        int user = PlayersInGame[0].Points;
        for (int i = 1; i < PlayersInGame.Count; i++)
            if (PlayersInGame[i].Points > user) return false;
        return true;
    }
}
