namespace Wriggle.Game;

/// <summary>A terrain's height map: its resolution, its size (x: width, y: depth, z: height) and the heights in 0..1.</summary>
public sealed class TerrainData
{
    public int heightmapResolution;
    public Vector3 size;
    public float[,] heights = new float[0, 0];

    public void SetHeights(float[,] grid) => heights = grid;
}

/// <summary>
/// Builds a noise height map and scatters obstacle copies over a band of it, before its first frame. The
/// ground around the arena is drawn from the heights as one coarse mesh, and the copies are merged by
/// material, so the scenery costs a few draws however many obstacles it holds.
/// </summary>
public class TerrainGenerator : Behaviour
{
    public List<GameObject> obstacle = new();
    public int depth = 20;
    public int width = 256;
    public int height = 256;
    /// <summary>Share of cells, in percent, that take each template.</summary>
    public List<float> proximity = new();
    public float scaleX = 20f;
    public float scaleY = 20f;

    /// <summary>Cells within this distance (on either axis) of the scene's centre stay empty: the play field.</summary>
    public float clearHalfSize;
    /// <summary>Beyond <see cref="clearHalfSize"/> the drawn ground rises to its heights over this distance.</summary>
    public float fade = 30f;
    /// <summary>Sample spacing of the drawn ground, in cells (0: no ground mesh).</summary>
    public int meshStep;
    public Material? groundMaterial;
    /// <summary>The ground's colour in the valleys and on the tops.</summary>
    public Color lowColour = Color.white, highColour = Color.white;
    /// <summary>Seed of the scenery's own draws (decoration never takes from the shared generator).</summary>
    public uint seed = 0x9E3779B9u;
    /// <summary>Merge the copies into one mesh per material after scattering.</summary>
    public bool batch = true;

    public TerrainData terrainData = new();
    /// <summary>The merged obstacle renderers, once generated.</summary>
    [NonSerialized] public List<MeshRenderer> merged = new();
    [NonSerialized] public readonly List<GameObject> created = new();
    uint state;
    HeightFill? ahead;

    // The noise needs only the fields the builder set: it starts on other cores now and is ready (or nearly)
    // by the first frame, instead of the first frame starting the pool's threads and waiting for them.
    public override void Awake() => ahead = HeightFill.Begin(width, height, scaleX, scaleY);

    public override void Start() => Generate();

    public void Generate()
    {
        terrainData.heightmapResolution = width + 1;
        terrainData.size = new Vector3(width, depth, height);
        terrainData.SetHeights(GenerateHeights());
        if (batch && created.Count > 0) merged = StaticBatch.Combine(transform, "Obstacles");
        // After the merge, which would take the ground in with the obstacles.
        if (meshStep > 0) BuildGround();
        var effects = World.Current?.FindAll<QualityEffects>();
        if (effects != null && effects.Count > 0)
        {
            effects[0].props.AddRange(merged);
            effects[0].Apply();
        }
    }

    float[,] GenerateHeights()
    {
        state = seed == 0 ? 1u : seed;
        // The noise is a pure function of the cell: a million cells are filled on every core while the
        // draws below, which must come in cell order, stay on this thread. A fill begun for other fields
        // than these is not used.
        var fill = ahead != null && ahead.Fits(width, height, scaleX, scaleY) ? ahead : HeightFill.Begin(width, height, scaleX, scaleY);
        ahead = null;
        var grid = fill.Finish();
        Scatter(grid, transform.position);
        return grid;
    }

    /// <summary>
    /// The height grid filled in column chunks by pool threads and by whoever finishes it: the thread that
    /// needs the grid takes the chunks nobody has begun, then waits only for those still being filled.
    /// </summary>
    sealed class HeightFill
    {
        const int ChunkColumns = 16;
        readonly float[,] grid;
        readonly int w, h, chunks;
        readonly float sx, sy;
        int nextChunk, doneChunks;

        HeightFill(int w, int h, float sx, float sy)
        {
            this.w = Math.Max(0, w);
            this.h = Math.Max(0, h);
            this.sx = sx;
            this.sy = sy;
            grid = new float[this.w, this.h];
            chunks = (this.w + ChunkColumns - 1) / ChunkColumns;
        }

        public static HeightFill Begin(int w, int h, float sx, float sy)
        {
            var fill = new HeightFill(w, h, sx, sy);
            int helpers = Math.Min(fill.chunks, Environment.ProcessorCount - 1);
            for (int i = 0; i < helpers; i++) ThreadPool.UnsafeQueueUserWorkItem(static f => f.Work(), fill, preferLocal: false);
            return fill;
        }

        public bool Fits(int width, int height, float scaleX, float scaleY) =>
            w == Math.Max(0, width) && h == Math.Max(0, height) && sx.Equals(scaleX) && sy.Equals(scaleY);

        public float[,] Finish()
        {
            Work();
            var spin = new SpinWait();
            while (Volatile.Read(ref doneChunks) < chunks) spin.SpinOnce();
            return grid;
        }

        void Work()
        {
            for (int c; (c = Interlocked.Increment(ref nextChunk) - 1) < chunks;)
            {
                int to = Math.Min(w, (c + 1) * ChunkColumns);
                for (int col = c * ChunkColumns; col < to; col++) FillColumn(grid, col, w, h, sx, sy);
                Interlocked.Increment(ref doneChunks);
            }
        }
    }

    // Both run once, over a million cells, while the round loads: they start in optimised code.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void FillColumn(float[,] grid, int col, int w, int h, float sx, float sy)
    {
        for (int row = 0; row < h; row++) grid[col, row] = Noise.Perlin(sx * col / w, sy * row / h);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void Scatter(float[,] grid, Vector3 origin)
    {
        int w = width, h = height;
        // Every cell takes its draw, placed or not, so the scatter stays the same for a seed. Cells outside
        // the band only move the generator on: a run of them is one jump, not a draw each.
        int bandFrom = Math.Clamp(BandFirstRow, 0, h), bandTo = Math.Clamp(BandLastRow + 1, bandFrom, h);
        var beforeBand = XorShift32.Jump(bandFrom);
        var afterBand = XorShift32.Jump(h - bandTo);
        var wholeColumn = XorShift32.Jump(h);
        float reach = Reach();
        for (int col = 0; col < w; col++)
        {
            if (col > BandLastColumn)
            {
                state = XorShift32.Apply(wholeColumn, state);
                continue;
            }
            state = XorShift32.Apply(beforeBand, state);
            for (int row = bandFrom; row < bandTo; row++)
            {
                float r = Draw(0f, 100f);
                // Above every template's share: nothing to choose (most cells).
                if (r > reach) continue;
                int chosen = Choose(r);
                if (chosen < 0) continue;
                var at = new Vector3(origin.X + row, origin.Y + grid[col, row] * depth, origin.Z + col);
                if (InClearing(at)) continue;
                Place(chosen, at);
            }
            state = XorShift32.Apply(afterBand, state);
        }
    }

    /// <summary>The first template whose share of 0..100 holds <paramref name="r"/>; -1 past the last one.</summary>
    public int Choose(float r)
    {
        float s = 0f;
        for (int i = 0; i < proximity.Count && i < obstacle.Count; i++)
        {
            if (s < r && r <= s + proximity[i]) return i;
            s += proximity[i];
        }
        return -1;
    }

    public static bool InBand(int col, int row) => col <= BandLastColumn && row >= BandFirstRow && row <= BandLastRow;

    const int BandLastColumn = 1499, BandFirstRow = 501, BandLastRow = 999;

    /// <summary>The highest draw <see cref="Choose"/> can take to a template: its sums, added the same way.</summary>
    float Reach()
    {
        float s = 0f, reach = float.NegativeInfinity;
        for (int i = 0; i < proximity.Count && i < obstacle.Count; i++)
        {
            reach = MathF.Max(reach, s + proximity[i]);
            s += proximity[i];
        }
        return reach;
    }

    bool InClearing(Vector3 at) => clearHalfSize > 0 && MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Z)) < clearHalfSize + fade;

    void Place(int template, Vector3 at)
    {
        var copy = GameObject.Instantiate(obstacle[template], transform);
        copy.transform.position = at;
        copy.transform.rotation = Quaternion.Identity;
        var s = copy.transform.localScale;
        copy.transform.localScale = new Vector3(s.X * Draw(0.3f, 0.8f), s.Y * Draw(0.3f, 0.8f), s.Z * Draw(0.3f, 0.8f));
        copy.SetActive(true);
        created.Add(copy);
    }

    float Draw(float a, float b)
    {
        state = XorShift32.Next(state);
        return a + (b - a) * ((state >> 8) * (1f / 16777215f));
    }

    /// <summary>The ground as a coarse grid over the height map, flat and under the floor near the play field.</summary>
    void BuildGround()
    {
        int nc = width / meshStep + 1, nr = height / meshStep + 1;
        var verts = new Vector3[nc * nr];
        var colors = new Color[nc * nr];
        var low = lowColour;
        var high = highColour;
        for (int i = 0; i < nc; i++)
            for (int j = 0; j < nr; j++)
            {
                int col = Math.Min(i * meshStep, width - 1), row = Math.Min(j * meshStep, height - 1);
                float v = terrainData.heights[col, row];
                float dist = MathF.Max(MathF.Abs(transform.position.X + row), MathF.Abs(transform.position.Z + col));
                float k = clearHalfSize > 0 ? Maths.Clamp01((dist - clearHalfSize) / Math.Max(1f, fade)) : 1f;
                k = k * k * (3 - 2 * k);
                verts[i * nr + j] = new Vector3(row, v * depth * k - (1 - k) * 4f, col);
                colors[i * nr + j] = low + (high - low) * v;
            }
        var tris = new int[(nc - 1) * (nr - 1) * 6];
        int t = 0;
        for (int i = 0; i < nc - 1; i++)
            for (int j = 0; j < nr - 1; j++)
            {
                int a = i * nr + j, b = a + 1, c = a + nr, d = c + 1;
                tris[t++] = a; tris[t++] = b; tris[t++] = d;
                tris[t++] = a; tris[t++] = d; tris[t++] = c;
            }
        var mesh = new Mesh { name = "Terrain", colors = colors };
        mesh.SetData(verts, tris);
        var go = new GameObject("Ground");
        go.transform.SetParent(transform, false);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.material = groundMaterial ?? Material.Solid("Ground", Color.white);
    }
}

/// <summary>
/// The scenery's generator (13, 17, 5 shifts). A step is linear over bits, so n steps are one 32 × 32 bit
/// matrix: a jump over a million draws costs 32 xors, not a million steps.
/// </summary>
public static class XorShift32
{
    public static uint Next(uint state)
    {
        state ^= state << 13; state ^= state >> 17; state ^= state << 5;
        return state;
    }

    /// <summary>The matrix of <paramref name="steps"/> steps, as where each bit of the state goes.</summary>
    public static uint[] Jump(int steps)
    {
        var columns = new uint[32];
        for (int bit = 0; bit < 32; bit++) columns[bit] = 1u << bit;
        // Squaring: the matrix of 2^k steps is applied for each set bit k of the count.
        var power = new uint[32];
        for (int bit = 0; bit < 32; bit++) power[bit] = Next(1u << bit);
        for (int n = steps; n > 0; n >>= 1)
        {
            if ((n & 1) != 0)
                for (int bit = 0; bit < 32; bit++) columns[bit] = Apply(power, columns[bit]);
            var squared = new uint[32];
            for (int bit = 0; bit < 32; bit++) squared[bit] = Apply(power, power[bit]);
            power = squared;
        }
        return columns;
    }

    public static uint Apply(uint[] jump, uint state)
    {
        uint result = 0;
        for (int bit = 0; state != 0; bit++, state >>= 1)
            if ((state & 1) != 0) result ^= jump[bit];
        return result;
    }
}
