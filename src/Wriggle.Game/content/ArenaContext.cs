namespace Wriggle.Game;

/// <summary>What the arena builder hands to the parts that add their objects to the game scene.</summary>
public sealed class ArenaContext
{
    public World world = null!;
    public Gameplay gameplay = null!;
    /// <summary>Root of the game screen (shown during the round).</summary>
    public RectTransform gameScreen = null!;
    /// <summary>Root of the main menu screen.</summary>
    public RectTransform menuScreen = null!;
    /// <summary>A canvas above both screens, for panels and popups.</summary>
    public RectTransform overlay = null!;
    /// <summary>Root of the end-of-round screen (the final board goes here).</summary>
    public RectTransform successScreen = null!;
    /// <summary>Holder of the main menu's upgrade buttons (a horizontal layout group).</summary>
    public RectTransform upgradeButtonsParent = null!;
    /// <summary>The snakes built so far, by playerId (the user first).</summary>
    public List<Player> players = new();
    /// <summary>The bases built so far, in the same order.</summary>
    public List<ProgressionBase> bases = new();
    /// <summary>The object pools; the piece, segment and popup templates are entry 0 of its lists.</summary>
    public PoolManager poolManager = null!;
    /// <summary>The arena's tuning (size, speeds, pool sizes).</summary>
    public ArenaFile arena = null!;
}
