using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Wriggle.Engine.Color;
using EngineMesh = Wriggle.Engine.Mesh;

namespace Wriggle.Desktop.Window;

/// <summary>
/// Opaque meshes gathered by mesh, colour and lighting, then drawn one call per group: a few copies
/// the ordinary way, many in one instanced call. Thousands of food pieces and body segments are a
/// handful of meshes in a few colours, and on a software renderer each call costs more than its
/// triangles. Groups are kept from frame to frame so a steady frame allocates nothing.
/// </summary>
internal sealed class MeshBatches : IDisposable
{
    const int ForgetUnusedFrames = 300;
    const int InstancedFrom = 4;

    readonly record struct Key(EngineMesh mesh, uint color, bool lit, int pattern);

    sealed class Group
    {
        public Raylib_cs.Mesh gpu;
        public EColor color;
        public bool lit;
        public int pattern;
        public Matrix4x4[] transforms = new Matrix4x4[16];
        public int count;
        public long lastUsed;
    }

    readonly LitShader single;
    readonly LitShader instanced = new(instanced: true);
    readonly Dictionary<Key, Group> groups = new(64);
    readonly List<Group> pending = new(64);
    readonly List<Key> stale = new(16);
    readonly Stack<Group> spare = new(16);
    long frame;

    public MeshBatches(LitShader single) => this.single = single;

    /// <summary>False when the instancing shader did not build: meshes are then drawn one by one.</summary>
    public bool enabled => instanced.valid;

    /// <summary>Meshes added since the last <see cref="Flush"/>.</summary>
    public int count { get; private set; }

    /// <param name="toWorld">The model matrix as the graphics library takes it.</param>
    /// <param name="pattern">The colour-blind pattern to draw over it, 0 for none.</param>
    public void Add(EngineMesh mesh, Raylib_cs.Mesh gpu, EColor color, bool lit, int pattern, in Matrix4x4 toWorld)
    {
        var key = new Key(mesh, Pack(color), lit, pattern);
        if (!groups.TryGetValue(key, out var g))
        {
            // Segment colours come and go with the chains: a forgotten group serves the next new key.
            g = spare.Count > 0 ? spare.Pop() : new Group();
            g.color = color; g.lit = lit; g.pattern = pattern;
            groups[key] = g;
        }
        if (g.count == 0) pending.Add(g);
        g.gpu = gpu;
        g.lastUsed = frame;
        if (g.count == g.transforms.Length) Array.Resize(ref g.transforms, g.count * 2);
        g.transforms[g.count++] = toWorld;
        count++;
    }

    /// <summary>Draws everything added since the last flush.</summary>
    public unsafe void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < pending.Count; i++)
        {
            var g = pending[i];
            // A few copies go one by one: an instanced call sets up a buffer of its own each time.
            if (g.count < InstancedFrom)
            {
                single.SetMaterial(g.color, g.lit, g.pattern);
                for (int k = 0; k < g.count; k++) DrawMesh(g.gpu, single.material, g.transforms[k]);
            }
            else
            {
                instanced.SetMaterial(g.color, g.lit, g.pattern);
                fixed (Matrix4x4* t = g.transforms) DrawMeshInstanced(g.gpu, instanced.material, t, g.count);
            }
            g.count = 0;
        }
        pending.Clear();
        count = 0;
    }

    /// <summary>The light of this frame, for the instanced shader too.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition)
        => instanced.SetFrame(lightDirection, lightColor, ambient, viewPosition);

    /// <summary>Ends a frame: forgets groups of meshes nobody drew for a while (a rebuilt zone's old mesh).</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        stale.Clear();
        foreach (var (key, g) in groups)
            if (frame - g.lastUsed > ForgetUnusedFrames) stale.Add(key);
        for (int i = 0; i < stale.Count; i++)
            if (groups.Remove(stale[i], out var g)) spare.Push(g);
        stale.Clear();
    }

    static uint Pack(EColor c) => (uint)GpuMeshes.Byte(c.r) | (uint)GpuMeshes.Byte(c.g) << 8 | (uint)GpuMeshes.Byte(c.b) << 16 | (uint)GpuMeshes.Byte(c.a) << 24;

    public void Dispose() => instanced.Dispose();
}
