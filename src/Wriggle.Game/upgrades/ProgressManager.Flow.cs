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

    /// <summary>Called once per unloaded segment that gave experience.</summary>
    public void CheckUpgrade(Player _player)
    {
        // The user's segments landing after the clock ran out or a give-up: no cards over the round's end.
        var g = Gameplay.instance;
        if (g != null && g.RoundOver && !_player.isBot) { LevelUpAfterRound(_player); return; }
        RunCoroutine(CheckUpgradeCoroutine(_player));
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

    /// <summary>
    /// The level-up check: below the target only the progress bar moves; at it the player reaches its next level.
    /// A bot takes the first card drawn; the user picks from the level-up cards with the round slowed down.
    /// Either way the zone grows.
    /// </summary>
    public IEnumerator CheckUpgradeCoroutine(Player _player)
    {
        var g = Gameplay.instance;
        if (g == null || !g.isGameLive) yield break;
        int target = TargetOf(_player.ProgressLevel);
        if (_player.Experience < target)
        {
            ShowProgress(_player, target);
            yield return null;
            yield break;
        }

        var cards = NextLevel(_player);
        if (_player.isBot) TakeFirstCard(_player, cards);
        else
        {
            OpenCards(g, _player, cards);
            yield return whileUpgrading ??= new WaitWhile(() => playerUpgrading);
            _player.UpdateBlobsPercent();
        }
        GrowZone(_player);
        yield return null;
    }

    /// <summary>The user reached its next level: the game slows down and the level-up cards are shown.</summary>
    void OpenCards(Gameplay g, Player _player, List<UpgradeClass> cards)
    {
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

    /// <summary>A bot takes the first card drawn.</summary>
    void TakeFirstCard(Player _player, List<UpgradeClass> cards)
    {
        if (cards.Count == 0) return;
        var line = cards[0];
        line.playersLevels[_player.playerId] += 1;
        PerformUpgrade(line, _player, false);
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
