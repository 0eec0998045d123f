/*
 * Checks how device texts become a performance level from 0 to 2. LevelWith installs a fake plugin
 * and a small table, then PerformanceManager matches the board, hardware and CPU texts against the
 * table's keys and turns the lowest matching Pv into a level. With no match the default level, 2,
 * is returned, so most rows use values that would give 0 or 1. NativePlugin holds static state,
 * hence the reset before each test.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Device;

public class PerformanceManagerTests
{
    sealed class FakePlugin(string board, string hardware, string cpu, bool failBoard = false) : IJavaClass
    {
        /// <summary>
        /// Switch arms are tried in order, so the failing arm has to stand before the plain
        /// GetBoardInfo arm.
        /// </summary>
        public string CallStatic(string method) => method switch
        {
            "GetBoardInfo" when failBoard => throw new InvalidOperationException("board call failed"),
            "GetBoardInfo" => board,
            "GetHardwareInfo" => hardware,
            "GetCpuInfo" => cpu,
            _ => throw new ArgumentException(method),
        };
    }

    /// <summary>
    /// The values are spread over the level bands: 70000 gives 0, 150000 and 200000 give 1, and
    /// 420000 gives 2. The keys vary in their separators to show which of them split a key into
    /// parts.
    /// </summary>
    static readonly Pd Table = new()
    {
        pi =
        [
            new Pmi { Mn = "Fast", Ks = ["sm8150"], Pv = 420000 },
            new Pmi { Mn = "Slow", Ks = ["mt 6761"], Pv = 70000 },
            new Pmi { Mn = "Pair", Ks = ["exynos;9820"], Pv = 200000 },
            new Pmi { Mn = "Dashed", Ks = ["kirin-980"], Pv = 380000 },
            new Pmi { Mn = "Dotted", Ks = ["adreno.640"], Pv = 50000 },
            new Pmi { Mn = "Failure", Ks = ["callfailed"], Pv = 150000 },
        ],
    };

    public PerformanceManagerTests() => NativePlugin.Reset();

    /// <summary>
    /// Resets again although the constructor did, because a test may call this twice with different
    /// texts. The reset comes first so that it cannot undo the device and table set after it.
    /// </summary>
    static int LevelWith(string board, string hardware, string cpu, out string debug, bool failBoard = false)
    {
        NativePlugin.Reset();
        TestRun.Device(_ => new FakePlugin(board, hardware, cpu, failBoard));
        NativePlugin.UseTable(Table);
        return PerformanceManager.GetPerformanceLevel(out debug);
    }

    /// <summary>
    /// A value must exceed a threshold to reach the next level: exactly 140000 stays at 0 and
    /// exactly 300000 stays at 1.
    /// </summary>
    [Theory]
    [InlineData(140000f, 0)]
    [InlineData(140000.5f, 1)]
    [InlineData(300000f, 1)]
    [InlineData(300001f, 2)]
    [InlineData(0f, 0)]
    public void The_thresholds_are_strict(float lowest, int level)
    {
        Assert.Equal(level, PerformanceManager.LevelFor(lowest));
    }

    [Fact]
    public void Without_the_plugin_the_fallback_texts_match_nothing_and_the_default_level_holds()
    {
        TextResources.AddSource(typeof(NativePlugin).Assembly);
        Assert.Equal(("Pid", "Error", "Pid"), (NativePlugin.Gbi(), NativePlugin.GetHwi(), NativePlugin.Gci()));
        int level = PerformanceManager.GetPerformanceLevel(out var debug);
        Assert.Equal(PerformanceManager.DefaultPerformanceLevel, level);
        Assert.StartsWith("{{[[platform:" + PerformanceManager.Platform + "]][[perfLevel:2]][[deviceName:", debug);
        Assert.EndsWith("]]}}", debug);
        Assert.DoesNotContain("minValue", debug);
    }

    [Fact]
    public void The_lowest_match_decides()
    {
        // The board alone would give level 2 through 420000, but the CPU text's Hardware line
        // matches "mt 6761" with 70000. The highest value is only reported in the debug text.
        int level = LevelWith("SM8150 board", "qcom", "Processor: x\nHardware : MT6761 v2\n", out var debug);
        Assert.Equal(0, level);
        Assert.Contains("[[minValue:70000]][[maxValue: 420000]]", debug);
        Assert.Contains("[[perfLevel:0]]", debug);
    }

    /// <summary>
    /// "exynos;9820" needs both parts, in whatever order: the first row finds them and gets 200000,
    /// level 1, while "exynos" alone falls back to 2. A match on "adreno.640" would give 50000,
    /// level 0, so its two rows show that the dotted key is not split either.
    /// </summary>
    [Theory]
    [InlineData("Samsung 9820 / Exynos", 1)]
    [InlineData("exynos", 2)]
    [InlineData("Kirin 980", 2)]
    [InlineData("kirin-980", 2)]
    [InlineData("Adreno 640", 2)]
    [InlineData("adreno.640", 2)]
    public void A_key_matches_when_all_its_parts_occur_and_a_dash_in_a_key_never_does(string board, int level)
    {
        // Level 2 here means nothing matched: the default.
        Assert.Equal(level, LevelWith(board, "none", "none", out _));
    }

    [Fact]
    public void A_cpu_text_without_a_hardware_line_contributes_nothing()
    {
        // The chip name stands on other lines here and is ignored. The next call finds it with the
        // label in capitals, no space before the colon and no line break at the end.
        Assert.Equal(2, LevelWith("none", "none", "Processor : mt6761\nmodel name : mt6761\n", out _));
        Assert.Equal(0, LevelWith("none", "none", "Processor : x\n\nHARDWARE: mt6761", out _));
    }

    [Fact]
    public void A_failing_plugin_call_is_matched_by_its_message()
    {
        // The exception text "board call failed" takes the place of the board text. It matches the
        // key "callfailed", which has no space, and 150000 gives level 1 instead of the default.
        Assert.Equal(1, LevelWith("x", "none", "none", out _, failBoard: true));
    }

    [Fact]
    public void The_shipped_table_matches_nothing_on_a_desktop()
    {
        TextResources.AddSource(typeof(NativePlugin).Assembly);
        // An empty result would also come from a table that failed to load, so the last assertion
        // checks that the resource exists.
        Assert.Empty(NativePlugin.GetPms());
        NativePlugin.UseTable(null);
        // The table itself is there and readable.
        Assert.NotNull(TextResources.Load("Pid"));
    }
}
