namespace Wriggle.Game;

/// <summary>
/// Keeps a snake's name clear of the percentage over a base: when the two would be drawn over each other,
/// the snake's labels rise above the percentage, and settle back once clear.
/// </summary>
public class LabelSpacing : Behaviour
{
    public readonly List<Player> players = new();
    public readonly List<ProgressionBase> bases = new();
    /// <summary>Height of the labels over the head when nothing is in the way (units).</summary>
    public float restHeight = 4.2f;
    public float maxRise = 9f;
    const float Step = 0.5f;

    public override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null) return;
        foreach (var p in players)
        {
            if (p == null || p.pers_UI_Tr == null || p.nickname_Text == null) continue;
            float rise = 0;
            while (rise < maxRise && Overlaps(cam, p, rise)) rise += Step;
            var lp = p.pers_UI_Tr.localPosition;
            p.pers_UI_Tr.localPosition = new Vector3(lp.X, restHeight + rise, lp.Z);
        }
    }

    /// <summary>Whether the name, raised by <paramref name="rise"/> over its rest height, would be drawn over a base's percentage.</summary>
    public bool Overlaps(Camera cam, Player p, float rise)
    {
        var name = p.nickname_Text!;
        if (!name.gameObject.activeInHierarchy || name.text.Length == 0) return false;
        var at = p.pers_UI_Tr!.position + new Vector3(0, rise + restHeight - p.pers_UI_Tr.localPosition.Y, 0);
        float k = MathF.Abs(p.pers_UI_Tr.lossyScale.X);
        var a = ScreenBox(cam, at, k * name.size * 0.62f * name.text.Length, k * name.size * 1.1f);
        foreach (var b in bases)
        {
            var t = b?.blobsPercentText;
            if (t == null || !t.gameObject.activeInHierarchy) continue;
            var box = ScreenBox(cam, t.transform.position, 4.5f, 2.4f);
            if (a.x < box.xMax && box.x < a.xMax && a.y < box.yMax && box.y < a.yMax) return true;
        }
        return false;
    }

    /// <summary>The screen rectangle of a camera-facing box of the given world size centred at a point.</summary>
    public static Rect ScreenBox(Camera cam, Vector3 centre, float width, float height)
    {
        var right = cam.transform.right * (width * 0.5f);
        var up = cam.transform.up * (height * 0.5f);
        var l = cam.WorldToScreenPoint(centre - right);
        var r = cam.WorldToScreenPoint(centre + right);
        var d = cam.WorldToScreenPoint(centre - up);
        var u = cam.WorldToScreenPoint(centre + up);
        float x0 = MathF.Min(l.X, r.X), x1 = MathF.Max(l.X, r.X), y0 = MathF.Min(d.Y, u.Y), y1 = MathF.Max(d.Y, u.Y);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
