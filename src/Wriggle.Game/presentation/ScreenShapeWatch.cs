namespace Wriggle.Game;

/// <summary>
/// Applies the screen-shape rule whenever the window changes size or the banner strip comes or goes, in
/// the menu and in a round, so a resized window is laid out as a fresh start at that size would be.
/// </summary>
public class ScreenShapeWatch : Behaviour
{
    [NonSerialized] int lastWidth = -1, lastHeight = -1;

    public override void Update() => Check();

    public void Check()
    {
        int w = Screen.width, h = Screen.viewHeight;
        if (w == lastWidth && h == lastHeight) return;
        lastWidth = w;
        lastHeight = h;
        var gp = Gameplay.instance;
        if (gp != null && gp.exists) gp.ApplyScreenShape(w, h);
    }
}
