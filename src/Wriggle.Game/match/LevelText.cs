using System.Globalization;

namespace Wriggle.Game;

/// <summary>Shows the saved "Current Level" as "LEVEL n".</summary>
public class LevelText : Behaviour
{
    public Text? text;

    public override void Start()
    {
        if (text != null) text.text = "LEVEL " + SavedKeys.CurrentLevel.Read(1).ToString(CultureInfo.InvariantCulture);
    }
}
