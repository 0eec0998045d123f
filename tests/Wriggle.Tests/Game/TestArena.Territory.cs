using Wriggle.Game;

namespace Wriggle.Tests.Game;

// Parts of an arena for the territory and upgrade rules.
sealed partial class TestArena
{
    /// <summary>
    /// Parts of an arena for the territory and upgrade rules: nothing but what the test adds (players with
    /// their bases, a match controller, managers, or the whole territory of <see cref="BuildTerritory"/>).
    /// </summary>
    public static TestArena Territory() => Build(new Options());

    /// <summary>The players <see cref="AddPlayer"/> made, by id, and their bases.</summary>
    public List<Player> players => ctx.players;
    public List<ProgressionBase> bases => ctx.bases;

    /// <summary>A snake with id = index (0 is the user) and its base at the given floor point; its segments come from <see cref="AddBlobs"/>.</summary>
    public Player AddPlayer(Vector3 basePosition, bool? bot = null)
    {
        int id = players.Count;
        var p = NewSnake(id, bot ?? id != 0, basePosition, Quaternion.Identity, headSegment: false);
        p.PlayerNickname = "P" + id;
        NewBase(p, basePosition);
        return p;
    }

    /// <summary>A match controller with the round live or not.</summary>
    public Gameplay AddGameplay(bool live = true)
    {
        Gameplay g = null!;
        world.Build(() =>
        {
            g = new GameObject("Gameplay").AddComponent<Gameplay>();
            g.enabled = false;
        });
        TestRun.Publish(g);
        ctx.gameplay = g;
        g.isGameLive = live;
        g.PlayersInGame.AddRange(players);
        g.ProgressionBases.AddRange(bases);
        return g;
    }

    /// <summary>An upgrade manager over the given catalogue, with levels for every player.</summary>
    public ProgressManager AddProgressManager(UpgradeCatalogue catalogue)
    {
        ProgressManager pm = null!;
        world.Build(() => pm = TerritoryBuild.ProgressManagerFor(catalogue, players.Count));
        return pm;
    }

    /// <summary>The shipped catalogue, freshly read so no test sees another's levels.</summary>
    public static UpgradeCatalogue FreshCatalogue()
    {
        return UpgradeCatalogue.From(GameData.Current.upgrades);
    }

    /// <summary>The zone coordinator with a pool of crossing points, over the fixture's bases.</summary>
    public InfluenceScript AddInfluence(int poolSize = -1, float angleStep = 5f)
    {
        int n = bases.Count;
        if (poolSize < 0) poolSize = 2 * n * Math.Max(0, n - 1);
        InfluenceScript inf = null!;
        world.Build(() =>
        {
            var go = new GameObject("Influence");
            inf = go.AddComponent<InfluenceScript>();
            inf.AngleStep = angleStep;
            for (int i = 0; i < poolSize; i++)
            {
                var o = new GameObject("Intersection " + i).AddComponent<IntersectionObject_Script>();
                o.transform.SetParent(go.transform, false);
                inf.intersectionObjects.Add(o);
            }
        });
        foreach (var b in bases)
        {
            b.ProgressionBases.Clear();
            b.ProgressionBases.AddRange(bases.Where(o => o != b));
            b.IntersectProgressionBases.Clear();
            b.IntersectProgressionBases.AddRange(b.ProgressionBases);
        }
        inf.Initialize(bases);
        return inf;
    }

    /// <summary>Sets a base's power at once (radius = 10 × power), without asking for a rebuild.</summary>
    public static void SetPower(ProgressionBase b, float power)
    {
        b.InfluencePower = power;
        b.progressBaseRadius = 10f * power;
    }

    /// <summary>Gives a snake <paramref name="count"/> more segments one unit apart, the first its head segment if it has none.</summary>
    public void AddBlobs(Player p, int count)
    {
        for (int i = 0; i < count; i++) AddSegment(p, spacing: 1f);
    }

    /// <summary>Gives a base <paramref name="count"/> bare reservoirs (a body child each) laid out round it.</summary>
    public void AddReservoirs(ProgressionBase b, int count)
    {
        world.Build(() =>
        {
            for (int i = 0; i < count; i++)
            {
                var r = new GameObject($"Reservoir {b.Player.playerId}.{i}").AddComponent<ReservoirScript>();
                r.transform.SetParent(b.transform, false);
                var body = new GameObject("Body");
                body.transform.SetParent(r.transform, false);
                r.ReservoirCenter_Tr = body.transform;
                r.progressionBase = b;
                b.reservoirs.Add(r);
            }
            for (int c = 0; c < count; c++)
                b.reservoirInfos.Add(new ReservoirInfo { firstInCenter = false, angles = Enumerable.Range(0, count).Select(k => k * 360f / count).ToList(), distance = 4 });
        });
    }

    /// <summary>
    /// The territory objects of the arena built by its builder over the arena's players and bases (screens
    /// included), then every player set up as at the end of the first frame.
    /// </summary>
    public ArenaContext BuildTerritory(bool live = false)
    {
        var g = Gameplay.instance ?? AddGameplay(live);
        g.isGameLive = live;
        for (int i = g.LeaderboardColors.Count; i < 8; i++) g.LeaderboardColors.Add(new Color(0.2f + 0.1f * i, 0.5f, 0.8f));
        ctx.gameplay = g;
        world.Build(() =>
        {
            var canvas = GameObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            RectTransform Screen(string n) => (RectTransform)GameObject.CreateUI(n, canvas.transform).transform;
            ctx.gameScreen = Screen("Game");
            ctx.overlay = Screen("Overlay");
            ctx.successScreen = Screen("Success");
            ctx.menuScreen = Screen("Menu");
            ctx.upgradeButtonsParent = (RectTransform)GameObject.CreateUI("Buttons", ctx.menuScreen).transform;
            foreach (var b in bases) TerritoryBuild.BaseParts(ctx, b, GameData.Current.territory);
            TerritoryBuild.Managers(ctx, GameData.Current.territory, FreshCatalogue());
        });
        var pm = ProgressManager.Progress_Manager!;
        InfluenceScript.Influence_Script!.Initialize(g.ProgressionBases);
        Step();
        foreach (var p in players)
        {
            pm.SetInitialStat(p);
            p.ProgressionBase.SetBase(p.unloadDist * 0.5f);
        }
        Step();
        return ctx;
    }
}
