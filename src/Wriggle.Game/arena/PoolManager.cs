using System.Collections;

namespace Wriggle.Game;

/// <summary>
/// Free lists of food pieces, body segments and P1 popups, filled once per round. A list never
/// hands out its last object: it clones one more and says so in the log.
/// </summary>
public class PoolManager : Behaviour
{
    public static PoolManager Pool_Manager = null!;

    public int piecesPool_Size = 60;
    public List<MeshRenderer> pieces_MRs = new();
    public Transform? pieces_Parent;
    public int blobsPool_Size = 40;
    /// <summary>The points a segment costs for which <see cref="blobsPool_Size"/> is enough per player.</summary>
    public int blobsPoolPointsPerSegment = 3;
    public List<Blob> blobs = new();
    public Transform? blobs_Parent;
    public int p1_Pool_Size = 20;
    public List<Transform> p1s = new();
    public Transform? p1_Parent;

    /// <summary>Every food piece this pool ever made, in or out of the pool (for tools that look for food).</summary>
    [NonSerialized] public readonly List<Transform> allPieces = new();
    /// <summary>Segments handed out and not yet back, and the most there were at once this round.</summary>
    [NonSerialized] public int blobsOut, peakBlobsOut;
    static readonly WaitForSeconds oneSecond = new(1f);

    public override void Awake()
    {
        Pool_Manager = this;
        foreach (var p in pieces_MRs) allPieces.Add(p.transform);
    }

    const int RoutinesInFlight = 256;

    /// <summary>True once <see cref="CreatePools"/> has filled the lists.</summary>
    [NonSerialized] public bool poolsCreated;

    /// <summary>
    /// Cheaper segments make longer snakes: a player whose segments cost fewer points than
    /// <see cref="blobsPoolPointsPerSegment"/> needs proportionally more of them, so the pool is sized
    /// per player from what each pays, and a full round never has to make one. Call before <see cref="CreatePools"/>.
    /// </summary>
    public void SizeSegmentsFor(IReadOnlyList<int> pointsPerSegment)
    {
        if (pointsPerSegment.Count == 0) return;
        long total = 0;
        foreach (int p in pointsPerSegment)
            total += Math.Max(blobsPool_Size, (int)Math.Ceiling(blobsPool_Size * (double)blobsPoolPointsPerSegment / Math.Max(1, p)));
        blobsPool_Size = (int)((total + pointsPerSegment.Count - 1) / pointsPerSegment.Count);
    }

    public void CreatePools(int _playersCount)
    {
        poolsCreated = true;
        // Everything pooled may be out at once: the physics makes room for its colliders below. The scene's
        // own entries are counted one by one, the thousands of clones from the entry 0 they copy.
        int pooledColliders = CollidersOf(pieces_MRs) + CollidersOf(blobs);
        piecesPool_Size *= _playersCount;
        if (pieces_MRs.Count > 0)
        {
            pooledColliders += piecesPool_Size * CollidersOf(pieces_MRs[0]);
            for (int i = 0; i < piecesPool_Size; i++) pieces_MRs.Add(ClonePiece());
        }

        blobsPool_Size *= _playersCount;
        if (blobs.Count > 0)
        {
            pooledColliders += blobsPool_Size * CollidersOf(blobs[0]);
            for (int i = 0; i < blobsPool_Size; i++) blobs.Add(Instantiate(blobs[0], blobs_Parent));
        }
        foreach (var b in blobs) b.PrepareLooks();

        if (p1s.Count > 0)
            for (int i = 0; i < p1_Pool_Size; i++) p1s.Add(Instantiate(p1s[0], p1_Parent));

        var physics = gameObject.World.physics;
        physics.ReserveColliders(physics.colliderCount + pooledColliders);
        ReserveRootsForPieces();
        // Pieces being eaten, legs reaching and pulling, pumps and unloads: each runs as a routine without a
        // handle, and at the busiest moments of a round a few hundred of them are under way at once.
        gameObject.World.ReserveRoutines(RoutinesInFlight);
    }

    static int CollidersOf(Component c) => c.GetComponentsInChildren<Collider>(true).Count;

    static int CollidersOf<T>(List<T> entries) where T : Component
    {
        int n = 0;
        foreach (var e in entries) n += CollidersOf(e);
        return n;
    }

    MeshRenderer ClonePiece()
    {
        var piece = Instantiate(pieces_MRs[0], pieces_Parent);
        allPieces.Add(piece.transform);
        if (poolsCreated) ReserveRootsForPieces();
        return piece;
    }

    // Pieces lie about unparented: room for all of them at the top of the scene at once, made when the pool grows.
    void ReserveRootsForPieces()
    {
        var world = gameObject.World;
        world.ReserveRoots(world.RootObjects.Count + allPieces.Count);
    }

    public Blob GetBlobFromPool()
    {
        if (blobs.Count <= 1)
        {
            var made = Instantiate(blobs[0], blobs_Parent);
            made.PrepareLooks();
            blobs.Add(made);
            Log.Info("BLOB POOL IS TOO SMALL!!!f");
        }
        var blob = blobs[0];
        blobsOut++;
        if (blobsOut > peakBlobsOut) peakBlobsOut = blobsOut;
        for (int i = blobs.Count - 1; i >= 0; i--)
            if (blobs[i] == blob) blobs.RemoveAt(i);
        blob.gameObject.SetActive(true);
        blob.transform.localScale = new Vector3(1.1f);
        blob.weight = 0.2f;
        if (blob.sphere_Coll != null) blob.sphere_Coll.enabled = true;
        blob.enabled = true;
        return blob;
    }

    public void ReturnBlobToPool(Blob blob)
    {
        if (!blobs.Contains(blob))
        {
            blobs.Add(blob);
            blobsOut--;
        }
        blob.transform.SetParent(blobs_Parent, true);
        blob.gameObject.SetActive(false);
    }

    public MeshRenderer GetPieceFromPool()
    {
        if (pieces_MRs.Count <= 1)
        {
            pieces_MRs.Add(ClonePiece());
            Log.Info("PIECE POOL IS TOO SMALL!!!f");
        }
        var piece = pieces_MRs[0];
        pieces_MRs.RemoveAt(0);
        var go = piece.gameObject;
        go.SetActive(true);
        go.layer = 16;
        piece.transform.localScale = new Vector3(1.25f);
        return piece;
    }

    public void ReturnPieceToPool(Transform piece_Tr)
    {
        var mr = piece_Tr.GetComponent<MeshRenderer>();
        if (mr != null) pieces_MRs.Add(mr);
        piece_Tr.gameObject.tag = "free";
        piece_Tr.SetParent(pieces_Parent, true);
        piece_Tr.gameObject.SetActive(false);
    }

    public Transform GetP1FromPool()
    {
        if (p1s.Count <= 1)
        {
            p1s.Add(Instantiate(p1s[0], p1_Parent));
            Log.Info("P1 POOL IS TOO SMALL!!!f");
        }
        var p1 = p1s[0];
        p1s.RemoveAt(0);
        p1.gameObject.SetActive(true);
        RunCoroutine(ReturnP1ToPoolCoroutine(p1));
        return p1;
    }

    /// <summary>Takes the popup back after a second.</summary>
    public IEnumerator ReturnP1ToPoolCoroutine(Transform p1)
    {
        yield return oneSecond;
        p1s.Add(p1);
        p1.SetParent(p1_Parent, true);
        p1.gameObject.SetActive(false);
    }

}
