namespace Wriggle.Game;

/// <summary>Colours of the pause menu, the hints and the selection ring.</summary>
public sealed class DesktopColours : IValidated
{
    public string shade = "", card = "", cardEdge = "", title = "", resume = "", settings = "", giveUp = "", quit = "";
    public string caption = "", captionEdge = "", selection = "", hintPanel = "", hintText = "", hintAccent = "";

    public void Validate(DataCheck check)
    {
        foreach (var (name, hex) in new[] { (nameof(shade), shade), (nameof(card), card), (nameof(cardEdge), cardEdge), (nameof(title), title),
                     (nameof(resume), resume), (nameof(settings), settings), (nameof(giveUp), giveUp), (nameof(quit), quit),
                     (nameof(caption), caption), (nameof(captionEdge), captionEdge), (nameof(selection), selection),
                     (nameof(hintPanel), hintPanel), (nameof(hintText), hintText), (nameof(hintAccent), hintAccent) })
            GameData.CheckColor(check, name, hex);
    }
}

/// <summary>When the first-round hints appear and how long the short ones stay, in seconds of round time.</summary>
public sealed class HintTuning : IValidated
{
    public float firstDelay = 1f;
    public float minimumShow = 3f;
    public float baseGrewShow = 4.5f;
    public float pumpShow = 5f;
    /// <summary>Round time after which the pumping hint comes even if the base has not grown yet.</summary>
    public float pumpAfter = 35f;

    public void Validate(DataCheck check)
    {
        check.Range(nameof(firstDelay), firstDelay, 0, 30);
        check.Range(nameof(minimumShow), minimumShow, 0.5f, 30);
        check.Range(nameof(baseGrewShow), baseGrewShow, 0.5f, 30);
        check.Range(nameof(pumpShow), pumpShow, 0.5f, 30);
        check.Range(nameof(pumpAfter), pumpAfter, 1, 600);
    }
}

/// <summary>How the walls make way for the view of the user's snake, and when a snake counts as stuck on one.</summary>
public sealed class WallViewTuning : IValidated
{
    /// <summary>A wall on the camera's side of the snake is lowered while the head is this close to it (units).</summary>
    public float nearDistance = 16f;
    /// <summary>Height a lowered wall keeps, as a share of its full height.</summary>
    public float loweredHeight = 0.08f;
    /// <summary>Shares of the full height a wall moves per second.</summary>
    public float lowerSpeed = 5f;
    /// <summary>Seconds the snake may push into a wall without moving before it turns along it.</summary>
    public float stuckSeconds = 0.5f;
    /// <summary>Movement per frame (units) below which the head counts as not moving.</summary>
    public float stuckMove = 0.02f;

    public void Validate(DataCheck check)
    {
        check.Range(nameof(nearDistance), nearDistance, 1, 100);
        check.Range(nameof(loweredHeight), loweredHeight, 0, 1);
        check.Range(nameof(lowerSpeed), lowerSpeed, 0.1f, 100);
        check.Range(nameof(stuckSeconds), stuckSeconds, 0.05f, 10);
        check.Range(nameof(stuckMove), stuckMove, 0, 1);
    }
}

/// <summary>The desktop play data file: pause menu and hint looks, hint pacing, the wall view.</summary>
public sealed class DesktopPlayTuning : IValidated
{
    public const string FileName = "desktop.json";
    public DesktopColours colours = new();
    public HintTuning hints = new();
    public WallViewTuning walls = new();

    public static DesktopPlayTuning Current => GameData.Current.desktop;

    public void Validate(DataCheck check)
    {
        colours.Validate(check.Field(nameof(colours)));
        hints.Validate(check.Field(nameof(hints)));
        walls.Validate(check.Field(nameof(walls)));
    }
}
