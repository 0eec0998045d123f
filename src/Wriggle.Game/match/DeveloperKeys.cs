namespace Wriggle.Game;

/// <summary>
/// Developer keys during a round, in developer mode only: K feeds the user's snake <see cref="scorePerPress"/> points,
/// as if it had eaten that much; G gives the round up (the lose sequence, won by the leader). Players give up
/// from the pause menu.
/// </summary>
public class DeveloperKeys : Behaviour
{
    public int scorePerPress = 4;

    public override void Update()
    {
        bool giveUpNow = GameEntry.GiveUpAfter is float after && Gameplay.instance is { isGameLive: true } g && g.CommonTimer >= after;
        if ((giveUpNow || (Input.GetKeyDown(KeyCode.G) && Gameplay.DeveloperModeOn)) && Gameplay.instance is { isGameLive: true } live)
        {
            live.GiveUp();
            return;
        }
        if (!Input.GetKeyDown(KeyCode.K) || !Gameplay.DeveloperModeOn) return;
        var gameplay = Gameplay.instance;
        var user = Player.MainPlayer;
        if (gameplay == null || !gameplay.isGameLive || user == null || user.Dead) return;
        user.AddScores(scorePerPress);
    }
}
