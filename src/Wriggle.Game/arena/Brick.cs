namespace Wriggle.Game;

/// <summary>One brick of a bridge: claimed by the player that moves forward over it.</summary>
public class Brick : Behaviour
{
    public int id;
    public int idx;
    public Bridge? bridge;
    /// <summary>The light border shown round the claim colour, so a claim reads over the water.</summary>
    public MeshRenderer? outline_MR;

    public bool isYours(int playerId) => playerId == id;

    public void MoveOn(int playerId, Vector3 velocity)
    {
        if (Vector3.Dot(velocity, transform.forward) > 0f) bridge?.MoveWall(playerId, this);
    }

    public void Unlock(int playerId, Vector3 velocity)
    {
        if (Vector3.Dot(velocity, transform.forward) <= 0f) return;
        if (playerId == 0) HapticManager.Haptic_Manager?.PlayHapticPreset(HapticPreset.LightImpact);
        id = playerId;
        gameObject.layer = GameLayers.Player(playerId);
        bridge?.MoveWall(playerId, this);
        var mr = GetComponentInChildren<MeshRenderer>(true);
        if (mr == null) return;
        mr.enabled = true;
        if (outline_MR != null) outline_MR.enabled = true;
        var materials = Gameplay.instance != null ? Gameplay.instance.playerMaterials : null;
        if (materials != null && playerId >= 0 && playerId < materials.Count) mr.material = materials[playerId];
    }

    public void Trigger(int playerId) { }

    /// <summary>Whether anyone has claimed the brick yet (its claim colour shows).</summary>
    public bool isClaimed
    {
        get
        {
            var mr = GetComponentInChildren<MeshRenderer>(true);
            return mr != null && mr.enabled;
        }
    }
}
