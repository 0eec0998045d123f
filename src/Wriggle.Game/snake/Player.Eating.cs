using System.Collections;
using Wriggle.Engine;

namespace Wriggle.Game;

public partial class Player
{
    public IEnumerator FoodCatcherCoroutine() { yield break; }

    public void ApplyFoodCatcherSize()
    {
        if (FoodCatcher != null) FoodCatcher.localScale = new Vector3(FoodCatcherSize + FoodCatcherBoostSize);
    }

    public bool CheckIgnorePiece(Transform _piece) => _piece.parent == piecesToIgnoreParent;

    public IEnumerator IgnorePieceCoroutine(Transform _piece)
    {
        _piece.SetParent(piecesToIgnoreParent, true);
        yield return new WaitForSeconds(ignorePieceTime);
        _piece.SetParent(null, true);
    }
}
