using Wriggle.Game;

namespace Wriggle.Desktop.Window;

/// <summary>Where the window was and how big, kept between launches (full screen is a desktop setting).</summary>
public static class WindowPlacement
{
    const int MinWidth = 180, MinHeight = 320;

    public readonly record struct Box(int x, int y, int width, int height);

    public static Box? Saved()
    {
        if (!SavedKeys.WindowWidth.IsSaved || !SavedKeys.WindowHeight.IsSaved) return null;
        return new Box(SavedKeys.WindowX.Read(0), SavedKeys.WindowY.Read(0), SavedKeys.WindowWidth.Read(0), SavedKeys.WindowHeight.Read(0));
    }

    public static void Save(Box box)
    {
        SavedKeys.WindowX.Write(box.x);
        SavedKeys.WindowY.Write(box.y);
        SavedKeys.WindowWidth.Write(box.width);
        SavedKeys.WindowHeight.Write(box.height);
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
