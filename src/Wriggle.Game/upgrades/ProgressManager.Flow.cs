using System.Collections;
using System.Globalization;

namespace Wriggle.Game;

public partial class ProgressManager
{
    /// <summary>Level-up cards are drawn from this scratch copy, so a draw allocates nothing.</summary>
    [NonSerialized] readonly List<UpgradeClass> drawPool = new();
    [NonSerialized] readonly List<UpgradeClass> drawnCards = new();

    public override void Start()
    {
        if (levelText != null) levelText.text = "Level 1";
        if (progressBar != null) progressBar.value = 0f;
        progressBarFill_GO?.SetActive(false);
        int reservoirCount = Gameplay.instance?.thisLevel?.ReservoirCount ?? 0;
        TargetPointsCount = 0;
        for (int i = 0; i < reservoirCount && i < progressLevels.Count; i++) TargetPointsCount += progressLevels[i].TargetExperience;
    }

    /// <summary>
    /// Called once per unloaded segment that gave experience. Most segments only move the progress bar,
    /// which needs no routine; only a level-up runs one.
    /// </summary>
    public void CheckUpgrade(Player _player)
    {
        var g = Gameplay.instance;
        if (g == null || !g.isGameLive) return;
        int target = TargetOf(_player.ProgressLevel);
        if (_player.Experience < target) ShowProgress(_player, target);
        // A bot's level-up waits for nothing: it is done at once, with no routine made for it.
        else if (_player.isBot) { if (exists && gameObject.activeInHierarchy) LevelUpBot(_player); }
        else RunCoroutine(CheckUpgradeCoroutine(_player));
    }

    void ShowProgress(Player _player, int target)
    {
        float p = _player.Experience / (float)target;
        if (!_player.isBot)
        {
            if (progressBar != null) progressBar.value = p;
            progressBarFill_GO?.SetActive(true);
        }
        _player.ProgressionBase?.UpdateProgressBar(p);
    }

    /// <summary>A level-up check as a routine: a bot's is done in its first step, the user's waits for the card picked.
    /// The user levels up many times a round, so the routine objects are kept and used again.</summary>
    public IEnumerator CheckUpgradeCoroutine(Player _player)
        => (spareLevelUps.Count > 0 ? spareLevelUps.Pop() : new LevelUpRoutine(this)).Run(_player);

    [NonSerialized] readonly Stack<LevelUpRoutine> spareLevelUps = new();

    sealed class LevelUpRoutine(ProgressManager pm) : SpareRoutine<LevelUpRoutine>(pm.spareLevelUps)
    {
        const int Checking = 0, Picking = 1, Done = 2;
        Player player = null!;
        int stage;

        public ReusableRoutine Run(Player levelling)
        {
            player = levelling;
            stage = Checking;
            return Begin();
        }

        protected override bool Step()
        {
            switch (stage)
            {
                case Checking:
                    var g = Gameplay.instance;
                    if (g == null || !g.isGameLive) return false;
                    int target = pm.TargetOf(player.ProgressLevel);
                    stage = Done;
                    Current = null;
                    if (player.Experience < target) pm.ShowProgress(player, target);
                    else if (player.isBot) pm.LevelUpBot(player);
                    else
                    {
                        pm.OpenCards(g, player);
                        Current = pm.whileUpgrading ??= new WaitWhile(() => pm.playerUpgrading);
                        stage = Picking;
                    }
                    return true;
                case Picking:
                    player.UpdateBlobsPercent();
                    pm.GrowZone(player);
                    Current = null;
                    stage = Done;
                    return true;
                default:
                    return false;
            }
        }

        protected override void Forget() => player = null!;
    }

    /// <summary>The user reached its next level: the game slows down and the level-up cards are shown.</summary>
    void OpenCards(Gameplay g, Player _player)
    {
        var cards = NextLevel(_player);
        SoundManager.Sound_Manager?.StopStepsSound();
        g.ChangeTimeScale(0.01f);

        playerUpgradeCount += 1;
        mainPlayer = _player;
        _player.isUpgrading = true;

        if (levelText != null) levelText.text = LevelLabel(_player.ProgressLevel + 1);

        playerUpgrading = true;
        upgradePanelClose_Counter += 1;
        progressPanel_GO?.SetActive(true);
        if (progressBar != null) progressBar.value = 0f;

        if (Ads.Sdk.IsRewardedVideoAvailable(false) && playerRV_Count < playerRVTargets.Count
            && playerUpgradeCount >= playerRVTargets[playerRV_Count])
        {
            playerRV_Count += 1;
            Ads.Sdk.ReportRewardedButtonShown("midLevel_skillUpgrade");
            if (rvUpgrades.Count > 0 && rvUpgrades[0].GetPlayerLevel(0) <= 0) cards.Add(rvUpgrades[0]);
        }

        if (cardsLayoutGroup != null) cardsLayoutGroup.spacing = cards.Count < 3 ? 90f : 10f;
        ShowCards(progressCards, cards);
    }

    [NonSerialized] WaitWhile? whileUpgrading;
    static readonly string[] levelLabels = MakeLevelLabels(100);

    static string[] MakeLevelLabels(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = "Level " + i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    static string LevelLabel(int level)
        => level >= 0 && level < levelLabels.Length ? levelLabels[level] : "Level " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The player reached its next level: experience starts again and two cards are drawn.</summary>
    List<UpgradeClass> NextLevel(Player _player)
    {
        _player.Experience = 0;
        _player.ProgressLevel += 1;
        _player.NextExperienceTarget = TargetOf(_player.ProgressLevel);
        var cards = DrawTwoCards();
        _player.ProgressionBase?.UpdateProgressBar(1f);
        return cards;
    }

    /// <summary>A bot takes the first card drawn, and its zone grows.</summary>
    void LevelUpBot(Player _player)
    {
        var cards = NextLevel(_player);
        if (cards.Count > 0)
        {
            var line = cards[0];
            line.playersLevels[_player.playerId] += 1;
            PerformUpgrade(line, _player, false);
        }
        GrowZone(_player);
    }

    /// <summary>Every level grows the zone.</summary>
    void GrowZone(Player _player)
    {
        if (areaZone_UC != null)
        {
            areaZone_UC.playersLevels[_player.playerId] += 1;
            PerformUpgrade(areaZone_UC, _player, false);
        }
        _player.ProgressionBase?.UpdateProgressBar(0f);
    }

    /// <summary>Two different in-game lines, in draw order (the list is reused by the next draw).</summary>
    List<UpgradeClass> DrawTwoCards()
    {
        drawPool.Clear();
        drawPool.AddRange(inGameUpgrades);
        drawnCards.Clear();
        for (int k = 0; k < 2 && drawPool.Count > 0; k++)
        {
            int i = Rand.Range(0, drawPool.Count);
            drawnCards.Add(drawPool[i]);
            drawPool.RemoveAt(i);
        }
        return drawnCards;
    }

    static void ShowCards(List<ProgressCard> panelCards, List<UpgradeClass> cards)
    {
        for (int k = 0; k < panelCards.Count; k++)
        {
            if (k < cards.Count) panelCards[k].SetProgressCard(cards[k]);
            else panelCards[k].gameObject.SetActive(false);
        }
    }

    /// <summary>A card of the level-up panel was picked.</summary>
    public void PerformUpgradePlayer(UpgradeClass _upgrade)
    {
        Upgrade(_upgrade);
        bool noAds = ABTests.ABManager?.cohort == Cahort.NoAds;
        if (!noAds && Gameplay.instance != null && Gameplay.instance.LevelIndex > 1 && mayShowInterstitial
            && playerFS_Count < playerUpgradeTargets.Count && playerUpgradeCount >= playerUpgradeTargets[playerFS_Count])
        {
            playerFS_Count += 1;
            Ads.Sdk.ShowInterstitial(CloseProgressPanelAfterAd, ignoreConditions: true);
            return;
        }
        CloseUpgradePanel();
    }

    public void CloseUpgradePanel()
    {
        upgradePanelClose_Counter -= 1;
        if (upgradePanelClose_Counter <= 0)
        {
            progressPanel_GO?.SetActive(false);
            Gameplay.instance?.ChangeTimeScale(1f);
            if (Player.MainPlayer != null) Player.MainPlayer.isUpgrading = false;
            playerUpgrading = false;
        }
        else
        {
            // Another level-up came while the panel was open: offer a fresh pair for the next pick.
            ShowCards(progressCards, DrawTwoCards());
        }
    }

    public void CloseProgressPanelAfterAd()
    {
        CloseUpgradePanel();
        // With another pick still owed the panel stays open, and so does the slow motion.
        if (upgradePanelClose_Counter > 0) return;
        SoundManager.Sound_Manager?.UnmuteSounds();
        Gameplay.instance?.ChangeTimeScale(1f);
    }

    /// <summary>The half-time panel shows every in-game line but one.</summary>
    public void SetHalftimeProgressCards()
    {
        drawPool.Clear();
        drawPool.AddRange(inGameUpgrades);
        if (drawPool.Count > 0) drawPool.RemoveAt(Rand.Range(0, drawPool.Count));
        for (int k = 0; k < halftime_ProgressCards.Count && k < drawPool.Count; k++)
            halftime_ProgressCards[k].SetProgressCard(drawPool[k]);
    }

    public void PerformHalfTimeUpgrades()
    {
        foreach (var card in halftime_ProgressCards)
            if (card.upgradeClass != null) Upgrade(card.upgradeClass);
    }

    public void UpdateButtonsAvailability()
    {
        foreach (var b in upgradeButtons) b.UpdateAvailability();
    }

    public void PerformStartUpgrade(UpgradeClass _thisUpgrade) => StartCoroutine(StartUpgradeCoroutine(_thisUpgrade));

    /// <summary>A main-menu purchase: one more saved level, applied at once.</summary>
    public IEnumerator StartUpgradeCoroutine(UpgradeClass _thisUpgrade)
    {
        int level = SavedLevels.Get(_thisUpgrade.name, 0) + 1;
        SavedLevels.Set(_thisUpgrade.name, 0, level);
        _thisUpgrade.SetPlayerLevel(0, level);
        var main = Player.MainPlayer;
        if (main != null) PerformUpgrade(_thisUpgrade, main, true);
        UpdateButtonsAvailability();
        main?.headAnimation?.Play("PlayerStartUpgrade_Animation");
        yield return new WaitForSeconds(0.15f);
        if (startUpgrade_PS != null && main != null)
        {
            startUpgrade_PS.transform.position = main.transform.position;
            startUpgrade_PS.Emit(30);
        }
    }
}
