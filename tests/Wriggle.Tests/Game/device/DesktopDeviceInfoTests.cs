/*
 * Checks how a desktop machine describes itself and which performance level follows from that.
 * Machine builds a DesktopDeviceInfo over a made-up file reader, so no test of the texts depends
 * on the board or processor of the host. LevelOf installs such a machine and asks
 * PerformanceManager for the rating, while other tests call the plugin methods by name through
 * CallStatic. NativePlugin and TestRun hold static state, so the plugin is reset before each test
 * and again before each rating. The last test runs the whole headless host and listens to its log.
 */
using Wriggle.Desktop;
using Wriggle.Game;

namespace Wriggle.Tests.Game.device;

public sealed class DesktopDeviceInfoTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before each one. The text source has
    /// to be registered before a rating looks for its entries.
    /// </summary>
    public DesktopDeviceInfoTests()
    {
        TextResources.AddSource(typeof(NativePlugin).Assembly);
        NativePlugin.Reset();
    }

    /// <summary>
    /// Two processors with the same model name, and no Hardware line of its own.
    /// </summary>
    const string IntelCpu = "processor\t: 0\nvendor_id\t: GenuineIntel\nmodel name\t: Intel(R) Core(TM) i5-8250U CPU @ 1.60GHz\n\nprocessor\t: 1\nmodel name\t: Intel(R) Core(TM) i5-8250U CPU @ 1.60GHz\n";
    /// <summary>
    /// Has no model name, so the Hardware line is the one that can name the machine.
    /// </summary>
    const string ArmCpu = "processor\t: 0\nBogoMIPS\t: 38.40\nHardware\t: BCM2835\n";

    /// <summary>
    /// The reader answers by path, and null stands for a file that is not there. Without a board
    /// name the vendor is missing too.
    /// </summary>
    static DesktopDeviceInfo Machine(string? board, string? cpu) => new(path => path switch
    {
        "/sys/class/dmi/id/board_name" => board,
        "/sys/class/dmi/id/board_vendor" => board == null ? null : "ACME",
        "/proc/cpuinfo" => cpu,
        _ => null,
    });

    static int LevelOf(DesktopDeviceInfo machine, out string debug)
    {
        // The reset comes first, so that the rating is worked out for this machine and not taken
        // from an earlier one.
        NativePlugin.Reset();
        TestRun.Device(_ => machine);
        return PerformanceManager.GetPerformanceLevel(out debug);
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 0)]
    [InlineData("softpipe", 0)]
    [InlineData("Google SwiftShader", 0)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 1)]
    [InlineData("Intel(R) Iris(R) Xe Graphics", 1)]
    [InlineData("AMD Radeon(TM) Graphics (renoir, LLVM 15.0.7, DRM 3.49)", 1)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 2)]
    [InlineData("AMD Radeon RX 6700 XT (navi22, LLVM 15.0.7)", 2)]
    [InlineData("Quadro P2000/PCIe/SSE2", 2)]
    [InlineData("Frobnicator 9000", 2)]
    public void The_window_renderer_rates_the_desktop(string renderer, int level)
    {
        TestRun.Device(null, renderer);
        // Board and processor are the same in all cases, so the renderer alone decides. LevelOf
        // sets the device without naming a renderer, and the one set above stays in force, as the
        // debug text shows. The invented Frobnicator still rates 2.
        Assert.Equal(level, LevelOf(Machine("PRIME B450M-A", IntelCpu), out var debug));
        Assert.Contains("[[graphics:" + renderer + "]]", debug);
    }

    [Fact]
    public void An_unknown_machine_takes_the_default_level_and_says_nothing_matched()
    {
        Assert.Equal(PerformanceManager.DefaultPerformanceLevel, LevelOf(Machine(null, IntelCpu), out var debug));
        // The debug text would hold minValue if an entry had matched.
        Assert.DoesNotContain("minValue", debug);
        Assert.Contains("[[graphics:unknown]]", debug);
    }

    [Fact]
    public void Headless_the_hardware_is_the_cpu_model_and_the_cpu_text_names_it_on_its_hardware_line()
    {
        var machine = Machine("X570 AORUS ELITE", IntelCpu);
        Assert.Equal("ACME X570 AORUS ELITE", machine.CallStatic("GetBoardInfo"));
        Assert.Equal("Intel(R) Core(TM) i5-8250U CPU @ 1.60GHz", machine.CallStatic("GetHardwareInfo"));
        var cpu = machine.CallStatic("GetCpuInfo").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The processor text has exactly one line with the word hardware, although the file lists
        // two processors and has no such line: it is added once, not per processor.
        Assert.Single(cpu, line => line.Contains("hardware", StringComparison.OrdinalIgnoreCase));
        Assert.Contains(cpu, line => line.StartsWith("Hardware", StringComparison.Ordinal) && line.Contains("i5-8250U"));
    }

    [Fact]
    public void The_renderer_joins_the_cpu_model_on_the_hardware_line_and_a_software_renderer_there_still_rates_low()
    {
        TestRun.Device(null, "llvmpipe (LLVM 15.0.6, 256 bits)");
        // With no board name, the processor and the renderer are what is left to match.
        var machine = Machine(null, IntelCpu);
        Assert.Contains("Hardware : Intel(R) Core(TM) i5-8250U CPU @ 1.60GHz / llvmpipe", machine.CallStatic("GetCpuInfo"));
        // The hardware description and the cpu line both match the software entry.
        TestRun.Device(_ => machine);
        var matches = NativePlugin.GetPms();
        Assert.Equal(["Software renderer", "Software renderer"], matches.Select(m => m.Mn));
    }

    [Theory]
    [InlineData(null, "Cores")]
    [InlineData("", "Cores")]
    public void Without_board_or_cpu_files_the_texts_still_name_something(string? cpu, string expectedLine)
    {
        // A missing file and an empty one must end the same way, with a line about the cores in
        // place of the processor's own text.
        var machine = Machine(null, cpu);
        Assert.Equal("unknown board", machine.CallStatic("GetBoardInfo"));
        // Just the ending is checked, which leaves the rest of the text open.
        Assert.EndsWith("processor", machine.CallStatic("GetHardwareInfo"));
        Assert.Contains(expectedLine, machine.CallStatic("GetCpuInfo"));
    }

    [Fact]
    public void An_arm_board_without_a_model_name_is_named_by_its_hardware_line()
    {
        Assert.Equal("BCM2835", Machine(null, ArmCpu).CallStatic("GetHardwareInfo"));
    }

    [Fact]
    public void An_unknown_plugin_method_fails_like_a_failing_call()
    {
        // CallStatic finds its methods by name, and an unknown name has to throw instead of
        // returning an empty text.
        Assert.Throws<MissingMethodException>(() => Machine(null, null).CallStatic("GetBatteryInfo"));
    }

    [Fact]
    public void A_normal_headless_start_logs_the_rating_and_no_warning_or_error()
    {
        var lines = new List<Log.Entry>();
        // Messages may be logged from another thread, so adding to the list is locked.
        void Listen(Log.Entry e) { lock (lines) lines.Add(e); }
        // A new folder name for each run keeps saved data of earlier runs out of this start.
        var dataDir = Path.Combine(Path.GetTempPath(), "wriggle-device-" + Guid.NewGuid().ToString("N"));
        Log.MessageLogged += Listen;
        try
        {
            int code = HeadlessHost.Run(new LaunchOptions { headless = true, frames = 40, dataDir = dataDir }, ["--headless", "--frames", "40"], new StringWriter(), new StringWriter());
            Assert.Equal(0, code);
        }
        finally
        {
            // Undone even when the run fails: the listener and the folder override are static and
            // would carry over into later tests. The override is dropped before the folder is
            // deleted.
            Log.MessageLogged -= Listen;
            DataFolder.Override(null);
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        }
        Assert.DoesNotContain(lines, l => l.Level is LogLevel.Warning or LogLevel.Error);
        // The device line names this platform and is kept for the log file, off the console.
        Assert.Contains(lines, l => l.Level == LogLevel.Detail && l.Message.StartsWith("{{[[platform:" + PerformanceManager.Platform + "]][[perfLevel:", StringComparison.Ordinal) && l.Message.EndsWith("}}", StringComparison.Ordinal));
    }
}
