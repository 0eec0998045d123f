namespace Wriggle.Game;

/// <summary>
/// Keeps the world's labels clear of what else is read: when a snake's name would be drawn over the
/// percentage or bar over a base, the snake's labels rise above them, and settle back once clear; a
/// label that would be drawn under a caption of the round's screen (the clock, the live board, a hint)
/// is left out until it is clear again, as the caption is the one being read. Only what is drawn depends on it,
/// so it runs once per shown frame and never in a headless run.
/// </summary>
public class LabelSpacing : Behaviour
{
    public readonly List<Player> players = new();
    public readonly List<ProgressionBase> bases = new();
    /// <summary>Height of the labels over the head when nothing is in the way (units).</summary>
    public float restHeight = 4.2f;
    public float maxRise = 9f;
    const float Step = 0.5f;
    /// <summary>The captions of the round's screen that world labels keep out from under.</summary>
    public readonly List<Text> captions = new();
    /// <summary>The world labels that give way to them.</summary>
    public readonly List<WorldText> labels = new();
    /// <summary>A letter's advance as a share of its height, a little over the bold face's average.</summary>
    public const float LetterWidth = 0.62f;

    // The labels' height is drawing's alone: a window places them and a headless run of the same round does not.
    public override void Awake()
    {
        foreach (var p in players)
            if (p?.pers_UI_Tr != null) p.pers_UI_Tr.viewPose = true;
    }

    /// <summary>The shown captions' boxes, found once a frame rather than once for every label.</summary>
    readonly List<Rect> captionBoxes = new(32);

    public override void ViewUpdate()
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
        FindCaptionBoxes(captionBoxes);
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label == null || !label.gameObject.activeInHierarchy) continue;
            bool clear = !UnderCaption(cam, label, captionBoxes);
            if (label.enabled != clear) label.enabled = clear;
        }
    }

    void FindCaptionBoxes(List<Rect> boxes)
    {
        boxes.Clear();
        for (int i = 0; i < captions.Count; i++)
        {
            var c = captions[i];
            if (c == null || !c.enabled || c.text.Length == 0 || !c.gameObject.activeInHierarchy) continue;
            boxes.Add(InkedBox(c));
        }
    }

    /// <summary>Whether the label's letters would be drawn where a shown caption's letters are.</summary>
    static bool UnderCaption(Camera cam, WorldText label, List<Rect> captionBoxes)
    {
        if (label.text.Length == 0 || captionBoxes.Count == 0) return false;
        var at = cam.WorldToScreenPoint(label.transform.position);
        if (at.Z <= 0f) return false;
        float k = MathF.Abs(label.transform.lossyScale.X);
        var a = ScreenBox(cam, label.transform.position, k * label.size * LetterWidth * label.text.Length, k * label.size * 1.1f);
        for (int i = 0; i < captionBoxes.Count; i++)
            if (Meet(a, captionBoxes[i])) return true;
        return false;
    }

    /// <summary>The screen box a caption's letters fill: its text's width within its rectangle, one line high, placed by its alignment.</summary>
    public static Rect InkedBox(Text t)
    {
        var rt = (RectTransform)t.transform;
        var box = rt.ScreenRect();
        float localHeight = rt.LocalRect().rect.height;
        float k = localHeight > 0f ? box.height / localHeight : 1f;
        float width = MathF.Min(box.width, LetterWidth * t.fontSize * k * t.text.Length);
        float height = MathF.Min(box.height, t.fontSize * k);
        int column = (int)t.alignment % 3, row = (int)t.alignment / 3;
        float h = column * 0.5f, v = 1f - row * 0.5f;
        return new Rect(box.x + (box.width - width) * h, box.y + (box.height - height) * v, width, height);
    }

    /// <summary>Whether the name, raised by <paramref name="rise"/> over its rest height, would be drawn over a base's percentage or bar.</summary>
    public bool Overlaps(Camera cam, Player p, float rise)
    {
        var name = p.nickname_Text!;
        if (!name.gameObject.activeInHierarchy || name.text.Length == 0) return false;
        var at = p.pers_UI_Tr!.position + new Vector3(0, rise + restHeight - p.pers_UI_Tr.localPosition.Y, 0);
        float k = MathF.Abs(p.pers_UI_Tr.lossyScale.X);
        var a = ScreenBox(cam, at, k * name.size * LetterWidth * name.text.Length, k * name.size * 1.1f);
        foreach (var b in bases)
        {
            var t = b?.blobsPercentText;
            if (t != null && t.gameObject.activeInHierarchy && Meet(a, ScreenBox(cam, t.transform.position, 4.5f, 2.4f))) return true;
            // The bar under the percentage: a name across it hides how full the base is.
            var bar = b?.progressBar;
            if (bar != null && bar.gameObject.activeInHierarchy && Meet(a, ScreenBox(cam, bar.transform.position, BarWidth, BarHeight))) return true;
        }
        return false;
    }

    /// <summary>The size of the bar over a base, in units (its background's).</summary>
    public float BarWidth = 6f, BarHeight = 0.9f;

    static bool Meet(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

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
