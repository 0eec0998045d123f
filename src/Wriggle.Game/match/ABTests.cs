using Wriggle.Engine;

namespace Wriggle.Game;

public enum Cahort { Control = 0, NewAI = 1, NoAds = 2 }

/// <summary>Holds the install's cohort; survives scene loads.</summary>
public partial class ABTests : Behaviour
{
    public static ABTests? ABManager;
    public Cahort cohort = Cahort.Control;
    public Cahort idCahort = Cahort.Control;
}
