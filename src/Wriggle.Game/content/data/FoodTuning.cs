/*
 * Tunes eating and the legs that go with it, including how walking legs are placed and step.
 * GameData loads the record and calls FoodTuning.Validate, which checks its own numbers and passes
 * each walking leg a check already pointed at that leg's field. An error therefore tells the two
 * legs apart although they share one type and one set of ranges.
 */
namespace Wriggle.Game;

/// <summary>Placement and stepping of one pair of walking legs.</summary>
public sealed class WalkingLegData
{
    public float hipX = 0.38f;
    public float hipY;
    /// <summary>
    /// The y part is not set here and so starts at 0.
    /// </summary>
    public Vec3Data targetOffset = new() { x = 0.55f, z = 0.45f };
    public float contactHeight = -0.4f;
    public float returnScale = 1.2f;
    public float maxZScale = 1.6f;
    public float thickness = 0.09f;
    public float footRadius = 0.13f;

    public void Validate(DataCheck w)
    {
        w.Range(nameof(hipX), hipX, 0f, 10f);
        w.Range(nameof(hipY), hipY, -10f, 10f);
        // Checked axis by axis because the limits differ: x and z may not be negative, y may.
        // Vec3Data.Validate applies one symmetric limit to all three and would let x = -0.5
        // through.
        var t = w.Field(nameof(targetOffset));
        t.Range(nameof(Vec3Data.x), targetOffset.x, 0f, 10f);
        t.Range(nameof(Vec3Data.y), targetOffset.y, -10f, 10f);
        t.Range(nameof(Vec3Data.z), targetOffset.z, 0f, 10f);
        w.Range(nameof(contactHeight), contactHeight, -10f, 10f);
        // The lower limit keeps both scales above zero.
        w.Range(nameof(returnScale), returnScale, 0.01f, 100f);
        w.Range(nameof(maxZScale), maxZScale, 0.01f, 100f);
        w.Range(nameof(thickness), thickness, 0.001f, 2f);
        w.Range(nameof(footRadius), footRadius, 0f, 2f);
    }
}

/// <summary>food.json: tuning of the eating path.</summary>
public sealed class FoodTuning : IValidated
{
    public const string FileName = "food.json";

    public float foodCatcherPeriod = 0.5f;
    public float catcherRadius = 1f;
    public float catcherStartSize = 2.5f;
    public float ignorePieceTime = 1f;
    public int eatingLegs = 4;
    public int reservoirLegs = 3;
    /// <summary>
    /// Separate from the field of the same name in CombatTuning, which starts at 3; changing one
    /// leaves the other alone.
    /// </summary>
    public int attackLegs = 2;
    public Vec3Data legStartOffset = new() { y = 0.35f };
    public float legThickness = 0.14f;
    public int blobsInterLegs = 3;
    /// <summary>
    /// Two independent records that start from the same defaults, so a value set for one does not
    /// carry over to the other.
    /// </summary>
    public WalkingLegData walkingLeg = new();
    public WalkingLegData headWalkingLeg = new();
    public int piecesPerPlayer = 800;
    public float landingHeight = 0.3f;

    public void Validate(DataCheck check)
    {
        // A period of 0 would switch the catcher off every other frame for ever.
        check.Range(nameof(foodCatcherPeriod), foodCatcherPeriod, 0.05f, 10f);
        check.Range(nameof(catcherRadius), catcherRadius, 0.01f, 50f);
        check.Range(nameof(catcherStartSize), catcherStartSize, 0f, 50f);
        check.Range(nameof(ignorePieceTime), ignorePieceTime, 0f, 60f);
        check.Range(nameof(eatingLegs), eatingLegs, 0, 32);
        check.Range(nameof(reservoirLegs), reservoirLegs, 0, 32);
        check.Range(nameof(attackLegs), attackLegs, 0, 32);
        // Each axis may lie between -10 and 10.
        legStartOffset.Validate(check.Field(nameof(legStartOffset)), 10f);
        check.Range(nameof(legThickness), legThickness, 0.001f, 2f);
        // At least 1, whereas the leg counts above may be 0.
        check.Range(nameof(blobsInterLegs), blobsInterLegs, 1, 1000);
        walkingLeg.Validate(check.Field(nameof(walkingLeg)));
        headWalkingLeg.Validate(check.Field(nameof(headWalkingLeg)));
        check.Range(nameof(piecesPerPlayer), piecesPerPlayer, 2, 100000);
        check.Range(nameof(landingHeight), landingHeight, -100f, 100f);
    }
}
