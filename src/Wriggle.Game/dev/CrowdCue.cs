namespace Wriggle.Game;

/// <summary>
/// <c>--crowd SEGMENTS,PIECES</c>: once a round is live, fills it as the benchmarks do (every snake held at
/// SEGMENTS segments, PIECES food pieces lying about), so a window run can be timed in a busy round.
/// </summary>
public static class CrowdCue
{
    [RunState] public static (int segments, int pieces)? Wanted;
    [RunState] static ArenaCrowd? crowd;
    [RunState] static Gameplay? round;

    /// <summary>Reads "SEGMENTS,PIECES"; null when the text is not two whole numbers in range.</summary>
    public static (int segments, int pieces)? Parse(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int s)
            || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int p))
            return null;
        return s is >= 1 and <= 500 && p is >= 0 and <= 20000 ? (s, p) : null;
    }

    /// <summary>Called before every frame.</summary>
    public static void Check()
    {
        if (Wanted is not { } w) return;
        var gp = Gameplay.instance;
        if (gp == null || !gp.exists || !gp.isGameLive)
        {
            if (gp != round) crowd = null;
            return;
        }
        if (crowd == null || gp != round)
        {
            round = gp;
            crowd = new ArenaCrowd(gp.gameObject.World, w.segments, w.pieces, unloading: false);
        }
        crowd.Keep();
    }
}
