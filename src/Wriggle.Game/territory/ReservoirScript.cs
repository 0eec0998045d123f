namespace Wriggle.Game;

/// <summary>
/// One reservoir of a base. Its fill is shown as an emptied fraction (0 full, 1 empty) that follows
/// the target at half a reservoir per second. It fills with the owner's progress; rivals pump it out
/// and it turns their colour while it drains; the owner's next unloads refill it.
/// </summary>
public partial class ReservoirScript : Behaviour
{
    public ProgressionBase? progressionBase;
    public List<GameObject> inUse_GOs = new();
    public List<MeshRenderer> inUse_MRs = new();
    public List<GameObject> liquid_GOs = new();
    public List<GameObject> bricks_GOs = new();
    public List<bool> suckedParts = new();
    public float thisProgressValue = 1f;
    public float TargetProgressValue = 1f;
    public float lastAddedProgressValue;
    public float ScoresInReservoir;
    public int maxScoresInReservoir = 200;
    public AnimationPlayer? progressBase_Animation;
    public float amountSuckedForPoints;
    public Transform? ReservoirCenter_Tr;
    public bool idleAnimation = true;
    public bool MyMaterial = true;
    public Material? my_ReservoirMaterial_0, my_ReservoirMaterial_1;
    public Material? Enemy_ReservoirMaterial_0, Enemy_ReservoirMaterial_1;
    public bool discreteBase;
    public GameObject? liquidBase_GO, discreteBase_GO;
    public bool isPlayerReservoir;

    [NonSerialized] bool lookChosen;

    public override void Start() => ChooseLook();

    /// <summary>Picks the brick or the liquid look, once.</summary>
    public void ChooseLook()
    {
        if (lookChosen) return;
        lookChosen = true;
        if (discreteBase)
        {
            bricks_GOs.Reverse();
            inUse_GOs = bricks_GOs;
            discreteBase_GO?.SetActive(true);
            liquidBase_GO?.SetActive(false);
        }
        else
        {
            inUse_GOs = liquid_GOs;
            discreteBase_GO?.SetActive(false);
            liquidBase_GO?.SetActive(true);
        }
        suckedParts.Clear();
        for (int i = 0; i < inUse_GOs.Count; i++) suckedParts.Add(false);
        isPlayerReservoir = progressionBase != null && progressionBase.Player != null && !progressionBase.Player.isBot;
    }

    /// <summary>Takes the owner's liquid materials, hides every part and shows the owner's colour.</summary>
    public void SetReservoir(Material? _reservoirMaterial_0, Material? _reservoirMaterial_1)
    {
        // The base is set up at the end of the first frame; a reservoir built later picks its look here.
        ChooseLook();
        my_ReservoirMaterial_0 = _reservoirMaterial_0;
        my_ReservoirMaterial_1 = _reservoirMaterial_1;
        inUse_MRs.Clear();
        foreach (var go in inUse_GOs)
        {
            inUse_MRs.AddRange(go.GetComponentsInChildren<MeshRenderer>(true));
            go.SetActive(false);
        }
        SetReservoirMaterials(my_ReservoirMaterial_0, my_ReservoirMaterial_1);
        MyMaterial = true;
    }

    /// <summary>Name of a part's child renderer that shows the liquid's top surface.</summary>
    public const string TopPartName = "Top";

    /// <summary>Sides take the first material and top surfaces the second; with no second, everything the first.</summary>
    public void SetReservoirMaterials(Material? _reservoirMaterial_0, Material? _reservoirMaterial_1)
    {
        for (int i = 0; i < inUse_MRs.Count; i++)
        {
            var mr = inUse_MRs[i];
            bool top = _reservoirMaterial_1 != null && mr.gameObject.name == TopPartName;
            mr.material = top ? _reservoirMaterial_1 : _reservoirMaterial_0;
        }
    }

    /// <summary>The owner's progress p (0..1) sets the content.</summary>
    public void UpdateProgression(float _progressValue)
    {
        TargetProgressValue = lastAddedProgressValue = 1f - _progressValue;
        ScoresInReservoir = maxScoresInReservoir * _progressValue;
    }

    /// <summary>A rival drains this reservoir for one frame; returns the amount drained.</summary>
    public float SuckFromReservoir(float _suckingSpeed)
    {
        float before = ScoresInReservoir;
        float after = Maths.Clamp(before - Time.deltaTime * _suckingSpeed, 0f, maxScoresInReservoir);
        ScoresInReservoir = after;
        TargetProgressValue = 1f - Maths.Clamp01(after / maxScoresInReservoir);
        float drained = before - after;
        amountSuckedForPoints += drained;
        var pb = progressionBase;
        if (pb != null)
        {
            pb.ScoreSucked += drained;
            var owner = pb.Player;
            // One point per segment's worth, at most one per call.
            if (owner != null && amountSuckedForPoints > owner.scoreforBlob)
            {
                owner.Points = Maths.Clamp(owner.Points - 1, 0, 1000);
                LeaderboardManager.Leaderboard_Manager?.UpdateLeaders();
                amountSuckedForPoints -= owner.scoreforBlob;
            }
        }
        return drained;
    }

    /// <summary>The owner unloads one segment into this pumped reservoir.</summary>
    public void AddToSuckedReservoir(int scoreToAdd)
    {
        ScoresInReservoir = Maths.Clamp(ScoresInReservoir + scoreToAdd, 0f, maxScoresInReservoir);
        TargetProgressValue = 1f - Maths.Clamp01(ScoresInReservoir / maxScoresInReservoir);
        var pb = progressionBase;
        if (pb == null) return;
        pb.ScoreSucked = Maths.Clamp(pb.ScoreSucked - scoreToAdd, 0f, 10000f);
        if (TargetProgressValue <= lastAddedProgressValue) pb.Sucked_Reservoirs.Remove(this);
    }

    public override void Update()
    {
        if (thisProgressValue >= TargetProgressValue)
        {
            if (!idleAnimation) { progressBase_Animation?.Play("Reservoir_Idle"); idleAnimation = true; }
            if (!MyMaterial) { SetReservoirMaterials(my_ReservoirMaterial_0, my_ReservoirMaterial_1); MyMaterial = true; }
        }
        else
        {
            if (idleAnimation) { progressBase_Animation?.Play("Reservoir_Out"); idleAnimation = false; }
            if (MyMaterial && Enemy_ReservoirMaterial_0 != null)
            {
                SetReservoirMaterials(Enemy_ReservoirMaterial_0, Enemy_ReservoirMaterial_1);
                MyMaterial = false;
            }
        }

        float old = thisProgressValue;
        thisProgressValue = MoveTowards(thisProgressValue, TargetProgressValue, Time.deltaTime * 0.5f);
        if (old != TargetProgressValue)
        {
            ShowParts();
            progressionBase?.UpdateProgressPercent();
            LeaderboardManager.Leaderboard_Manager?.UpdateLeaders();
        }
    }

    /// <summary>The first parts disappear first as the reservoir empties.</summary>
    public void ShowParts()
    {
        int n = inUse_GOs.Count;
        int hidden = (int)MathF.Ceiling(thisProgressValue * n);
        for (int k = 0; k < n; k++) inUse_GOs[k].SetActive(k >= hidden);
    }

    static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }
}

/// <summary>Layout of a base's reservoirs for one value of its reservoir counter.</summary>
public sealed class ReservoirInfo
{
    public bool firstInCenter;
    public List<float> angles = new();
    public float centralBaseScale = 1f;
    public float centralBaseHeight = 1f;
    public float distance = 3f;
}
