using Wriggle.Engine;

namespace Wriggle.Game;

// Temporary stand-ins for members other parts of the game own, so the eating path builds and runs
// before they land. Each goes as soon as the real one is merged.

public partial class PoolManager : Behaviour
{
    public static PoolManager Pool_Manager = null!;
    public int piecesPool_Size = 100;
    public List<MeshRenderer> pieces_MRs = new();
    public Transform? pieces_Parent;

    public override void Awake() => Pool_Manager = this;

    public void CreatePools(int _playersCount)
    {
        piecesPool_Size *= _playersCount;
        var first = pieces_MRs[0];
        for (int i = 0; i < piecesPool_Size; i++)
            pieces_MRs.Add(GameObject.Instantiate(first.gameObject, pieces_Parent).GetComponent<MeshRenderer>()!);
    }

    public MeshRenderer GetPieceFromPool()
    {
        if (pieces_MRs.Count <= 1)
        {
            pieces_MRs.Add(GameObject.Instantiate(pieces_MRs[0].gameObject, pieces_Parent).GetComponent<MeshRenderer>()!);
            Log.Info("PIECE POOL IS TOO SMALL!!!f");
        }
        var piece = pieces_MRs[0];
        pieces_MRs.RemoveAt(0);
        piece.gameObject.SetActive(true);
        piece.gameObject.layer = 16;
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
}

public partial class Player
{
    public void GrowUp()
    {
        if (Dead) return;
        int n = Maths.RoundToInt(eatFragmentsMult);
        score += n;
        blobScore += n;
    }

    public void OnHeadTrigger(Collider _collider) { }
}
