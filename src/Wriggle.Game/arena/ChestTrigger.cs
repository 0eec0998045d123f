namespace Wriggle.Game;

/// <summary>The chest's trigger volume: hands every entering collider to the chest.</summary>
public class ChestTrigger : Behaviour
{
    public BonusChestScript? chest;

    public override void OnTriggerEnter(Collider other) => chest?.OnChestTrigger(other);
}
