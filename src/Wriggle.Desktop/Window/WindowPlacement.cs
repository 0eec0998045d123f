namespace Wriggle.Desktop.Window;

/// <summary>Where the window was and how big, kept between launches (full screen is a desktop setting).</summary>
public static class WindowPlacement
{
    public const string XKey = "Window_X", YKey = "Window_Y", WidthKey = "Window_Width", HeightKey = "Window_Height";
    const int MinWidth = 180, MinHeight = 320;

    public readonly record struct Box(int x, int y, int width, int height);

    public static Box? Saved()
    {
        if (!Prefs.HasKey(WidthKey) || !Prefs.HasKey(HeightKey)) return null;
        return new Box(Prefs.GetInt(XKey, 0), Prefs.GetInt(YKey, 0), Prefs.GetInt(WidthKey, 0), Prefs.GetInt(HeightKey, 0));
    }

    public static void Save(Box box)
    {
        Prefs.SetInt(XKey, box.x);
        Prefs.SetInt(YKey, box.y);
        Prefs.SetInt(WidthKey, box.width);
        Prefs.SetInt(HeightKey, box.height);
    }

    /// <summary>
    /// The saved box made to fit a monitor of the given size: no larger than it, and moved so that the whole
    /// window is on it (a monitor that was unplugged, or a smaller one, must not leave the window out of reach).
    /// Null when nothing usable was saved.
    /// </summary>
    public static Box? Fit(Box? saved, int monitorWidth, int monitorHeight)
    {
        if (saved is not Box b || b.width < MinWidth || b.height < MinHeight) return null;
        if (monitorWidth <= 0 || monitorHeight <= 0) return b;
        int w = Math.Min(b.width, monitorWidth), h = Math.Min(b.height, monitorHeight);
        int x = Math.Clamp(b.x, 0, monitorWidth - w), y = Math.Clamp(b.y, 0, monitorHeight - h);
        return new Box(x, y, w, h);
    }
}
