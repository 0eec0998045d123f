namespace Wriggle.Game;

/// <summary>
/// The arena's physics layers and which of them meet. 32 layers, numbered so that the
/// per-player groups stay readable and layer 16 (pieces fresh from the pool) keeps its number:
/// <code>
///  0      Default        pieces in flight from a food machine; a piece being eaten
///  1      Border         the arena walls
///  2      Zone           territory ground colliders (ray casts only)
///  3      Reservoir      reservoir colliders (ray casts only)
///  4      FoodCatcher    food-catch volumes
///  5      BaseTrigger    a base's trigger area (tag "ProgressionBase")
///  6      Attack         attack triggers of the snakes
///  7      Food_For_7     (the eighth food layer did not fit after 31)
///  8..15  Player_0..7    a snake's own colliders and segments
///  16     Fresh          pieces fresh from the pool
///  17..24 AI_0..7        bot sense volumes
///  25..31 Food_For_0..6  pieces landed from that player's food machine
/// </code>
/// Meeting pairs: a head meets the other snakes' heads and segments but never its own;
/// heads stop at walls and enter base triggers; catchers see every food layer and layer 16;
/// sense volumes see food, layer 16 and the other snakes; attack triggers see snakes.
/// Everything else passes through everything else.
/// </summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int Border = 1;
    public const int Zone = 2;
    public const int Reservoir = 3;
    public const int Catcher = 4;
    public const int BaseTrigger = 5;
    public const int Attack = 6;
    public const int Fresh = 16;
    public const int MaxPlayers = 8;

    public static int Player(int id) => 8 + id;
    public static int AI(int id) => 17 + id;
    public static int FoodFor(int id) => id == 7 ? 7 : 25 + id;

    /// <summary>Names the layers and sets the collision matrix.</summary>
    public static void Setup()
    {
        Layers.Reset();
        Layers.SetName(Border, "Border");
        Layers.SetName(Zone, "Zone");
        Layers.SetName(Reservoir, "Reservoir");
        Layers.SetName(Catcher, "FoodCatcher");
        Layers.SetName(BaseTrigger, "BaseTrigger");
        Layers.SetName(Attack, "Attack");
        Layers.SetName(Fresh, "Fresh");
        for (int i = 0; i < MaxPlayers; i++)
        {
            Layers.SetName(Player(i), "Player_" + i);
            Layers.SetName(AI(i), "AI_" + i);
            Layers.SetName(FoodFor(i), "Food_For_" + i);
        }

        for (int a = 0; a < Layers.Count; a++)
            for (int b = a; b < Layers.Count; b++)
                Layers.IgnoreLayerCollision(a, b, true);

        for (int i = 0; i < MaxPlayers; i++)
        {
            int p = Player(i);
            Meet(p, Border);
            Meet(p, BaseTrigger);
            Meet(p, Attack);
            for (int j = 0; j < MaxPlayers; j++)
            {
                if (j != i) Meet(p, Player(j));
                if (j != i) Meet(AI(i), Player(j));
                Meet(Catcher, FoodFor(j));
                Meet(AI(i), FoodFor(j));
            }
            Meet(AI(i), Fresh);
        }
        Meet(Catcher, Fresh);
    }

    static void Meet(int a, int b) => Layers.IgnoreLayerCollision(a, b, false);
}
