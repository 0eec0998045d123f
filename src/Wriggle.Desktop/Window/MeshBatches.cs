using System.Numerics;
using Raylib_cs;
using Wriggle.Desktop.Rendering;
using static Raylib_cs.Raylib;
using EColor = Wriggle.Engine.Maths.Color;
using EngineMesh = Wriggle.Engine.Presentation.Mesh;

namespace Wriggle.Desktop.Window;

/// <summary>
/// Opaque meshes gathered by mesh, opacity and lighting, then drawn one call per group: a few copies
/// the ordinary way, many in one instanced call. Each copy brings its own colour, so food pieces and
/// body segments of every snake are a handful of calls; on a software renderer each call costs more
/// than its triangles. Groups are kept from frame to frame so a steady frame allocates nothing.
/// </summary>
internal sealed class MeshBatches : IDisposable
{
    const int ForgetUnusedFrames = 300;
    const int InstancedFrom = 4;

    // Colour is not in the key: it rides along with each copy (alpha stays, as one call has one blend).
    readonly record struct Key(EngineMesh mesh, byte alpha, bool lit, int pattern, bool cull);

    sealed class Group
    {
        public Raylib_cs.Mesh gpu;
        public float alpha;
        public bool lit;
        public bool cull;
        public bool ball;
        public int pattern;
        public Matrix4x4[] transforms = new Matrix4x4[16];
        public EColor[] colors = new EColor[16];
        public int count;
        public long lastUsed;
    }

    readonly LitShader single;
    readonly LitShader instanced = new(instanced: true);
    readonly BallShader balls = new();
    readonly Dictionary<Key, Group> groups = new(64);
    readonly List<Group> pending = new(64);
    readonly List<Key> stale = new(16);
    readonly Stack<Group> spare = new(16);
    long frame;

    public MeshBatches(LitShader single) => this.single = single;

    /// <summary>False when the instancing shader did not build: meshes are then drawn one by one.</summary>
    public bool enabled => instanced.valid;

    /// <summary>False when the ball shader did not build: balls are then drawn as meshes.</summary>
    public bool ballsEnabled => balls.valid && instanced.valid;

    /// <summary>The square each ball is drawn on: its corners at (±1, ±1, 0).</summary>
    public static readonly EngineMesh BallSquare = MakeSquare();

    static EngineMesh MakeSquare()
    {
        var m = new EngineMesh { name = "Ball square" };
        m.SetData([new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)], [0, 1, 2, 0, 2, 3]);
        return m;
    }

    /// <summary>The target drawn into has samples: balls' outlines are smoothed through coverage.</summary>
    public bool multisampled;

    /// <summary>Meshes added since the last <see cref="Flush"/>.</summary>
    public int count { get; private set; }

    /// <param name="toWorld">The model matrix as the graphics library takes it.</param>
    /// <param name="pattern">The colour-blind pattern to draw over it, 0 for none.</param>
    public void Add(EngineMesh mesh, Raylib_cs.Mesh gpu, EColor color, bool lit, int pattern, in Matrix4x4 toWorld)
    {
        // Faces turned away are skipped for closed meshes, unless a mirroring scale turns them inside out.
        bool ball = mesh == BallSquare;
        bool cull = !ball && mesh.closed && Determinant3(toWorld) > 0f;
        var key = new Key(mesh, GpuMeshes.Byte(color.a), lit, pattern, cull);
        if (!groups.TryGetValue(key, out var g))
        {
            // Meshes come and go (a rebuilt zone): a forgotten group serves the next new key.
            g = spare.Count > 0 ? spare.Pop() : new Group();
            g.alpha = color.a; g.lit = lit; g.pattern = pattern; g.cull = cull; g.ball = ball;
            groups[key] = g;
        }
        if (g.count == 0) pending.Add(g);
        g.gpu = gpu;
        g.lastUsed = frame;
        if (g.count == g.transforms.Length)
        {
            Array.Resize(ref g.transforms, g.count * 2);
            Array.Resize(ref g.colors, g.count * 2);
        }
        g.colors[g.count] = color;
        g.transforms[g.count++] = toWorld;
        count++;
    }

    /// <summary>Draws everything added since the last flush; returns how many copies that was.</summary>
    public unsafe int Flush()
    {
        int drawn = count;
        Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < pending.Count; i++)
        {
            var g = pending[i];
            if (g.cull)
            {
                // Through our left-handed camera the outer faces come out clockwise on the screen, which the
                // library takes for its back: the faces turned away are its front.
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullLibraryFront);
            }
            if (g.ball)
            {
                // A square turned to the eye has no back to skip, and its winding depends on the view.
                Rlgl.DisableBackfaceCulling();
                Tint(g);
                balls.SetMaterial(g.alpha, g.lit, g.pattern, multisampled);
                if (multisampled) GlCoverage.Begin();
                fixed (Matrix4x4* t = g.transforms) DrawMeshInstanced(g.gpu, balls.material, t, g.count);
                if (multisampled) GlCoverage.End();
                DrawCounts.Call(g.gpu.TriangleCount, g.count);
            }
            // A few copies go one by one: an instanced call sets up a buffer of its own each time.
            else if (g.count < InstancedFrom)
            {
                for (int k = 0; k < g.count; k++)
                {
                    single.SetMaterial(g.colors[k], g.lit, g.pattern);
                    DrawMesh(g.gpu, single.material, g.transforms[k]);
                    DrawCounts.Call(g.gpu.TriangleCount);
                }
            }
            else
            {
                Tint(g);
                instanced.SetMaterial(new EColor(1f, 1f, 1f, g.alpha), g.lit, g.pattern);
                fixed (Matrix4x4* t = g.transforms) DrawMeshInstanced(g.gpu, instanced.material, t, g.count);
                DrawCounts.Call(g.gpu.TriangleCount, g.count);
            }
            if (g.cull) Rlgl.DisableBackfaceCulling();
            g.count = 0;
        }
        pending.Clear();
        count = 0;
        return drawn;
    }

    const int CullLibraryFront = 0;

    // The bottom row of an affine matrix is (0, 0, 0, 1): its first three places carry the copy's colour
    // to the shader, which puts the zeros back.
    static void Tint(Group g)
    {
        for (int k = 0; k < g.count; k++)
        {
            ref var t = ref g.transforms[k];
            var c = g.colors[k];
            t.M41 = c.r; t.M42 = c.g; t.M43 = c.b;
        }
    }

    static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    /// <summary>The light of this frame, for the instanced shader too.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition)
    {
        instanced.SetFrame(lightDirection, lightColor, ambient, viewPosition);
        balls.SetFrame(lightDirection, lightColor, ambient, viewPosition);
    }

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

    public void Dispose()
    {
        instanced.Dispose();
        balls.Dispose();
    }
}
