namespace Wriggle.Game;

/// <summary>The kinds of booster.</summary>
public enum BusterType
{
    Speed = 0,
    Shield = 1,
    Length = 2,
    Magnet = 3,
}

/// <summary>
/// Marks a booster: the eating path applies its kind instead of scoring it. The look (a child model)
/// bobs and sways so a booster stands out from food, its face always turned to the camera: seen from
/// above, a model spinning about the vertical showed its kind only edge on.
/// </summary>
public class BusterScript : Behaviour
{
    public BusterType ThisBusterType;
    public Transform? model_Tr;
    public float spinSpeed = 90f;
    /// <summary>How far the face swings either way as it bobs (degrees).</summary>
    public float swayAngle = 25f;
    public float bobHeight = 0.4f;
    public float bobSpeed = 2f;
    [NonSerialized] float phase;
    [NonSerialized] float baseY = float.NaN;

    public override void Update()
    {
        if (model_Tr == null) return;
        if (float.IsNaN(baseY)) baseY = model_Tr.localPosition.Y;
        phase += Time.deltaTime * bobSpeed;
        var p = model_Tr.localPosition;
        model_Tr.localPosition = new Vector3(p.X, baseY + MathF.Sin(phase) * bobHeight, p.Z);
        float sway = MathF.Sin(phase / bobSpeed * spinSpeed * MathF.PI / 180f) * swayAngle;
        var cam = Camera.main;
        if (cam == null)
        {
            model_Tr.localRotation = Maths.Euler(0f, sway, 0f);
            return;
        }
        var toCamera = Maths.Direction(cam.eyePosition - model_Tr.position);
        if (toCamera == Vector3.Zero) return;
        model_Tr.rotation = Maths.LookRotation(toCamera, cam.transform.up) * Maths.Euler(0f, sway, 0f);
    }

    // Eaten, or taken back with a dead snake's catch: either way the kind may appear again.
    public override void OnDisable() => BustersManager.Busters_Manager?.BusterGone(this);
}
