using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>
/// Calls into operations of the snake, the match controller and the key-value store that are not in
/// the code base yet; each forwards to the operation's effect until the operation itself lands.
/// </summary>
internal static class PendingCalls
{
    static readonly Dictionary<string, int> savedInts = new();

    public static int GetSavedInt(string key, int fallback) => savedInts.TryGetValue(key, out var v) ? v : fallback;
    public static void SetSavedInt(string key, int value) => savedInts[key] = value;
    /// <summary>Forgets every saved value (a fresh install).</summary>
    public static void ClearSaved() => savedInts.Clear();

    /// <summary>The user's stars.</summary>
    public static int CurrencyAmount
    {
        get => GetSavedInt("CurrencyAmount", 0);
        set => SetSavedInt("CurrencyAmount", value);
    }

    /// <summary>The level number shown to the user (1-based).</summary>
    public static int LevelIndex
    {
        get => GetSavedInt("Level_Index", 1);
        set => SetSavedInt("Level_Index", value);
    }

    /// <summary>Game speed and physics step together; the audio is muted while the game is slowed.</summary>
    public static void ChangeTimeScale(float scale)
    {
        Time.timeScale = scale;
        Time.fixedDeltaTime = 0.02f * scale;
        if (scale > 0.9f) SoundManager.Sound_Manager?.UnmuteSounds();
        else SoundManager.Sound_Manager?.MuteSounds();
    }

    public static void UpdateCurrencyText()
    {
        var g = Gameplay.instance;
        if (g == null) return;
        g.textCurrencyAmount = CurrencyAmount;
        if (g.currency_Text != null) g.currency_Text.text = g.textCurrencyAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Shows or hides the attack trigger.</summary>
    public static void SetAttackTrigger(Player player, bool active)
    {
        if (player.snakeKillerScript != null) player.snakeKillerScript.gameObject.SetActive(active);
    }

    /// <summary>The upgrade wave along the body; nothing to play until the chain's routine exists.</summary>
    public static void UpgradeSnake(Player player) { _ = player; }

    /// <summary>The "+N" label; its owner recomputes it on every change of the chain.</summary>
    public static void UpdateBlobsPercent(Player player) { _ = player; }
}
