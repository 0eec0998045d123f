using System.Collections;
using Wriggle.Engine;

namespace Wriggle.Game;

public partial class Player
{
    /// <summary>Pump speed = the "Pump" line plus the "Pump Boost" line.</summary>
    public void ApplySuckingSpeed() => suckingSpeed = SuckingStartSpeed + SuckingBoosterSpeed;

    /// <summary>Each zone step widens the unloading circle by 5 %.</summary>
    public void UpgradeUnloadDist()
    {
        unloadDist *= 1.05f;
        unloadDistSqr = unloadDist * unloadDist;
    }
}
