namespace Wriggle.Game;

public partial class ProgressionBase
{
    // Rebuilds reuse their point records, mesh and arrays: a growth wave rebuilds every frame.
    [NonSerialized] readonly List<ZonePointInfo> sparePoints = new();
    [NonSerialized] Func<ZonePointInfo>? takePoint;
    [NonSerialized] Mesh? zoneMesh;
    [NonSerialized] Vector3[] meshVertices = [];
    [NonSerialized] Vector3[] meshNormals = [];
    [NonSerialized] int[] meshTriangles = [];

    /// <summary>Room for a zone polygon of <paramref name="points"/> points among <paramref name="bases"/> bases: point
    /// records, lists and mesh arrays made before the round, not during a level-up.</summary>
    public void ReserveZoneRoom(int points, int bases)
    {
        if (zonePointInfos.Capacity < points) zonePointInfos.Capacity = points;
        if (sparePoints.Capacity < points) sparePoints.Capacity = points;
        for (int i = sparePoints.Count + zonePointInfos.Count; i < points; i++) sparePoints.Add(new ZonePointInfo());
        int crossings = 2 * Math.Max(0, bases - 1);
        if (IntersectionObjects.Capacity < crossings) IntersectionObjects.Capacity = crossings;
        if (StrongIntersectionBases.Capacity < bases) StrongIntersectionBases.Capacity = bases;
        if (Sucked_Reservoirs.Capacity < reservoirs.Count) Sucked_Reservoirs.Capacity = reservoirs.Count;
        if (meshVertices.Length < points)
        {
            meshVertices = new Vector3[points];
            meshNormals = new Vector3[points];
            meshTriangles = new int[3 * points - 6];
        }
    }

    ZonePointInfo TakePoint()
    {
        int last = sparePoints.Count - 1;
        if (last < 0) return new ZonePointInfo();
        var p = sparePoints[last];
        sparePoints.RemoveAt(last);
        p.Angle = 0; p.ConflictPoint = default; p.ConflictZoneIndex = 0;
        p.IsBorder = p.IsIntersection = p.IsMerged = p.IsSnapped = false;
        return p;
    }

    void ReleasePoints()
    {
        sparePoints.AddRange(zonePointInfos);
        zonePointInfos.Clear();
    }

    /// <summary>Start of a rebuild: no polygon, no crossing points, not swallowed.</summary>
    public void ClearZone()
    {
        ReleasePoints();
        IntersectionObjects.Clear();
        StrongIntersectionBases.Clear();
        IsOverlapped = false;
    }

    public bool CompareLists(List<ProgressionBase>? aListA, List<ProgressionBase>? aListB) => ZoneGeometry.CompareLists(aListA, aListB);

    /// <summary>Floor circle crossing of this base's circle with another; see <see cref="ZoneGeometry.CalculateIntersections"/>.</summary>
    public int CalculateIntersections(Vector3 c0_3, float r0, Vector3 c1_3, float r1, out Vector2 intersection1, out Vector2 intersection2)
        => ZoneGeometry.CalculateIntersections(c0_3, r0, c1_3, r1, out intersection1, out intersection2);

    /// <summary>This base's crossing points with every neighbour that is not swallowed.</summary>
    public void CalculateIntersection()
    {
        var coordinator = InfluenceScript.Influence_Script;
        if (coordinator == null) return;
        var a = transform.position;
        progressBase_Pos = a;
        var list = IntersectProgressionBases;
        for (int bi = 0; bi < list.Count; bi++)
        {
            var b = list[bi];
            if (b.IsOverlapped) continue;
            if (CalculateIntersections(a, progressBaseRadius, b.transform.position, b.progressBaseRadius, out var p1, out var p2) < 2) continue;

            var o1 = coordinator.GetIntersectionObject();
            var o2 = coordinator.GetIntersectionObject();
            if (o1 == null || o2 == null) return;
            o1.Take(this, b, new Vector3(p1.X, 0f, p1.Y));
            o2.Take(this, b, new Vector3(p2.X, 0f, p2.Y));
            o1.Pair_IntersectionObject = o2;
            o2.Pair_IntersectionObject = o1;

            for (int ci = 0; ci < list.Count; ci++)
            {
                var c = list[ci];
                if (c == b) continue;
                var cp = c.transform.position;
                if (Vector3.Distance(cp, o1.point) <= c.progressBaseRadius) o1.AddThirdZone(c);
                if (Vector3.Distance(cp, o2.point) <= c.progressBaseRadius) o2.AddThirdZone(c);
            }

            // A pair inside one common set of third zones lies under those zones: no border there.
            if (o1.OnProgressionBases.Count > 0 && o2.OnProgressionBases.Count > 0 && CompareLists(o1.OnProgressionBases, o2.OnProgressionBases))
                continue;
            IntersectionObjects.Add(o1);
            IntersectionObjects.Add(o2);
            coordinator.activeIntersectionObjects.Add(o1);
            coordinator.activeIntersectionObjects.Add(o2);
        }
    }

    /// <summary>Builds the zone polygon from the crossing points, then its mesh and outline.</summary>
    public void UpdateZone(float _angleStep, float _angleToCircle)
    {
        _ = _angleToCircle;
        if (StrongIntersectionBases.Count > 0)
        {
            for (int i = 0; i < IntersectionObjects.Count; i++)
            {
                var o = IntersectionObjects[i];
                if (!o.isStrongJoint && o.ProgressionBase_1 != null && o.ProgressionBase_2 != null
                    && StrongIntersectionBases.Contains(o.ProgressionBase_1) && StrongIntersectionBases.Contains(o.ProgressionBase_2))
                {
                    IntersectionObjects.RemoveAt(i);
                    i--;
                }
            }
        }

        var last = new Vector3(-200, 0, 0);
        for (int i = 0; i < IntersectionObjects.Count; i++)
        {
            var o = IntersectionObjects[i];
            var p = o.point;
            if (Maths.Same(p, last)) continue;
            var info = TakePoint();
            info.ConflictPoint = p;
            info.ConflictZoneIndex = ((o.ProgressionBase_1?.Player?.playerId ?? 0) + (o.ProgressionBase_2?.Player?.playerId ?? 0)) * 10;
            info.IsBorder = info.IsIntersection = true;
            info.IsMerged = o.IsMerged;
            o.ZonePointInfo = info;
            zonePointInfos.Add(info);
            last = p;
        }

        float r = progressBaseRadius;
        if (IsOverlapped)
        {
            // A swallowed base is drawn as a small circle underneath its neighbours.
            SetRenderQueues(1500, 1000);
            ReleasePoints();
            r = Maths.Clamp(progressBaseRadius - 10f, 10f, 400f);
        }
        else SetRenderQueues(3000, 2000);

        takePoint ??= TakePoint;
        ZoneGeometry.FillPolygon(zonePointInfos, progressBase_Pos, r, progressBaseRadius, _angleStep, takePoint);

        if (zonePointInfos.Count > 5) UpdateZoneGFX();
    }

    void SetRenderQueues(int fill, int outline)
    {
        if (zoneMaterial != null) zoneMaterial.renderQueue = fill;
        if (zoneOutlineMaterial != null) zoneOutlineMaterial.renderQueue = outline;
    }

    /// <summary>The outline through the polygon points and the filled zig-zag mesh, also the ground collider.</summary>
    public void UpdateZoneGFX()
    {
        int n = zonePointInfos.Count;
        var lift = new Vector3(0, ZoneLift, 0);
        if (border_LR != null)
        {
            border_LR.positionCount = 0;
            for (int i = 0; i < n; i++) border_LR.SetPosition(i, zonePointInfos[i].ConflictPoint + lift);
            border_LR.positionCount = n;
        }

        // The point count changes with almost every rebuild: the arrays only grow, the mesh uses the first n.
        if (meshVertices.Length < n)
        {
            int room = Math.Max(n, meshVertices.Length * 2);
            meshVertices = new Vector3[room];
            meshNormals = new Vector3[room];
            meshTriangles = new int[3 * room - 6];
        }
        for (int i = 0; i < n; i++)
        {
            meshVertices[i] = zonePointInfos[i].ConflictPoint;
            meshNormals[i] = Vector3.UnitY;
        }
        ZoneGeometry.ZigZagTriangles(n, meshTriangles);

        zoneMesh ??= new Mesh { name = "Zone " + (Player?.playerId ?? 0) };
        zoneMesh.normals = meshNormals;
        zoneMesh.SetData(meshVertices, meshTriangles, n, 3 * n - 6);
        // The zone lies flat and is seen from above, whichever way its triangles wind.
        Array.Fill(zoneMesh.normals, Vector3.UnitY, 0, n);
        zoneMesh.MarkChanged();
        if (meshR != null) meshR.mesh = zoneMesh;
        if (meshC != null) meshC.sharedMesh = zoneMesh;
    }

    /// <summary>The current zone mesh (none before the first rebuild with more than five points).</summary>
    public Mesh? ZoneMesh => zoneMesh;
}
