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

    // A snake eats several pieces a second and scatters many: these routines are objects that go back
    // to their spare lists when a run ends, ready for the next piece.
    [NonSerialized] readonly Stack<EatRoutine> spareEats = new();
    [NonSerialized] readonly Stack<WaitThen<Transform>> spareIgnores = new();
    [NonSerialized] readonly WaitForSeconds ignoreWait = new(0f);
    [NonSerialized] Func<Transform, object?>? startIgnoring;
    [NonSerialized] Action<Transform>? stopIgnoring;

    /// <summary>Takes one piece: a free leg reaches for it, pulls it in shrinking, and the snake scores.</summary>
    public IEnumerator EatCoroutine(Transform obj) => (spareEats.Count > 0 ? spareEats.Pop() : new EatRoutine(this)).Run(obj);

    sealed class EatRoutine(Player player) : SpareRoutine<EatRoutine>(player.spareEats)
    {
        Transform obj = null!;
        Leg? leg;
        BusterScript? buster;
        int stage;

        public ReusableRoutine Run(Transform piece)
        {
            obj = piece;
            leg = null;
            stage = 0;
            return Begin();
        }

        protected override bool Step()
        {
            var p = player;
            switch (stage)
            {
                case 0:
                    buster = obj.GetComponent<BusterScript>();
                    if (p.CheckIgnorePiece(obj) || p.Dead) return false;
                    var piece = obj.gameObject;
                    piece.layer = 0;
                    piece.tag = "taken";
                    p.piecesToEat.Add(obj);
                    leg = p.GetLegFromList(p.legsT);
                    stage = 1;
                    if (leg != null)
                    {
                        leg.Follow(obj, p.transform, Vector3.Zero);
                        Current = p.Leg_Stage_0(leg, obj, 0.2f);
                        return true;
                    }
                    goto case 1;
                case 1:
                    if (!p.isBot) HapticManager.Haptic_Manager?.PlayHapticPreset(HapticPreset.MediumImpact);
                    var building = obj.GetComponentInParent<Building>();
                    if (building != null)
                    {
                        building.Destroy(p);
                        obj.localScale = Vector3.One;
                    }
                    Current = p.Leg_Stage_2(leg, obj, Rand.Range(0.3f, 0.5f));
                    stage = 2;
                    return true;
                default:
                    if (leg != null) p.Leg_Stage_3(leg);
                    p.piecesToEat.Remove(obj);
                    if (buster != null)
                    {
                        p.ApplyBuster(buster);
                        return false;
                    }
                    p.GrowUp();
                    PoolManager.Pool_Manager?.ReturnPieceToPool(obj);
                    return false;
            }
        }

        protected override void Forget()
        {
            obj = null!;
            leg = null;
            buster = null;
        }
    }

    /// <summary>True while the piece is one this snake scattered and still ignores.</summary>
    public bool CheckIgnorePiece(Transform _piece) => _piece.parent != null && _piece.parent == piecesToIgnoreParent;

    public IEnumerator IgnorePieceCoroutine(Transform _piece)
        => WaitThen<Transform>.Next(spareIgnores, startIgnoring ??= StartIgnoring, stopIgnoring ??= StopIgnoring).Run(_piece);

    object? StartIgnoring(Transform piece)
    {
        piece.SetParent(piecesToIgnoreParent, true);
        ignoreWait.seconds = ignorePieceTime;
        return ignoreWait;
    }

    // Only let go of it if nothing else has claimed it meanwhile (eaten, pooled, re-scattered).
    void StopIgnoring(Transform piece)
    {
        if (piece.parent == piecesToIgnoreParent) piece.SetParent(null, true);
    }
}
