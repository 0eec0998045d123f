using System.Globalization;

namespace Wriggle.Game;

/// <summary>
/// Whole numbers as texts, made once a block of a thousand at a time: scores, clocks and percentages that
/// change many times a round then cost no new string each time they move.
/// </summary>
public static class NumberTexts
{
    const int Block = 1000, MaxBlocks = 1000;
    static readonly string[]?[] plain = new string[MaxBlocks][], percent = new string[MaxBlocks][];

    // The first block is what nearly every round shows: ready before the first frame.
    static NumberTexts()
    {
        plain[0] = Make(0, "");
        percent[0] = Make(0, "%");
    }

    /// <summary>The number as text ("1234"); numbers below zero or past a million are formatted each time.</summary>
    public static string Of(int n) => Get(plain, n, "");

    /// <summary>The number with a percent sign ("45%").</summary>
    public static string Percent(int n) => Get(percent, n, "%");

    static string Get(string[]?[] blocks, int n, string suffix)
    {
        if (n < 0 || n >= Block * MaxBlocks) return n.ToString(CultureInfo.InvariantCulture) + suffix;
        var block = blocks[n / Block] ??= Make(n / Block * Block, suffix);
        return block[n % Block];
    }

    static string[] Make(int first, string suffix)
    {
        var a = new string[Block];
        for (int i = 0; i < Block; i++) a[i] = (first + i).ToString(CultureInfo.InvariantCulture) + suffix;
        return a;
    }
}
