using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>
/// A row of bricks that players claim one by one by moving forward over them. Each player has a wall of
/// its own that stands one unit beyond the first brick it does not own, so it walks only as far as its
/// bricks reach; owning the last brick moves the wall out of the way.
/// </summary>
public class Bridge : Behaviour
{
    public List<GameObject> walls = new();
    public List<Brick> bricks = new();
    public List<int> playerIds = new();

    /// <summary>Half the bridge's width in its own space: players beside it are not held by its walls.</summary>
    public float halfWidth = 4f;
    /// <summary>Times a wall held a player back (for checks).</summary>
    [NonSerialized] public int holds;
    [NonSerialized] readonly float[] lastLocalZ = new float[GameLayers.MaxPlayers];
    [NonSerialized] readonly bool[] tracked = new bool[GameLayers.MaxPlayers];

    static readonly Vector3 OutOfTheWay = new(0, -100, 1);

    public override void Start()
    {
        for (int i = 0; i < bricks.Count; i++) bricks[i].idx = i;
        for (int id = 0; id < walls.Count; id++) RearrangeWalls(id);
    }

    public void Unlock(int playerId) => RearrangeWalls(playerId);

    public void AddPlayer(int playerId)
    {
        RearrangeWalls(playerId);
        if (!playerIds.Contains(playerId)) playerIds.Add(playerId);
    }

    public void RemovePlayer(int playerId)
    {
        playerIds.Remove(playerId);
        if (playerId >= 0 && playerId < tracked.Length) tracked[playerId] = false;
    }

    public void RearrangeWalls(int playerId)
    {
        if (playerId < 0 || playerId >= walls.Count || walls[playerId] == null) return;
        for (int i = 0; i < bricks.Count; i++)
        {
            if (bricks[i].id == playerId) continue;
            walls[playerId].transform.localPosition = bricks[i].transform.localPosition + new Vector3(0, 0, 1);
            return;
        }
        walls[playerId].transform.localPosition = OutOfTheWay;
    }

    public void MoveWall(int playerId, Brick b)
    {
        if (bricks.Count > 0 && b == bricks[^1]) MoveWall(playerId, OutOfTheWay - new Vector3(0, 0, 1));
        else MoveWall(playerId, b.transform.localPosition);
    }

    public void MoveWall(int playerId, Vector3 localPos)
    {
        if (playerId < 0 || playerId >= walls.Count || walls[playerId] == null) return;
        walls[playerId].transform.localPosition = localPos + new Vector3(0, 0, 1);
    }

    /// <summary>
    /// The walls hold: a player on the bridge that would pass its own wall going forward stays at it.
    /// Going backwards, or beside the bridge, nothing holds it.
    /// </summary>
    public override void LateUpdate()
    {
        var gp = Gameplay.instance;
        if (gp == null) return;
        var players = gp.PlayersInGame;
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            int id = p.playerId;
            if (id < 0 || id >= walls.Count || walls[id] == null) continue;
            if (!playerIds.Contains(id))
            {
                tracked[id] = false;
                continue;
            }
            var local = transform.InverseTransformPoint(p.transform.position);
            var wall = walls[id].transform.localPosition;
            bool held = wall.Y > -50f && MathF.Abs(local.X) <= halfWidth && tracked[id] && lastLocalZ[id] <= wall.Z && local.Z > wall.Z;
            if (held)
            {
                local.Z = wall.Z;
                p.transform.position = transform.TransformPoint(local);
                holds++;
            }
            lastLocalZ[id] = local.Z;
            tracked[id] = true;
        }
    }
}

/// <summary>One brick of a bridge: claimed by the player that moves forward over it.</summary>
public class Brick : Behaviour
{
    public int id;
    public int idx;
    public Bridge? bridge;

    public bool isYours(int playerId) => playerId == id;

    public void MoveOn(int playerId, Vector3 velocity)
    {
        if (Vector3.Dot(velocity, transform.forward) > 0f) bridge?.MoveWall(playerId, this);
    }

    public void Unlock(int playerId, Vector3 velocity)
    {
        if (Vector3.Dot(velocity, transform.forward) <= 0f) return;
        if (playerId == 0) HapticManager.Haptic_Manager?.PlayHapticPreset(HapticPreset.LightImpact);
        id = playerId;
        int layer = Layers.NameToLayer("Player_" + playerId);
        if (layer >= 0) gameObject.layer = layer;
        bridge?.MoveWall(playerId, this);
        var mr = GetComponentInChildren<MeshRenderer>(true);
        if (mr == null) return;
        mr.enabled = true;
        var materials = Gameplay.instance != null ? Gameplay.instance.playerMaterials : null;
        if (materials != null && playerId >= 0 && playerId < materials.Count) mr.material = materials[playerId];
    }

    public void Trigger(int playerId) { }

    /// <summary>Whether anyone has claimed the brick yet (its claim colour shows).</summary>
    public bool isClaimed
    {
        get
        {
            var mr = GetComponentInChildren<MeshRenderer>(true);
            return mr != null && mr.enabled;
        }
    }
}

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
            if (!brick.isClaimed || !brick.isYours(p.playerId)) brick.Unlock(p.playerId, v);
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
