using Wriggle.Engine;

namespace Wriggle.Game;

public partial class ProgressManager
{
    public void SetInitialStat(Player _player) { }
    public void UpdateButtonsAvailability() { }
}
