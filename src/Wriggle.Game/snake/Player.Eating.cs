using System.Collections;

namespace Wriggle.Game;

public partial class Player
{
    /// <summary>The catcher's scale is the catch size with its boost, on every axis.</summary>
    public void ApplyFoodCatcherSize()
    {
        if (FoodCatcher != null) FoodCatcher.localScale = new Vector3(FoodCatcherSize + FoodCatcherBoostSize);
    }

    /// <summary>
    /// The catcher pulse: off for one frame every period, so pieces already lying inside it enter again.
    /// </summary>
    public IEnumerator FoodCatcherCoroutine()
    {
        ReleaseOrphanedEatingLegs();
        var period = new WaitForSeconds(foodCatcherPeriod);
        while (true)
        {
            yield return period;
            if (FoodCatcher == null) continue;
            FoodCatcher.gameObject.SetActive(false);
            yield return null;
            FoodCatcher.gameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Eating legs whose piece went back to the pool without them (their routine was stopped, as at
    /// death) would stay claimed for good; the pulse frees them when it (re)starts.
    /// </summary>
    void ReleaseOrphanedEatingLegs()
    {
        for (int i = 0; i < legsT.Count; i++)
        {
            var leg = legsT[i];
            if (leg.isFree) continue;
            var held = leg.FollowTo_Tr;
            if (held == null || !held.gameObject.activeInHierarchy) Leg_Stage_3(leg);
        }
    }

    public void Eat(Transform obj) => RunCoroutine(EatCoroutine(obj));

    /// <summary>Takes one piece: a free leg reaches for it, pulls it in shrinking, and the snake scores.</summary>
    public IEnumerator EatCoroutine(Transform obj)
    {
        var buster = obj.GetComponent<BusterScript>();
        if (CheckIgnorePiece(obj) || Dead) yield break;

        var piece = obj.gameObject;
        piece.layer = 0;
        piece.tag = "taken";
        piecesToEat.Add(obj);

        // Reach, when a leg is free; without one the piece is pulled straight in.
        var leg = GetLegFromList(legsT);
        if (leg != null)
        {
            leg.Follow(obj, transform, Vector3.Zero);
            yield return Leg_Stage_0(leg, obj, 0.2f);
        }

        if (!isBot) HapticManager.Haptic_Manager?.PlayHapticPreset(HapticPreset.MediumImpact);
        var building = obj.GetComponentInParent<Building>();
        if (building != null)
        {
            building.Destroy(this);
            obj.localScale = Vector3.One;
        }

        yield return Leg_Stage_2(leg, obj, Rand.Range(0.3f, 0.5f));

        if (leg != null) Leg_Stage_3(leg);
        piecesToEat.Remove(obj);
        if (buster != null)
        {
            ApplyBuster(buster);
            yield break;
        }
        GrowUp();
        PoolManager.Pool_Manager?.ReturnPieceToPool(obj);
    }

    /// <summary>True while the piece is one this snake scattered and still ignores.</summary>
    public bool CheckIgnorePiece(Transform _piece) => _piece.parent != null && _piece.parent == piecesToIgnoreParent;

    public IEnumerator IgnorePieceCoroutine(Transform _piece)
    {
        _piece.SetParent(piecesToIgnoreParent, true);
        yield return Wait.Seconds(ignorePieceTime);
        // Only let go of it if nothing else has claimed it meanwhile (eaten, pooled, re-scattered).
        if (_piece.parent == piecesToIgnoreParent) _piece.SetParent(null, true);
    }
}
