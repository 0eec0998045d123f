namespace Wriggle.Game;

/// <summary>
/// Developer key during a round, in developer mode only: X gives the user's snake the "Attack" ability for the rest of the
/// round (its attack trigger switches on), as the upgrade would.
/// </summary>
public class CombatDeveloperKeys : Behaviour
{
    public KeyCode attackKey = KeyCode.X;

    public override void Update()
    {
        if (!Input.GetKeyDown(attackKey) || !Gameplay.DeveloperModeOn) return;
        var gameplay = Gameplay.instance;
        var user = Player.MainPlayer;
        if (gameplay == null || !gameplay.isGameLive || user == null || user.Dead) return;
        user.SetAttackTrigger(true);
    }
}
