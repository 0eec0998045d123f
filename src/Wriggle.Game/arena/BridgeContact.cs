namespace Wriggle.Game;

/// <summary>
/// The contacts that drive a bridge: a snake's head entering a brick claims it (or moves its wall on,
/// when it is already the snake's), and the bridge's own volume lists the snakes on it.
/// </summary>
public class BridgeContact : Behaviour
{
    public Bridge? bridge;
    public Brick? brick;

    static Player? HeadOf(Collider other)
    {
        if (other.GetComponent<Blob>() != null) return null;
        return other.GetComponentInParent<Player>();
    }

    public override void OnTriggerEnter(Collider other)
    {
        var p = HeadOf(other);
        if (p == null || p.Dead) return;
        if (brick != null)
        {
            var v = p.rb != null ? p.rb.velocity : p.lastVelocityTo;
            if (!brick.isClaimed || !brick.isYours(p.playerId))
            {
                brick.Unlock(p.playerId, v);
                if (brick.isClaimed && brick.isYours(p.playerId)) p.bricksClaimed++;
            }
            else brick.MoveOn(p.playerId, v);
        }
        else bridge?.AddPlayer(p.playerId);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (brick != null) return;
        var p = HeadOf(other);
        if (p != null) bridge?.RemovePlayer(p.playerId);
    }
}
