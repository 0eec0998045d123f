using Raylib_cs;
using Wriggle.Desktop.Rendering;
using static Raylib_cs.Raylib;
using EngineMesh = Wriggle.Engine.Presentation.Mesh;

namespace Wriggle.Desktop.Window;

/// <summary>
/// GPU copies of the game's meshes: uploaded on first use; when a mesh's version changes it is rewritten
/// in its buffers while it fits them, else given new ones with room to grow (<see cref="MeshCapacity"/>).
/// Copies nobody drew for a while are released.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    const int KeepUnusedFrames = 90;

    sealed class Entry
    {
        public Raylib_cs.Mesh gpu;
        public int version = int.MinValue;
        public long lastUsed;
        public bool uploaded;
        public int vertexCount, indexCount;
        // Room of the buffers, in vertices and indices.
        public int roomVertices, roomIndices;
        public bool indexed, colors;
    }

    // Buffer slots of an uploaded mesh (the library's attribute locations).
    const int PositionBuffer = 0, NormalBuffer = 2, ColorBuffer = 3, IndexBuffer = 6;

    readonly Dictionary<EngineMesh, Entry> entries = new(256, ReferenceEqualityComparer.Instance);
    readonly List<EngineMesh> stale = new(64);
    long frame;

    /// <summary>The uploaded copy of a mesh, or false when it has nothing to draw.</summary>
    public bool TryGet(EngineMesh mesh, out Raylib_cs.Mesh gpu)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            entries[mesh] = e;
        }
        e.lastUsed = frame;
        if (e.version != mesh.version)
        {
            // A rebuilt mesh (a zone growing) is rewritten in its buffers while it fits them.
            if (!(e.uploaded && UpdateInPlace(mesh, e)))
            {
                bool rebuilt = e.uploaded || e.version != int.MinValue;
                if (e.uploaded) UnloadMesh(e.gpu);
                e.uploaded = Upload(mesh, rebuilt, out e.gpu, out e.roomVertices, out e.roomIndices);
                if (e.uploaded) Remember(mesh, e);
            }
            e.version = mesh.version;
        }
        gpu = e.gpu;
        return e.uploaded;
    }

    /// <summary>Ends a frame: frees copies of meshes that were not drawn recently.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 30 != 0) return;
        stale.Clear();
        foreach (var (mesh, e) in entries)
            if (frame - e.lastUsed > KeepUnusedFrames) stale.Add(mesh);
        foreach (var mesh in stale)
        {
            var e = entries[mesh];
            if (e.uploaded) UnloadMesh(e.gpu);
            entries.Remove(mesh);
        }
        stale.Clear();
    }

    static void Remember(EngineMesh m, Entry e)
    {
        e.vertexCount = Math.Min(m.vertexCount, m.vertices.Length);
        e.indexCount = Math.Min(m.indexCount, m.triangles.Length) / 3 * 3;
        e.indexed = e.vertexCount <= ushort.MaxValue;
        e.colors = m.colors != null && m.colors.Length >= e.vertexCount;
    }

    static bool UpdateInPlace(EngineMesh m, Entry e)
    {
        int vc = Math.Min(m.vertexCount, m.vertices.Length);
        int ic = Math.Min(m.indexCount, m.triangles.Length) / 3 * 3;
        bool colors = m.colors != null && m.colors.Length >= vc;
        if (!e.indexed || colors != e.colors || vc < 3 || ic < 3 || !MeshCapacity.Fits(e.roomVertices, e.roomIndices, vc, ic)) return false;
        var rm = e.gpu;
        bool hasNormals = m.normals.Length >= vc;
        Fill(m, ref rm, vc, ic, hasNormals, colors, indexed: true);
        UpdateMeshBuffer(rm, PositionBuffer, rm.Vertices, vc * 3 * sizeof(float), 0);
        UpdateMeshBuffer(rm, NormalBuffer, rm.Normals, vc * 3 * sizeof(float), 0);
        if (colors) UpdateMeshBuffer(rm, ColorBuffer, rm.Colors, vc * 4, 0);
        UpdateMeshBuffer(rm, IndexBuffer, rm.Indices, ic * sizeof(ushort), 0);
        // Draws take the index count from here; what lies beyond it in the buffers is never read.
        rm.TriangleCount = ic / 3;
        e.gpu = rm;
        e.vertexCount = vc;
        e.indexCount = ic;
        return true;
    }

    static void Fill(EngineMesh m, ref Raylib_cs.Mesh rm, int vc, int ic, bool hasNormals, bool hasColors, bool indexed)
    {
        int outVerts = indexed ? vc : ic;
        for (int o = 0; o < outVerts; o++)
        {
            int src = indexed ? o : Index(m, o, vc);
            var p = m.vertices[src];
            rm.Vertices[o * 3] = p.X; rm.Vertices[o * 3 + 1] = p.Y; rm.Vertices[o * 3 + 2] = p.Z;
            var n = hasNormals ? m.normals[src] : System.Numerics.Vector3.UnitY;
            rm.Normals[o * 3] = n.X; rm.Normals[o * 3 + 1] = n.Y; rm.Normals[o * 3 + 2] = n.Z;
            if (hasColors)
            {
                var c = m.colors![src];
                rm.Colors[o * 4] = Byte(c.r); rm.Colors[o * 4 + 1] = Byte(c.g); rm.Colors[o * 4 + 2] = Byte(c.b); rm.Colors[o * 4 + 3] = Byte(c.a);
            }
        }
        if (indexed)
            for (int i = 0; i < ic; i++) rm.Indices[i] = (ushort)Index(m, i, vc);
    }

    /// <param name="rebuilt">The mesh changed before: its buffers get room to grow and are made for rewriting.</param>
    static bool Upload(EngineMesh m, bool rebuilt, out Raylib_cs.Mesh gpu, out int roomVertices, out int roomIndices)
    {
        gpu = default;
        roomVertices = roomIndices = 0;
        int vc = Math.Min(m.vertexCount, m.vertices.Length);
        int ic = Math.Min(m.indexCount, m.triangles.Length) / 3 * 3;
        if (vc < 3 || ic < 3) return false;
        bool hasNormals = m.normals.Length >= vc;
        bool hasColors = m.colors != null && m.colors.Length >= vc;
        // Indices are 16-bit on the GPU side; bigger meshes go up unindexed.
        bool indexed = vc <= MeshCapacity.MaxIndexedVertices;
        var (rv, ri) = indexed ? MeshCapacity.Room(vc, ic, rebuilt) : (ic, ic);

        // Allocated and uploaded at their full room; the unused tail is zeros and never drawn.
        var rm = new Raylib_cs.Mesh { VertexCount = rv, TriangleCount = ri / 3 };
        rm.AllocVertices();
        rm.AllocNormals();
        if (hasColors) rm.AllocColors();
        if (indexed) rm.AllocIndices();
        new Span<float>(rm.Vertices, rv * 3).Clear();
        new Span<float>(rm.Normals, rv * 3).Clear();
        if (hasColors) new Span<byte>(rm.Colors, rv * 4).Clear();
        if (indexed) new Span<ushort>(rm.Indices, ri).Clear();

        Fill(m, ref rm, vc, ic, hasNormals, hasColors, indexed);
        UploadMesh(ref rm, rebuilt);
        rm.TriangleCount = ic / 3;
        gpu = rm;
        roomVertices = rv;
        roomIndices = ri;
        return true;
    }

    /// <summary>A triangle corner's vertex; a broken index points at vertex 0 instead of outside the mesh.</summary>
    static int Index(EngineMesh m, int i, int vertexCount)
    {
        int v = m.triangles[i];
        return (uint)v < (uint)vertexCount ? v : 0;
    }

    internal static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        foreach (var e in entries.Values)
            if (e.uploaded) UnloadMesh(e.gpu);
        entries.Clear();
    }
}
