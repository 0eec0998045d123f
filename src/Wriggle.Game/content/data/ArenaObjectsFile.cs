namespace Wriggle.Game;

/// <summary>What a level template places besides bases: the booster circle, a word, the chest, a fenced island.</summary>
public sealed class LevelObjectsData : IValidated
{
    /// <summary>Radius of the circle boosters appear on, around the arena centre.</summary>
    public float busterRadius = 50;
    /// <summary>Letters spelt by the letter buildings (A–Z), empty for none.</summary>
    public string word = "";
    /// <summary>
    /// Only x and z are checked, each from -100 to 100.
    /// </summary>
    public FloorPoint wordCentre = new();
    /// <summary>Turn of the word about the vertical, in degrees (0 reads left to right along +x).</summary>
    public float wordAngle;
    /// <summary>Share of the round in which the chest starts to show up, [from, to]; empty: no chest on this level.</summary>
    public float[] chestWindow = [];
    /// <summary>Sides of the centre island that a bridge crosses to ("north", "south", "east", "west"); empty: no island.</summary>
    public string[] bridges = [];

    /// <summary>
    /// The word, window and bridges are read directly and so must not be null; left empty they
    /// pass, which is how a level goes without them.
    /// </summary>
    public void Validate(DataCheck check)
    {
        check.Range(nameof(busterRadius), busterRadius, 0, 200);
        // Letters are compared by character code, so lower case, digits and spaces fail: "SNAKE"
        // passes, "Snake" does not.
        foreach (char c in word)
            check.Field(nameof(word)).Require(c >= 'A' && c <= 'Z', $"\"{word}\" may hold only the letters A to Z");
        check.Field(nameof(word)).Require(word.Length <= 6, $"\"{word}\" is longer than 6 letters");
        check.Range("wordCentre.x", wordCentre.x, -100, 100);
        check.Range("wordCentre.z", wordCentre.z, -100, 100);
        check.Range(nameof(wordAngle), wordAngle, -360, 360);
        // The length is tested before any element is read, so a single entry fails without an
        // index error. [0.3, 0.6] and [0.5, 0.5] pass; [0.6, 0.3] fails on order.
        check.Field(nameof(chestWindow)).Require(chestWindow.Length == 0
            || (chestWindow.Length == 2 && chestWindow[0] >= 0 && chestWindow[0] <= chestWindow[1] && chestWindow[1] <= 1),
            "must be empty or two shares of the round from 0 to 1, the earlier first");
        // IndexOf returns -1 for a name not in BridgeSides and compares exactly, so "North" fails.
        for (int i = 0; i < bridges.Length; i++)
            check.Field(nameof(bridges)).Index(i).Require(Array.IndexOf(BridgeSides, bridges[i]) >= 0,
                $"\"{bridges[i]}\" is not one of north, south, east, west");
    }

    /// <summary>
    /// The readonly keyword protects the reference, not the elements, so code using this array must
    /// only read it.
    /// </summary>
    public static readonly string[] BridgeSides = ["north", "south", "east", "west"];
}

/// <summary>Tuning of the boosters.</summary>
public sealed class BustersData : IValidated
{
    public float interBustersTime = 12;
    public float minUserDistance = 40;
    public int maxPlacementDraws = 32;
    public float speedBusterMult = 1.6f;
    public float busterDuration = 6;
    public float lengthBusterInterBlobsTime = 0.12f;
    public float magnetBonusMult = 2;
    public float size = 1.6f;
    public float catchRadius = 1.1f;
    public float height = 1.2f;
    public float bobHeight = 0.35f;
    public float bobSpeed = 2.5f;
    public float spinSpeed = 120;
    public string speedColor = "#FFC93C";
    public string shieldColor = "#4DA3FF";
    public string lengthColor = "#5BD16A";
    public string magnetColor = "#FF4D5E";
    public string trimColor = "#F4F4FA";
    public string glowColor = "#FFFFFF55";
    public string trailColor = "#FFE27A99";
    public string magnetRingColor = "#FF4D5E44";

    public void Validate(DataCheck check)
    {
        check.Range(nameof(interBustersTime), interBustersTime, 1, 600);
        check.Range(nameof(minUserDistance), minUserDistance, 0, 200);
        check.Range(nameof(maxPlacementDraws), maxPlacementDraws, 1, 1000);
        // A multiplier of 1 leaves a value as it is and anything lower would shrink it, so this
        // bound and the one for magnetBonusMult start at 1.
        check.Range(nameof(speedBusterMult), speedBusterMult, 1, 5);
        check.Range(nameof(busterDuration), busterDuration, 0.1f, 60);
        check.Range(nameof(lengthBusterInterBlobsTime), lengthBusterInterBlobsTime, 0, 5);
        check.Range(nameof(magnetBonusMult), magnetBonusMult, 1, 10);
        check.Range(nameof(size), size, 0.2f, 10);
        check.Range(nameof(catchRadius), catchRadius, 0.1f, 10);
        check.Range(nameof(height), height, 0, 10);
        check.Range(nameof(bobHeight), bobHeight, 0, 5);
        check.Range(nameof(bobSpeed), bobSpeed, 0, 20);
        // This is the one range here that goes below zero, so the spin can run either way; 0 means
        // no turning.
        check.Range(nameof(spinSpeed), spinSpeed, -1000, 1000);
        // Pairing names with values lets one loop check the colours and still pass on which field
        // is meant. A new colour must be added to this list to be checked.
        foreach (var (name, hex) in new[] { (nameof(speedColor), speedColor), (nameof(shieldColor), shieldColor), (nameof(lengthColor), lengthColor),
                     (nameof(magnetColor), magnetColor), (nameof(trimColor), trimColor), (nameof(glowColor), glowColor),
                     (nameof(trailColor), trailColor), (nameof(magnetRingColor), magnetRingColor) })
            GameData.CheckColor(check, name, hex);
    }
}

/// <summary>Tuning of the letter buildings.</summary>
public sealed class BuildingsData : IValidated
{
    public int blocksToDemolish = 5;
    public float respawnTime = 20;
    public float floor = 0.35f;
    /// <summary>Side of one block of a letter (a letter is 5 by 5 blocks).</summary>
    public float blockSize = 1.8f;
    public float height = 1.8f;
    public float letterGap = 1.8f;
    /// <summary>
    /// Starts empty, which Validate does not accept, so the data has to supply at least one colour.
    /// </summary>
    public string[] letterColors = [];
    public string pieceColor = "#FFB347";

    public void Validate(DataCheck check)
    {
        check.Range(nameof(blocksToDemolish), blocksToDemolish, 1, 100);
        check.Range(nameof(respawnTime), respawnTime, 1, 600);
        // Unlike the sizes around it, this may be negative.
        check.Range(nameof(floor), floor, -10, 10);
        check.Range(nameof(blockSize), blockSize, 0.5f, 10);
        check.Range(nameof(height), height, 0.2f, 20);
        check.Range(nameof(letterGap), letterGap, 0, 20);
        check.NotEmpty(nameof(letterColors), letterColors);
        // The indexed check already points at the entry, so no further name is passed.
        for (int i = 0; i < letterColors.Length; i++) GameData.CheckColor(check.Field(nameof(letterColors)).Index(i), "", letterColors[i]);
        GameData.CheckColor(check, nameof(pieceColor), pieceColor);
    }
}

/// <summary>Tuning of the bonus chest.</summary>
public sealed class ChestData : IValidated
{
    public float triggerRadius = 2.4f;
    public float size = 2.6f;
    public string boxColor = "#B5651D";
    public string trimColor = "#FFD34E";
    public string pieceColor = "#FFD34E";

    public void Validate(DataCheck check)
    {
        // Both sizes have a lower bound above zero, so neither the chest nor its trigger can
        // shrink to nothing.
        check.Range(nameof(triggerRadius), triggerRadius, 0.2f, 20);
        check.Range(nameof(size), size, 0.2f, 20);
        GameData.CheckColor(check, nameof(boxColor), boxColor);
        GameData.CheckColor(check, nameof(trimColor), trimColor);
        GameData.CheckColor(check, nameof(pieceColor), pieceColor);
    }
}

/// <summary>Tuning of the centre island, its moat and bridges.</summary>
public sealed class BridgesData : IValidated
{
    public float islandHalfSize = 20;
    public float moatWidth = 9;
    public float bridgeWidth = 9;
    public int bricks = 7;
    public string waterColor = "#4FB3E8";
    public string islandColor = "#E9D9A6";
    public string brickColor = "#C8A27A";
    /// <summary>The border round a claimed brick, so a claim in a watery colour still reads over the moat.</summary>
    public string claimOutlineColor = "#FFFFFF";

    public void Validate(DataCheck check)
    {
        check.Range(nameof(islandHalfSize), islandHalfSize, 5, 60);
        check.Range(nameof(moatWidth), moatWidth, 2, 30);
        check.Range(nameof(bridgeWidth), bridgeWidth, 3, 30);
        check.Field(nameof(bridgeWidth)).Require(bridgeWidth < islandHalfSize * 2, "must be narrower than the island");
        check.Range(nameof(bricks), bricks, 2, 40);
        GameData.CheckColor(check, nameof(waterColor), waterColor);
        GameData.CheckColor(check, nameof(islandColor), islandColor);
        GameData.CheckColor(check, nameof(brickColor), brickColor);
        GameData.CheckColor(check, nameof(claimOutlineColor), claimOutlineColor);
    }
}

/// <summary>content/objects.json: boosters, letter buildings, the chest and the bridges.</summary>
public sealed class ArenaObjectsFile : IValidated
{
    public const string File = "objects.json";

    /// <summary>
    /// Sections start as objects, so one that nothing assigns keeps its defaults. The exception is
    /// buildings, whose empty letterColors would fail validation.
    /// </summary>
    public BustersData busters = new();
    public BuildingsData buildings = new();
    public ChestData chest = new();
    public BridgesData bridges = new();

    public void Validate(DataCheck check)
    {
        // This null test must stay ahead of the calls below, which use the four sections directly;
        // the exclamation marks there only quiet the compiler and test nothing.
        check.Require(busters != null && buildings != null && chest != null && bridges != null, "needs busters, buildings, chest and bridges");
        busters!.Validate(check.Field(nameof(busters)));
        buildings!.Validate(check.Field(nameof(buildings)));
        chest!.Validate(check.Field(nameof(chest)));
        bridges!.Validate(check.Field(nameof(bridges)));
    }
}
