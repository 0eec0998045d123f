namespace Wriggle.Game;

/// <summary>
/// The snake's catch volume: a trigger that travels with the snake in world space and hands every
/// object entering it, unless already "taken", to <see cref="Player.Eat"/>.
/// </summary>
public partial class FoodCatcher : Behaviour
{
    public Player? player;

    public override void Start() => transform.SetParent(null, true);

    public override void Update()
    {
        if (player == null) return;
        transform.position = player.transform.position;
        // The catcher moves in world space, so it takes the magnet booster's scale from the node by value.
        float size = (player.FoodCatcherSize + player.FoodCatcherBoostSize) * player.MagnetScale;
        if (MathF.Abs(transform.localScale.X - size) > 1e-4f) transform.localScale = new Vector3(size);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("taken")) return;
        if (player != null) player.Eat(other.transform);
    }
}
