using System.Buffers.Binary;
using System.Globalization;

namespace Wriggle.Desktop.Replays;

/// <summary>A replay whose run parted from its recording: the step and second of game time where the state first differed.</summary>
public sealed class ReplayDivergedException(string message) : Exception(message);

/// <summary>
/// Hands each step of a run the input recorded for it and checks the state after the steps that carry a
/// check. The run itself (saved values, seed, flags) is set up from the header by <see cref="ReplaySetup"/>.
/// </summary>
public sealed class ReplayPlayback
{
    public readonly ReplayFile file;
    public readonly string name;
    readonly StepInput input = new();
    int at;
    byte parts;
    /// <summary>Steps handed out so far.</summary>
    public int step { get; private set; }
    public bool done => step >= file.stepCount;
    public long roundStartStep => file.HeaderLong("roundStartStep");
    /// <summary>Whether the recording's state checks are this build's (headers without the mark hold the first scheme's).</summary>
    public bool comparesChecks => file.HeaderLong("stateCheck", 1) == StateHash.Scheme;

    public ReplayPlayback(ReplayFile file, string name)
    {
        this.file = file;
        this.name = name;
    }

    /// <summary>Makes the coming step see its recorded input; call just before the step.</summary>
    public void BeforeStep()
    {
        if (done) throw new InvalidOperationException("The replay has no more steps.");
        try
        {
            parts = input.Read(file.steps, ref at);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            throw new ReplayFileException($"{name}: damaged at step {step + 1} ({e.Message}).");
        }
        input.Apply();
    }

    /// <summary>Checks the state after the step when the recording holds a check for it.</summary>
    public void AfterStep(World world)
    {
        step++;
        if ((parts & StepInput.CheckFollows) != 0)
        {
            if (at + 8 > file.steps.Length) throw new ReplayFileException($"{name}: damaged at step {step} (a state check cut short).");
            ulong recorded = BinaryPrimitives.ReadUInt64LittleEndian(file.steps.AsSpan(at));
            at += 8;
            if (comparesChecks && StateHash.Of(world) != recorded)
                throw new ReplayDivergedException($"{name}: the round parted from its recording at step {step} (second {Math.Floor(world.time.time).ToString(CultureInfo.InvariantCulture)} of game time): the state differs from the one recorded there.");
        }
        if (done)
        {
            if (at != file.steps.Length) throw new ReplayFileException($"{name}: damaged (bytes after the last step).");
            var recorded = file.trailer["finalHash"]?.GetValue<string>();
            var now = StateHash.Of(world).ToString("x16", CultureInfo.InvariantCulture);
            if (comparesChecks && recorded != now)
                throw new ReplayDivergedException($"{name}: the round parted from its recording at its last step, step {step} (second {Math.Floor(world.time.time).ToString(CultureInfo.InvariantCulture)} of game time): the final state differs.");
        }
    }

    /// <summary>The result line the recorded run printed for this round.</summary>
    public string? recordedResult => file.trailer["result"]?.GetValue<string>();
}
