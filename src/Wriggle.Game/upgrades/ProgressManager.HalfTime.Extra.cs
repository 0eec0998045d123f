using Wriggle.Engine;

namespace Wriggle.Game;

// Stand-in until the upgrade flow arrives; delete this file when it does.
public partial class ProgressManager
{
    /// <summary>Stand-in: no half-time cards yet.</summary>
    public void PerformHalfTimeUpgrades() { }
}
