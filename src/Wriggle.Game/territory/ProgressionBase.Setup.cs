using System.Collections;

namespace Wriggle.Game;

public partial class ProgressionBase
{
    /// <summary>Lines and meshes lie this far above the floor so the ground does not flicker through them.</summary>
    public const float ZoneLift = 0.02f;

    static T? Pick<T>(List<T> list, int index) where T : class => index >= 0 && index < list.Count ? list[index] : null;
    static Color PickColor(List<Color> list, int index, Color fallback) => index >= 0 && index < list.Count ? list[index] : fallback;

    int VisualId => Player != null ? Player.playerVisualId : 0;

    /// <summary>One-time setup at the end of the first frame, after the owner's upgrade levels were applied.</summary>
    public void SetBase(float _workArea)
    {
        workArea = _workArea;
        if (meshF != null)
        {
            // Zone points are world positions: the mesh holder lives at the world origin.
            meshF.SetParent(null, false);
            meshF.localPosition = new Vector3(0, ZoneLift, 0);
            meshF.localRotation = Quaternion.Identity;
            meshF.localScale = Vector3.One;
        }
        if (baseZone_Script != null) baseZone_Script.ProgressionBase = this;

        var g = Gameplay.instance;
        int v = VisualId;
        if (g != null)
        {
            var outline = Pick(g.playerZoneOutlineMaterials, v);
            zoneOutlineMaterial = outline != null ? new Material(outline) : zoneOutlineMaterial;
            var fill = Pick(g.playerZoneMaterials, v);
            zoneMaterial = fill != null ? new Material(fill) : zoneMaterial;
        }
        if (zoneOutlineMaterial != null) zoneOutlineMaterial.renderQueue = 2000;
        if (zoneMaterial != null) zoneMaterial.renderQueue = 3000;
        if (border_LR != null) border_LR.material = zoneOutlineMaterial;
        if (meshR != null) meshR.material = zoneMaterial;

        if (g != null)
        {
            var gradient = Pick(g.PlayerZoneGradient, v);
            if (border_LR != null && gradient != null) border_LR.colorGradient = gradient;
            if (progressBarFill != null)
            {
                progressBarFill.color = PickColor(g.LeaderboardColors, v, progressBarFill.color);
                progressBarFill.pattern = v + 1;
            }
        }

        ProgressionBases.Clear();
        if (g != null)
            foreach (var b in g.ProgressionBases)
                if (b != this) ProgressionBases.Add(b);

        foreach (var r in reservoirs)
            r.SetReservoir(g != null ? Pick(g.playerLiquidMaterials_Sides, v) : null, g != null ? Pick(g.playerLiquidMaterials_Top, v) : null);

        // The bar and the percentage over the base wait for the round: in the main menu they would
        // float over the title.
        progressBar?.gameObject.SetActive(false);
        blobsPercentText?.gameObject.SetActive(false);
        SetReservoirs();

        IntersectProgressionBases.Clear();
        IntersectProgressionBases.AddRange(ProgressionBases);

        UpdateWorkArea();

        foreach (var r in Active_Reservoirs) ScoresToFinish += r.maxScoresInReservoir;

        if (percentCloud_Image != null)
        {
            percentCloud_Image.gameObject.SetActive(false);
            if (g != null) percentCloud_Image.color = PickColor(g.LeaderboardColors, v, percentCloud_Image.color);
        }
    }

    /// <summary>The round starts: the labels and the bar over the base show.</summary>
    public void StartGame()
    {
        currentCount_Text?.gameObject.SetActive(true);
        progressBar?.gameObject.SetActive(true);
        blobsPercentText?.gameObject.SetActive(true);
    }

    /// <summary>Colours the work area and lays out its circle.</summary>
    public void UpdateWorkArea()
    {
        var g = Gameplay.instance;
        var c = g != null ? PickColor(g.ZoneFillColors, VisualId, Color.white) : Color.white;
        if (workArea_SR != null) workArea_SR.color = new Color(c.r, c.g, c.b, 0.6f);
        if (fill_Image != null) fill_Image.color = new Color(c.r, c.g, c.b, 1f);
        if (workArea_LR != null)
        {
            var gradient = new Gradient();
            gradient.SetKeys([new GradientColorKey(new Color(c.r, c.g, c.b), 0f)], [new GradientAlphaKey(1f, 0f)]);
            workArea_LR.colorGradient = gradient;
        }
        CreatePoints(workArea);
    }

    /// <summary>72 points, every 5 degrees, at <paramref name="_workRange"/> around the line's own position.</summary>
    public void CreatePoints(float _workRange)
    {
        var lr = workArea_LR;
        if (lr == null) return;
        var origin = lr.transform.position;
        for (int i = 0; i < 72; i++)
        {
            float a = 5f * i * Maths.Deg2Rad;
            lr.SetPosition(i, origin + new Vector3(MathF.Sin(a) * _workRange, 0f, MathF.Cos(a) * _workRange));
        }
        lr.positionCount = 72;
        // The disc under the circle matches it.
        if (workArea_SR != null) workArea_SR.size = new Vector2(2f * _workRange);
    }

    /// <summary>
    /// Sets the zone power at once (setup, purchases) or, on a level-up, moves on to the next reservoir and
    /// regrows the zone from nothing to the new power in a wave.
    /// </summary>
    public void ChangeInfluencePower(float _targetInfluencePower, bool _sharpChange)
    {
        StopAllCoroutines();
        if (_sharpChange)
        {
            InfluencePower = _targetInfluencePower;
            progressBaseRadius = _targetInfluencePower * 10f;
            InfluenceScript.Influence_Script?.UpdateAreas();
            return;
        }
        reservoirCounter = Math.Clamp(reservoirCounter + 1, 0, Math.Max(0, reservoirs.Count - 1));
        SetReservoirs();
        if (gameObject.activeInHierarchy) RunCoroutine(ChangeInfluencePowerCoroutine(_targetInfluencePower));
    }

    /// <summary>The zone regrows from nothing to the new power, one step a frame, rebuilding the zones each time.</summary>
    public IEnumerator ChangeInfluencePowerCoroutine(float _targetInfluencePower)
    {
        float t = 0f;
        do
        {
            t = Maths.Clamp01(t + Time.deltaTime * upgradeWaveSpeed);
            InfluencePower = _targetInfluencePower * t;
            progressBaseRadius = InfluencePower * 10f;
            InfluenceScript.Influence_Script?.UpdateAreas();
            yield return null;
        } while (t < 1f);
    }

    /// <summary>The base trigger follows the power (its shape at scale 1 matches a radius of 10).</summary>
    public void SetZoneCollider()
    {
        // Every rebuild sets every base's trigger: one that keeps its scale must not look moved to the physics.
        var scale = new Vector3(InfluencePower);
        if (progressionBase_Trigger != null && progressionBase_Trigger.localScale != scale) progressionBase_Trigger.localScale = scale;
    }
}
