namespace Wriggle.Game;

/// <summary>Marks a zone's ground collider with the base it belongs to.</summary>
public sealed class BaseZone_Script : Behaviour
{
    public ProgressionBase? ProgressionBase;
}
