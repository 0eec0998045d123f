namespace Wriggle.Game;

/// <summary>A level template: spawn points, round time and per-level tuning.</summary>
public partial class Level : Behaviour
{
    /// <summary>
    /// Where each round's layout seed comes from. Normal play takes the wall clock so every round is new;
    /// a run started with a seed sets a sequence of its own, so the same seed replays the same rounds.
    /// </summary>
    [RunState] public static Func<int>? RoundSeeds;

    static int NextRoundSeed()
    {
        if (RoundSeeds != null) return RoundSeeds();
        long ticks = Clock.Ticks;
        return (int)(ticks ^ (ticks >> 32));
    }

    public List<Transform> spawnPoints = new();
    public List<Transform> progressSpawnPoints = new();
    public float levelTime = 120f;
    public (int x, int y) GreedEstimateExtremes = (10, 30);
    public GameObject? TutorialArrows_GO;
    public int ScoreForBlobCorrection;
    /// <summary>Added to the bots' extra upgrade levels of the level number on this template (never below none).</summary>
    public int BotLevelsCorrection;
    public MeshCollider? ZoneSnapCollider;
    public int pointToBlockForPlayer = -1;
    public int ReservoirCount = 3;
    /// <summary>From this template's level on, a player who has not seen the kill tutorial gets it once.</summary>
    public bool KillTutorial;
    public Transform? BonusChestPlaces;
    public List<GameObject> EnvironmentObjects_ParentGOs = new();

    /// <summary>
    /// Places every snake and its base on a spawn point (the same layout for the same level number),
    /// removes the snakes that get none, starts the opening flight and sets the round time.
    /// </summary>
    public void Initialize()
    {
        var gameplay = Gameplay.instance;
        var players = new List<Player>(gameplay.PlayersInGame);
        int n = spawnPoints.Count;
        Rand.InitState(gameplay.LevelIndex);
        int L = gameplay.LevelIndex;

        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (p.playerId >= n || spawnPoints.Count == 0)
            {
                p.DisablePlayer();
                continue;
            }
            int index;
            if (L == 1) index = p.playerId;
            else
            {
                index = Rand.Range(0, spawnPoints.Count);
                // With the blocked point as the only one left there is nothing else to draw.
                if (i == 0 && pointToBlockForPlayer != -1)
                    while (index == pointToBlockForPlayer && spawnPoints.Count > 1)
                        index = Rand.Range(0, spawnPoints.Count);
            }

            var spawn = spawnPoints[index];
            p.transform.position = spawn.position;
            p.headRoot.transform.rotation = spawn.rotation;
            if (p.ProgressionBase != null) p.ProgressionBase.transform.position = progressSpawnPoints[index].position;

            if (L != 1)
            {
                spawnPoints.RemoveAt(index);
                progressSpawnPoints.RemoveAt(index);
            }
        }

        Rand.InitState(NextRoundSeed());
        CameraScript.Camera_Script?.SetFlightCamera(true);
        gameplay.SetGameTimer(levelTime);
    }
}

/// <summary>The bots' tuning per level number: their growth rate, the levels they get on top of the user's, and when they may attack.</summary>
public sealed class DifficultyContainer
{
    public List<int> levelDifficulties = new() { 2 };
    /// <summary>Upgrade levels each bot gets on top of the user's total, per level number.</summary>
    public List<int> botExtraLevels = new();
    /// <summary>From this level number on the bots have the attack (0: never).</summary>
    public int botsAttackFrom;

    public int GetLevelDifficulty(int levelIndex) => At(levelDifficulties, levelIndex);

    public int GetBotExtraLevels(int levelIndex) => At(botExtraLevels, levelIndex);

    public bool BotsAttack(int levelIndex) => botsAttackFrom > 0 && levelIndex >= botsAttackFrom;

    /// <summary>The entry of a level number; the first for 0 and below, the last beyond the table, 0 for no table.</summary>
    static int At(List<int> table, int levelIndex)
    {
        if (table.Count == 0) return 0;
        int i = Math.Clamp(levelIndex - 1, 0, table.Count - 1);
        return table[i];
    }
}
