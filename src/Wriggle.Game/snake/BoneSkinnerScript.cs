/*
 * Places all bones at even steps of the curve's parameter before turning any, because each
 * rotation is read from neighbouring bones' new positions.
 */
namespace Wriggle.Game;

/// <summary>Lays a chain of bones along a curve, each bone facing the next.</summary>
public partial class BoneSkinnerScript : Behaviour
{
    public BezierCurve? curve;
    public List<Transform> bones_Trs = new();
    [NonSerialized] bool reportedShortChain;

    public override void Update()
    {
        int n = bones_Trs.Count;
        if (curve == null) return;
        // A single bone would make the step below 0/0.
        if (n < 2)
        {
            if (!reportedShortChain) Log.Error($"{gameObject.name}: a bone chain needs at least two bones, it has {n}.");
            reportedShortChain = true;
            return;
        }
        for (int i = 0; i < n; i++) bones_Trs[i].position = curve.GetPoint(i / (float)(n - 1));
        var right = transform.right;
        for (int i = 0; i < n; i++)
        {
            // The last bone has no successor, so it repeats the direction leading into it.
            var look = i < n - 1
                ? bones_Trs[i + 1].position - bones_Trs[i].position
                : bones_Trs[n - 1].position - bones_Trs[n - 2].position;
            // Ties each bone's roll to this object's right axis.
            var up = Vector3.Cross(right, look);
            // Where neighbours coincide, the bone keeps its previous rotation.
            if (Maths.Direction(look) != Vector3.Zero) bones_Trs[i].rotation = Maths.LookRotation(look, up);
        }
    }
}
