using Wriggle.Engine;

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

/// <summary>
/// Builds the game scene in code. Each subsystem adds its own objects through a hook in its own file;
/// a hook that a build leaves out simply adds nothing.
/// </summary>
public static partial class ArenaBuilder
{
    /// <summary>After a snake (head, head segment, body parent) is built: working legs, walking feet, food catcher, head trigger.</summary>
    static partial void BuildSnakeLegs(ArenaContext ctx, Player player);

    /// <summary>After the pool's segment template is built: its walking legs.</summary>
    static partial void BuildBlobTemplate(ArenaContext ctx, Blob template);

    /// <summary>After a base is built: its food machine.</summary>
    static partial void BuildFoodMachine(ArenaContext ctx, ProgressionBase progressionBase);

    /// <summary>After a base is built: zone, reservoirs, trigger, labels.</summary>
    static partial void BuildBaseParts(ArenaContext ctx, ProgressionBase progressionBase);

    /// <summary>Once, after all snakes and bases: zone coordinator, upgrade manager, boards and panels.</summary>
    static partial void BuildTerritoryAndUpgrades(ArenaContext ctx);

    /// <summary>Once: haptics and other device services of the eating path.</summary>
    static partial void BuildFoodServices(ArenaContext ctx);

    /// <summary>After a snake is built: attack trigger and combat parts.</summary>
    static partial void BuildSnakeCombat(ArenaContext ctx, Player player);

    /// <summary>After a bot snake is built: its brain.</summary>
    static partial void BuildBotBrain(ArenaContext ctx, Player player);

    /// <summary>Once: islands, paths and the navigation grid.</summary>
    static partial void BuildBotNavigation(ArenaContext ctx);
}
