namespace Wriggle.Game;

/// <summary>Releases its children into the scene root before its first frame (built together, moved apart).</summary>
public class Unparenter : Behaviour
{
    public override void Start()
    {
        int count = transform.childCount;
        for (int i = 0; i < count; i++) transform.GetChild(0).SetParent(null, true);
    }
}
