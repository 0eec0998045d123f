using System.Collections;

namespace Wriggle.Game;

/// <summary>
/// The liquid finish of the end screen: a nozzle pours through a tube into a clear flask; the more points
/// the user's base holds at the end, the faster and higher the liquid rises. Each ring it reaches turns "collected",
/// buzzes and sends a star along a curve into a star slot of the end screen. It only shows; the payout
/// does not wait for it.
/// </summary>
public class LiquidFinishScript : Behaviour
{
    public static LiquidFinishScript? LiquidFinish_Script;

    public const string UpProperty = "_VerticalUVThresholdUp";
    public const string DownProperty = "_VerticalUVThresholdDown";
    public const string HorSpeedProperty = "_HorSpeed";
    public const float MinHeight = 1f, MaxHeight = 4.4f, PourUntil = 2f, MaxFillSpeed = 1.8f;

    public AnimationPlayer? nozzile_Animation;
    public string nozzleClip = "Nozzle_Pour";
    public Material TubeLiquid_Material = new("TubeLiquid");
    public Material FillLiquid_Material = new("FillLiquid");
    public float tubeSpeed = 2f;
    public float flowSpeed = 2f;
    public float fillSpeed = 0.5f;
    [NonSerialized] public bool IsFilling;
    [NonSerialized] public bool FillComplete;
    public Transform? LiquidFlow_TopScaler;
    public Transform? LiquidFlow_DownScaler;
    public Transform? BodyScaler_Tr;
    public Transform? TargetTopPoint_Tr;
    public Transform? Top_Tr;
    [NonSerialized] public float bodyHeight = MinHeight;
    /// <summary>The rings; each one's first child is the star it sends off.</summary>
    public List<Image> rings_MRs = new();
    public List<float> rings_Levels = new();
    public Material normalRing_Mat = new("Ring");
    public Material collectedRing_Mat = new("RingCollected");
    public BezierCurve? star_Curve;
    /// <summary>Shows the curve of the star in flight.</summary>
    public GameObject? curveLine_GO;
    /// <summary>One flying star per ring.</summary>
    public List<Transform> stars_PSs = new();
    [NonSerialized] public int start_Ind;
    public float star_Speed = 1.6f;
    [NonSerialized] public bool StarsComplete;
    [NonSerialized] public Transform? lastStar;
    public Transform? Approach_Curve, Filling_CameraPoint, Finish_CP, EndTargetPoint;
    /// <summary>Says what the pour stands for: the points left in the user's base.</summary>
    public Text? count_Text;

    /// <summary>Rings collected this round (what the end screen's slots show).</summary>
    public int RingsCollected => start_Ind;

    public override void Awake()
    {
        LiquidFinish_Script = this;
        ResetLiquid();
    }

    public void ResetLiquid()
    {
        TubeLiquid_Material.SetFloat(UpProperty, 0);
        TubeLiquid_Material.SetFloat(DownProperty, 0);
        FillLiquid_Material.SetFloat(HorSpeedProperty, 0);
        if (LiquidFlow_TopScaler != null)
        {
            LiquidFlow_TopScaler.localScale = new Vector3(1, 1, 0);
            LiquidFlow_TopScaler.gameObject.SetActive(false);
        }
        if (LiquidFlow_DownScaler != null) LiquidFlow_DownScaler.localScale = Vector3.One;
        if (BodyScaler_Tr != null) BodyScaler_Tr.localScale = Vector3.One;
        bodyHeight = MinHeight;
        PlaceTop();
        for (int i = 0; i < rings_MRs.Count; i++) rings_MRs[i].color = normalRing_Mat.color;
    }

    /// <summary>Starts the pour for <paramref name="blobsCount"/> points in the base: more points, a faster rise.</summary>
    public void StartFill(int blobsCount)
    {
        fillSpeed += fillSpeed * blobsCount * (blobsCount < 13 ? 0.12f : 0.1f);
        fillSpeed = Math.Clamp(fillSpeed, 0f, MaxFillSpeed);
        if (count_Text != null) count_Text.text = Caption(blobsCount);
        StartCoroutine(PourCoroutine());
    }

    /// <summary>
    /// The figure is what the base holds at the end, after rivals pumped it: a base emptied in the last
    /// seconds shows 0 however much was brought home, so the caption names the points, not the deliveries.
    /// </summary>
    public static string Caption(int points) => points == 1 ? "1 point left in your base" : $"{points} points left in your base";

    public void StopFill() => IsFilling = false;

    IEnumerator PourCoroutine()
    {
        // 1. The tube fills.
        IsFilling = true;
        FillComplete = false;
        nozzile_Animation?.Play(nozzleClip);
        float ratio = 0;
        while (ratio < 1)
        {
            ratio = Maths.Clamp01(ratio + tubeSpeed * Time.deltaTime);
            TubeLiquid_Material.SetFloat(UpProperty, ratio);
            yield return null;
        }
        // 2. The stream reaches down into the flask.
        LiquidFlow_TopScaler?.gameObject.SetActive(true);
        ratio = 0;
        while (ratio < 1)
        {
            ratio = Maths.Clamp01(ratio + flowSpeed * Time.deltaTime);
            if (LiquidFlow_TopScaler != null) LiquidFlow_TopScaler.localScale = StreamScale(ratio);
            yield return null;
        }
        // 3.
        bodyHeight = MinHeight;
        FillLiquid_Material.SetFloat(HorSpeedProperty, 1.5f);
        // 4.
        while (IsFilling)
        {
            FillBody();
            if (bodyHeight >= PourUntil) IsFilling = false;
            yield return null;
        }
        // 5. The tube drains while the flask keeps rising.
        nozzile_Animation?.Stop();
        ratio = 0;
        while (ratio < 1)
        {
            ratio = Maths.Clamp01(ratio + tubeSpeed * Time.deltaTime);
            TubeLiquid_Material.SetFloat(DownProperty, ratio);
            FillBody();
            yield return null;
        }
        // 6. The last of the stream falls in.
        ratio = 1;
        while (ratio > 0)
        {
            ratio = Maths.Clamp01(ratio - flowSpeed * Time.deltaTime);
            if (LiquidFlow_DownScaler != null) LiquidFlow_DownScaler.localScale = StreamScale(ratio);
            FillBody();
            yield return null;
        }
        // 7.
        FillLiquid_Material.SetFloat(HorSpeedProperty, 0);
        FillComplete = true;
    }

    /// <summary>A stream's length runs along z in the scene and down the screen on a canvas: both follow.</summary>
    static Vector3 StreamScale(float ratio) => new(1, ratio, ratio);

    public void FillBody()
    {
        bodyHeight = Math.Clamp(bodyHeight + fillSpeed * Time.deltaTime, MinHeight, MaxHeight);
        UpdateBody();
    }

    /// <summary>Scales the liquid and collects at most one ring per call.</summary>
    public void UpdateBody()
    {
        if (BodyScaler_Tr != null) BodyScaler_Tr.localScale = new Vector3(1, bodyHeight, 1);
        PlaceTop();
        if (start_Ind >= rings_Levels.Count || bodyHeight < rings_Levels[start_Ind]) return;
        if (start_Ind < rings_MRs.Count)
        {
            var ring = rings_MRs[start_Ind];
            ring.color = collectedRing_Mat.color;
            HapticManager.Haptic_Manager?.PlayHapticPreset(HapticPreset.Success);
            var slots = Gameplay.instance != null ? Gameplay.instance.Stars_Parent : null;
            if (ring.transform.childCount > 0 && slots != null && start_Ind < slots.childCount && start_Ind < stars_PSs.Count)
                StartCoroutine(CollectStrike(ring.transform.GetChild(0), slots.GetChild(start_Ind), stars_PSs[start_Ind]));
        }
        start_Ind++;
    }

    void PlaceTop()
    {
        if (Top_Tr != null && TargetTopPoint_Tr != null) UiPoints.Place(Top_Tr, UiPoints.PositionOf(TargetTopPoint_Tr));
    }

    /// <summary>A ring's star flies along the curve into its slot, growing on the way.</summary>
    public IEnumerator CollectStrike(Transform from, Transform to, Transform moved)
    {
        lastStar = moved;
        StarsComplete = false;
        var curve = star_Curve;
        if (curve == null) yield break;
        curve.SetControlPoint(0, UiPoints.PositionOf(from));
        curve.SetControlPoint(1, UiPoints.PositionOf(to));
        UiPoints.Place(moved, curve.GetControlPoint(0));
        moved.gameObject.SetActive(true);
        from.gameObject.SetActive(false);
        curveLine_GO?.SetActive(true);
        var points = curve.GetPath();
        float ratio = 0;
        float s0 = moved.localScale.X;
        while (true)
        {
            if (ratio >= 1)
            {
                to.gameObject.SetActive(true);
                moved.gameObject.SetActive(false);
                if (lastStar == moved)
                {
                    StarsComplete = true;
                    curveLine_GO?.SetActive(false);
                }
                yield break;
            }
            ratio = Maths.Clamp01(ratio + star_Speed * Time.deltaTime);
            moved.localScale = new Vector3(s0 + (2.5f - s0) * ratio);
            MoveOnCurve(moved, points, ratio);
            yield return null;
        }
    }

    /// <summary>Puts the node on the sampled point nearest to <paramref name="ratio"/> of the way (halves to the even point).</summary>
    public static void MoveOnCurve(Transform node, List<Vector3> points, float ratio)
    {
        if (points.Count == 0) return;
        int i = (int)MathF.Round((points.Count - 1) * ratio, MidpointRounding.ToEven);
        UiPoints.Place(node, points[Math.Clamp(i, 0, points.Count - 1)]);
    }
}
