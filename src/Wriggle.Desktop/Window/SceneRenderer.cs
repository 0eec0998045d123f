using System.Numerics;
using Raylib_cs;
using Wriggle.Desktop.Rendering;
using static Raylib_cs.Raylib;
using EColor = Wriggle.Engine.Maths.Color;
using Material = Wriggle.Engine.Presentation.Material;

namespace Wriggle.Desktop.Window;

/// <summary>
/// Draws the 3D world from the main camera: meshes lit by the scene's light, then sprites, lines,
/// world labels and particles. Everything is sorted by render queue; within a queue opaque things go
/// first (near to far), see-through ones after (far to near).
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    enum Kind : byte { Mesh, Merged, Sprite, Line, Label, Particles }

    struct Item
    {
        public Renderer renderer;
        public StaticMerge.Group? group;
        /// <summary>For a mesh: the detail picked for its size on the screen.</summary>
        public Engine.Presentation.Mesh? mesh;
        /// <summary>For a disc or ring sprite: the sides picked for its size on the screen.</summary>
        public int sides;
        public Kind kind;
        public int queue;
        public int order;
        public float distance;
        public int sequence;
        public bool depthWrite;
    }

    sealed class ItemOrder : IComparer<Item>
    {
        public int Compare(Item x, Item y)
        {
            if (x.queue != y.queue) return x.queue.CompareTo(y.queue);
            if (x.depthWrite != y.depthWrite) return x.depthWrite ? -1 : 1;
            if (x.order != y.order) return x.order.CompareTo(y.order);
            if (x.distance != y.distance) return x.depthWrite ? x.distance.CompareTo(y.distance) : y.distance.CompareTo(x.distance);
            return SceneOrder.Compare(x.renderer, y.renderer);
        }
    }

    // A cached delegate: sorting with a comparer object makes a new delegate on every call.
    static readonly Comparison<Item> Order = new ItemOrder().Compare;
    static readonly Material DefaultMaterial = new("Default");
    static readonly Vector3 Gravity = new(0, -9.81f, 0);

    readonly GpuMeshes meshes = new();
    readonly LitShader shader = new();
    readonly MeshBatches batches;
    readonly Glyphs glyphs;
    readonly List<Renderer> found = new(1024);
    readonly List<Item> items = new(1024);
    readonly List<Light> lights = new(4);
    readonly StaticMerge merged = new();
    readonly List<MeshRenderer> alone = new(64);
    // Sprites and labels in their own plane, lines in the world: built again only when they change.
    readonly ElementCache<SpriteKey, TriangleList> sprites = new();
    readonly ElementCache<TextKey, GlyphRun> labels = new();
    readonly ElementCache<LineKey, LineStrip> lines = new();
    Vector3[] linePoints = new Vector3[256];
    Vector3 camRight, camUp;
    bool depthWrite = true;
    // The view, for culling and for picking a mesh's coarse version.
    ViewVolume volume;

    public SceneRenderer(Glyphs glyphs)
    {
        this.glyphs = glyphs;
        batches = new MeshBatches(shader);
    }

    readonly List<WorldText> heldLabels = new(32);
    bool drawLabels = true;
    Matrix4x4 labelView, labelProj;

    /// <summary>
    /// Draws the world. With <paramref name="holdLabels"/> the world's labels are kept back for
    /// <see cref="DrawHeldLabels"/>: a world drawn at a reduced scale gets sharp text on top.
    /// </summary>
    public void Draw(World world, Camera camera, int width, int height, bool holdLabels = false)
    {
        var view = camera.viewMatrix;
        var proj = camera.projectionMatrix;
        volume = ViewVolume.Of(camera, height);
        // The ray in the ball shader starts at an eye point.
        drawBalls = batches.ballsEnabled && !camera.orthographic;
        batches.multisampled = drawBalls && GlCoverage.Multisampled();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(RenderMatrices.ForLibrary(proj));
        Rlgl.SetMatrixModelView(RenderMatrices.ForLibrary(view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthMask();
        depthWrite = true;

        var camPos = camera.eyePosition;
        camRight = camera.transform.right;
        camUp = camera.transform.up;
        SetLight(world, camPos);

        drawLabels = camera.drawLabels;
        Gather(world, camPos);
        heldLabels.Clear();
        labelView = view;
        labelProj = proj;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.kind == Kind.Merged)
            {
                // Opaque like the batched meshes it sits among: no need to flush them first within a run.
                if (batches.count > 0 && (it.queue != runQueue || it.order != runOrder)) batches.Flush();
                SetDepthWrite(true);
                DrawMerged(it.group!);
                continue;
            }
            // Opaque meshes of one queue and order draw in any order (the depth test settles them), so
            // copies of one mesh in one colour go to the GPU together.
            if (it.kind == Kind.Mesh && it.depthWrite && batches.enabled)
            {
                if (batches.count > 0 && (it.queue != runQueue || it.order != runOrder)) batches.Flush();
                runQueue = it.queue; runOrder = it.order;
                SetDepthWrite(true);
                AddMesh((MeshRenderer)it.renderer, it.mesh!);
                continue;
            }
            // A big run of opaque copies goes to the driver now, to be filled in while the see-through
            // things after it are sent.
            if (batches.count > 0 && batches.Flush() >= FlushAfterCopies)
            {
                Rlgl.DrawRenderBatchActive();
                GlFlush.Now();
            }
            if (holdLabels && it.kind == Kind.Label) heldLabels.Add((WorldText)it.renderer);
            else DrawItem(world, it);
        }
        if (batches.count > 0) batches.Flush();
        batches.EndFrame();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        items.Clear();
        meshes.EndFrame();
        sprites.EndFrame();
        lines.EndFrame();
        if (!holdLabels) labels.EndFrame();
    }

    /// <summary>The labels the last <see cref="Draw"/> held back, at full resolution, over the picture of the world.</summary>
    public void DrawHeldLabels()
    {
        if (heldLabels.Count == 0)
        {
            labels.EndFrame();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(RenderMatrices.ForLibrary(labelProj));
        Rlgl.SetMatrixModelView(RenderMatrices.ForLibrary(labelView));
        Rlgl.DisableDepthTest();
        for (int i = 0; i < heldLabels.Count; i++) DrawLabel(heldLabels[i]);
        Rlgl.DrawRenderBatchActive();
        heldLabels.Clear();
        labels.EndFrame();
    }

    void SetLight(World world, Vector3 camPos)
    {
        world.registry.CollectOrdered(lights);
        Light? light = null;
        for (int i = 0; i < lights.Count; i++)
            if (lights[i].enabled) { light = lights[i]; break; }
        lights.Clear();
        var dir = light != null ? Maths.Direction(light.direction) : Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));
        if (dir == Vector3.Zero) dir = -Vector3.UnitY;
        var amb = light != null ? light.ambient : new EColor(0.5f, 0.5f, 0.55f);
        var ambient = new Vector3(amb.r, amb.g, amb.b);
        float ambLevel = (amb.r + amb.g + amb.b) / 3f;
        // Fully lit faces come out at their own colour: light plus ambient add up to one.
        var lc = light != null ? light.color * light.intensity : EColor.white;
        float k = MathF.Max(0f, 1f - ambLevel);
        shader.SetFrame(dir, new Vector3(lc.r, lc.g, lc.b) * k, ambient, camPos);
        batches.SetFrame(dir, new Vector3(lc.r, lc.g, lc.b) * k, ambient, camPos);
    }

    void Gather(World world, Vector3 camPos)
    {
        // In no particular order: hierarchy order only settles exact ties in the sort.
        world.registry.Collect(found);
        items.Clear();
        merged.BeginGather();
        for (int i = 0; i < found.Count; i++)
        {
            var r = found[i];
            if (!r.enabled) continue;
            var item = new Item { renderer = r, order = r.sortingOrder, sequence = i, queue = 3000 };
            switch (r)
            {
                case MeshRenderer mr:
                    if (mr.mesh == null || merged.Take(mr) || !MeshItem(mr, ref item)) continue;
                    break;
                case SpriteRenderer sr:
                    if (!SpriteItem(sr, ref item)) continue;
                    break;
                case LineRenderer lr:
                    item.kind = Kind.Line;
                    if (lr.material != null) item.queue = lr.material.renderQueue;
                    break;
                case WorldText:
                    if (!drawLabels) continue;
                    item.kind = Kind.Label;
                    break;
                case ParticleEmitter: item.kind = Kind.Particles; break;
                default: continue;
            }
            item.distance = Vector3.DistanceSquared(r.transform.position, camPos);
            items.Add(item);
        }
        // A region that lost a member this frame hands the others back to be drawn on their own.
        merged.EndGather(alone);
        for (int i = 0; i < alone.Count; i++)
        {
            var mr = alone[i];
            var item = new Item { renderer = mr, order = mr.sortingOrder, sequence = found.Count + i, queue = 3000 };
            if (!MeshItem(mr, ref item)) continue;
            item.distance = Vector3.DistanceSquared(mr.transform.position, camPos);
            items.Add(item);
        }
        alone.Clear();
        var groups = merged.Groups;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (!InView(g.centre, g.radius)) continue;
            items.Add(new Item
            {
                renderer = g.members[0], group = g, kind = Kind.Merged, queue = g.queue, order = g.order, depthWrite = true,
                distance = Vector3.DistanceSquared(g.centre, camPos), sequence = found.Count + alone.Count + i,
            });
        }
        found.Clear();
        SortItems();
    }

    long[] sortKeys = new long[1024];
    int[] sortPlaces = new int[1024];
    Item[] sortCopy = new Item[1024];

    /// <summary>
    /// Sorts the items as <see cref="ItemOrder"/> does, by their <see cref="DrawOrderKey"/>. Only see-through
    /// items whose keys tie (parts of one object, segments piled up) are then put in hierarchy order.
    /// </summary>
    void SortItems()
    {
        int n = items.Count;
        if (n < 2) return;
        if (sortKeys.Length < n) sortKeys = new long[Math.Max(n, sortKeys.Length * 2)];
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < n; i++)
        {
            ref readonly var it = ref span[i];
            if (!DrawOrderKey.TryMake(it.queue, it.depthWrite, it.order, it.distance, out sortKeys[i]))
            {
                items.Sort(Order);
                return;
            }
        }
        // Sorting places rather than the items themselves moves a sixth of the bytes.
        if (sortPlaces.Length < n)
        {
            sortPlaces = new int[sortKeys.Length];
            sortCopy = new Item[sortKeys.Length];
        }
        var keys = sortKeys.AsSpan(0, n);
        var places = sortPlaces.AsSpan(0, n);
        for (int i = 0; i < n; i++) places[i] = i;
        keys.Sort(places);
        span.CopyTo(sortCopy);
        for (int i = 0; i < n; i++) span[i] = sortCopy[places[i]];
        Array.Clear(sortCopy, 0, n);
        for (int i = 0; i < n;)
        {
            int j = i + 1;
            while (j < n && keys[j] == keys[i]) j++;
            // Batched opaque meshes are regrouped by mesh and colour anyway: their ties need no settling.
            if (j - i > 1 && !(span[i].depthWrite && batches.enabled)) SortTies(span.Slice(i, j - i));
            i = j;
        }
    }

    readonly List<int> tieKeys = new(512);
    int[] tieStart = new int[65], tieOrder = new int[64];
    Item[] tieItems = new Item[64];
    // Made once: sorting through a comparer object makes a new delegate on every call.
    Comparison<int>? tieComparison;

    /// <summary>Two items of a tie by their places in the hierarchy, worked out beforehand.</summary>
    int CompareTies(int a, int b)
    {
        var keys = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tieKeys);
        return SceneOrder.CompareKeys(keys[tieStart[a]..tieStart[a + 1]], keys[tieStart[b]..tieStart[b + 1]]);
    }

    /// <summary>
    /// Items equal in all but their place in the hierarchy (a pile of segments' shadows: a held chain coils up
    /// in one spot, hundreds at once), in hierarchy order: each one's place is worked out once, not again for
    /// every comparison.
    /// </summary>
    void SortTies(Span<Item> run)
    {
        int n = run.Length;
        if (n > tieOrder.Length)
        {
            // Kept from frame to frame: piles as big as this one cost nothing more to sort.
            int room = Math.Max(n, tieOrder.Length * 2);
            tieOrder = new int[room];
            tieStart = new int[room + 1];
            tieItems = new Item[room];
        }
        tieKeys.Clear();
        for (int k = 0; k < n; k++)
        {
            tieStart[k] = tieKeys.Count;
            SceneOrder.AppendKey(run[k].renderer, tieKeys);
        }
        tieStart[n] = tieKeys.Count;
        var order = tieOrder.AsSpan(0, n);
        for (int k = 0; k < n; k++) order[k] = k;
        order.Sort(tieComparison ??= CompareTies);
        run.CopyTo(tieItems);
        for (int k = 0; k < n; k++) run[k] = tieItems[order[k]];
        Array.Clear(tieItems, 0, n);
    }

    /// <summary>Fills in a mesh's item, with the detail to draw; false when it is out of view.</summary>
    bool MeshItem(MeshRenderer mr, ref Item item)
    {
        var mesh = mr.mesh!;
        var (centre, radius) = mesh.boundingSphere;
        var t = mr.transform;
        var worldCentre = Vector3.Transform(centre, t.localToWorldMatrix);
        float worldRadius = radius * MaxScale(t);
        if (!InView(worldCentre, worldRadius)) return false;
        var m = mr.material ?? DefaultMaterial;
        item.kind = Kind.Mesh;
        item.queue = m.renderQueue;
        item.depthWrite = !m.transparent && m.renderQueue < 2500;
        // The game's ball, opaque and wholly ahead of the eye, goes on a square whose pixels find its surface.
        if (drawBalls && item.depthWrite && mesh == Wriggle.Game.Shapes.Sphere && volume.Ahead(worldCentre, worldRadius))
            item.mesh = MeshBatches.BallSquare;
        else
            item.mesh = mesh.coarse == null ? mesh : detail.Pick(mesh, volume.PixelRadius(worldCentre, worldRadius));
        return true;
    }

    static float MaxScale(Wriggle.Engine.Core.Transform t)
    {
        var s = t.lossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    bool InView(Vector3 centre, float radius) => volume.Sees(centre, radius);

    bool drawBalls;

    readonly DetailLimits detail = new();

    void SetDepthWrite(bool on)
    {
        if (on == depthWrite) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        depthWrite = on;
    }

    void DrawItem(World world, in Item item)
    {
        SetDepthWrite(item.depthWrite);
        switch (item.kind)
        {
            case Kind.Mesh: DrawMesh((MeshRenderer)item.renderer, item.mesh!); break;
            case Kind.Sprite: DrawSprite((SpriteRenderer)item.renderer, item.sides); break;
            case Kind.Line: DrawLine((LineRenderer)item.renderer); break;
            case Kind.Label: DrawLabel((WorldText)item.renderer); break;
            case Kind.Particles: DrawParticles(world, (ParticleEmitter)item.renderer); break;
        }
    }

    void DrawMesh(MeshRenderer mr, Engine.Presentation.Mesh mesh)
    {
        if (!shader.valid || !meshes.TryGet(mesh, out var gpu)) return;
        var m = mr.material ?? DefaultMaterial;
        if (m.color.a <= 0f) return;
        Rlgl.DrawRenderBatchActive();
        shader.SetMaterial(m.color, m.lit, ColourPatterns.enabled ? m.pattern : 0);
        Raylib.DrawMesh(gpu, shader.material, RenderMatrices.ForLibrary(mr.transform.localToWorldMatrix));
        DrawCounts.Call(gpu.TriangleCount);
    }

    int runQueue, runOrder;

    /// <summary>Opaque copies in one run worth handing to the driver before the next thing is sent.</summary>
    const int FlushAfterCopies = 64;

    void DrawMerged(StaticMerge.Group g)
    {
        if (!shader.valid || !meshes.TryGet(g.mesh, out var gpu)) return;
        Rlgl.DrawRenderBatchActive();
        // The materials' colours are in the vertices, and the vertices in the world.
        shader.SetMaterial(EColor.white, g.lit, 0);
        Raylib.DrawMesh(gpu, shader.material, RenderMatrices.ForLibrary(Matrix4x4.Identity));
        DrawCounts.Call(gpu.TriangleCount);
    }

    void AddMesh(MeshRenderer mr, Engine.Presentation.Mesh mesh)
    {
        if (!shader.valid) return;
        if (!meshes.TryGet(mesh, out var gpu)) return;
        var m = mr.material ?? DefaultMaterial;
        if (m.color.a <= 0f) return;
        batches.Add(mesh, gpu, m.color, m.lit, ColourPatterns.enabled ? m.pattern : 0, RenderMatrices.ForLibrary(mr.transform.localToWorldMatrix));
    }

    /// <summary>Fills in a sprite's item, with the sides of a disc or ring; false when it is out of view.</summary>
    bool SpriteItem(SpriteRenderer sr, ref Item item)
    {
        var centre = sr.transform.position;
        float half = 0.5f * MathF.Max(MathF.Abs(sr.size.X), MathF.Abs(sr.size.Y)) * MaxScale(sr.transform);
        // The corners of a square lie half a diagonal out.
        if (!InView(centre, 1.42f * half)) return false;
        item.kind = Kind.Sprite;
        // Shadows and rings a few pixels across need a dozen sides, not the four dozen of a big one.
        if (sr.shape is SpriteShape.Disc or SpriteShape.Ring) item.sides = ShapeBuilder.CircleSegmentsFor(volume.PixelRadius(centre, half));
        return true;
    }

    void DrawSprite(SpriteRenderer sr, int sides)
    {
        if (sr.color.a <= 0f || sr.size.X <= 0f || sr.size.Y <= 0f) return;
        var key = SpriteKey.Of(sr, sides);
        if (sprites.Lookup(sr, key, out var shape)) BuildSprite(shape, key);
        Painter.Draw(shape, sr.transform.localToWorldMatrix);
    }

    static void BuildSprite(TriangleList shape, in SpriteKey k)
    {
        shape.Clear();
        var r = new Rect(-k.size.X * 0.5f, -k.size.Y * 0.5f, k.size.X, k.size.Y);
        switch (k.shape)
        {
            case SpriteShape.Quad: ShapeBuilder.Shape(shape, ImageShape.Rect, r, k.color); break;
            case SpriteShape.Disc: ShapeBuilder.Shape(shape, ImageShape.Circle, r, k.color, segments: k.segments); break;
            case SpriteShape.Ring:
                float outer = MathF.Min(r.width, r.height) * 0.5f;
                ShapeBuilder.Shape(shape, ImageShape.Ring, r, k.color, ringWidth: MathF.Max(0.001f, outer * (1f - Maths.Clamp01(k.ringInner))), segments: k.segments);
                break;
            case SpriteShape.RoundedQuad: ShapeBuilder.Shape(shape, ImageShape.RoundedRect, r, k.color, MathF.Min(r.width, r.height) * 0.2f); break;
            case SpriteShape.Triangle:
                shape.Add(new Vector2(r.x, r.y), new Vector2(r.xMax, r.y), new Vector2(0, r.yMax), k.color);
                break;
            case SpriteShape.Star: ShapeBuilder.Shape(shape, ImageShape.Star, r, k.color); break;
        }
    }

    void DrawLine(LineRenderer lr)
    {
        if (lr.points == null) return;
        int n = Math.Min(lr.positionCount, lr.points.Length);
        if (n < 2) return;
        var toWorld = lr.useWorldSpace ? Matrix4x4.Identity : lr.transform.localToWorldMatrix;
        var key = LineKey.Of(lr, toWorld);
        var points = lr.points.AsSpan(0, n);
        if (lines.Lookup(lr, key, out var strip) | !strip.SamePoints(points))
        {
            strip.Remember(points);
            BuildLine(lr, n, toWorld, strip.quads);
        }
        Painter.Draw(strip.quads);
    }

    void BuildLine(LineRenderer lr, int n, in Matrix4x4 toWorld, WorldQuads quads)
    {
        quads.Clear();
        if (linePoints.Length < n) linePoints = new Vector3[Math.Max(n, linePoints.Length * 2)];
        for (int i = 0; i < n; i++) linePoints[i] = lr.useWorldSpace ? lr.points[i] : Vector3.Transform(lr.points[i], toWorld);
        bool loop = lr.loop && n > 2;
        var tint = lr.material?.color ?? EColor.white;
        int segments = loop ? n : n - 1;
        float span = loop ? n : n - 1;

        // Each point gets a left and right edge; the strip lies flat, facing up.
        Vector3 prevL = default, prevR = default, firstL = default, firstR = default;
        EColor prevC = default;
        for (int i = 0; i <= segments; i++)
        {
            int idx = i % n;
            float t = i / span;
            var (left, right) = Edges(idx, n, loop, Maths.LerpUnclamped(lr.startWidth, lr.endWidth, t) * lr.widthMultiplier * 0.5f);
            var c = (lr.colorGradient?.Evaluate(t) ?? EColor.white) * tint;
            if (i == 0) { firstL = left; firstR = right; }
            if (loop && i == segments) { left = firstL; right = firstR; }
            if (i > 0) quads.Add(prevL, prevC, prevR, prevC, right, c, left, c);
            prevL = left; prevR = right; prevC = c;
        }
    }

    (Vector3 left, Vector3 right) Edges(int i, int n, bool loop, float halfWidth)
    {
        var p = linePoints[i];
        bool hasPrev = loop || i > 0, hasNext = loop || i < n - 1;
        var prev = hasPrev ? linePoints[(i - 1 + n) % n] : p;
        var next = hasNext ? linePoints[(i + 1) % n] : p;
        var sideIn = Side(p - prev);
        var sideOut = Side(next - p);
        Vector3 side;
        float len = halfWidth;
        if (!hasPrev || sideIn == Vector3.Zero) side = sideOut;
        else if (!hasNext || sideOut == Vector3.Zero) side = sideIn;
        else
        {
            side = Maths.Direction(sideIn + sideOut);
            if (side == Vector3.Zero) side = sideOut;
            // Mitre the joint, within reason at sharp turns.
            len = halfWidth / MathF.Max(0.35f, Vector3.Dot(side, sideOut));
        }
        if (side == Vector3.Zero) side = Vector3.UnitX;
        return (p + side * len, p - side * len);
    }

    static Vector3 Side(Vector3 d) => Maths.Direction(new Vector3(d.Z, 0f, -d.X));

    void DrawLabel(WorldText wt)
    {
        if (string.IsNullOrEmpty(wt.text) || wt.color.a <= 0f) return;
        float size = wt.size * MathF.Abs(wt.transform.lossyScale.Y);
        if (size <= 0f) return;
        var k = TextKey.Of(wt, size);
        // A box of no width around the anchor: left-aligned text starts at it, right-aligned ends at it.
        if (labels.Lookup(wt, k, out var run))
            glyphs.Layout(k.text, size, k.boxLeft, k.boxRight, k.boxTop, k.boxBottom, k.hAlign, k.vAlign, k.color, k.outline, k.bold, run);
        glyphs.Draw(run, wt.transform.position, camRight, camUp);
    }

    void DrawParticles(World world, ParticleEmitter pe)
    {
        pe.Simulate(world.time.deltaTime, Gravity);
        var alive = pe.Alive;
        float radius = pe.size * 0.5f;
        for (int i = 0; i < alive.Length; i++)
        {
            if (!QualitySettings.DrawsParticle(i)) continue;
            var p = alive[i];
            float life = p.lifetime > 0f ? 1f - p.age / p.lifetime : 0f;
            var c = p.color.WithAlpha(p.color.a * Maths.Clamp01(life * 1.5f));
            Painter.Billboard(p.position, camRight, camUp, radius, c);
        }
    }

    public void Dispose()
    {
        meshes.Dispose();
        batches.Dispose();
        shader.Dispose();
    }
}
