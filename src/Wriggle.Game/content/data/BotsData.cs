namespace Wriggle.Game;

/// <summary>bots.json: tuning of the bots.</summary>
public sealed class BotsData : IValidated
{
    public const string File = "bots.json";

    /// <summary>Radius of the sense volume.</summary>
    public float senseRadius = 8f;
    /// <summary>How far a bot's navigation agent may walk ahead of it.</summary>
    public float agentLead = 6f;
    public NavGridData grid = new();
    public BotPathsData paths = new();
    /// <summary>Per-bot settings by player id; bots not listed take <see cref="defaults"/>.</summary>
    public List<BotData> bots = new();
    public BotData defaults = new();

    public BotData For(int playerId)
    {
        foreach (var b in bots)
            if (b.playerId == playerId) return b;
        return defaults;
    }

    public void Validate(DataCheck check)
    {
        check.Range(nameof(senseRadius), senseRadius, 1f, 100f);
        check.Range(nameof(agentLead), agentLead, 0f, 50f);
        grid.Validate(check.Field(nameof(grid)));
        paths.Validate(check.Field(nameof(paths)));
        var seen = new HashSet<int>();
        for (int i = 0; i < bots.Count; i++)
        {
            var c = check.Field(nameof(bots)).Index(i);
            c.Range(nameof(BotData.playerId), bots[i].playerId, 1, 31);
            c.Field(nameof(BotData.playerId)).Require(seen.Add(bots[i].playerId), "is listed twice");
            c.Range(nameof(BotData.senseRadius), bots[i].senseRadius, 0f, 100f);
        }
        var d = check.Field(nameof(defaults));
        d.Range(nameof(BotData.playerId), defaults.playerId, 0, 31);
        d.Range(nameof(BotData.senseRadius), defaults.senseRadius, 0f, 100f);
    }
}

public sealed class BotData
{
    public int playerId;
    /// <summary>Follow the navigation agent around obstacles instead of heading straight for path points.</summary>
    public bool UseNavMesh = true;
    /// <summary>Old brain only: chase with timers (the new brain always does).</summary>
    public bool botsChasing = true;
    /// <summary>Radius of this bot's sense volume; 0 takes the shared one.</summary>
    public float senseRadius;
}

public sealed class NavGridData
{
    public float cellSize = 1f;
    public float agentRadius = 1.5f;

    public void Validate(DataCheck check)
    {
        check.Range(nameof(cellSize), cellSize, 0.25f, 10f);
        check.Range(nameof(agentRadius), agentRadius, 0f, 10f);
    }
}

/// <summary>Sizes of the three loops each bot rides from its base (see <see cref="BotPathLayout"/>).</summary>
public sealed class BotPathsData
{
    public int pointsPerPath = 14;
    /// <summary>The two side loops: their turn away from the line to the centre (degrees), length and width.</summary>
    public float petalAngle = 140f;
    public float petalLength = 60f;
    public float petalWidth = 34f;
    /// <summary>The centre loop: its width and how far it reaches past the centre (below zero: how far it stops short).</summary>
    public float centreWidth = 18f;
    public float centreOvershoot = -10f;
    public float wallMargin = 6f;

    public void Validate(DataCheck check)
    {
        check.Range(nameof(pointsPerPath), pointsPerPath, 4, 64);
        check.Range(nameof(petalAngle), petalAngle, 0f, 180f);
        check.Range(nameof(petalLength), petalLength, 2f, 200f);
        check.Range(nameof(petalWidth), petalWidth, 1f, 100f);
        check.Range(nameof(centreWidth), centreWidth, 1f, 100f);
        check.Range(nameof(centreOvershoot), centreOvershoot, -100f, 100f);
        check.Range(nameof(wallMargin), wallMargin, 0f, 50f);
    }
}
