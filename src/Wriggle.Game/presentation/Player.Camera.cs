using Wriggle.Engine;

namespace Wriggle.Game;

public partial class Player
{
    /// <summary>The rig follows the user's growth.</summary>
    public void SetCamera() { }
}
