using System.Collections;

namespace Wriggle.Game;

/// <summary>A look variant of a letter building: its letter meshes and the materials of its pieces.</summary>
public sealed class BuildType
{
    public List<Transform> meshes = new();
    public List<Material> piecesMaterials = new();
}

/// <summary>
/// A letter-shaped block filled with food pieces nobody sees. Snakes nibble it by catching those
/// pieces; at the limit it collapses, its pieces burst out as free food, and later it stands again
/// with fresh pieces from the pool.
/// </summary>
public class Building : Behaviour
{
    public List<BuildType> buildTypes = new();
    public int blocksToDemolish = 5;
    public int destroyCounter;
    public bool isDestroyed;
    public List<Transform> objects = new();
    public List<MeshRenderer> renderers = new();
    public List<Vector3> velocity = new();
    public List<Vector3> rotations = new();
    public float respawnTime = 20f;
    public float floor = 0.35f;
    public Transform? placesParent;
    public Material? piecesMaterial;
    public Transform? thisObject;

    /// <summary>Collapses so far this round.</summary>
    [NonSerialized] public int collapses;
    /// <summary>Seconds from the last collapse to the stand-up after it (for checks).</summary>
    [NonSerialized] public float lastDownTime;
    [NonSerialized] bool standing;

    void MovePieces(float dt, Vector3 gravity)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var t = objects[i];
            if (t == null || !t.exists) continue;
            t.position += velocity[i] * dt;
            var v = velocity[i];
            ArenaField.KeepInside(t, ref v);
            velocity[i] = v;
            t.Rotate(rotations[i] * dt);
            var p = t.position;
            if (p.Y < floor)
            {
                t.position = new Vector3(p.X, floor, p.Z);
                objects.RemoveAt(i);
                renderers.RemoveAt(i);
                velocity.RemoveAt(i);
                rotations.RemoveAt(i);
                i--;
                continue;
            }
            velocity[i] += gravity * dt;
        }
    }

    /// <summary>
    /// A building copied with its level shares the look records of the original, whose meshes are the
    /// original's: each copy takes records of its own, pointing at its own meshes (found by name).
    /// </summary>
    void OwnBuildTypes()
    {
        for (int i = 0; i < buildTypes.Count; i++)
        {
            var type = buildTypes[i];
            var own = new BuildType();
            own.piecesMaterials.AddRange(type.piecesMaterials);
            foreach (var mesh in type.meshes)
                own.meshes.Add(mesh != null && !mesh.IsChildOf(transform) ? FindOwn(transform, mesh.name) ?? mesh : mesh!);
            buildTypes[i] = own;
        }
    }

    static Transform? FindOwn(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var c = root.GetChild(i);
            if (c.name == name) return c;
            var deeper = FindOwn(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public override void Start()
    {
        OwnBuildTypes();
        objects = new List<Transform>(32);
        renderers = new List<MeshRenderer>(32);
        velocity = new List<Vector3>(32);
        rotations = new List<Vector3>(32);
        // Letters of the level wake with it, before the round fills the pools: they fill up right after.
        var pool = PoolManager.Pool_Manager;
        if (pool != null && !pool.poolsCreated && Gameplay.instance != null && Gameplay.instance.isActiveAndEnabled)
            StartCoroutine(SetMeshWhenPooled(pool));
        else SetMesh();
    }

    IEnumerator SetMeshWhenPooled(PoolManager pool)
    {
        while (!pool.poolsCreated) yield return null;
        SetMesh();
    }

    public void SetMesh()
    {
        foreach (var type in buildTypes)
            foreach (var mesh in type.meshes)
                mesh.gameObject.SetActive(false);
        if (buildTypes.Count == 0 || buildTypes[0].meshes.Count == 0) return;
        thisObject = buildTypes[0].meshes[0];
        if (buildTypes[0].piecesMaterials.Count > 0) piecesMaterial = buildTypes[0].piecesMaterials[0];
        GeneratePieces();
    }

    /// <summary>Stands the building up, filled with hidden pieces from the pool.</summary>
    public void GeneratePieces()
    {
        isDestroyed = false;
        destroyCounter = 0;
        thisObject?.gameObject.SetActive(true);
        if (Gameplay.instance != null && !standing) Gameplay.instance.LettersCount += 1;
        standing = true;
        var pool = PoolManager.Pool_Manager;
        if (placesParent == null || pool == null) return;
        for (int i = 0; i < placesParent.childCount; i++)
        {
            var place = placesParent.GetChild(i);
            var mr = pool.GetPieceFromPool();
            mr.enabled = false;
            renderers.Add(mr);
            var t = mr.transform;
            objects.Add(t);
            if (piecesMaterial != null) mr.material = piecesMaterial;
            t.position = place.position;
            t.SetParent(transform, true);
            t.localScale *= 2.2f;
            t.gameObject.tag = "free";
            var collider = t.GetComponent<Collider>();
            if (collider != null) collider.enabled = true;
        }
    }

    /// <summary>One nibble by <paramref name="player"/>; the limit brings the building down.</summary>
    public void Destroy(Player player)
    {
        destroyCounter += 1;
        if (player != null) player.buildingNibbles++;
        if (isDestroyed || destroyCounter < blocksToDemolish) return;

        thisObject?.gameObject.SetActive(false);
        isDestroyed = true;
        collapses++;
        if (player != null) player.buildingCollapses++;
        if (Gameplay.instance != null && standing) Gameplay.instance.LettersCount -= 1;
        standing = false;
        if (player != null && !player.isBot) HapticManager.Haptic_Manager?.PlayHapticPreset(HapticPreset.Success);

        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var t = objects[i];
            // Pieces already eaten went back to the pool (and may be out again for someone else), and
            // pieces being pulled in belong to the snake now: only those still hidden here burst out.
            if (t == null || !t.exists || t.parent != transform || !t.gameObject.CompareTag("free"))
            {
                objects.RemoveAt(i);
                renderers.RemoveAt(i);
            }
        }
        for (int i = 0; i < objects.Count; i++)
        {
            renderers[i].enabled = true;
            var t = objects[i];
            t.SetParent(null, true);
            t.localScale = Vector3.One;
            int a = Rand.Range(-20, 20);
            int c = Rand.Range(-20, 20);
            var direction = Vector3.Transform(Vector3.UnitY, Maths.Euler(a, 0f, c));
            velocity.Add(direction * Rand.Range(0.2f, 0.4f) * 100f);
            rotations.Add(new Vector3(Rand.Range(-40f, 40f), Rand.Range(-40f, 40f), Rand.Range(-40f, 40f)));
        }
        StartCoroutine(MakeKinematic());
    }

    /// <summary>
    /// Flight of the burst, then the wait until the building stands again, counted from two seconds
    /// after the collapse. Pieces thrown high keep flying until they land rather than hang out of reach.
    /// </summary>
    public IEnumerator MakeKinematic()
    {
        float elapsed = 0f;
        float wait = Rand.Range(0.9f * respawnTime, 1.5f * respawnTime);
        lastDownTime = 2f + wait;
        var gravity = Physics.gravity;
        while (elapsed < 2f || wait > 0f)
        {
            float dt = Time.deltaTime;
            MovePieces(dt, gravity);
            yield return null;
            if (elapsed >= 2f) wait -= dt;
            elapsed += dt;
        }
        // Anything still up when the letter stands again lands where it is.
        for (int i = 0; i < objects.Count; i++)
        {
            var t = objects[i];
            if (t == null || !t.exists) continue;
            var p = t.position;
            t.position = new Vector3(p.X, floor, p.Z);
        }
        objects.Clear();
        renderers.Clear();
        velocity.Clear();
        rotations.Clear();
        GeneratePieces();
    }
}
