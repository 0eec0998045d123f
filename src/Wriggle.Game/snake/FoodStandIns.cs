using Wriggle.Engine;

namespace Wriggle.Game;

// Temporary stand-ins for members other parts of the game own, so the eating path builds and runs
// before they land. Each goes as soon as the real one is merged.

public partial class Player
{
    public void OnHeadTrigger(Collider _collider) { }
}
