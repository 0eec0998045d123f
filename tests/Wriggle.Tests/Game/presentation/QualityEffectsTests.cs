/*
 * Checks that the quality level changes what is drawn and leaves the play alone. Tests set the
 * level through static settings, then count drawn particles or read renderers in an arena from
 * TestArena. The last one plays a seeded round at two levels and compares the results. The level
 * outlives a test, and xUnit calls Dispose after each case, so the next case starts from reset
 * settings.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.presentation;

public sealed class QualityEffectsTests : IDisposable
{
    public void Dispose() => QualitySettings.ResetForTests();

    [Theory]
    [InlineData(QualitySettings.Low, 35)]
    [InlineData(QualitySettings.Medium, 70)]
    [InlineData(QualitySettings.High, 100)]
    public void Each_level_draws_its_share_of_particles_spread_over_the_effect(int level, int drawn)
    {
        QualitySettings.SetQualityLevel(level);
        // A hundred consecutive indices make the count a percentage. Taking just the first 35
        // would end at 34, so the check on the last index tells spreading from cutting off.
        var shown = Enumerable.Range(0, 100).Where(QualitySettings.DrawsParticle).ToList();
        Assert.Equal(drawn, shown.Count);
        // Spread out, not the first ones only.
        Assert.True(shown[^1] >= 97, $"last drawn is {shown[^1]}");
    }

    [Theory]
    [InlineData(QualitySettings.Low, 0, false)]
    [InlineData(QualitySettings.Medium, 2, true)]
    [InlineData(QualitySettings.High, 4, true)]
    public void The_level_thins_the_segment_feet_and_the_shadows_at_once(int level, int feetPairsDrawn, bool shadows)
    {
        using var f = TestArena.Game();
        f.StartRound();
        var user = f.user;
        user.transform.position = user.ProgressionBase!.transform.position + new Vector3(0, 0, 60);
        // Enough segments that four of them carry feet.
        for (int i = 0; i < 200 && user.blobs.Skip(1).Count(b => b.Legs != null && b.Legs.activeSelf) < 4; i++)
        {
            // Score and frame together let the body grow; the cap of 200 passes ends the loop if
            // four pairs of legs never show.
            user.AddScores(user.scoreforBlob);
            f.runner.Step();
        }
        var carrying = user.blobs.Skip(1).Where(b => b.Legs != null && b.Legs.activeSelf).Take(4).ToList();

        QualitySettings.SetQualityLevel(level);
        // No frame runs after the level is set, so segments that already exist must change at
        // once. A pair counts only with all its mesh renderers on.
        int drawn = carrying.Count(b => b.Legs!.GetComponentsInChildren<MeshRenderer>().All(r => r.enabled));
        Assert.Equal(feetPairsDrawn, drawn);
        Assert.All(user.blobs, b => Assert.Equal(shadows, b.transform.Find("Visual")!.Find("Shadow")!.GetComponent<SpriteRenderer>()!.enabled));
        // Only drawing changed: every pair still walks.
        Assert.All(carrying, b => Assert.True(b.Legs!.activeSelf));
    }

    [Theory]
    [InlineData(QualitySettings.Low, false)]
    [InlineData(QualitySettings.Medium, true)]
    public void Trees_and_rocks_stand_from_medium_quality_up_and_the_hills_always(int level, bool props)
    {
        using var f = TestArena.Game();
        f.WaitForArena();
        QualitySettings.SetQualityLevel(level);
        var gen = f.world.FindAll<TerrainGenerator>()[0];
        // Assert.All passes on an empty list, so the merged renderers must be shown to exist
        // first.
        Assert.NotEmpty(gen.merged);
        Assert.All(gen.merged, r => Assert.Equal(props, r.enabled));
        Assert.True(gen.transform.Find("Ground")!.GetComponent<MeshRenderer>()!.enabled);
    }

    [Fact]
    public void A_seeded_round_plays_the_same_at_the_lowest_and_the_highest_quality()
    {
        string Run(int level)
        {
            using var f = TestArena.Game(roundSeconds: 5, autoplay: true);
            Rand.InitState(7);
            f.runner.Step();
            // Both runs switch at the same point, after the seed and one frame, so only the level
            // differs between them.
            DesktopSettings.Quality = level;
            DesktopSettings.ApplyQuality();
            f.runner.StepUntil(() => GameEntry.RoundsFinished == 1, 60 * 20, "the round ends");
            return $"{f.user.transform.position} {GameEntry.ResultJson()}";
        }
        Assert.Equal(Run(QualitySettings.Low), Run(QualitySettings.High));
    }
}
