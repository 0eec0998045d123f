using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>Coordinates the overlap of all zones.</summary>
public partial class InfluenceScript : Behaviour
{
    public static InfluenceScript? Influence_Script;
    public List<ProgressionBase> progressionBases = new();

    public override void Awake() => Influence_Script = this;

    public void Initialize(List<ProgressionBase> bases) => progressionBases = new List<ProgressionBase>(bases);
}

/// <summary>A crossing point of two zone circles.</summary>
public partial class IntersectionObject_Script : Behaviour
{
}
