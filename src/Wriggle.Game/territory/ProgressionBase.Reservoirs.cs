/*
 * Lays a base's reservoirs out for the current reservoirCounter and tracks rivals pumping them.
 * SetBase calls SetReservoirs once, and ChangeInfluencePower calls it again after advancing the
 * counter on a level-up. It rebuilds Active_Reservoirs, which UpdateProgressPercent sums, and
 * moves thisReservoir, which UpdateProgressBar fills. BeingPumped is worked out from the players
 * on each read, not from Sucked_Reservoirs.
 */
namespace Wriggle.Game;

public partial class ProgressionBase
{
    /// <summary>
    /// Shows the reservoirs up to <see cref="reservoirCounter"/> in that count's layout; the one that was
    /// filling is topped up and the one at the counter starts empty.
    /// </summary>
    public void SetReservoirs()
    {
        Active_Reservoirs.Clear();
        // A counter beyond the last layout reuses that layout; with no layouts, reservoirs keep
        // their placement.
        var info = reservoirInfos.Count > 0 ? reservoirInfos[Math.Clamp(reservoirCounter, 0, reservoirInfos.Count - 1)] : null;
        for (int i = 0; i < reservoirs.Count; i++)
        {
            var r = reservoirs[i];
            if (i > reservoirCounter)
            {
                r.gameObject.SetActive(false);
                continue;
            }
            r.gameObject.SetActive(true);
            if (info != null)
            {
                var body = r.transform.childCount > 0 ? r.transform.GetChild(0) : null;
                if (info.firstInCenter && i == 0)
                {
                    r.transform.rotation = Quaternion.Identity;
                    if (body != null) body.localPosition = Vector3.Zero;
                }
                else
                {
                    // The index is not shifted for a central first reservoir: reservoir 1 still
                    // takes angles[1], and a missing angle counts as 0.
                    float angle = i < info.angles.Count ? info.angles[i] : 0f;
                    r.transform.rotation = Maths.Euler(0, angle, 0);
                    if (body != null) body.localPosition = new Vector3(0, 0, info.distance);
                }
            }
            Active_Reservoirs.Add(r);
        }
        if (centralBase_Tr != null && info != null)
            centralBase_Tr.localScale = new Vector3(info.centralBaseScale, info.centralBaseHeight, info.centralBaseScale);

        // Top up before thisReservoir moves on, or the finished reservoir would keep its partial
        // fill.
        thisReservoir?.UpdateProgression(1f);
        thisReservoir = reservoirs.Count > 0 ? reservoirs[Math.Clamp(reservoirCounter, 0, reservoirs.Count - 1)] : null;
        thisReservoir?.UpdateProgression(0f);
    }

    /// <summary>A rival has a leg in one of this base's reservoirs now.</summary>
    public bool BeingPumped
    {
        get
        {
            var g = Gameplay.instance;
            if (g == null) return false;
            var players = g.PlayersInGame;
            for (int i = 0; i < players.Count; i++)
            {
                var p = players[i];
                if (p != Player && p.suckedLegCount > 0 && p.progressionBaseToSuck == this) return true;
            }
            return false;
        }
    }

    /// <summary>A rival started pumping this reservoir.</summary>
    public void AddSuckedReservoir(ReservoirScript _suckedReservoir)
    {
        // AddToSuckedReservoir removes a single entry once refilled, so a duplicate would stay
        // listed.
        if (!Sucked_Reservoirs.Contains(_suckedReservoir)) Sucked_Reservoirs.Add(_suckedReservoir);
    }
}
