namespace Wriggle.Game;

public partial class ProgressManager
{
    /// <summary>Levels gained in the last round do not carry over: every player starts the round's lines at 0.</summary>
    public void ResetInitialStats()
    {
        foreach (var line in allUpgrades) ResetLevels(line);
        foreach (var line in rvUpgrades) ResetLevels(line);
    }

    static void ResetLevels(UpgradeClass line)
    {
        for (int i = 0; i < line.playersLevels.Count; i++) line.playersLevels[i] = 0;
    }

    /// <summary>
    /// Applies a player's saved levels at setup. The user's snake must come first: the bots get the
    /// user's total of speed, catch and pump levels, spread at random over those three lines.
    /// </summary>
    public void SetInitialStat(Player _player)
    {
        _player.ProgressionBase?.UpdateProgressBar(0);
        _player.NextExperienceTarget = TargetOf(_player.ProgressLevel);

        // Later levels give the bots upgrade levels of their own on top of the user's, and the attack (difficulty.json).
        var g = Gameplay.instance != null && Gameplay.instance.exists ? Gameplay.instance : null;
        int level = g?.LevelIndex ?? 1;
        if (_player.isBot)
        {
            int extra = g == null ? 0 : Math.Max(0, g.difficultyContainer.GetBotExtraLevels(level) + (g.thisLevel?.BotLevelsCorrection ?? 0));
            int total = playerStartLevel + extra;
            int a = Rand.Range(0, total);
            int b = Rand.Range(0, total - a);
            SavedLevels.Set("Speed", _player.playerId, a);
            SavedLevels.Set("Catch", _player.playerId, b);
            SavedLevels.Set("Pump", _player.playerId, total - a - b);
        }
        else
        {
            playerStartLevel = 0;
        }

        foreach (var line in allUpgrades)
        {
            line.SetPlayerLevel(_player.playerId, SavedLevels.Get(line.name, _player.playerId));
            PerformUpgrade(line, _player, true);
        }

        if (_player.isBot && g != null && g.difficultyContainer.BotsAttack(level)) _player.SetAttackTrigger(true);
        foreach (var button in upgradeButtons) button.SetButton();
    }

    /// <summary>Applies the line's current value for the player.</summary>
    public void PerformUpgrade(UpgradeClass _thisUpgrade, Player _player, bool _sharpChange)
    {
        float v = _thisUpgrade.GetValue(_player.playerId);
        bool counted = false;
        switch (_thisUpgrade.name)
        {
            case "Speed":
                _player.StartSpeed = v;
                counted = true;
                break;
            case "Area Size":
                _player.ProgressionBase?.ChangeInfluencePower(v, _sharpChange);
                _player.UpgradeUnloadDist();
                break;
            case "Speed Boost":
                _player.SpeedBoost = v;
                break;
            case "Attack":
                _player.SetAttackTrigger(true);
                mayShowInterstitial = false;
                break;
            case "Pump Boost":
                _player.SuckingBoosterSpeed = v;
                _player.ApplySuckingSpeed();
                break;
            case "Catch":
                _player.FoodCatcherSize = v;
                _player.ApplyFoodCatcherSize();
                counted = true;
                break;
            case "Catch Boost":
                _player.FoodCatcherBoostSize = v;
                _player.ApplyFoodCatcherSize();
                break;
            case "Pump":
                _player.SuckingStartSpeed = v;
                _player.ApplySuckingSpeed();
                counted = true;
                break;
        }
        if (counted && !_player.isBot) playerStartLevel += _thisUpgrade.GetPlayerLevel(_player.playerId);
    }

    /// <summary>One more level of a line for the user's snake, for this round only.</summary>
    public void Upgrade(UpgradeClass _upgrade)
    {
        var main = Player.MainPlayer;
        if (main == null) return;
        _upgrade.playersLevels[main.playerId] += 1;
        PerformUpgrade(_upgrade, main, false);
        main.UpgradeSnake();
    }
}
