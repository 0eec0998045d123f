/*
 * Covers what a player sees of a snake: the label for what it would unload, crown and name,
 * scattered food, colours, nickname and menu emotions. The label tests use Carrier, which
 * assembles only the few objects the estimate reads. The others start a whole arena through
 * TestArena.Game, then wait for it or start the round before they look. Tests here change global
 * state, so Dispose resets it after each one.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Snake;

public class LooksTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case and disposes it afterwards, so this also
    /// runs between the rows of a theory.
    /// </summary>
    public void Dispose() => TestArena.ResetGlobals();

    /// <summary>A snake carrying <paramref name="carried"/> segments, its base, the level and the progress targets.</summary>
    static Player Carrier(int carried, int score, float sucked, float toFinish, int progressLevel, int reservoirCount, params int[] targets)
    {
        MiniWorld.New();
        var gp = MiniWorld.DormantGameplay();
        gp.thisLevel = new GameObject("Level").AddComponent<Level>();
        gp.thisLevel.ReservoirCount = reservoirCount;
        var pm = new GameObject("ProgressManager").AddComponent<ProgressManager>();
        foreach (var t in targets) pm.progressLevels.Add(new ProgressLevels { TargetExperience = t });
        var p = MiniWorld.BarePlayer(gp, 1);
        // The loop includes its upper bound, so there is one blob more than the segments carried:
        // blobs[0] belongs to the snake itself. With nothing carried the list still holds one.
        for (int i = 0; i <= carried; i++) p.blobs.Add(new GameObject("Blob").AddComponent<Blob>());
        p.blobsPercentText = new GameObject("Label").AddComponent<WorldText>();
        p.score = score;
        p.ProgressLevel = progressLevel;
        p.ProgressionBase.ScoreSucked = sucked;
        p.ProgressionBase.ScoresToFinish = toFinish;
        return p;
    }

    [Theory]
    // Nothing carried.
    [InlineData(0, 0, 0f, 200f, 0, 3, "+0")]
    // The carried points first refill what was sucked out: 10 of 200.
    [InlineData(0, 10, 30f, 200f, 0, 3, "+5")]
    // 20 segments over targets 10, 20, 30: 1 + 0.5 + 0 of 3 levels.
    [InlineData(20, 40, 0f, 600f, 0, 3, "+50")]
    // Both: 5 segments refill 10 points, 15 remain: (1 + 0.25) / 3.
    [InlineData(20, 10, 30f, 200f, 0, 3, "+46")]
    // From the second level on the walk starts there (20 of 20, then 0 of 30) but still shares by all 3.
    [InlineData(20, 40, 0f, 600f, 1, 3, "+33")]
    // Past the level's reservoirs nothing more is added.
    [InlineData(100, 40, 0f, 600f, 3, 3, "+0")]
    public void The_plus_label_estimates_what_unloading_adds_to_the_base(int carried, int score, float sucked, float toFinish, int level, int reservoirs, string label)
    {
        // The label drops the fraction. In the fourth row the refill gives 10 / 200 = 5 percent
        // and the levels give 1.25 / 3 = 41.67, and the sum of 46.67 is shown as +46. The four
        // targets outnumber the three reservoirs on purpose: in the last row target 40 is still
        // there, yet it adds nothing.
        var p = Carrier(carried, score, sucked, toFinish, level, reservoirs, 10, 20, 30, 40);
        p.UpdateBlobsPercent();
        Assert.Equal(label, p.blobsPercentText!.text);
    }

    [Fact]
    public void Without_progress_levels_only_the_refill_counts()
    {
        // No targets are passed, so the five segments have no level to fill. What remains is the
        // refill: the smaller of 10 points carried and 30 sucked out, over 200, which is 5
        // percent.
        var p = Carrier(5, 10, 30, 200, 0, 3);
        Assert.Equal(5, p.BlobsPercent());
    }

    [Fact]
    public void The_crown_replaces_the_name_except_on_a_dead_snake()
    {
        using var f = TestArena.Game();
        f.StartRound();
        var p = f.gameplay.PlayersInGame[2];
        p.SetCrown(true);
        Assert.True(p.crown!.activeSelf);
        Assert.False(p.nickname_Text!.gameObject.activeSelf);
        p.SetCrown(false);
        Assert.False(p.crown.activeSelf);
        Assert.True(p.nickname_Text.gameObject.activeSelf);
        // The crown was taken off just before, so finding it still off shows that SetCrown(true)
        // had no effect on a dead snake.
        p.Dead = true;
        p.SetCrown(true);
        Assert.False(p.crown.activeSelf);
    }

    [Fact]
    public void A_lost_segment_scatters_its_worth_as_free_food_its_snake_ignores_for_a_while()
    {
        using var f = TestArena.Game();
        f.StartRound();
        var p = f.user;
        // Moves the snake away from its base, where a new segment would be unloaded before it
        // could be scattered.
        p.transform.position = Vector3.Zero;
        p.scoreforBlob = 3;
        p.AddBlob();
        var blob = p.blobs[1];
        p.EmitParticles(blob);
        // A segment worth 3 points becomes 3 pieces. The objects, velocity, rotations and timer
        // lists are parallel, one entry per piece, so their counts have to stay equal.
        Assert.Equal(3, p.objects.Count);
        Assert.Equal(3, p.velocity.Count);
        Assert.Equal(3, p.rotations.Count);
        Assert.Equal([0f, 0f, 0f], p.timer);
        foreach (var piece in p.objects)
        {
            Assert.Equal("free", piece.gameObject.tag);
            Assert.True(p.CheckIgnorePiece(piece));
            Assert.Same(p.playerRefMaterial, piece.GetComponent<MeshRenderer>()!.material);
            // Measured on the ground plane. The limit is just above 0.707, the diagonal of an
            // offset of half a unit on both X and Z.
            Assert.InRange(Vector3.Distance(Maths.Flat(piece.position), Maths.Flat(blob.transform.position)), 0f, 0.71f);
        }
        foreach (var v in p.velocity)
        {
            Assert.InRange(v.Length(), 10f - 1e-3f, 20f + 1e-3f);
            // Tilting by 30 degrees on two axes gives cos 30 * cos 30 = 0.75, which is about 41.4
            // degrees from straight up. The limit of 43 leaves a little room for rounding.
            Assert.True(v.Y >= v.Length() * MathF.Cos(43 * Maths.Deg2Rad), "within 30 degrees of up on each axis");
        }
        // Takes a copy, so the pieces checked after the run are the ones scattered here, whatever
        // happens to the live list in between.
        var objects = p.objects.ToList();
        f.runner.RunSeconds(p.ignorePieceTime + 0.1f);
        Assert.All(objects, piece => Assert.False(p.CheckIgnorePiece(piece)));
    }

    [Fact]
    public void Looks_come_from_the_tables_by_visual_id()
    {
        using var f = TestArena.Game();
        f.WaitForArena();
        var gp = f.gameplay;
        foreach (var p in gp.PlayersInGame)
        {
            int v = p.playerVisualId;
            // Same, not Equal: the snake has to use the very object from the table, so a copy with
            // identical colours would fail.
            Assert.Same(gp.playerMaterials[v], p.playerRefMaterial);
            Assert.Same(gp.playerColors[v], p.playerGradient);
            Assert.Equal(p.playerGradient.Evaluate(0), p.blobs[0].colorSprite!.color);
            Assert.Equal(gp.LeaderboardColors[v], p.percentCloud_Image!.color);
            Assert.Same(gp.playerLiquidMaterials_Sides[v], p.my_ReservoirMaterial_0);
            Assert.Same(gp.playerLiquidMaterials_Top[v], p.my_ReservoirMaterial_1);
        }
        // Eight visibly different body colours.
        var colours = gp.playerMaterials.Select(m => m.color.ToHex()).ToList();
        Assert.Equal(8, colours.Distinct().Count());
    }

    [Fact]
    public void A_new_name_for_the_user_is_saved_and_shown_a_bot_name_is_not_saved()
    {
        using var f = TestArena.Game();
        f.WaitForArena();
        f.user.ChangeNickname("Zed");
        Assert.Equal("Zed", f.gameplay.PlayerName);
        Assert.Equal("Zed", f.user.nickname_Text!.text);
        // The user's name is saved first, so if a bot's name were written to the same key it would
        // replace Zed and show up in the next check.
        f.gameplay.PlayersInGame[1].ChangeNickname("Bob");
        Assert.Equal("Zed", Prefs.GetString("Player_Name", ""));
    }

    [Fact]
    public void The_menu_emotions_play_different_clips_in_turn_and_stop_when_the_round_starts()
    {
        using var f = TestArena.Game();
        f.WaitForArena();
        var p = f.user;
        var played = new List<string>();
        for (int i = 0; i < 60 * 14; i++)
        {
            f.runner.Step();
            var clip = p.headAnimation!.currentClip;
            // Adds a clip only when it differs from the last one noted, and skips frames without a
            // clip. Three entries in 14 seconds therefore mean that the clip really changed at
            // least twice.
            if (clip != null && (played.Count == 0 || played[^1] != clip)) played.Add(clip);
        }
        Assert.True(played.Count >= 3, string.Join(",", played));
        for (int i = 1; i < played.Count; i++) Assert.NotEqual(played[i - 1], played[i]);
        Assert.All(played, c => Assert.Contains(p.startAnimations, a => a.name == c));

        f.gameplay.StartGame();
        f.runner.Step();
        Assert.Equal(new Vector3(0, -0.5f, 0), p.headRoot.transform.localPosition);
        f.runner.Step(60 * 4);
        Assert.True(p.headAnimation!.currentClip is null or "Idle");
    }

    [Fact]
    public void A_single_emotion_clip_is_replayed_instead_of_drawing_for_ever()
    {
        using var f = TestArena.Game();
        f.WaitForArena();
        var p = f.user;
        // The running routine is stopped before the array is replaced, so only the new one plays
        // clips. With a single clip, a draw that insists on a different one than last time could
        // never finish.
        p.StopCoroutine(p.emotionsCoroutine);
        p.startAnimations = [p.startAnimations[0]];
        p.emotionsCoroutine = p.StartCoroutine(p.StartEmotions());
        int plays = 0;
        for (int i = 0; i < 60 * 8; i++)
        {
            // Compares isPlaying before and after the step, so a play is counted on the frame it
            // starts and not on each frame it lasts.
            bool before = p.headAnimation!.isPlaying;
            f.runner.Step();
            if (!before && p.headAnimation.isPlaying) plays++;
        }
        Assert.True(plays >= 2);
    }
}
