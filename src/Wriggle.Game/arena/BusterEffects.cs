namespace Wriggle.Game;

/// <summary>
/// Shows a booster on the snake while it lasts: streaks behind the head during the speed booster and
/// a ring on the ground the size of the enlarged catch volume during the magnet.
/// </summary>
public class BusterEffects : Behaviour
{
    public Player? player;
    public GameObject? speedTrail_GO;
    public Transform? magnetRing_Tr;
    /// <summary>Radius of the catch volume at scale 1.</summary>
    public float catcherRadius = 1f;
    public float ringHeight = 0.06f;

    public override void Start()
    {
        magnetRing_Tr?.SetParent(null, true);
        Refresh();
    }

    public override void LateUpdate() => Refresh();

    void Refresh()
    {
        if (player == null) return;
        bool alive = !player.Dead && player.headRoot != null && player.headRoot.activeInHierarchy;
        bool fast = alive && player.thisSpeedBusterMult > 1.001f;
        if (speedTrail_GO != null && speedTrail_GO.activeSelf != fast) speedTrail_GO.SetActive(fast);

        float magnet = player.MagnetScale;
        bool ring = alive && magnet > 1.001f;
        if (magnetRing_Tr == null) return;
        if (magnetRing_Tr.gameObject.activeSelf != ring) magnetRing_Tr.gameObject.SetActive(ring);
        if (!ring) return;
        var p = player.transform.position;
        magnetRing_Tr.position = new Vector3(p.X, ringHeight, p.Z);
        float d = 2f * catcherRadius * (player.FoodCatcherSize + player.FoodCatcherBoostSize) * magnet;
        magnetRing_Tr.localScale = new Vector3(d, 1f, d);
    }
}
