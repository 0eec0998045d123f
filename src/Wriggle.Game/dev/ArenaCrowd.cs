namespace Wriggle.Game;

/// <summary>
/// A crowded round for speed checks (the benchmarks and <c>--crowd SEGMENTS,PIECES</c>): every snake is
/// held at a number of body segments (a snake below the mark grows one a frame) and food is topped up
/// to a number of pieces lying about, one a frame. The user's level-up cards are closed as they open,
/// or the round would crawl on at the slowed time scale.
/// </summary>
public sealed class ArenaCrowd
{
    public readonly int segments, pieces;
    /// <summary>
    /// Snakes unload at home (levels go up, zones rebuild, chains regrow on the way out), or nobody
    /// unloads and every chain stays at the mark.
    /// </summary>
    public readonly bool unloading;

    readonly PoolManager pool;
    readonly List<Player> snakes = new();
    readonly float half;

    /// <summary>Sets up the crowd in the live arena: segments in the pool, room for colliders, the pieces laid.</summary>
    public ArenaCrowd(World world, int segments, int pieces, bool unloading)
    {
        this.segments = segments;
        this.pieces = pieces;
        this.unloading = unloading;
        pool = PoolManager.Pool_Manager ?? throw new InvalidOperationException("The arena has no pool manager yet.");
        // Enough segments in the pool that holding the mark never clones one mid-run.
        int extra = 0;
        while (pool.blobs.Count < 8 * segments + 64)
        {
            pool.blobs.Add(GameObject.Instantiate(pool.blobs[0].gameObject, pool.blobs_Parent).GetComponent<Blob>()!);
            extra += pool.blobs[0].GetComponentsInChildren<Collider>(true).Count;
        }
        world.physics.ReserveColliders(world.physics.colliderCount + extra + 8 * (segments + 40) * 4);
        snakes.AddRange(Gameplay.instance.PlayersInGame);
        half = GameData.Current.arena.arenaHalfSize - 5f;
        while (Live < pieces) Lay();
    }

    /// <summary>Food pieces the pool has made so far: it clones one whenever more lie about than it holds.</summary>
    public int PiecesMade => pool.allPieces.Count;

    /// <summary>Pieces out of the pool: lying about, carried or flying.</summary>
    public int Live => pool.allPieces.Count - pool.pieces_MRs.Count;

    public IReadOnlyList<Player> Snakes => snakes;

    void Lay() => LayPiece(pool, half);

    /// <summary>Lays one piece from the pool somewhere within <paramref name="half"/> of the middle, free, as food for a random snake.</summary>
    public static void LayPiece(PoolManager pool, float half)
    {
        var piece = pool.GetPieceFromPool();
        var t = piece.transform;
        t.SetParent(null, true);
        t.position = new Vector3(Rand.Range(-half, half), 0.4f, Rand.Range(-half, half));
        piece.gameObject.tag = "free";
        piece.gameObject.layer = GameLayers.FoodFor(Rand.Range(0, 8));
    }

    /// <summary>Call once before each frame: tops the food up, grows snakes to the mark, closes the cards.</summary>
    public void Keep()
    {
        if (Live < pieces) Lay();
        for (int i = 0; i < snakes.Count; i++)
        {
            var p = snakes[i];
            if (!p.isActiveAndEnabled || p.blobs.Count == 0) continue;
            if (unloading)
            {
                // Grown outside the home circle only: at home the chain goes into the base as in a round.
                if (p.ProgressionBase != null && Vector3.DistanceSquared(p.transform.position, p.ProgressionBase.transform.position) < p.unloadDistSqr) continue;
            }
            else p.unloadDistSqr = 0f; // nobody unloads: the chains stay at the mark, bots still ride
            if (p.blobs.Count - 1 < segments) p.AddBlob();
        }
        if (Player.MainPlayer is { isUpgrading: true }) ProgressManager.Progress_Manager?.CloseUpgradePanel();
    }
}
