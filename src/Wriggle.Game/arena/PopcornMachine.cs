using System.Collections;

namespace Wriggle.Game;

/// <summary>
/// A base's food machine: while the round is live it pops pieces out of the base, faster as the base
/// fills its reservoirs and farther as its zone grows. Pieces fly in an arc, tumble and land at the
/// machine's height as free food on the owner's food layer.
/// </summary>
public partial class PopcornMachine : Behaviour
{
    public float popPerSec;
    public ProgressionBase? progressionBase;
    public float radius;
    public Player? player;
    public List<Vector3> velocity = new();
    public List<Vector3> rotations = new();
    public List<float> timer = new();
    public List<Transform> objects = new();

    /// <summary>Landed pieces of this pass, removed from the lists after it (reused, never reallocated).</summary>
    [NonSerialized] readonly List<Transform> landed = new(16);
    [NonSerialized] int defaultLayer, foodLayer = -1;

    public override void Start()
    {
        velocity = new List<Vector3>(64);
        rotations = new List<Vector3>(64);
        timer = new List<float>(64);
        objects = new List<Transform>(64);
        player = progressionBase != null ? progressionBase.Player : null;
        defaultLayer = GameLayers.Default;
        if (player != null) foodLayer = GameLayers.FoodFor(player.playerId);
        StartCoroutine(PopOut());
    }

    public override void Update()
    {
        if (progressionBase != null)
        {
            radius = progressionBase.progressBaseRadius;
            popPerSec = progressionBase.reservoirCounter * 2 + 1;
        }
        UpdateCut();
    }

    /// <summary>Pops at most one piece a frame, at <see cref="popPerSec"/>, only while the round is live.</summary>
    public IEnumerator PopOut()
    {
        float accumulator = 0f;
        while (true)
        {
            var gameplay = Gameplay.instance;
            if (gameplay != null && gameplay.isGameLive)
            {
                accumulator += Time.deltaTime;
                if (popPerSec > 0f && accumulator > 1f / popPerSec)
                {
                    accumulator = 0f;
                    Pop();
                }
            }
            yield return null;
        }
    }

    void Pop()
    {
        var pool = PoolManager.Pool_Manager;
        if (pool == null) return;
        var piece = FlyingPieces.TakeLoosePiece(pool, transform.position);
        var t = piece.transform;

        var materials = Gameplay.instance.playerMaterials;
        if (player != null && player.playerVisualId >= 0 && player.playerVisualId < materials.Count)
            piece.material = materials[player.playerVisualId];

        int a = Rand.Range(30, 60);
        int b = Rand.Range(-180, 180);
        var direction = Vector3.Transform(Vector3.UnitY, Maths.Euler(a, b, 0f));
        float s = Rand.Range(0.6f, 0.8f) * MathF.Pow(radius, 0.33f) * 15f;
        Flying.Throw(t, direction * s, new Vector3(Rand.Range(-50f, 50f), Rand.Range(-50f, 50f), Rand.Range(-50f, 50f)));
        piece.gameObject.layer = defaultLayer;
        // Nothing meets a piece in flight; with its collider off the physics need not follow it either.
        var collider = piece.GetComponent<Collider>();
        if (collider != null) collider.enabled = false;
    }

    FlyingPieces Flying => new(objects, velocity, rotations, timer);

    /// <summary>Moves every flying piece one frame along its arc; lands those that fall below the machine.</summary>
    public void UpdateCut()
    {
        float dt = Time.deltaTime;
        float groundY = transform.position.Y;
        var gravity = Physics.gravity;
        var flying = Flying;
        landed.Clear();
        for (int i = 0; i < objects.Count; i++)
        {
            var t = objects[i];
            if (t == null || !t.exists)
            {
                landed.Add(t!);
                continue;
            }
            if (flying.Move(i, dt, groundY, out _))
            {
                var go = t.gameObject;
                go.tag = "free";
                if (foodLayer >= 0) go.layer = foodLayer;
                var collider = go.GetComponent<Collider>();
                if (collider != null) collider.enabled = true;
                landed.Add(t);
            }
            else flying.Fall(i, dt, gravity);
        }
        flying.Remove(landed);
    }
}
