using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>The bot brain of a rival snake.</summary>
public partial class AI : Behaviour
{
    public enum State { Collect = 0, Reset = 1, PathFind = 2, Carry = 3, Build = 4, Return = 5, Attack = 6, Retreat = 7 }

    public State state;
    public Vector3 realVelocity;
    public bool MustCarry;
    public Player? player;
    public SphereCollider? sphereCollider;
}
