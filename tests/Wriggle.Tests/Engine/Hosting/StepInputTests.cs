
/*
 * Checks StepInput, the input of one step, in two ways. Write stores a step as its differences
 * from the previous one and Read applies them to an object that still holds that previous step, so
 * both sides must go through the steps in the same order. Apply puts a step into the static Input
 * and Screen, and Capture takes it back out. Same compares two steps part by part for both kinds
 * of test.
 */
namespace Wriggle.Tests.Engine.Hosting;

/// <summary>The input a step sees, written in its compact form and read back.</summary>
public class StepInputTests
{
    static StepInput Make(Action<StepInput> set)
    {
        var s = new StepInput();
        set(s);
        return s;
    }

    /// <summary>A run of steps touching every part, with steps that change nothing in between.</summary>
    static List<StepInput> Run() =>
    [
        Make(_ => { }),
        Make(s => { s.pointer = new Vector2(270, 480); s.pointerDown = true; s.pointerPressed = true; }),
        Make(s => { s.pointer = new Vector2(271.5f, 470.25f); s.pointerDown = true; }),
        Make(s => { s.pointer = new Vector2(271.5f, 470.25f); s.pointerDown = true; }),
        Make(s => { s.pointer = new Vector2(271.5f, 470.25f); s.pointerReleased = true; s.keys = StepInput.KeyBit(KeyCode.Left) | StepInput.KeyBit(KeyCode.Alpha9); }),
        Make(s => { s.typed.AddRange("ok é"); s.keys = StepInput.KeyBit(KeyCode.Escape); }),
        Make(s => { s.keys = StepInput.KeyBit(KeyCode.Escape); s.freshKeys = StepInput.KeyBit(KeyCode.Escape); }),
        Make(s => { s.padConnected = true; s.stick = new Vector2(-0.5f, 1f); s.padButtons = 1 << 4; }),
        Make(s => { s.padConnected = true; s.stick = new Vector2(-0.5f, 1f); s.padButtons = 1 << 4; s.screenWidth = 1920; s.screenHeight = 1080; s.dpi = 144; s.fullScreen = true; s.focused = false; }),
        Make(s => { s.screenWidth = 1920; s.screenHeight = 1080; s.dpi = 144; s.fullScreen = true; }),
    ];

    static void Same(StepInput a, StepInput b)
    {
        Assert.Equal(a.pointer, b.pointer);
        Assert.Equal((a.pointerDown, a.pointerPressed, a.pointerReleased), (b.pointerDown, b.pointerPressed, b.pointerReleased));
        Assert.Equal((a.keys, a.freshKeys), (b.keys, b.freshKeys));
        Assert.Equal(new string(a.typed.ToArray()), new string(b.typed.ToArray()));
        Assert.Equal((a.padConnected, a.stick, a.padButtons), (b.padConnected, b.stick, b.padButtons));
        Assert.Equal((a.screenWidth, a.screenHeight, a.dpi, a.fullScreen, a.focused), (b.screenWidth, b.screenHeight, b.dpi, b.fullScreen, b.focused));
    }

    /// <summary>
    /// Writing is relative to the previous step, so the test keeps a running copy of it and
    /// measures the growth of the stream for each step.
    /// </summary>
    [Fact]
    public void Steps_read_back_as_written_and_a_step_that_changes_nothing_is_one_byte()
    {
        var steps = Run();
        var ms = new MemoryStream();
        var previous = new StepInput();
        var sizes = new List<long>();
        foreach (var s in steps)
        {
            long before = ms.Length;
            s.Write(ms, previous);
            sizes.Add(ms.Length - before);
            // The copy must be updated after the write. Updated before it, each step would be
            // compared with itself and its changes would be lost.
            previous.CopyFrom(s);
        }
        // Index 3 repeats the step at index 2 exactly: same pointer position, still down, nothing
        // pressed or released.
        Assert.Equal(1, sizes[3]);
        var data = ms.ToArray();
        // One object is reused for all the steps, because unchanged parts are not stored and must
        // carry over from the step before. It also shows that one-step values are cleared: the
        // characters typed in the sixth step must be gone in the seventh.
        var read = new StepInput();
        int at = 0;
        foreach (var s in steps)
        {
            read.Read(data, ref at);
            Same(s, read);
        }
        // Read moves the position past what it used, so ending exactly at the length shows that it
        // took neither too few nor too many bytes over the whole run.
        Assert.Equal(data.Length, at);
    }

    /// <summary>
    /// The label only feeds the failure message; the bytes are what is tested, each row read onto a
    /// fresh StepInput.
    /// </summary>
    public static TheoryData<string, byte[]> BadSteps() => new()
    {
        { "cut inside a pointer", [1, 0, 0, 128] },
        { "unknown part", [64] },
        { "pointer state out of range", [2, 9] },
        { "screen of zero width", [32, 0, 0, 0, 0, 0, 4, 0, 0, 0, 0, 0xC0, 0x42, 0] },
        { "a position that is not a number", [1, 0, 0, 0xC0, 0x7F, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(BadSteps))]
    public void Bytes_that_cannot_be_a_step_are_refused(string what, byte[] data)
    {
        _ = what;
        int at = 0;
        var e = Record.Exception(() => new StepInput().Read(data, ref at));
        // Record.Exception gives null when nothing is thrown, which matches neither type, so
        // accepted bytes fail here too. Truncated data may surface as either exception.
        Assert.True(e is InvalidDataException or EndOfStreamException, $"{what}: {e}");
    }

    [Fact]
    public void A_step_applied_is_what_the_game_reads_and_presses_last_one_step()
    {
        // Input is static and shared, so keys or buttons left by an earlier test would spoil the
        // checks for a new press.
        Wriggle.Engine.Input.Input.Reset();
        var press = Make(s => { s.pointer = new Vector2(10, 20); s.pointerDown = true; s.pointerPressed = true; s.keys = StepInput.KeyBit(KeyCode.Space); s.screenWidth = 800; s.screenHeight = 600; });
        // The same button and key stay down but pointerPressed is off: the state goes on while the
        // press itself must not.
        var hold = Make(s => { s.pointer = new Vector2(15, 20); s.pointerDown = true; s.keys = StepInput.KeyBit(KeyCode.Space); s.screenWidth = 800; s.screenHeight = 600; });
        press.Apply();
        Assert.True(Wriggle.Engine.Input.Input.GetMouseButtonDown(0));
        Assert.True(Wriggle.Engine.Input.Input.GetKeyDown(KeyCode.Space));
        Assert.Equal((800, 600), (Screen.width, Screen.height));
        var captured = new StepInput();
        captured.Capture();
        // Capture must give back the very step applied, with freshKeys still empty although Space
        // has just gone down.
        Same(press, captured);
        hold.Apply();
        Assert.False(Wriggle.Engine.Input.Input.GetMouseButtonDown(0));
        Assert.False(Wriggle.Engine.Input.Input.GetKeyDown(KeyCode.Space));
        Assert.True(Wriggle.Engine.Input.Input.GetKey(KeyCode.Space));
        // The pointer went from x = 10 in the first step to 15 in the second.
        Assert.Equal(new Vector2(5, 0), Wriggle.Engine.Input.Input.mouseDelta);
        // Puts the shared screen size and input back, so that later tests don't see this test's
        // values.
        Screen.width = 540; Screen.height = 960;
        Wriggle.Engine.Input.Input.Reset();
    }
}
