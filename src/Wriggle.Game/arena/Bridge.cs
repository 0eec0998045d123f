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
