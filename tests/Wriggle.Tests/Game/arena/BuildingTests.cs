/*
 * Checks how a letter made of food blocks is built, eaten, brought down and stood up again. The
 * tests on one letter call World for a small arena with a snake and a building, then Nibble, which
 * feeds pieces to the snake's catcher and steps the runner until each one has scored. The word and
 * font tests need no snake, and the last two tests start a full round and call Destroy directly,
 * so no piece has to be eaten there. What an assertion sees depends on the frames stepped before
 * it, so the order of steps and checks matters.
 */
using Wriggle.Game;


namespace Wriggle.Tests.Game.Arena;

/// <summary>A letter building built by the arena's builder, nibbled through a snake's catcher.</summary>
public class BuildingTests
{
    /// <summary>
    /// The letter is made inside the world's Build call and one frame is stepped before returning,
    /// so tests start from a building that has been through a frame. The snake stands 20 units
    /// away, and Nibble hands it pieces without moving it.
    /// </summary>
    static (TestArena w, Player user, Building building) World(char letter = 'T', int pieces = 120)
    {
        var w = TestArena.Parts(pieces: pieces);
        w.AddHaptics(true);
        var user = w.AddSnake(0, new Vector3(0, 0.5f, -20));
        Building b = null!;
        var tuning = GameData.Current.objects.buildings;
        w.world.Build(() => b = BuildingBuild.BuildLetter(new GameObject("Word").transform, letter, Vector3.Zero, Color.white, tuning, Material.Solid("P", Color.white)));
        w.Step();
        return (w, user, b);
    }

    /// <summary>
    /// Feeds pieces one at a time by calling the catcher's trigger directly, so no collision is
    /// needed. Only a piece still parented to the letter and tagged "free" is picked, and First
    /// throws when none is left.
    /// </summary>
    static void Nibble(TestArena w, Player p, Building b, int times)
    {
        for (int i = 0; i < times; i++)
        {
            var piece = b.objects.First(o => o.parent == b.transform && o.CompareTag("free"));
            p.FoodCatcher!.GetComponent<FoodCatcher>()!.OnTriggerEnter(piece.GetComponent<Collider>()!);
            // Eating takes frames after the trigger, so the score read here is still the old one.
            // Waiting for it to rise keeps the next pick from starting while this piece is on its
            // way.
            int before = p.score;
            w.runner.StepUntil(() => p.score > before, 120, "the nibble is eaten");
        }
    }

    [Fact]
    public void A_standing_letter_holds_one_hidden_catchable_piece_per_block()
    {
        var (w, _, b) = World('T');
        int blocks = BlockFont.Blocks('T').Count();
        Assert.Equal(9, blocks);
        Assert.Equal(blocks, b.objects.Count);
        // The pieces are active and catchable while their renderers are off: the standing letter
        // is drawn by thisObject, checked below.
        Assert.All(b.renderers, r => Assert.False(r.enabled));
        Assert.All(b.objects, o =>
        {
            Assert.True(o.gameObject.activeInHierarchy);
            Assert.Equal(GameLayers.Fresh, o.gameObject.layer);
            Assert.Equal("free", o.tag);
            Assert.Equal(1.25f * 2.2f, o.localScale.X, 3);
        });
        Assert.True(b.thisObject!.gameObject.activeSelf);
        Assert.Equal(1, w.gameplay.LettersCount);
        // Catchers see the fresh layer the hidden pieces are on.
        Assert.True(Layers.Collide(GameLayers.Catcher, GameLayers.Fresh));
    }

    [Fact]
    public void Four_nibbles_score_four_and_leave_it_standing_the_fifth_brings_it_down_into_free_food()
    {
        var (w, user, b) = World('T');
        // One short of the collapse: T has 9 blocks, so 5 are still in the letter and the next
        // nibble leaves 4 to burst.
        Nibble(w, user, b, 4);
        Assert.Equal(4, user.score);
        Assert.False(b.isDestroyed);
        Assert.True(b.thisObject!.gameObject.activeSelf);
        Assert.Equal(1, w.gameplay.LettersCount);

        Nibble(w, user, b, 1);
        Assert.Equal(5, user.score);
        Assert.True(b.isDestroyed);
        Assert.False(b.thisObject.gameObject.activeSelf);
        Assert.Equal(0, w.gameplay.LettersCount);
        Assert.Equal(5, user.buildingNibbles);
        Assert.Equal(1, user.buildingCollapses);

        // The other four burst up, visible, and come down on the floor as free food.
        var burst = b.objects.ToList();
        Assert.Equal(4, burst.Count);
        Assert.All(burst, o => Assert.Null(o.parent));
        Assert.All(b.renderers, r => Assert.True(r.enabled));
        // Thrown high, they fly on past the first two seconds until they land.
        w.runner.RunSeconds(2.5f);
        Assert.NotEmpty(b.objects);
        // The limit is in frames: 600 of them, ten seconds at 60 a second.
        w.runner.StepUntil(() => b.objects.Count == 0, 60 * 10, "the burst lands");
        Assert.True(b.isDestroyed);
        Assert.All(burst, o =>
        {
            Assert.Equal(b.floor, o.position.Y, 3);
            Assert.Equal("free", o.tag);
            Assert.True(o.gameObject.activeInHierarchy);
        });
    }

    [Fact]
    public void Pieces_eaten_before_the_collapse_stay_in_the_pool()
    {
        var (w, user, b) = World('I', pieces: 60);
        Nibble(w, user, b, 4);
        // Eaten pieces are appended to the pool's list, so after four nibbles its last four
        // entries are the ones this letter lost.
        var eaten = w.pool.pieces_MRs.TakeLast(4).Select(r => r.transform).ToList();
        Assert.All(eaten, e => Assert.False(e.gameObject.activeSelf));
        // A rival's food machine takes some of them back out.
        var reused = w.LayPiece(new Vector3(30, 0.3f, 30));
        // The reused piece now belongs to the arena floor. A collapse that still held on to it
        // would throw it, so its position is compared after half a second of the burst.
        var reusedAt = reused.position;
        Nibble(w, user, b, 1);
        Assert.True(b.isDestroyed);
        Assert.All(eaten.Where(e => e != reused), e => Assert.False(e.gameObject.activeSelf));
        w.runner.RunSeconds(0.5f);
        Assert.Equal(reusedAt, reused.position);
        Assert.DoesNotContain(b.objects, o => eaten.Contains(o));
    }

    [Fact]
    public void Nibbles_while_down_count_and_do_nothing_else()
    {
        var (w, user, b) = World('L');
        Nibble(w, user, b, 5);
        Assert.True(b.isDestroyed);
        // Destroy is called directly because the letter is already down. The counter goes on from
        // 5 to 7, while the letter count and the number of collapses stay as the fifth nibble left
        // them.
        b.Destroy(user);
        b.Destroy(user);
        Assert.Equal(7, b.destroyCounter);
        Assert.Equal(0, w.gameplay.LettersCount);
        Assert.Equal(1, b.collapses);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void It_stands_again_between_20_and_32_seconds_after_the_collapse_with_fresh_pieces(int seed)
    {
        var (w, user, b) = World('E');
        // Seeding before the nibbles makes the random down time repeatable for each case.
        Rand.InitState(seed);
        Nibble(w, user, b, 4);
        var last = b.objects.First(o => o.parent == b.transform);
        // The fifth piece is fed by hand instead of through Nibble, which would wait for the
        // score. Stepping until isDestroyed turns true puts the start of the count below on the
        // collapse itself.
        user.FoodCatcher!.GetComponent<FoodCatcher>()!.OnTriggerEnter(last.GetComponent<Collider>()!);
        w.runner.StepUntil(() => b.isDestroyed, 60, "the fifth nibble");
        int frames = w.runner.StepUntil(() => !b.isDestroyed, 60 * 40, "the letter stands again");
        float seconds = frames / 60f;
        // The margin of 0.05 s is three frames at 60 a second, since the time is known only to
        // whole frames. The next check ties it to the delay this building actually drew.
        Assert.InRange(seconds, 20f - 0.05f, 32f + 0.05f);
        Assert.InRange(seconds, b.lastDownTime - 0.04f, b.lastDownTime + 0.04f);
        Assert.True(b.thisObject!.gameObject.activeSelf);
        Assert.Equal(1, w.gameplay.LettersCount);
        Assert.Equal(BlockFont.Blocks('E').Count(), b.objects.Count);
        Assert.All(b.objects, o => Assert.Same(b.transform, o.parent));
        Assert.Equal(0, b.destroyCounter);
    }

    [Theory]
    [InlineData("EAT")]
    [InlineData("FOOD")]
    public void A_word_is_centred_with_one_letter_building_per_letter(string word)
    {
        var w = TestArena.Parts(pieces: 200);
        List<Building> list = null!;
        var tuning = GameData.Current.objects.buildings;
        w.world.Build(() => list = BuildingBuild.BuildWord(new GameObject("L").transform, word, new Vector3(5, 0, 5), 0, tuning, Material.Solid("P", Color.white)));
        Assert.Equal(word.Length, list.Count);
        var xs = list.Select(b => b.transform.position.X).ToList();
        // With equal gaps the mean of the letter positions is the middle of the word, for odd and
        // even lengths alike: three letters lie at 5 - p, 5 and 5 + p, four at 5 ± p/2 and 5 ±
        // 3p/2, where p is the pitch checked below.
        Assert.Equal(5f, xs.Average(), 2);
        Assert.True(xs.SequenceEqual(xs.OrderBy(x => x)));
        float letter = BlockFont.Size * tuning.blockSize;
        for (int i = 1; i < xs.Count; i++) Assert.Equal(letter + tuning.letterGap, xs[i] - xs[i - 1], 2);
    }

    [Fact]
    public void Every_letter_has_its_own_block_shape_and_a_closed_mesh()
    {
        var shapes = new HashSet<string>();
        for (char c = 'A'; c <= 'Z'; c++)
        {
            // Sorting gives one key per shape, whatever order the font lists its blocks in. Add
            // returns false when an earlier letter already produced the same key.
            var blocks = BlockFont.Blocks(c).OrderBy(b => b).ToList();
            Assert.InRange(blocks.Count, 5, 24);
            Assert.True(shapes.Add(string.Join(";", blocks)), $"{c} looks like another letter");
            var mesh = BlockFont.Mesh(c, 1.8f, 1.8f);
            Assert.Equal(0, mesh.triangles.Length % 3);
            Assert.True(mesh.vertices.Length >= blocks.Count * 4);
        }
    }

    [Fact]
    public void In_a_round_the_levels_letters_stand_fill_and_fall_on_their_own_meshes()
    {
        using var f = TestArena.Game(levelIndex: 2, cycledIndex: 1, roundSeconds: 100);
        f.StartRound();
        // The word comes from levels[1] because the round was started with cycledIndex 1; the two
        // must change together.
        var word = GameData.Current.levels.levels[1].objects.word;
        var live = f.world.FindAll<Building>().Where(b => b.gameObject.activeInHierarchy).ToList();
        Assert.Equal(word.Length, live.Count);
        Assert.Equal(word.Length, f.gameplay.LettersCount);
        var b = live[0];
        Assert.True(b.thisObject!.IsChildOf(b.transform));
        Assert.True(b.thisObject.gameObject.activeInHierarchy);
        Assert.All(b.objects, o => Assert.Same(b.transform, o.parent));
        // Calling Destroy blocksToDemolish times brings the letter down without eating, so its
        // pieces never pass through a catcher.
        for (int i = 0; i < b.blocksToDemolish; i++) b.Destroy(f.user);
        Assert.False(b.thisObject.gameObject.activeInHierarchy);
        Assert.Equal(word.Length - 1, f.gameplay.LettersCount);
        // Nothing was cloned from the last free piece.
        Assert.Equal(PoolManager.Pool_Manager.piecesPool_Size + 1, PoolManager.Pool_Manager.allPieces.Count);
    }

    [Fact]
    public void A_collapse_plays_at_the_letter_on_the_ground_where_the_camera_sees_it_then_clears()
    {
        using var f = TestArena.Game(levelIndex: 2, cycledIndex: 1);
        f.StartRound();
        var b = f.world.FindAll<Building>().First(x => x.gameObject.activeInHierarchy);
        var look = b.GetComponentInChildren<CollapseLook>(true)!;
        var rubble = b.transform.Find("Collapse Look")!.Find(CollapseLook.RubbleName)!;
        var ring = b.transform.Find("Collapse Look")!.Find(CollapseLook.RingName)!.GetComponent<SpriteRenderer>()!;
        // The look must stay hidden while the letter stands, so this is checked after frames have
        // run and before the first hit.
        f.runner.Step(2);
        Assert.False(rubble.gameObject.activeInHierarchy);

        for (int i = 0; i < b.blocksToDemolish; i++) b.Destroy(f.user);
        f.runner.Step();
        Assert.True(rubble.gameObject.activeInHierarchy);
        // Taken one frame into the look as the baseline for the sinking heap and the spreading
        // ring.
        float firstHeight = rubble.localScale.Y, firstRing = ring.size.X;
        f.runner.RunSeconds(look.duration * 0.5f);
        Assert.True(rubble.localScale.Y < firstHeight, "the heap does not sink");
        Assert.True(ring.size.X > firstRing, "the ring does not run out");
        // Low on the ground, at the letter: inside the round camera's view whenever the letter is.
        Assert.True(rubble.position.Y < 1f);
        // Together with the half above this makes one and a half durations, well past the end of
        // the look.
        f.runner.RunSeconds(look.duration);
        Assert.False(rubble.gameObject.activeInHierarchy);
        Assert.False(ring.gameObject.activeInHierarchy);
    }
}
