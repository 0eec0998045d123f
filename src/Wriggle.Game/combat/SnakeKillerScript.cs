using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>The attack trigger of a snake.</summary>
public partial class SnakeKillerScript : Behaviour
{
    public Player? player;
}
