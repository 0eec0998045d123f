using System.Collections;
using System.Globalization;

namespace Wriggle.Game;

public partial class Gameplay
{
    /// <summary>Placement name of the star offer's rewarded-video button in the reports.</summary>
    public const string StarsBonusPlacement = "endLevel_starsBonus";
    /// <summary>At most this many stars fly; more stars are worth more each.</summary>
    public const int MaxFlyingStars = 46;
    /// <summary>At least this many stars fly, even for a small reward (they are then worth nothing until the last).</summary>
    public const int MinFlyingStars = 10;

    /// <summary>The offer's controls: the multiplier slider, "GET X" and "No thanks".</summary>
    public GameObject? starsOffer_GO;
    public SliderMultiplier? sliderMultiplier;
    public Button? offerWatch_Button;
    public Button? offerDecline_Button;
    public Button? fail_RestartButton;
    /// <summary>Names the snake that took the round on the fail screen.</summary>
    public Text? failWinner_Text;

    [NonSerialized] bool roundWon;
    /// <summary>The round's level advance and payout are on disk (once a round, whichever way it ends).</summary>
    [NonSerialized] bool roundResultSaved;
    /// <summary>The round was left during its finish (<see cref="KeepFinishedRound"/>): the sequence stops where it is.</summary>
    [NonSerialized] bool roundLeft;

    /// <summary>
    /// The level advance of a won round and its payout go to disk in one write: a kill at any moment
    /// keeps both or neither (before, the level was saved first and the stars a second or more later).
    /// </summary>
    void SaveRoundResult(int stars)
    {
        if (roundResultSaved) return;
        roundResultSaved = true;
        using var batch = Prefs.Batch();
        if (roundWon) AdvanceLevelAfterWin();
        if (stars > 0) AddCurrency(stars);
    }

    /// <summary>
    /// The game or the round is being left (Quit, the window closed, the run's end) while the finish
    /// is under way and nothing is paid yet: the round keeps what it won. The plain reward is taken as
    /// "No thanks" would take it (a video still playing counts as not watched; one watched to the end
    /// counts) and saved with the level advance in one write. Nothing to do outside a finish, after the
    /// payout or in a round given up.
    /// </summary>
    public void KeepFinishedRound()
    {
        if (!GameFinished || losing || roundResultSaved) return;
        bool watched = OfferOpen && mayGetReward && !adsCalled;
        int stars = watched ? earnedCurrencyCount : PlayerLeaderboardElement?.EarnedCurrencyCount ?? 0;
        if (!watched) rewardMultiplier = 1;
        earnedCurrencyCount = stars;
        // The offer is over: a video answering later pays nothing more, and the finish pays nothing again.
        roundLeft = true;
        mayGetReward = true;
        OfferOpen = false;
        starsOffer_GO?.SetActive(false);
        SaveRoundResult(stars);
        if (stars > 0) GameEntry.RecordPayout(this, stars, rewardMultiplier, CurrencyAmount);
        Log.Info($"Leaving during the finish: level {(roundWon ? "advanced" : "kept")}, stars paid: {stars}, saved total {CurrencyAmount}");
    }

    /// <summary>The round has ended (clock out) or is being given up: nothing may open over it or make it live again.</summary>
    public bool RoundOver => GameFinished || losing;

    /// <summary>Panels a routine opened during play close when the round ends; what they owed is paid.</summary>
    void ClosePanelsForRoundEnd()
    {
        kill_Tutorial_GO?.SetActive(false);
        ProgressManager.Progress_Manager?.CloseCardsAtRoundEnd();
        BonusChestScript.live?.CloseAtRoundEnd();
    }

    /// <summary>The user may press "GET X" or "No thanks" now.</summary>
    public bool OfferOpen { get; private set; }
    /// <summary>Stars that reached the counter this round (the last one carries the saved total).</summary>
    public int StarsLanded { get; private set; }

    /// <summary>
    /// The end of a round: everyone stops, the final board decides whether the user won, the big star
    /// shows the place's stars with the video offer, the payout is saved, the stars fly into the counter,
    /// an interstitial may show and the scene reloads. Each numbered step runs in one resumption.
    /// </summary>
    public IEnumerator FinishCoroutine()
    {
        // A round being given up ends through the lose sequence only.
        if (GameFinished || losing) yield break;
        // 1. Stop, rank, report, captions.
        isGameLive = false;
        GameFinished = true;
        ClosePanelsForRoundEnd();
        ChangeTimeScale(1);
        SoundManager.Sound_Manager?.StopStepsSound();
        foreach (var p in PlayersInGame) p.FinishGame();

        bool won = leaderboardFinishManager != null
            ? leaderboardFinishManager.SetLeaderboard(PlayersInGame)
            : UserHasMostPoints();
        var user = Wriggle.Game.Player.MainPlayer;
        int userPoints = user?.Points ?? 0;
        Ads.Sdk.ReportRoundFinished(won, userPoints, LevelIndex.ToString(CultureInfo.InvariantCulture));
        GameEntry.RecordRound(this, won);

        roundWon = won;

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
        BustersManager.Busters_Manager?.StopBusters();
        gameScreen?.SetActive(false);
        lastSecondsTimer_Text?.gameObject.SetActive(false);
        // The flask fills with the points left in the user's base; it runs beside the payout, never holding it up.
        LiquidFinishScript.LiquidFinish_Script?.StartFill(userPoints);
        yield return new WaitForSeconds(0.5f);

        // 2.
        HUD_Animation?.Play("HUD_Appear");
        yield return new WaitForSeconds(1f);

        // 3. The big star, with the offer when a video can be had.
        if (roundLeft) yield break;
        earnedCurrencyCount = PlayerLeaderboardElement?.EarnedCurrencyCount ?? 0;
        if (earnedCurrencyCount == 0)
        {
            SaveRoundResult(0);
            yield return new WaitForSeconds(0.5f);
        }
        else
        {
            finalStarParent_GO?.SetActive(true);
            starsMayFlightToTarget = false;
            ShuffleList(flyingStarsTargets);
            SetFinalStarText(earnedCurrencyCount);
            rewardMultiplier = 1;
            if (Ads.Sdk.IsRewardedVideoAvailable(false))
            {
                Ads.Sdk.ReportRewardedButtonShown(StarsBonusPlacement);
                finalStar_Animation?.Play("FinalStar_Appear");
                leaderboard_Animation?.Play("Leaderboard_Disappear");
                mayGetReward = false;
                OfferOpen = true;
                starsOffer_GO?.SetActive(true);

                // 4. The offer: the star shows what the slider would give, until the user decides.
                while (!mayGetReward)
                {
                    if (!adsCalled)
                    {
                        SetFinalStarText(earnedCurrencyCount * StarsMultiplier);
                        rewardMultiplier = StarsMultiplier;
                        // After a video the network needs a while for the next: until then "GET X" rests.
                        if (offerWatch_Button != null) offerWatch_Button.interactable = Ads.Sdk.IsRewardedVideoAvailable(false);
                    }
                    yield return null;
                }
                if (roundLeft) yield break;
                OfferOpen = false;
                starsOffer_GO?.SetActive(false);
                finalStar_Animation?.Play("FinalStar_Scale");
            }
            else
            {
                finalStar_Animation?.Play("FinalStar_Joined");
            }

            // 5. Payout, saved before a single star flies: leaving now loses nothing.
            SaveRoundResult(earnedCurrencyCount);
            var (starCount, starValue) = FlyingStarsFor(earnedCurrencyCount);
            GameEntry.RecordPayout(this, earnedCurrencyCount, rewardMultiplier, CurrencyAmount);
            Log.Info($"Stars paid: {earnedCurrencyCount}, saved total {CurrencyAmount}; {starCount} stars flying");

            // 6.
            while (finalStar_Animation != null && finalStar_Animation.isPlaying) yield return null;
            flyingStarsGlow_GO?.SetActive(true);
            finalStar_GO?.SetActive(false);
            finalStar_Text?.gameObject.SetActive(false);
            StarsLanded = 0;
            flyingStarsGap = StarGapFor(starCount, flyingStars_Stagger, flyingStars_StaggerSpread);
            for (int i = 0; i < starCount; i++) StartCoroutine(FlyingStarCoroutine(i, starValue, i == starCount - 1));
            yield return new WaitForSeconds(flyingStarsToTarget_Delay);

            // 7. The stars leave one after another; the wait grows by the time the last one waits for its turn.
            starsMayFlightToTarget = true;
            yield return new WaitForSeconds(0.5f);
            yield return new WaitForSeconds(0.5f + (starCount - 1) * flyingStarsGap);
        }

        // 8.
        if (!NoAds && LevelIndex > 2) Ads.Sdk.ShowInterstitial();
        SceneManager.ReloadActiveScene();
    }

    /// <summary>How many stars fly for a reward and what each adds to the counter (the last one sets the saved total).</summary>
    public static (int count, int value) FlyingStarsFor(int earned)
    {
        int count = Math.Min(earned, MaxFlyingStars);
        if (count <= MinFlyingStars) count = MinFlyingStars;
        return (count, earned / count);
    }

    /// <summary>
    /// Seconds between two stars leaving for the counter: all at once, they would land in one frame and
    /// the counter would skip straight to the total. The whole stream stays within the spread.
    /// </summary>
    public static float StarGapFor(int starCount, float stagger, float spread) =>
        starCount <= 1 ? 0 : Math.Min(stagger, spread / (starCount - 1));

    [NonSerialized] int finalStarShown = int.MinValue;

    /// <summary>The offer writes the star's count every frame: a new text only when the count changes.</summary>
    void SetFinalStarText(int stars)
    {
        if (finalStar_Text == null || (stars == finalStarShown && finalStar_Text.text.Length > 0)) return;
        finalStarShown = stars;
        finalStar_Text.text = stars.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>One star of the payout: out to its scatter place, then, once released, into the counter.</summary>
    public IEnumerator FlyingStarCoroutine(int index, int starValue, bool isLast)
    {
        if (flyingStars_Parent == null || index >= flyingStars_Parent.childCount || index >= flyingStarsTargets.Count)
        {
            // No star to show: the counter still has to end on the saved total.
            if (isLast) LandLastStar();
            yield break;
        }
        // 1. Start in the middle (targets drawn in to half), scatter to the full target.
        var star = flyingStars_Parent.GetChild(index);
        star.gameObject.SetActive(true);
        var target = flyingStarsTargets[index];
        var parent = flyingStarsTargets_Parent;
        if (parent != null) parent.localScale = new Vector3(0.5f);
        var start = UiPoints.PositionOf(target);
        UiPoints.Place(star, start);
        var startScale = star.localScale;
        if (parent != null) parent.localScale = Vector3.One;
        var scatter = UiPoints.PositionOf(target);
        var targetScale = 1.1f * Vector3.One;
        float ratio = 0;

        // 2. Scatter.
        do
        {
            ratio += flyingStars_Speed * Time.deltaTime;
            float e = Maths.Clamp01(flyingStars_Curve.Evaluate(ratio));
            UiPoints.Place(star, start + (scatter - start) * e);
            star.localScale = startScale + (targetScale - startScale) * Maths.Clamp01(ratio);
            yield return null;
        } while (ratio < 1);

        // 3. Then wait for this star's turn: the higher the index, the later, so the last star lands last.
        while (!starsMayFlightToTarget) yield return null;
        for (float waited = 0, turn = index * flyingStarsGap; waited < turn; waited += Time.deltaTime) yield return null;

        // 4. Into the counter.
        start = UiPoints.PositionOf(star);
        startScale = star.localScale;
        targetScale = 1.2f * Vector3.One;
        ratio = 0;
        do
        {
            ratio += flyingStarsToTarget_Speed * Time.deltaTime;
            float c = Maths.Clamp01(ratio);
            var end = HUD_Star != null ? UiPoints.PositionOf(HUD_Star) : start;
            UiPoints.Place(star, start + (end - start) * c);
            star.localScale = startScale + (targetScale - startScale) * c;
            yield return null;
        } while (ratio < 1);

        // 5.
        star.gameObject.SetActive(false);
        if (isLast) LandLastStar();
        else
        {
            textCurrencyAmount += starValue;
            StarsLanded++;
            if (currency_Text != null) currency_Text.text = textCurrencyAmount.ToString(CultureInfo.InvariantCulture);
        }
    }

    void LandLastStar()
    {
        StarsLanded++;
        textCurrencyAmount = CurrencyAmount;
        if (currency_Text != null) currency_Text.text = textCurrencyAmount.ToString(CultureInfo.InvariantCulture);
        Log.Info($"Stars landed: counter at {textCurrencyAmount}");
    }

    // ------------------------------------------------------------------ the offer

    /// <summary>"GET X": asks for a rewarded video; watched to the end, it multiplies the reward by the locked multiplier.</summary>
    public void OnMutliplierButton()
    {
        // Only while the offer is open: a press after the decision must not multiply a paid reward.
        if (!OfferOpen) return;
        video.Show(() =>
        {
            if (!OfferOpen || mayGetReward) return;
            mayGetReward = true;
            earnedCurrencyCount *= rewardMultiplier;
        });
    }

    /// <summary>"No thanks": the plain reward.</summary>
    public void NoThanks()
    {
        // Ignored while a video is pending: its answer decides.
        if (adsCalled || !OfferOpen) return;
        SetFinalStarText(earnedCurrencyCount);
        rewardMultiplier = 1;
        mayGetReward = true;
    }

    // ------------------------------------------------------------------ the lose sequence

    /// <summary>
    /// The user gives the round up: the leader of the live board takes it. When the user leads, the
    /// best placed rival does: a round given up is never won by the one who gave it up.
    /// </summary>
    public void GiveUp()
    {
        if (GameFinished || losing) return;
        // A pause menu may have stopped time; the sequence runs on game time.
        ChangeTimeScale(1);
        Player? winner = null;
        if (LeaderboardManager != null)
            foreach (var row in LeaderboardManager.leaderBoardElements)
                if (row.ThisPlayer is { isBot: true } bot) { winner = bot; break; }
        if (winner == null)
            for (int i = 0; i < PlayersInGame.Count && winner == null; i++)
                if (PlayersInGame[i].isBot) winner = PlayersInGame[i];
        if (winner != null) Lose(winner.transform);
    }

    [NonSerialized] bool losing;

    public void Lose(Transform botTr)
    {
        if (GameFinished || losing) return;
        losing = true;
        ClosePanelsForRoundEnd();
        StartCoroutine(LoseCoroutine(botTr));
    }

    /// <summary>The camera flies over the winner, play stops, and the fail screen waits for a restart.</summary>
    public IEnumerator LoseCoroutine(Transform botTr)
    {
        // 1.
        if (lose_CP != null)
        {
            var at = botTr.position + new Vector3(0, 26, -26);
            lose_CP.transform.SetPositionAndRotation(at, Maths.LookRotation(botTr.position - at));
            var director = CameraScript.Camera_Script;
            if (director != null)
            {
                lose_CP.TransitionTime = Vector3.Distance(director.transform.position, at) * 0.02f;
                if (Follower.follower != null) Follower.follower.followTo = director.transform;
                director.SetCamera_ByTime(lose_CP);
            }
        }
        yield return WaitForEndOfFrame.Instance;

        // 2.
        BustersManager.Busters_Manager?.StopBusters();
        isGameLive = false;
        // Given up under the kill tutorial: the panel goes and the round's own pace comes back.
        if (KillTutorialOpen)
        {
            kill_Tutorial_GO!.SetActive(false);
            ChangeTimeScale(1);
        }
        GameFinished = true;
        foreach (var p in PlayersInGame)
            if (p.rb != null) p.rb.isKinematic = true;
        GameEntry.RecordRound(this, false);
        yield return new WaitForSeconds(0.25f);

        // 3.
        gameScreen?.SetActive(false);
        lastSecondsTimer_Text?.gameObject.SetActive(false);
        if (failWinner_Text != null)
            failWinner_Text.text = botTr.GetComponent<Player>() is { } winner ? FailWinnerCaption(winner) : "";
        failScreen?.SetActive(true);
        Log.Info("lose");
    }

    /// <summary>Who the lost round went to; with no points anywhere nobody took it.</summary>
    public static string FailWinnerCaption(Player best) => best.Points > 0 ? best.PlayerNickname + " takes the round" : "Nobody scored this round";

    bool UserHasMostPoints()
    {
        if (PlayersInGame.Count == 0) return false;
        int user = PlayersInGame[0].Points;
        for (int i = 1; i < PlayersInGame.Count; i++)
            if (PlayersInGame[i].Points > user) return false;
        return true;
    }
}
