using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>One reservoir of a base, filled by the owner and pumped by rivals.</summary>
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
