using Wriggle.Engine;

namespace Wriggle.Game;

public partial class Player
{
    /// <summary>Advances the pieces this snake has scattered.</summary>
    public void UpdateCut() { }

    public void CollideCut(Player owner, int blobIndex) { }
}
