using Wriggle.Engine;

namespace Wriggle.Game;

// Stand-in until the working legs arrive; delete this file when they do.
public partial class Leg
{
    /// <summary>Stand-in: a free leg has no length to work out.</summary>
    public void CalculateLengthT() { }
}
