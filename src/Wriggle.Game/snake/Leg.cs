using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>A stretchy working leg: it reaches for a target, holds it and lets go.</summary>
public partial class Leg : Behaviour
{
    public bool isFree = true;
    public MeshRenderer? mesh;
    public GameObject? spot;
    public Transform? Parent_Tr;
    public Vector3 followTo;
    public Transform? FollowTo_Tr;
    public Vector3 scale = Vector3.One;
    public float startLength;
    public Vector3 startOffset;
    public Transform? ReservoirPoint;
    public Vector3 startOffsetT;
    public bool isBusy;
}
