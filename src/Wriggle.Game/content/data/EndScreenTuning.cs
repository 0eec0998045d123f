/*
 * Tunes the end of a round: the pace of its animations, the heights of the rings and the colours.
 * GameData fills the record from its data file and runs Validate, which checks the numbers first
 * and then hands the colours to the check inherited from ColourSet. Drawing code can afterwards
 * turn a checked hex string into a colour through the record itself.
 */
namespace Wriggle.Game;

/// <summary>Colours of the end of a round: the offer's bands and buttons, the flask, the fail screen.</summary>
public sealed class EndScreenColours : ColourSet
{
    /// <summary>
    /// The inherited Validate finds these fields by reflection, so a public string added here is
    /// checked as a colour without further code.
    /// </summary>
    public string dim = "";
    public string glow = "";
    public string band2 = "";
    public string band3 = "";
    public string band4 = "";
    public string band5 = "";
    public string sliderBack = "";
    public string watch = "";
    public string decline = "";
    public string liquid = "";
    public string liquidTop = "";
    public string glass = "";
    public string glassEdge = "";
    public string metal = "";
    public string ring = "";
    public string ringCollected = "";
    public string slot = "";
    public string failCard = "";
    public string failTitle = "";
    public string restart = "";
}

/// <summary>endscreen.json: the star payout's flights, the offer's slider, the liquid finish and their colours.</summary>
public sealed class EndScreenTuning : IValidated
{
    public const string FileName = "endscreen.json";

    public float flyingStarsSpeed = 2f;
    public float flyingStarsToTargetSpeed = 1.5f;
    public float flyingStarsToTargetDelay = 0.5f;
    public float flyingStarsStagger = 0.08f;
    public float flyingStarsStaggerSpread = 1.2f;
    public float sliderMovementTime = 2f;
    public float tubeSpeed = 3f;
    public float flowSpeed = 3f;
    public float fillSpeed = 0.8f;
    public float starSpeed = 1.6f;
    /// <summary>
    /// Heights from lowest to highest; the order is a rule that Validate enforces.
    /// </summary>
    public float[] ringLevels = [2.62f, 2.9f, 3.15f];
    public EndScreenColours colors = new();

    /// <summary>
    /// Goes through the shared cache in GameData, so a string is parsed only on its first use; pass
    /// strings that Validate has checked, as parsing a bad one throws.
    /// </summary>
    public Color Color(string hex) => GameData.ColorOf(hex);

    public void Validate(DataCheck check)
    {
        check.Range(nameof(flyingStarsSpeed), flyingStarsSpeed, 0.1f, 20);
        // The last star must reach the counter in the second the sequence gives it.
        check.Range(nameof(flyingStarsToTargetSpeed), flyingStarsToTargetSpeed, 1.05f, 20);
        check.Range(nameof(flyingStarsToTargetDelay), flyingStarsToTargetDelay, 0, 5);
        check.Range(nameof(flyingStarsStagger), flyingStarsStagger, 0, 0.5f);
        check.Range(nameof(flyingStarsStaggerSpread), flyingStarsStaggerSpread, 0, 3);
        check.Range(nameof(sliderMovementTime), sliderMovementTime, 0.2f, 20);
        check.Range(nameof(tubeSpeed), tubeSpeed, 0.1f, 20);
        check.Range(nameof(flowSpeed), flowSpeed, 0.1f, 20);
        // The upper limit belongs to LiquidFinishScript, so changing it there changes which files
        // load.
        check.Range(nameof(fillSpeed), fillSpeed, 0.01f, LiquidFinishScript.MaxFillSpeed);
        check.Range(nameof(starSpeed), starSpeed, 0.1f, 20);
        check.NotEmpty(nameof(ringLevels), ringLevels);
        for (int i = 0; i < ringLevels.Length; i++)
        {
            var c = check.Field(nameof(ringLevels)).Index(i);
            // The lower bound is exclusive and the upper inclusive. The message spells both out as
            // text, so it must be edited along with the constants.
            c.Require(ringLevels[i] > LiquidFinishScript.MinHeight && ringLevels[i] <= LiquidFinishScript.MaxHeight, $"is {ringLevels[i]}, must lie above 1 and at most 4.4");
            // Strictly rising: 2.62, 2.9, 3.15 passes, while 2.9 followed by 2.9 fails. The first
            // ring has no predecessor to compare with.
            if (i > 0) c.Require(ringLevels[i] > ringLevels[i - 1], "must be higher than the ring before");
        }
        colors.Validate(check.Field(nameof(colors)));
    }
}
