/*
 * Holds the colours of the players, the leaderboard, the arena and the screens as hex strings, and
 * rejects the data file if one of them does not parse. PalettesFile.Validate drives the work: it
 * checks the counts, then each player's palette, then its own loose colours and finally the
 * grouped sets. The sets share one reflection-based check in ColourSet, which other data records
 * in the game also inherit. Strings stay strings here; GameData.CheckColor only tests them, and
 * GameData.ColorOf converts them when they are used.
 */
using System.Reflection;

namespace Wriggle.Game;

/// <summary>The look of one player colour.</summary>
public sealed class PaletteData : IValidated
{
    public string name = "";
    public string body = "";
    public string[] gradient = [];
    public string leaderboard = "";
    public string zone = "";
    public string zoneOutline = "";
    public string zoneFill = "";
    public string liquidSides = "";
    public string liquidTop = "";

    public void Validate(DataCheck check)
    {
        // The one string of a palette that is not a colour, which is why this class lists its
        // checks by hand instead of deriving from ColourSet. A colour field added here needs its
        // own line below.
        check.Field(nameof(name)).Require(name.Trim().Length > 0, "must not be empty");
        GameData.CheckColor(check, nameof(body), body);
        // A gradient needs at least one colour; no upper count is set.
        check.NotEmpty(nameof(gradient), gradient);
        // The check already points at the element, so the field name is left empty and CheckColor
        // reports on that element directly instead of on a field below it.
        for (int i = 0; i < gradient.Length; i++) GameData.CheckColor(check.Field(nameof(gradient)).Index(i), "", gradient[i]);
        GameData.CheckColor(check, nameof(leaderboard), leaderboard);
        GameData.CheckColor(check, nameof(zone), zone);
        GameData.CheckColor(check, nameof(zoneOutline), zoneOutline);
        GameData.CheckColor(check, nameof(zoneFill), zoneFill);
        GameData.CheckColor(check, nameof(liquidSides), liquidSides);
        GameData.CheckColor(check, nameof(liquidTop), liquidTop);
    }
}

/// <summary>A set of named colours: every string field is one, and each must be a colour.</summary>
public abstract class ColourSet : IValidated
{
    /// <summary>
    /// Works for each derived set without an override, because GetType gives the runtime type:
    /// called on a UiColours it walks the fields of UiColours.
    /// </summary>
    public void Validate(DataCheck check)
    {
        // Only public instance fields are seen. A private, static or const string is skipped, and
        // so is a field of another type, such as a string array or a nested set, which would need
        // a check of its own.
        foreach (var f in GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.FieldType == typeof(string)) GameData.CheckColor(check, f.Name, (string)f.GetValue(this)!);
    }
}

/// <summary>Colours of the arena's objects.</summary>
public sealed class SceneColours : ColourSet
{
    /// <summary>
    /// Keep text that is not a colour out of this class: as a public string field it would be
    /// parsed as hex and stop the game data from loading.
    /// </summary>
    public string sky = "";
    public string surroundings = "";
    public string floor = "";
    public string floorStripe = "";
    public string wall = "";
    public string wallCap = "";
    public string piece = "";
    public string tutorialArrow = "";
    public string crown = "";
    public string homeArrow = "";
    public string reservoirGlass = "";
    public string homeLabel = "";
    public string baseBarBack = "";
    public string upgradeBurst = "";
    public string eyeWhite = "";
    public string eyePupil = "";
    /// <summary>The sides of a letter building's blocks (their tops are white).</summary>
    public string buildingSide = "";
    /// <summary>The sun's ambient term.</summary>
    public string ambientLight = "";
    /// <summary>What a segment's height marker fades to as it lands in the base.</summary>
    public string landedHeight = "";
    /// <summary>The markers of a recorded bot path, shown while it is edited.</summary>
    public string pathMarker = "";
}

/// <summary>Colours of the screens, panels and buttons.</summary>
public sealed class UiColours : ColourSet
{
    /// <summary>
    /// A field's name also appears in the error for a bad value, since the shared check takes it
    /// from reflection.
    /// </summary>
    public string ink = "";
    public string panel = "";
    public string cream = "";
    public string cardEdge = "";
    public string amber = "";
    public string amberEdge = "";
    public string starYellow = "";
    public string starEdge = "";
    public string alarm = "";
    public string video = "";
    public string pillOutline = "";
    public string toggleIcon = "";
    public string toggleCross = "";
    public string debugText = "";
    public string finger = "";
    public string resultShade = "";
    public string banner = "";
    public string timeOut = "";
    public string halfTimeShade = "";
    public string noThanks = "";
    public string levelUpShade = "";
    public string hint = "";
    public string caption = "";
    public string buttonIdle = "";
    public string boardRow = "";
    public string chestPointer = "";
    public string chestPointerEdge = "";
}

/// <summary>Colours of the settings panel, its developer section and the finger pointer.</summary>
public sealed class SettingsColours : ColourSet
{
    public string off = "";
    public string choice = "";
    public string shade = "";
    public string rowLine = "";
    public string close = "";
    public string consent = "";
    public string developer = "";
    public string developerText = "";
    public string keysText = "";
    public string vesselGlass = "";
    public string vesselEdge = "";
    public string liquid = "";
    public string fingerSkin = "";
    public string fingerPressed = "";
    public string fingerShadow = "";
    public string ripple = "";
}

/// <summary>palettes.json: the player colours, the leaderboard's, the arena's and the screens'.</summary>
public sealed class PalettesFile : IValidated
{
    /// <summary>
    /// Inside this class the plain name File means this constant, not System.IO.File.
    /// </summary>
    public const string File = "palettes.json";

    public PaletteData[] players = [];
    public string[] leaderboardPlaces = [];
    public string playerUnderlay = "";
    public string attack = "";
    public string dearPart = "";
    public SceneColours scene = new();
    public UiColours ui = new();
    public SettingsColours settings = new();

    public void Validate(DataCheck check)
    {
        // The count must match exactly, not just suffice, so raising GameLayers.MaxPlayers also
        // means adding a palette here and a leaderboard colour below. The level templates are
        // looser: they may have fewer bases than that.
        check.Field(nameof(players)).Require(players.Length == GameLayers.MaxPlayers, $"has {players.Length} entries, needs one per player ({GameLayers.MaxPlayers})");
        // Runs after the count check, so a wrong number of palettes is reported before a bad
        // colour inside one.
        for (int i = 0; i < players.Length; i++) players[i].Validate(check.Field(nameof(players)).Index(i));
        check.Field(nameof(leaderboardPlaces)).Require(leaderboardPlaces.Length == GameLayers.MaxPlayers, $"has {leaderboardPlaces.Length} entries, needs one per place ({GameLayers.MaxPlayers})");
        // Plain strings rather than records, so each element is checked in place with an empty
        // field name, as for a gradient.
        for (int i = 0; i < leaderboardPlaces.Length; i++) GameData.CheckColor(check.Field(nameof(leaderboardPlaces)).Index(i), "", leaderboardPlaces[i]);
        // This class is not a ColourSet, so its own strings are not found by reflection; a new one
        // has to be added to these calls by hand.
        GameData.CheckColor(check, nameof(playerUnderlay), playerUnderlay);
        GameData.CheckColor(check, nameof(attack), attack);
        GameData.CheckColor(check, nameof(dearPart), dearPart);
        // Each set gets a check pointed at its own field, so that same-named colours stay
        // distinguishable in an error: caption exists in the screens' set, shade and liquid in the
        // settings' one.
        scene.Validate(check.Field(nameof(scene)));
        ui.Validate(check.Field(nameof(ui)));
        settings.Validate(check.Field(nameof(settings)));
    }
}
