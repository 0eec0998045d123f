using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>
/// Calls into operations of the snake, the match controller and the key-value store that are not in
/// the code base yet; each forwards to the operation's effect until the operation itself lands.
/// </summary>
internal static class PendingCalls
{
    public static int GetSavedInt(string key, int fallback) => Prefs.GetInt(key, fallback);
    public static void SetSavedInt(string key, int value) => Prefs.SetInt(key, value);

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

    /// <summary>The crown replaces the name over the leader; a dead snake shows neither change.</summary>
    public static void SetCrown(Player player, bool isActive)
    {
        if (player.Dead) return;
        player.crown?.SetActive(isActive);
        player.nickname_Text?.gameObject.SetActive(!isActive);
    }

    /// <summary>Ends the round; the finish sequence belongs to the match controller.</summary>
    public static void Finish() { }

    /// <summary>The home arrow and the level's tutorial arrows.</summary>
    public static void SetArrow(Player player, bool isActive)
    {
        player.arrowIsActive = isActive;
        player.arrowToBase_Tr?.gameObject.SetActive(isActive);
        Gameplay.instance?.thisLevel?.TutorialArrows_GO?.SetActive(isActive);
    }

    /// <summary>The "killed" popup for the user's victims; it belongs to the match controller.</summary>
    public static void KillPopup(Player victim) => Gameplay.instance?.KillPopup(victim);

    /// <summary>Hides a segment's walking legs.</summary>
    public static void DeactivatedCaterpillar_Legs(Blob blob) => blob.Legs?.SetActive(false);

    /// <summary>Takes a segment out of play: attack legs holding it let go, the segment hides.</summary>
    public static void DeactivateBlob(Blob blob) => blob.DeactivateBlob();

    /// <summary>Back to the segment pool; an inactive segment waits there until the pool hands it out.</summary>
    public static void ReturnBlobToPool(Blob blob)
    {
        if (PoolManager.Pool_Manager != null) PoolManager.Pool_Manager.ReturnBlobToPool(blob);
        else blob.gameObject.SetActive(false);
    }

    /// <summary>A pumping popup from the pool; none until the pool has them.</summary>
    public static GameObject? GetP1FromPool() => null;

    /// <summary>Leg thickness and length from the snake's size.</summary>
    public static void RecalculateLegScale(Player player)
    {
        player.legScale = 1f - 0.25f * player.scale;
        player.legLength = 1f - 0.65f * player.scale;
    }

    /// <summary>A segment's size (and its walking legs' thickness).</summary>
    public static void SetScale(Blob blob, float scale, float legScaleK, float legLengthK)
    {
        blob.transform.localScale = new Vector3(scale + 1f);
        foreach (var leg in blob.caterpillar_Legs) leg.NormalizeScale(legScaleK, legLengthK);
    }

    /// <summary>A segment bulges a little more with every score.</summary>
    public static void SizeUp(Blob blob) =>
        blob.weight = blob.isMainBlob ? Maths.Clamp(blob.weight + 0.05f, 0.2f, 0.4f) : Maths.Clamp(blob.weight + 0.02f, 0f, 0.2f);
}
