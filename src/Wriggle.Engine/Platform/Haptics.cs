using Wriggle.Engine.Core;

namespace Wriggle.Engine.Platform;

using Wriggle.Engine.Diagnostics;

/// <summary>Vibration patterns a device can play.</summary>
public enum HapticPreset
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}

/// <summary>
/// The vibration motor. A desktop has none: the layer keeps a record of what it was asked to play
/// (tests read it) and raises <see cref="Played"/>, which a window may show as a small pulse.
/// Nothing here ever fails.
/// </summary>
public static class Haptics
{
    const int RecordSize = 64;
    static readonly HapticPreset[] record = new HapticPreset[RecordSize];
    static int recordStart, recordCount;

    /// <summary>Whether presets play at all (the global switch).</summary>
    public static bool enabled { get; private set; } = true;

    /// <summary>Presets played since the last <see cref="ClearRecord"/> (more than the record keeps, possibly).</summary>
    public static long playedCount { get; private set; }

    /// <summary>Raised for each preset that plays (not for those asked while switched off).</summary>
    public static event Action<HapticPreset>? Played;

    public static void SetEnabled(bool on) => enabled = on;

    /// <summary>Plays a preset, or does nothing while switched off.</summary>
    public static void Play(HapticPreset preset)
    {
        if (!enabled) return;
        int slot = (recordStart + recordCount) % RecordSize;
        record[slot] = preset;
        if (recordCount < RecordSize) recordCount++;
        else recordStart = (recordStart + 1) % RecordSize;
        playedCount++;
        try { Played?.Invoke(preset); }
        catch (Exception e) { Log.Exception(e, "Haptic pulse listener failed"); }
    }

    /// <summary>The last presets played, oldest first (at most the last 64).</summary>
    public static HapticPreset[] Recent()
    {
        var list = new HapticPreset[recordCount];
        for (int i = 0; i < recordCount; i++) list[i] = record[(recordStart + i) % RecordSize];
        return list;
    }

    /// <summary>Forgets what was played and switches the layer on again.</summary>
    [RunState] public static void ClearRecord()
    {
        recordStart = 0;
        recordCount = 0;
        playedCount = 0;
        enabled = true;
    }
}
