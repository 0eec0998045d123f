using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>A walking foot: planted on the ground, it steps forward when left behind.</summary>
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

    public void InitializeLeg(Player _player, Material? _legsMaterial)
    {
        if (leg_MR != null) leg_MR.material = _legsMaterial;
        player = _player;
    }

    public void NormalizeScale(float _legScaleK, float _legLengthK)
    {
        legScaleK = _legScaleK;
        var s = transform.localScale;
        transform.localScale = new Vector3(3f * legScaleK, 3f * legScaleK, s.Z);
    }
}
