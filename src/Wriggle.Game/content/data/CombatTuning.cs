namespace Wriggle.Game;

/// <summary>combat.json: tuning of tail cutting and attacks.</summary>
public sealed class CombatTuning : IValidated
{
    public const string FileName = "combat.json";

    public float CutterSpeedMult = 1.6f;
    public float CutterSpeedDuration = 1.5f;
    public float attackTriggerRadius = 6f;
    public Vec3Data attackTriggerOffset = new() { z = 3f };
    public int attackLegs = 3;

    public void Validate(DataCheck check)
    {
        // Below 1 a cut would slow the cutter down; far above it the snake outruns the walls' contacts.
        check.Range(nameof(CutterSpeedMult), CutterSpeedMult, 1f, 4f);
        check.Range(nameof(CutterSpeedDuration), CutterSpeedDuration, 0f, 30f);
        check.Range(nameof(attackTriggerRadius), attackTriggerRadius, 0.1f, 50f);
        attackTriggerOffset.Validate(check.Field(nameof(attackTriggerOffset)), 50f);
        check.Range(nameof(attackLegs), attackLegs, 0, 32);
    }
}
