namespace Wriggle.Game;

/// <summary>The head's attack sensor: rides on its target in world space and reports what it touches.</summary>
public partial class PlayerHeadTrigger : Behaviour
{
    public Transform? target_Tr;
    public Player? player;

    public override void Start() => transform.SetParent(null, true);

    public override void Update()
    {
        if (target_Tr != null) transform.SetPositionAndRotation(target_Tr.position, target_Tr.rotation);
    }

    public override void OnTriggerStay(Collider other)
    {
        if (player != null) player.OnHeadTrigger(other);
    }
}
