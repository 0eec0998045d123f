using System.Collections;
using System.Globalization;

namespace Wriggle.Game;

public partial class Gameplay
{
    /// <summary>True when the scene was opened without the boot scene and is on its way back there.</summary>
    [NonSerialized] bool returningToBoot;
    [NonSerialized] WaitForSeconds? halfSecond;

    // ------------------------------------------------------------------ saved values

    /// <summary>A saved level number beyond this is damage, not play: it reads as this.</summary>
    public const int MaxLevelIndex = 1_000_000;
    /// <summary>The name field holds this many characters; a longer saved name is cut.</summary>
    public const int PlayerNameLimit = 14;

    /// <summary>The saved level number, 1-based; readable before the match controller exists (bots are peaceful on level 1).</summary>
    public static int SavedLevelIndex => Math.Clamp(SavedKeys.LevelIndex.Read(1), 1, MaxLevelIndex);

    // Values read from the file are clamped, so a hand-edited or damaged save cannot reach the game
    // out of range; additions saturate instead of wrapping.
    public int LevelIndex
    {
        get => SavedLevelIndex;
        set => SavedKeys.LevelIndex.Write(Math.Clamp(value, 1, MaxLevelIndex));
    }

    public int CycledLevelIndex
    {
        get => Math.Max(0, SavedKeys.CycledLevelIndex.Read(0));
        set
        {
            SavedKeys.CycledLevelIndex.Write(Math.Max(0, value));
            if (debug_Level_Text != null)
                debug_Level_Text.text = SavedKeys.CycledLevelIndex.Read(0).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The kill tutorial has opened once for this player; it never opens again.</summary>
    public bool KillTutorialShown
    {
        get => SavedKeys.KillTutorialShown.Read(false);
        set => SavedKeys.KillTutorialShown.Write(value);
    }

    /// <summary>
    /// Level and template belong together: a save whose level could not be read loses its template too
    /// (level 1 plays the first), and one whose template could not be read gets the template its level
    /// is reached with.
    /// </summary>
    void KeepLevelAndCycleAgreeing()
    {
        var dropped = Prefs.Store.droppedKeys;
        if (dropped.Count == 0) return;
        if (dropped.Contains(SavedKeys.LevelIndex.key))
        {
            if (SavedKeys.CycledLevelIndex.IsSaved) Prefs.DeleteKey(SavedKeys.CycledLevelIndex.key);
        }
        else if (dropped.Contains(SavedKeys.CycledLevelIndex.key) && SavedKeys.LevelIndex.IsSaved && levels.Count > 0)
            SavedKeys.CycledLevelIndex.Write(CycleOfLevel(LevelIndex, levels.Count));
    }

    /// <summary>The template a level number is played on when every round before it was won (templates 0 and 1 once, then 2 on in a loop).</summary>
    public static int CycleOfLevel(int level, int templates)
    {
        int i = Math.Max(0, level - 1);
        if (i < templates) return i;
        return templates <= 2 ? templates - 1 : 2 + (i - 2) % (templates - 2);
    }

    public int CurrencyAmount
    {
        get => Math.Max(0, SavedKeys.CurrencyAmount.Read(0));
        set => SavedKeys.CurrencyAmount.Write(Math.Max(0, value));
    }

    /// <summary>Adds stars (or takes them, with a negative amount) without passing the int limits.</summary>
    public void AddCurrency(int amount) => CurrencyAmount = SaturatingAdd(CurrencyAmount, amount);

    /// <summary>
    /// The sum is made in long, where two ints cannot overflow, and only then clamped: int.MaxValue
    /// plus 1 stays int.MaxValue.
    /// </summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public string PlayerName
    {
        get => CleanName(SavedKeys.PlayerName.Read("Blob"));
        set => SavedKeys.PlayerName.Write(CleanName(value));
    }

    /// <summary>A name as the field would hold it: trimmed, at most <see cref="PlayerNameLimit"/> characters, never empty.</summary>
    public static string CleanName(string? name)
    {
        var s = (name ?? "").Trim();
        if (s.Length > PlayerNameLimit)
        {
            // With the first half of a surrogate pair at index 13, the cut moves from 14 to 13 and
            // drops the whole character. The second trim removes a space the cut may have left at
            // the end.
            int cut = PlayerNameLimit;
            // Never keep half of a character made of two.
            if (char.IsHighSurrogate(s[cut - 1])) cut--;
            s = s[..cut].TrimEnd();
        }
        return s.Length == 0 ? "Blob" : s;
    }

    /// <summary>
    /// Without an ABManager this is false, so ads are shown.
    /// </summary>
    static bool NoAds => ABTests.ABManager != null && ABTests.ABManager.cohort == Cahort.NoAds;

    // ------------------------------------------------------------------ creation

    public override void Awake()
    {
        // A holder left over from another world (or destroyed) is no holder.
        var ab = ABTests.ABManager;
        if (ab == null || !ab.exists || ab.gameObject.World != gameObject.World)
        {
            returningToBoot = true;
            SceneManager.LoadScene(0);
            return;
        }
        instance = this;
        KeepLevelAndCycleAgreeing();
        isGameLive = false;
        cameraScript?.Initialize();
        Time.targetFrameRate = 60;

        if (mainMenu_PlayerName != null)
        {
            mainMenu_PlayerName.text = PlayerName;
            if (mainMenu_PlayerName.textComponent != null) mainMenu_PlayerName.textComponent.text = PlayerName;
        }

        ApplyScreenShape(Screen.width, Screen.height);

        if (LevelIndex == 1)
        {
            upgradeButtonsParent_GO?.SetActive(false);
            if (tapToStart_RT != null) tapToStart_RT.anchoredPosition = new Vector2(0, 650);
        }
        else
        {
            upgradeButtonsParent_GO?.SetActive(true);
            if (tapToStart_RT != null) tapToStart_RT.anchoredPosition = new Vector2(0, 1000);
        }

        HUD_Animation?.Play("HUD_Appear");
        if (debug_Level_Text != null) debug_Level_Text.text = CycledLevelIndex.ToString(CultureInfo.InvariantCulture);

        LoadLevel();
        if (thisLevel != null)
            foreach (var go in thisLevel.EnvironmentObjects_ParentGOs) go.SetActive(false);
        showKillTutor = KillTutorialDue();

        mainMenuScreen?.SetActive(true);
        gameScreen?.SetActive(false);
        killPopup_Animation?.gameObject.SetActive(false);

        UpdateCurrencyText();
        ChangeTimeScale(1);
        StartCoroutine(CheckForRewardedVideos());
    }

    /// <summary>Short, wide screens fit the UI by height; tall ones by width; the menu's blend only down to
    /// the reference shape, so a window taller than that still shows the whole menu across.</summary>
    public void ApplyScreenShape(int width, int height)
    {
        bool wide = width > 0 && height / (float)width < 1.5f;
        bool taller = width > 0 && height / (float)width > 1920f / 1080f + 0.001f;
        if (gameCanvasScaler != null) gameCanvasScaler.matchWidthOrHeight = wide ? 1f : 0f;
        if (menuCanvasScaler != null) menuCanvasScaler.matchWidthOrHeight = wide ? 1f : taller ? 0f : 0.75f;
        // Short windows scale the round's screen up rather than letting its captions shrink below reading
        // size, as far as its clock, board and hint still fit from top to bottom. (The menu already fits
        // by height there, and any bigger would put TAP TO START over the snake.)
        if (gameCanvasScaler != null) gameCanvasScaler.minScale = ReadableScale(gameCanvasScaler, width, height, GameScreenStack);
        // The menu's upgrade buttons have room to grow sideways on a wide window: up to twice their size,
        // lower down, until their smallest caption ("LEVEL") reads at 14 px.
        if (upgradeButtonsParent_GO?.transform is RectTransform upgrades && menuCanvasScaler != null)
        {
            float menuScale = menuCanvasScaler.ScaleFactor(width, height);
            float k = wide && menuScale > 0f ? Math.Clamp(ReadableCaptionPixels / (UpgradeButtonSmallestCaption * menuScale), 1f, 2f) : 1f;
            upgrades.localScale = new Vector3(k, k, 1f);
            upgrades.anchoredPosition = new Vector2(0, MathF.Max(30f, UpgradeButtonsBottom - 160f * (k - 1f)));
        }
    }

    /// <summary>The upgrade buttons' row: its bottom edge in menu units, and its smallest caption's size.</summary>
    public const float UpgradeButtonsBottom = 190f, UpgradeButtonSmallestCaption = 26f;

    /// <summary>The smallest height of a caption on screen, in pixels.</summary>
    public const float ReadableCaptionPixels = 14f;
    /// <summary>Canvas units the round's screen needs from top to bottom: the clock, the board and the hint.</summary>
    public const float GameScreenStack = 1300f;

    /// <summary>The scale at which the canvas's smallest caption is <see cref="ReadableCaptionPixels"/> tall, at most what still fits.</summary>
    public static float ReadableScale(CanvasScaler scaler, int width, int height, float stack)
    {
        float smallest = float.MaxValue;
        foreach (var t in scaler.gameObject.GetComponentsInChildren<Text>(true))
            if (t.fontSize > 0f) smallest = MathF.Min(smallest, t.fontSize);
        if (smallest == float.MaxValue || width <= 0 || height <= 0) return 0f;
        return MathF.Min(ReadableCaptionPixels / smallest, MathF.Min(height / stack, width / scaler.referenceResolution.X));
    }

    public void LoadLevel()
    {
        if (mainMenu_LevelText != null) mainMenu_LevelText.text = "Level " + LevelIndex.ToString(CultureInfo.InvariantCulture);
        // With no templates thisLevel is not set here, which is why its users test it for null.
        if (levels.Count == 0) return;
        int cycled = CycledLevelIndex;
        if (cycled < 0 || cycled >= levels.Count)
        {
            // A saved index from a build with more templates: start the cycle again.
            cycled = 0;
            CycledLevelIndex = 0;
        }
        var template = levels[cycled];
        // The round plays on a clone placed beside the template, so the entry in levels stays as
        // it was for the next load.
        thisLevel = Instantiate(template, template.transform.parent);
        thisLevel.gameObject.SetActive(true);
        thisLevel.Initialize();
    }

    public void SetGameTimer(float seconds) => GameTimer = seconds;

    /// <summary>
    /// The kill tutorial is due on the first round at or past the level the templates mark for it, for a
    /// player who has not seen it (one who started further on, or skipped levels, still gets it once).
    /// </summary>
    public bool KillTutorialDue()
    {
        if (KillTutorialShown) return false;
        for (int i = 0; i < levels.Count; i++)
            if (levels[i].KillTutorial) return LevelIndex >= i + 1;
        return false;
    }

    // ------------------------------------------------------------------ before the first frame

    public override void Start()
    {
        if (returningToBoot) return;
        SoundManager.Sound_Manager?.UnmuteSounds();
        if (PlayersInGame.Count > 0) PlayersInGame[0].SetMateirals();

        int d = difficultyContainer.GetLevelDifficulty(LevelIndex);
        for (int i = 1; i < PlayersInGame.Count; i++)
        {
            var bot = PlayersInGame[i];
            // A segment costs at least one point, whatever a negative correction asks.
            bot.scoreforBlob = Math.Max(1, d + (thisLevel?.ScoreForBlobCorrection ?? 0));
            bot.SetMateirals();
        }

        var segmentPrices = new int[PlayersInGame.Count];
        for (int i = 0; i < segmentPrices.Length; i++) segmentPrices[i] = PlayersInGame[i].scoreforBlob;
        PoolManager.Pool_Manager?.SizeSegmentsFor(segmentPrices);
        PoolManager.Pool_Manager?.CreatePools(PlayersInGame.Count);
        ClockPanel?.SetActive(true);
        if (!NoAds) Ads.Sdk.ShowBanner();
        StartCoroutine(LateStart());
    }

    /// <summary>
    /// The object holding the clock text, hidden and shown as a whole; null when the text or its
    /// parent is missing.
    /// </summary>
    GameObject? ClockPanel => GameTimer_Text?.transform.parent?.gameObject;

    IEnumerator LateStart()
    {
        yield return WaitForEndOfFrame.Instance;
        foreach (var p in PlayersInGame) ProgressionBases.Add(p.ProgressionBase);
        InfluenceScript.Influence_Script?.Initialize(ProgressionBases);
        // The bots' shares of the user's levels are saved too: one write for all of them.
        using (Prefs.Batch())
            foreach (var p in PlayersInGame) p.InitializePlayer();
        if (tryAgainPending)
        {
            // TRY AGAIN means play again at once, not the menu first.
            tryAgainPending = false;
            yield return null;
            StartGame();
        }
    }

    /// <summary>Set by TRY AGAIN on the fail screen: the reloaded scene starts its round by itself.</summary>
    [RunState] static bool tryAgainPending;

    /// <summary>The fail screen's TRY AGAIN: the same level again, straight into the round.</summary>
    public void TryAgain()
    {
        tryAgainPending = true;
        RestartLevel();
    }

    public IEnumerator CheckForRewardedVideos()
    {
        halfSecond ??= new WaitForSeconds(0.5f);
        // Ends at the first check that finds the round live, up to half a second after the start.
        while (!isGameLive)
        {
            RewardedVideosAreReady = Ads.Sdk.IsRewardedVideoAvailable(true);
            ProgressManager.Progress_Manager?.UpdateButtonsAvailability();
            yield return halfSecond;
        }
    }

    // ------------------------------------------------------------------ the round

    public void StartGame()
    {
        // GameFinished is tested too: the end of a round clears isGameLive, which alone would let
        // a finished round start again.
        if (isGameLive || GameFinished) return;
        StartCoroutine(StartGameCoroutine());
    }

    public IEnumerator StartGameCoroutine()
    {
        LeaderboardManager?.SetLeaderboard(PlayersInGame);
        CommonTimer = 0;
        mainMenuScreen?.SetActive(false);
        gameScreen?.SetActive(true);
        HUD_Animation?.Play("HUD_Disappear");
        Ads.Sdk.ReportRoundStarted(LevelIndex.ToString(CultureInfo.InvariantCulture));
        Player?.StopEmotions();
        if (LevelIndex > 1) BustersManager.Busters_Manager?.StartBusters();
        isGameLive = true;
        if (PlayersInGame.Count > 0) PlayersInGame[0].StartGame();
        yield return null;
        yield return null;
        yield return new WaitWhile(() => CameraScript.Camera_Script != null && CameraScript.Camera_Script.CameraIsFlying);
        for (int i = 1; i < PlayersInGame.Count; i++) PlayersInGame[i].StartGame();
    }

    public override void Update()
    {
        if (returningToBoot) return;
        CommonTimer += Time.deltaTime;
        if (!isGameLive) return;

        // The coroutine clears showKillTutor, so the tutorial is started once, after the first
        // second.
        if (CommonTimer > 1 && showKillTutor) StartCoroutine(ShowKillTutorialCoroutine());

        for (int i = 0; i < PlayersInGame.Count; i++) PlayersInGame[i].UpdateCut();

        GameTimer -= Time.deltaTime;
        // Rounded up, so 9.3 seconds left shows 10 and 0 appears only when the time is really
        // over.
        int shown = (int)MathF.Ceiling(GameTimer);
        if (GameTimer_Text != null) GameTimer_Text.text = ClockText(shown);
        if (GameTimer <= gameTimer_TimeToRed)
        {
            ClockPanel?.SetActive(false);
            if (lastSecondsTimer_Text != null)
            {
                lastSecondsTimer_Text.gameObject.SetActive(true);
                lastSecondsTimer_Text.text = ClockText(shown);
            }
        }
        if (GameTimer <= 0) Finish();
    }

    // The clock shows whole seconds: the texts are made once, so the frame step allocates nothing.
    static string ClockText(int seconds) => NumberTexts.Of(seconds);

    /// <summary>
    /// FinishCoroutine returns at once when the round is finished or being lost, so a repeated call
    /// cannot pay out twice.
    /// </summary>
    public void Finish() => StartCoroutine(FinishCoroutine());

    public void ChangeTimeScale(float scale)
    {
        Time.timeScale = scale;
        // The physics step shrinks with the time scale, keeping the number of steps per real
        // second: at 0.1 the step is 0.002. Scales of 0.9 and below also mute the sounds.
        Time.fixedDeltaTime = 0.02f * scale;
        if (scale > 0.9f) SoundManager.Sound_Manager?.UnmuteSounds();
        else SoundManager.Sound_Manager?.MuteSounds();
    }

    public void StopAllPlayers()
    {
        foreach (var p in PlayersInGame) p.StopPlayer();
    }

    public void UpdateCurrencyText()
    {
        // The shown amount is a copy of the saved total; during the payout it lags behind while
        // the flying stars add to it.
        textCurrencyAmount = CurrencyAmount;
        if (currency_Text != null) currency_Text.text = textCurrencyAmount.ToString(CultureInfo.InvariantCulture);
    }

    // ------------------------------------------------------------------ half-time panel

    public void HalfTimeRV()
    {
        video.Show(() =>
        {
            ProgressManager.Progress_Manager?.PerformHalfTimeUpgrades();
            EndHalfTimePause();
        });
    }

    public void HalfTimeThanks()
    {
        if (NoAds) EndHalfTimePause();
        else Ads.Sdk.ShowInterstitial(EndHalfTimePause, ignoreConditions: true);
    }

    public void EndHalfTimePause()
    {
        ClockPanel?.SetActive(true);
        timeOutPanel_GO?.SetActive(false);
        SoundManager.Sound_Manager?.UnmuteSounds();
        StopAllPlayers();
        isGameLive = true;
    }

    // ------------------------------------------------------------------ level selection

    public void RestartLevel()
    {
        if (!NoAds) Ads.Sdk.ShowInterstitial();
        // Neither level index changes here, so the reload brings the same level back.
        SceneManager.ReloadActiveScene();
    }

    /// <summary>
    /// The template a player meets on <paramref name="level"/> after winning every round from level 1:
    /// each template once, then the loop from index 2 on (as <see cref="AdvanceLevelAfterWin"/> walks it).
    /// </summary>
    public static int CycledIndexFor(int level, int templates)
    {
        if (level <= templates) return Math.Max(0, level - 1);
        int loop = templates - 2;
        return loop <= 0 ? templates - 1 : 2 + (level - 1 - templates) % loop;
    }

    /// <summary>Saves <paramref name="level"/> and its template as the level to play next.</summary>
    public static void SetStartLevel(int level, int templates)
    {
        using var batch = Prefs.Batch();
        Prefs.SetInt("Level_Index", Math.Clamp(level, 1, MaxLevelIndex));
        Prefs.SetInt("Cycled_Level_Index", CycledIndexFor(level, templates));
    }

    /// <summary>A won round: the next template, looping over the templates from index 2 on.</summary>
    public void AdvanceLevelAfterWin()
    {
        using var batch = Prefs.Batch();
        LevelIndex = SaturatingAdd(LevelIndex, 1);
        CycledLevelIndex += 1;
        // With 10 templates, 9 becomes 10 and wraps to 2, so templates 0 and 1 are left out of
        // later cycles. LevelIndex keeps climbing.
        if (CycledLevelIndex >= levels.Count) CycledLevelIndex = 2;
    }

    public void NextLevelButton()
    {
        using var batch = Prefs.Batch();
        LevelIndex = SaturatingAdd(LevelIndex, 1);
        CycledLevelIndex += 1;
        if (CycledLevelIndex >= levels.Count) CycledLevelIndex = 0;
        // Ties the level number to the template, unlike a win: past the last template it goes back
        // to index 0 and level 1.
        LevelIndex = CycledLevelIndex + 1;
    }

    public void PreviousLevelButton()
    {
        using var batch = Prefs.Batch();
        LevelIndex = SaturatingAdd(LevelIndex, -1);
        CycledLevelIndex -= 1;
        // Stops at the first template instead of wrapping to the last one.
        if (CycledLevelIndex <= 0) CycledLevelIndex = 0;
        LevelIndex = CycledLevelIndex + 1;
    }

    /// <summary>Fisher–Yates from the end.</summary>
    public static void ShuffleList<T>(List<T> list)
    {
        // The first k items are still unshuffled; the picked one moves to k - 1 and is not touched
        // again. Lists of zero or one item are left as they are.
        for (int k = list.Count; k >= 2; k--)
        {
            int j = Rand.Range(0, k);
            (list[j], list[k - 1]) = (list[k - 1], list[j]);
        }
    }

    // ------------------------------------------------------------------ kill tutorial

    public IEnumerator ShowKillTutorialCoroutine()
    {
        // Asked for as the round ends (or after it): the round is not paused into a panel nobody needs.
        if (!isGameLive || RoundOver)
        {
            showKillTutor = false;
            yield break;
        }
        kill_Tutorial_GO?.SetActive(true);
        killTutorButton_GO?.SetActive(false);
        isGameLive = false;
        ChangeTimeScale(0.1f);
        TutorialFinger?.SetActive(false);
        showKillTutor = false;
        KillTutorialShown = true;
        yield return new WaitForSecondsRealtime(2f);
        killTutorButton_GO?.SetActive(true);
    }

    /// <summary>True while the kill tutorial covers the round.</summary>
    public bool KillTutorialOpen => kill_Tutorial_GO != null && kill_Tutorial_GO.activeSelf;

    public void HideKillTutorial()
    {
        if (!KillTutorialOpen) return;
        kill_Tutorial_GO?.SetActive(false);
        // A round that ended under the panel stays ended.
        if (RoundOver) return;
        isGameLive = true;
        ChangeTimeScale(1);
        TutorialFinger?.SetActive(true);
    }
}
