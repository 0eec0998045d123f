namespace Wriggle.Game;

/// <summary>What the bot's sense trigger reports: food in view, rival snakes met and lost.</summary>
public partial class AI
{
    public override void OnTriggerStay(Collider other)
    {
        if (IsOwn(other)) return;
        bool isSnake = IsSnake(other);
        if (!botIsAggresive && isSnake) return;
        if (player == null || !player.CheckIgnorePiece(other.transform))
        {
            amountOfFood += 1;
            centerOfFood += (other.transform.position - centerOfFood) / amountOfFood;
        }
        if (botIsAggresive && isSnake)
        {
            if (other.GetComponent<Blob>() == null && !HasOtherPlayer) otherPlayers = PlayerOfHead(other);
            seeOtherPlayer = true;
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!botIsAggresive || !IsSnake(other)) return;
        if (!botsChasing)
        {
            otherPlayers = null;
            return;
        }
        var blob = other.GetComponent<Blob>();
        if (blob != null && otherPlayers != null && blob.ThisPlayer == otherPlayers) otherPlayers = null;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!botIsAggresive || !IsSnake(other) || IsOwn(other)) return;
        // The sense trigger reports to a bot that has not started yet as well; until Start picks its
        // brain, the bot meets snakes as oldAI's default says.
        (brain ??= new NewBrain(this)).Encounter(other);
    }

    /// <summary>
    /// A snake's collider: its segments are tagged "player", and its head collider sits on the snake's own
    /// object, which carries no tag of its own. Both count as a snake, never as food.
    /// </summary>
    static bool IsSnake(Collider c) => c.CompareTag("player") || c.GetComponent<Player>() != null;

    /// <summary>The snake of a head collider: the Player on its parent, else the nearest one above it.</summary>
    static Player? PlayerOfHead(Collider c)
    {
        var p = c.transform.parent;
        var found = p != null ? p.GetComponent<Player>() : null;
        return found ?? c.GetComponentInParent<Player>();
    }

    /// <summary>The bot's own colliders never count: it neither eats, chases nor flees itself.</summary>
    bool IsOwn(Collider c)
    {
        if (player == null) return false;
        var blob = c.GetComponent<Blob>();
        if (blob != null) return blob.ThisPlayer == player;
        return c.GetComponentInParent<Player>() == player;
    }

    /// <summary>Physics time at the last frame's sensing, and what the physics steps before it sensed.</summary>
    [NonSerialized] float senseClock;
    [NonSerialized] int heldFood;
    [NonSerialized] Vector3 heldCentre;
    [NonSerialized] bool heldSeeOther;

    /// <summary>
    /// The sense volume is filled in physics steps. When frames come faster than steps, a frame without a
    /// step has sensed nothing, which is no sign that nothing is in view: such a frame decides on what the
    /// last sensing saw. Otherwise food would blink out of view every few frames, and each blink puts a
    /// straight rider back on its path and restarts the clock that gives up on food it cannot reach.
    /// A navigation rider has no such clock, and a blank frame turns it towards its agent, which is what
    /// pulls it off food it is pinned against, so it keeps sensing frame by frame.
    /// </summary>
    void KeepLastSensingInFramesWithoutStep()
    {
        float clock = Time.fixedTime;
        if (clock == senseClock && amountOfFood == 0 && !seeOtherPlayer)
        {
            amountOfFood = heldFood;
            centerOfFood = heldCentre;
            seeOtherPlayer = heldSeeOther;
            return;
        }
        senseClock = clock;
        heldFood = amountOfFood;
        heldCentre = centerOfFood;
        heldSeeOther = seeOtherPlayer;
    }
}
