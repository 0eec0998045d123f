using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Wriggle.Desktop.Window;
using Wriggle.Game;
using static Raylib_cs.Raylib;
using EColor = Wriggle.Engine.Maths.Color;
using EngineMesh = Wriggle.Engine.Presentation.Mesh;

// The floor under a busy window frame: the same kinds of draw calls the game sends (instanced food pieces and
// body segments through the game's own shader and batching, a few big meshes, some single draws), with no game
// around them. What a frame of the game costs above this is the game's; below it nothing can go at these counts.
//   dotnet run -c Release --project bench/Wriggle.Floor -- [--size 1280x720] [--frames 600] [--pieces 885]
//       [--segments 157] [--big 3] [--singles 69] [--piece-faces 20] [--segment-faces 100] [--piece-balls] [--segment-balls] [--big-balls]
//       [--no-pixels] [--shot NAME.png]
// Faces: 100 is the ring-and-column ball of 6 x 10; 8, 20, 80, 180, 320 and 720 are the steps of the game's sphere.
// --piece-balls, --segment-balls and --big-balls draw those as squares facing the eye whose pixels find the ball (two triangles a copy).
var o = new Dictionary<string, string>
{
    ["--size"] = "1280x720", ["--frames"] = "600", ["--pieces"] = "885", ["--segments"] = "157",
    ["--big"] = "3", ["--singles"] = "69", ["--piece-faces"] = "20", ["--segment-faces"] = "100",
};
bool noPixels = false, pieceBalls = false, segmentBalls = false, bigBalls = false;
string? shot = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--no-pixels") { noPixels = true; continue; }
    if (args[i] == "--piece-balls") { pieceBalls = true; continue; }
    if (args[i] == "--segment-balls") { segmentBalls = true; continue; }
    if (args[i] == "--big-balls") { bigBalls = true; continue; }
    if (args[i] == "--shot" && i + 1 < args.Length) { shot = args[++i]; continue; }
    if (!o.ContainsKey(args[i]) || i + 1 >= args.Length)
    {
        Console.Error.WriteLine($"floor: unknown or incomplete option '{args[i]}'; options: {string.Join(' ', o.Keys)} --no-pixels --piece-balls --segment-balls --big-balls");
        return 2;
    }
    o[args[i]] = args[++i];
}
int Int(string k) => int.Parse(o[k], CultureInfo.InvariantCulture);
var size = o["--size"].Split('x');
int width = int.Parse(size[0], CultureInfo.InvariantCulture), height = int.Parse(size[1], CultureInfo.InvariantCulture);
int frames = Int("--frames"), pieces = Int("--pieces"), segments = Int("--segments"), big = Int("--big"), singles = Int("--singles");

SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.ResizableWindow);
InitWindow(width, height, "Wriggle floor");
if (!IsWindowReady()) { Console.Error.WriteLine("floor: no window"); return 1; }
SetTargetFPS(0);

// The game's meshes at the detail a busy round draws them.
EngineMesh Ball(int faces)
{
    if (faces == 100) { var m = Shapes.MakeSphere(6, 10); m.closed = true; return m; }
    for (var m = Shapes.Sphere; m != null; m = m.coarse)
        if (m.indexCount / 3 == faces) return m;
    throw new ArgumentException($"no ball of {faces} faces");
}
var segmentMesh = segmentBalls ? MeshBatches.BallSquare : Ball(Int("--segment-faces"));
var pieceMesh = pieceBalls ? MeshBatches.BallSquare : Ball(Int("--piece-faces"));
var bigMesh = bigBalls ? MeshBatches.BallSquare : Shapes.MakeSphere(30, 46);
var singleMesh = Shapes.Cube;
var gpu = new GpuMeshes();
var single = new LitShader();
var batches = new MeshBatches(single);
if ((pieceBalls || segmentBalls || bigBalls) && !batches.ballsEnabled) { Console.Error.WriteLine("floor: the ball shader did not build"); return 1; }
Raylib_cs.Mesh Gpu(EngineMesh m) => gpu.TryGet(m, out var g) ? g : throw new InvalidOperationException("mesh upload failed");

// A view like the round's: high behind the snake, looking down on the floor, left-handed as the game's camera
// is, so closed meshes skip the same faces they skip in the game.
var eye = new Vector3(0, 55, -45);
var view = Matrix4x4.CreateLookAtLeftHanded(eye, Vector3.Zero, Vector3.UnitY);
var rng = new Random(5);
Vector3 OnFloor(float spread) => new((float)(rng.NextDouble() * 2 - 1) * spread, 0.5f, (float)(rng.NextDouble() * 2 - 1) * spread * 0.8f);
var pieceAt = Enumerable.Range(0, pieces).Select(_ => OnFloor(40)).ToArray();
var segmentAt = Enumerable.Range(0, segments).Select(_ => OnFloor(30)).ToArray();
var colours = new[] { new EColor(0.36f, 0.84f, 0.36f, 1), new EColor(0.94f, 0.31f, 0.29f, 1), new EColor(0.24f, 0.55f, 0.94f, 1), new EColor(1f, 0.8f, 0.18f, 1) };

var times = new List<double>(frames);
for (int f = 0; f < frames && !WindowShouldClose(); f++)
{
    long t0 = Stopwatch.GetTimestamp();
    BeginDrawing();
    ClearBackground(new Color(143, 211, 244, 255));
    if (noPixels) BeginScissorMode(0, 0, 1, 1);
    float aspect = GetScreenWidth() / (float)Math.Max(1, GetScreenHeight());
    var proj = Wriggle.Engine.Presentation.Camera.Perspective(40f, aspect, 0.3f, 1000f);
    Rlgl.DrawRenderBatchActive();
    Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
    Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    Rlgl.EnableDepthTest();
    Rlgl.DisableBackfaceCulling();
    single.SetFrame(Vector3.Normalize(new Vector3(0.3f, -1, 0.4f)), Vector3.One, new Vector3(0.45f), eye);
    batches.SetFrame(Vector3.Normalize(new Vector3(0.3f, -1, 0.4f)), Vector3.One, new Vector3(0.45f), eye);
    for (int i = 0; i < big; i++)
        batches.Add(bigMesh, Gpu(bigMesh), colours[i % 4], true, 0, Matrix4x4.Transpose(Matrix4x4.CreateScale(14f) * Matrix4x4.CreateTranslation(-30 + 30 * (i % 3), -6, 20 + 12 * (i / 3))));
    for (int i = 0; i < segments; i++)
        batches.Add(segmentMesh, Gpu(segmentMesh), colours[i % 4], true, 0, Matrix4x4.Transpose(Matrix4x4.CreateScale(2.2f) * Matrix4x4.CreateTranslation(segmentAt[i])));
    for (int i = 0; i < pieces; i++)
        batches.Add(pieceMesh, Gpu(pieceMesh), colours[(i + 3) % 4], true, 0, Matrix4x4.Transpose(Matrix4x4.CreateScale(0.7f) * Matrix4x4.CreateTranslation(pieceAt[i])));
    batches.Flush();
    for (int i = 0; i < singles; i++)
    {
        single.SetMaterial(colours[i % 4], true);
        DrawMesh(Gpu(singleMesh), single.material, Matrix4x4.Transpose(Matrix4x4.CreateScale(1.5f) * Matrix4x4.CreateTranslation(-35 + i, 0.75f, -20)));
    }
    Rlgl.DrawRenderBatchActive();
    if (noPixels) EndScissorMode();
    // The library writes a screenshot by file name into the working folder.
    if (shot != null && f == frames - 1) TakeScreenshot(shot);
    EndDrawing();
    batches.EndFrame();
    gpu.EndFrame();
    times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
}
int triangles = pieces * pieceMesh.triangles.Length / 3 + segments * segmentMesh.triangles.Length / 3 + big * bigMesh.triangles.Length / 3 + singles * 12;
// GPU things go while the window's context still stands: after it, freeing them crashes the process.
batches.Dispose();
gpu.Dispose();
single.Dispose();
CloseWindow();
var steady = times.Skip(Math.Min(60, times.Count / 10)).OrderBy(t => t).ToArray();
if (steady.Length == 0) return 1;
double P(int p) => steady[Math.Min(steady.Length - 1, Math.Max(0, (int)Math.Ceiling(p / 100.0 * steady.Length) - 1))];
Console.WriteLine($"floor {width}x{height}{(noPixels ? " (no pixels)" : "")}: {pieces} pieces, {segments} segments, {big} big meshes, {singles} single draws, {triangles} triangles{(pieceBalls ? ", pieces as balls" : "")}{(segmentBalls ? ", segments as balls" : "")}{(bigBalls ? ", big ones as balls" : "")}: p50 {P(50):0.0} ms, p95 {P(95):0.0} ms, p99 {P(99):0.0} ms over {steady.Length} frames");
return 0;
