namespace Wriggle.Game;

/// <summary>
/// The walkable ground of the arena as a grid of square cells, baked from the scene's static solid box
/// colliders (no trigger, no rigid body) and grown by the agent radius, with an A* search over it and
/// string-pulling of the found cells into a few straight legs. Ground slabs (boxes whose top is at most
/// <see cref="stepHeight"/> above <see cref="groundHeight"/>) and boxes hanging above
/// <see cref="clearance"/> do not block.
/// All search buffers are made at bake time, so a search allocates nothing.
/// </summary>
public sealed class NavGrid : Behaviour
{
    public static NavGrid? instance;

    public float cellSize = 1f;
    public float agentRadius = 1.5f;
    public float groundHeight;
    public float stepHeight = 0.3f;
    public float clearance = 3f;
    /// <summary>Most cells one search may expand; past it the search returns the best partial path.</summary>
    public int maxExpansions = 40000;
    /// <summary>Area to cover when set (non-zero size); otherwise the bounds of the solid boxes.</summary>
    public Vector2 areaMin, areaMax;

    [NonSerialized] bool baked;
    [NonSerialized] float originX, originZ;
    [NonSerialized] int width, depth;
    [NonSerialized] bool[] blocked = [];
    [NonSerialized] float[] gCost = [];
    [NonSerialized] int[] parent = [];
    [NonSerialized] int[] seen = [];
    [NonSerialized] int[] closed = [];
    [NonSerialized] int[] heap = [];
    [NonSerialized] float[] heapKey = [];
    [NonSerialized] int[] heapPos = [];
    [NonSerialized] int heapCount;
    [NonSerialized] int searchId;
    [NonSerialized] readonly List<int> cellPath = new(256);

    public bool isBaked => baked;
    public int Width => width;
    public int Depth => depth;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---------------------------------------------------------------- baking

    /// <summary>Bakes once; later calls do nothing until <see cref="Bake"/> is called again.</summary>
    public void EnsureBaked()
    {
        if (!baked) Bake();
    }

    public void Bake()
    {
        var boxes = gameObject.World.FindAll<BoxCollider>();
        var solid = new List<BoxCollider>(boxes.Count);
        foreach (var b in boxes)
            if (b.enabled && !b.isTrigger && b.attachedRigidbody == null) solid.Add(b);

        float minX, minZ, maxX, maxZ;
        if (areaMax.X > areaMin.X && areaMax.Y > areaMin.Y)
        {
            minX = areaMin.X; minZ = areaMin.Y; maxX = areaMax.X; maxZ = areaMax.Y;
        }
        else if (solid.Count > 0)
        {
            minX = minZ = float.MaxValue; maxX = maxZ = float.MinValue;
            foreach (var b in solid)
            {
                var (lo, hi) = b.bounds;
                minX = MathF.Min(minX, lo.X); minZ = MathF.Min(minZ, lo.Z);
                maxX = MathF.Max(maxX, hi.X); maxZ = MathF.Max(maxZ, hi.Z);
            }
        }
        else
        {
            minX = minZ = -100f; maxX = maxZ = 100f;
        }
        // A huge stray box must not make the grid unbounded.
        const float maxSpan = 600f;
        maxX = MathF.Min(maxX, minX + maxSpan);
        maxZ = MathF.Min(maxZ, minZ + maxSpan);

        originX = minX; originZ = minZ;
        width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cellSize));
        depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cellSize));
        int n = width * depth;
        blocked = new bool[n];
        gCost = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
        heap = new int[n];
        heapKey = new float[n];
        heapPos = new int[n];
        searchId = 0;

        foreach (var b in solid) Stamp(b);
        baked = true;
    }

    // Runs once a load over thousands of cells a wall: started unoptimised it took half as long again.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void Stamp(BoxCollider b)
    {
        var (lo, hi) = b.bounds;
        if (hi.Y <= groundHeight + stepHeight) return;   // floor
        if (lo.Y >= groundHeight + clearance) return;     // overhead
        float r = agentRadius;
        int x0 = Math.Max(0, (int)MathF.Floor((lo.X - r - originX) / cellSize));
        int x1 = Math.Min(width - 1, (int)MathF.Floor((hi.X + r - originX) / cellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((lo.Z - r - originZ) / cellSize));
        int z1 = Math.Min(depth - 1, (int)MathF.Floor((hi.Z + r - originZ) / cellSize));
        var tr = b.transform;
        var s = tr.lossyScale;
        float sx = MathF.Max(MathF.Abs(s.X), 1e-6f), sz = MathF.Max(MathF.Abs(s.Z), 1e-6f);
        float hx = b.size.X * 0.5f + r / sx, hz = b.size.Z * 0.5f + r / sz;
        float y = (MathF.Max(lo.Y, groundHeight) + MathF.Min(hi.Y, groundHeight + clearance)) * 0.5f;
        // One inverse for the box, not one for each of the thousands of cells a wall covers.
        var toLocal = tr.worldToLocalMatrix;
        for (int iz = z0; iz <= z1; iz++)
            for (int ix = x0; ix <= x1; ix++)
            {
                var c = CellCenter(ix, iz);
                var local = Vector3.Transform(new Vector3(c.X, y, c.Z), toLocal) - b.center;
                if (MathF.Abs(local.X) <= hx && MathF.Abs(local.Z) <= hz) blocked[iz * width + ix] = true;
            }
    }

    // ---------------------------------------------------------------- queries

    public Vector3 CellCenter(int ix, int iz) => new(originX + (ix + 0.5f) * cellSize, groundHeight, originZ + (iz + 0.5f) * cellSize);

    public (int x, int z) CellOf(Vector3 p)
    {
        int ix = Math.Clamp((int)MathF.Floor((p.X - originX) / cellSize), 0, width - 1);
        int iz = Math.Clamp((int)MathF.Floor((p.Z - originZ) / cellSize), 0, depth - 1);
        return (ix, iz);
    }

    bool Inside(Vector3 p) =>
        p.X >= originX && p.Z >= originZ && p.X < originX + width * cellSize && p.Z < originZ + depth * cellSize;

    /// <summary>True where an agent's centre may stand.</summary>
    public bool IsWalkable(Vector3 p)
    {
        EnsureBaked();
        if (!Inside(p)) return false;
        var (x, z) = CellOf(p);
        return !blocked[z * width + x];
    }

    /// <summary>The point itself when walkable, else the centre of the nearest walkable cell (searched in growing rings).</summary>
    public Vector3 NearestWalkable(Vector3 p)
    {
        EnsureBaked();
        if (IsWalkable(p)) return p;
        int c = NearestWalkableCell(p);
        if (c < 0) return p;
        var w = CellCenter(c % width, c / width);
        return new Vector3(w.X, p.Y, w.Z);
    }

    int NearestWalkableCell(Vector3 p)
    {
        var (cx, cz) = CellOf(p);
        if (!blocked[cz * width + cx]) return cz * width + cx;
        int maxRing = Math.Max(width, depth);
        for (int ring = 1; ring < maxRing; ring++)
        {
            int best = -1; float bestD = float.MaxValue;
            for (int dz = -ring; dz <= ring; dz++)
                for (int dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring) continue;
                    int x = cx + dx, z = cz + dz;
                    if (x < 0 || z < 0 || x >= width || z >= depth) continue;
                    int i = z * width + x;
                    if (blocked[i]) continue;
                    var w = CellCenter(x, z);
                    float d = (w.X - p.X) * (w.X - p.X) + (w.Z - p.Z) * (w.Z - p.Z);
                    if (d < bestD) { bestD = d; best = i; }
                }
            if (best >= 0) return best;
        }
        return -1;
    }

    /// <summary>True when a straight walk from a to b crosses no blocked cell.</summary>
    public bool LineWalkable(Vector3 a, Vector3 b)
    {
        EnsureBaked();
        var (ax, az) = CellOf(a);
        var (bx, bz) = CellOf(b);
        if (blocked[az * width + ax] || blocked[bz * width + bx]) return false;
        float fx = (a.X - originX) / cellSize, fz = (a.Z - originZ) / cellSize;
        float tx = (b.X - originX) / cellSize, tz = (b.Z - originZ) / cellSize;
        float dx = tx - fx, dz = tz - fz;
        int x = ax, z = az;
        int stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0, stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tMaxX = stepX == 0 ? float.MaxValue : ((stepX > 0 ? x + 1 - fx : fx - x) / MathF.Abs(dx));
        float tMaxZ = stepZ == 0 ? float.MaxValue : ((stepZ > 0 ? z + 1 - fz : fz - z) / MathF.Abs(dz));
        float tDX = stepX == 0 ? float.MaxValue : 1f / MathF.Abs(dx), tDZ = stepZ == 0 ? float.MaxValue : 1f / MathF.Abs(dz);
        int guard = width + depth + 4;
        while ((x != bx || z != bz) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a cell corner: both side cells must be open, or the walk would squeeze between two blocks.
                if (Blocked(x + stepX, z) || Blocked(x, z + stepZ)) return false;
                x += stepX; z += stepZ; tMaxX += tDX; tMaxZ += tDZ;
            }
            else if (tMaxX < tMaxZ) { x += stepX; tMaxX += tDX; }
            else { z += stepZ; tMaxZ += tDZ; }
            if (Blocked(x, z)) return false;
        }
        return true;
    }

    bool Blocked(int x, int z) => x < 0 || z < 0 || x >= width || z >= depth || blocked[z * width + x];

    /// <summary>
    /// Fills <paramref name="corners"/> with a path from <paramref name="start"/> to <paramref name="goal"/>:
    /// the start, the turning points, and the goal (or, when the goal cannot be reached, the reachable point
    /// nearest to it). Returns true when the goal was reached.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        EnsureBaked();
        corners.Clear();
        int s = NearestWalkableCell(start);
        int g = NearestWalkableCell(goal);
        if (s < 0 || g < 0)
        {
            corners.Add(start);
            return false;
        }
        bool goalOpen = Inside(goal) && !blocked[CellIndex(goal)];
        int end = Search(s, g);
        bool reached = end == g;

        cellPath.Clear();
        for (int c = end; c >= 0; c = parent[c])
        {
            cellPath.Add(c);
            if (c == s) break;
        }
        cellPath.Reverse();

        corners.Add(start);
        var last = start;
        var endPoint = reached && goalOpen ? new Vector3(goal.X, start.Y, goal.Z) : Flat(CellCenter(end % width, end / width), start.Y);
        // String pulling: keep the farthest cell still in straight sight of the last corner.
        int i = 1;
        while (i < cellPath.Count)
        {
            int j = i;
            while (j + 1 < cellPath.Count && LineWalkable(last, CellPoint(cellPath[j + 1], start.Y))) j++;
            if (j == cellPath.Count - 1) break;
            var p = CellPoint(cellPath[j], start.Y);
            corners.Add(p);
            last = p;
            i = j + 1;
        }
        if (!LineWalkable(last, endPoint) && cellPath.Count > 0)
        {
            var p = CellPoint(cellPath[^1], start.Y);
            if (!Maths.Same(p, last)) corners.Add(p);
        }
        if (!Maths.Same(endPoint, corners[^1]) || corners.Count == 1) corners.Add(endPoint);
        return reached;
    }

    int CellIndex(Vector3 p)
    {
        var (x, z) = CellOf(p);
        return z * width + x;
    }

    Vector3 CellPoint(int c, float y) => Flat(CellCenter(c % width, c / width), y);

    static Vector3 Flat(Vector3 p, float y) => new(p.X, y, p.Z);

    const float Diagonal = 1.41421356f;

    /// <summary>A* with an octile estimate. Returns the goal, or the expanded cell nearest to it when unreachable.</summary>
    int Search(int start, int goal)
    {
        searchId++;
        if (searchId == int.MaxValue)
        {
            Array.Clear(seen); Array.Clear(closed);
            searchId = 1;
        }
        int gx = goal % width, gz = goal / width;
        heapCount = 0;
        gCost[start] = 0; parent[start] = -1; seen[start] = searchId;
        Push(start, Estimate(start, gx, gz));
        int best = start; float bestH = Estimate(start, gx, gz);
        int expansions = 0;
        while (heapCount > 0)
        {
            int cur = Pop();
            if (cur == goal) return goal;
            closed[cur] = searchId;
            float h = Estimate(cur, gx, gz);
            if (h < bestH) { bestH = h; best = cur; }
            if (++expansions > maxExpansions) break;
            int cx = cur % width, cz = cur / width;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (Blocked(nx, nz)) continue;
                    if (dx != 0 && dz != 0 && (Blocked(cx + dx, cz) || Blocked(cx, cz + dz))) continue;
                    int ni = nz * width + nx;
                    if (closed[ni] == searchId) continue;
                    float ng = gCost[cur] + (dx != 0 && dz != 0 ? Diagonal : 1f);
                    if (seen[ni] == searchId && ng >= gCost[ni]) continue;
                    gCost[ni] = ng; parent[ni] = cur;
                    float f = ng + Estimate(ni, gx, gz);
                    if (seen[ni] == searchId && heapPos[ni] >= 0) Decrease(ni, f);
                    else { seen[ni] = searchId; Push(ni, f); }
                }
        }
        return best;
    }

    float Estimate(int c, int gx, int gz)
    {
        int dx = Math.Abs(c % width - gx), dz = Math.Abs(c / width - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return hi - lo + lo * Diagonal;
    }

    // Binary min-heap on f with positions kept per cell, so a better route lowers a key in place.
    void Push(int c, float key)
    {
        int i = heapCount++;
        heap[i] = c; heapKey[i] = key; heapPos[c] = i;
        Up(i);
    }

    void Decrease(int c, float key)
    {
        int i = heapPos[c];
        heapKey[i] = key;
        Up(i);
    }

    int Pop()
    {
        int top = heap[0];
        heapPos[top] = -1;
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount]; heapKey[0] = heapKey[heapCount]; heapPos[heap[0]] = 0;
            Down(0);
        }
        return top;
    }

    void Up(int i)
    {
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= heapKey[i]) break;
            Swap(i, p); i = p;
        }
    }

    void Down(int i)
    {
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            if (l < heapCount && heapKey[l] < heapKey[m]) m = l;
            if (r < heapCount && heapKey[r] < heapKey[m]) m = r;
            if (m == i) return;
            Swap(i, m); i = m;
        }
    }

    void Swap(int a, int b)
    {
        (heap[a], heap[b]) = (heap[b], heap[a]);
        (heapKey[a], heapKey[b]) = (heapKey[b], heapKey[a]);
        heapPos[heap[a]] = a; heapPos[heap[b]] = b;
    }
}
