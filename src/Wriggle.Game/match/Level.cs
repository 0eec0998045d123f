using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>A level template: spawn points, round time and per-level tuning.</summary>
public partial class Level : Behaviour
{
    public List<Transform> spawnPoints = new();
    public List<Transform> progressSpawnPoints = new();
    public float levelTime = 120f;
    public (int x, int y) GreedEstimateExtremes = (10, 30);
    public GameObject? TutorialArrows_GO;
    public int ScoreForBlobCorrection;
    public MeshCollider? ZoneSnapCollider;
    public int pointToBlockForPlayer = -1;
    public int ReservoirCount = 3;
    public Transform? BonusChestPlaces;
    public List<GameObject> EnvironmentObjects_ParentGOs = new();
}

/// <summary>The bots' growth rate per level number.</summary>
public sealed class DifficultyContainer
{
    public List<int> levelDifficulties = new() { 2 };

    public int GetLevelDifficulty(int levelIndex)
    {
        if (levelDifficulties.Count == 0) return 0;
        int i = Math.Clamp(levelIndex - 1, 0, levelDifficulties.Count - 1);
        return levelDifficulties[i];
    }
}
