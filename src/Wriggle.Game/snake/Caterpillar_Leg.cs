using System.Collections;

namespace Wriggle.Game;

/// <summary>
/// A walking foot: planted on the ground, the leg stretches towards it; once the foot is behind and far,
/// it glides forward to its rest point at three times the snake's speed. Paired legs take turns.
/// The leg's mesh runs from z = 0 to z = 1, so its z scale is its length.
/// </summary>
// Its late update poses its own leg and foot and reads only its neighbour of the same kind and the speed set in Update.
[UpdatesByKind]
public partial class Caterpillar_Leg : Behaviour
{
    public Vector3 target_Pos;
    public Vector3 targetOffset;
    public float returnScale = 1f;
    public float maxZScale = 1f;
    public float legReturningSpeed;
    public AnimationCurve? heightCurve;
    public Caterpillar_Leg? neighbourLeg;
    public MeshRenderer? leg_MR;
    public float contactHeight = -0.4f;
    public Player? player;
    public bool IsReturning;
    public float legScaleK = 1f;
    /// <summary>The little foot drawn where the leg ends (kept at the leg's tip after each frame).</summary>
    public Transform? foot_Tr;

    public void InitializeLeg(Player _player, Material? _legsMaterial)
    {
        if (leg_MR != null) leg_MR.material = _legsMaterial;
        if (foot_Tr?.GetComponent<MeshRenderer>() is MeshRenderer footMR) footMR.material = _legsMaterial;
        player = _player;
        var parent = transform.parent;
        var local = new Vector3(targetOffset.X, contactHeight, Rand.Range(-targetOffset.Z, targetOffset.Z));
        var p = parent != null ? parent.TransformPoint(local) : local;
        target_Pos = new Vector3(p.X, 0f, p.Z);
        IsReturning = false;
    }

    public void NormalizeScale(float _legScaleK, float _legLengthK)
    {
        legScaleK = _legScaleK;
        var s = transform.localScale;
        transform.localScale = new Vector3(3f * legScaleK, 3f * legScaleK, s.Z);
    }

    public void ChangeLegsMaterial(Material _newLegMaterial)
    {
        if (leg_MR != null) leg_MR.material = _newLegMaterial;
        if (foot_Tr?.GetComponent<MeshRenderer>() is MeshRenderer footMR) footMR.material = _newLegMaterial;
    }

    public void ReturnLeg() => RunCoroutine(ReturnLegCoroutine());

    public override void LateUpdate()
    {
        var t = transform;
        var v = target_Pos - t.position;
        float dist = v.Length();
        if (dist > 0.00001f) t.rotation = Maths.LookRotation(v, Vector3.UnitY);
        var parent = t.parent;
        float c = parent != null ? parent.InverseTransformPoint(target_Pos).Z : target_Pos.Z - t.position.Z;
        var s = t.localScale;
        t.localScale = new Vector3(s.X, s.Y, Maths.Clamp(dist * legScaleK, 0f, maxZScale));
        // A leg already stepping does not start a second step on top of the first, and a foot
        // without a walking owner has nowhere to glide at.
        if (c < 0f && dist * dist > returnScale && !IsReturning && (neighbourLeg == null || !neighbourLeg.IsReturning)
            && player != null && player.OverallSpeed > 0f)
            RunCoroutine(ReturnLegCoroutine());
        if (foot_Tr != null) foot_Tr.position = t.TransformPoint(Vector3.UnitZ);
    }

    Vector3 RestPoint()
    {
        var local = new Vector3(targetOffset.X, contactHeight, targetOffset.Z);
        var parent = transform.parent;
        return parent != null ? parent.TransformPoint(local) : local;
    }

    /// <summary>One step: the foot glides along the ground to the rest point as it moves with the body.</summary>
    public IEnumerator ReturnLegCoroutine()
    {
        IsReturning = true;
        var destination = RestPoint();
        var m = target_Pos;
        float startSqr = Vector3.DistanceSquared(m, destination);
        while (!Maths.Same(m, destination))
        {
            destination = RestPoint();
            float speed = player != null ? player.OverallSpeed * 3f : 0f;
            m = Maths.MoveTowards(m, destination, speed * Time.deltaTime);
            // Sampled for a lift that the foot does not make: it stays on the ground.
            if (heightCurve != null && startSqr > 0f) _ = heightCurve.Evaluate(Vector3.DistanceSquared(m, destination) / startSqr);
            target_Pos = new Vector3(m.X, 0f, m.Z);
            // A foot without a walking owner has nowhere to glide to.
            if (speed <= 0f) break;
            yield return null;
        }
        IsReturning = false;
    }
}
