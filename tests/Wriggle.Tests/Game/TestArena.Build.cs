using Wriggle.Game;

namespace Wriggle.Tests.Game;

// The arena of parts, and the one way its snakes and bases are made.
sealed partial class TestArena
{
    /// <summary>
    /// An arena holding what <paramref name="o"/> asks for, built by the game's builders on its layer plan;
    /// the test adds the rest (<see cref="NewSnake"/>, <see cref="NewBase"/> and the helpers over them).
    /// </summary>
    public static TestArena Build(Options o)
    {
        var a = new TestArena(o, 540, 960, takeDevices: false);
        Rand.InitState(o.Seed);
        GameLayers.Setup();
        Haptics.ClearRecord();
        if (o.Cohort is { } cohort)
        {
            // Bots fight from level 2 on: the level they play is the player's saved one.
            Prefs.SetInt("Level_Index", o.BotLevel);
            var ab = new GameObject("ABTests").AddComponent<ABTests>();
            TestRun.Publish(ab);
            ab.cohort = cohort;
        }
        if (o.DormantGameplay)
        {
            Gameplay gameplay = null!;
            a.world.Build(() =>
            {
                var gameplayGo = new GameObject("Gameplay");
                gameplayGo.SetActive(false);
                gameplay = gameplayGo.AddComponent<Gameplay>();
                ArenaBuilder.FillLookTables(gameplay, GameData.Current.palettes);
            });
            TestRun.Publish(gameplay);
            a.ctx.gameplay = gameplay;
        }
        if (o.Walls) a.world.Build(() => ArenaBuilder.BuildArena(a.ctx.arena, GameData.Current.palettes.scene));
        if (o.Pieces > 0) a.ctx.poolManager = FoodBuild.PiecePool(o.Pieces);

        var layout = GameData.Current.levels.levels[0].bases;
        for (int id = 0; id < o.Players; id++)
        {
            var (home, spawn, facing) = ArenaBuilder.StartPlace(layout, id, a.ctx.arena);
            var p = a.NewSnake(id, id != 0, spawn, facing, o.Speed);
            a.ctx.gameplay?.PlayersInGame.Add(p);
            if (!o.Bases) continue;
            var b = a.NewBase(p, home);
            if (o.Machines) a.world.Build(() => FoodBuild.Machine(b, a.food));
        }
        if (o.Bots)
            foreach (var p in a.ctx.players)
                if (p.isBot) a.world.Build(() => BotBuild.Brain(p));
        return a;
    }

    /// <summary>
    /// A snake as the game's snake builder starts it: its object on its player layer with the arena's
    /// tuning, its head and (unless <paramref name="headSegment"/> is off) head segment, the holders of its
    /// body and of the pieces it lets go; the arena's options add its rigid body and its food parts. Its own
    /// update stays off (routines still run): tests move it by hand, so every input is exact.
    /// </summary>
    public Player NewSnake(int id, bool bot, Vector3 at, Quaternion facing, float? speed = null, bool headSegment = true)
    {
        Player p = null!;
        world.Build(() =>
        {
            p = SnakeBuild.Snake(id, bot, at, ctx.arena);
            p.enabled = false;
            if (speed is { } s) p.StartSpeed = s;
            if (options.Physics) SnakeBuild.Physics(p);
            var body = BodyMaterial(id);
            SnakeBuild.Head(p, facing, body);
            if (headSegment) SnakeBuild.HeadSegment(p, body).ThisPlayer = p;
            SnakeBuild.Holders(p);
            if (options.FoodParts) FoodBuild.SnakeParts(p, food);
        });
        // What the snake's setup does in its first frame, which a snake whose update is off never has.
        p.piecesToIgnoreParent.SetParent(null, true);
        if (!bot) Player.MainPlayer = p;
        ctx.players.Add(p);
        return p;
    }

    /// <summary>The base of <paramref name="owner"/> at <paramref name="at"/>, as the territory builder makes it, linked both ways.</summary>
    public ProgressionBase NewBase(Player owner, Vector3 at)
    {
        ProgressionBase b = null!;
        world.Build(() => b = TerritoryBuild.Base(ctx, owner.playerId, at, Look(owner.playerId), ctx.arena));
        SnakeBuild.Link(owner, b);
        ctx.bases.Add(b);
        return b;
    }

    /// <summary>
    /// One more segment of <paramref name="p"/>, made by the snake builder, <paramref name="spacing"/> units
    /// behind the last place along −z from the head; on a snake with none yet, its head segment.
    /// </summary>
    public Blob AddSegment(Player p, float spacing = 1.5f)
    {
        Blob b = null!;
        world.Build(() =>
        {
            int n = p.blobs.Count;
            var body = BodyMaterial(p.playerId);
            if (n == 0) b = SnakeBuild.HeadSegment(p, body);
            else
            {
                // Loose in the scene, as a pooled segment is: the head moving does not carry it along.
                b = SnakeBuild.Segment($"Blob {p.playerId}.{n}", null, false, body);
                b.transform.position = p.transform.position + new Vector3(0, 0, -spacing * n);
                p.blobs.Add(b);
            }
            b.ThisPlayer = p;
        });
        return b;
    }

    Material BodyMaterial(int id) => BodyMaterial(id, ctx.gameplay ?? Gameplay.instance);

    /// <summary>The body colour of player <paramref name="id"/>: the match controller's, or else the palette's.</summary>
    public static Material BodyMaterial(int id, Gameplay? g)
    {
        if (g != null && id < g.playerMaterials.Count) return g.playerMaterials[id];
        var look = Look(id);
        return Material.Solid("Body_" + look.name, GameData.ColorOf(look.body));
    }

    /// <summary>The palette's look of player <paramref name="id"/>.</summary>
    public static PaletteData Look(int id)
    {
        var looks = GameData.Current.palettes.players;
        return looks[id % looks.Length];
    }
}
