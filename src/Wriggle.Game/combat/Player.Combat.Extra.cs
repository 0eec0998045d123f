using Wriggle.Engine;

namespace Wriggle.Game;

// Stand-in until deaths arrive; delete this file when they do.
public partial class Player
{
    /// <summary>Stand-in: no death burst yet.</summary>
    public void EmitParticlesDeath(Blob b, int particlesCount) { }
}
