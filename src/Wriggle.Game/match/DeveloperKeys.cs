using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>
/// Developer keys during a round, in developer mode only: K feeds the user's snake <see cref="scorePerPress"/> points,
/// as if it had eaten that much.
/// </summary>
public class DeveloperKeys : Behaviour
{
    public int scorePerPress = 4;

    public override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.K) || !Gameplay.DeveloperModeOn) return;
        var gameplay = Gameplay.instance;
        var user = Player.MainPlayer;
        if (gameplay == null || !gameplay.isGameLive || user == null || user.Dead) return;
        user.AddScores(scorePerPress);
    }
}
