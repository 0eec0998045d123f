using System.Numerics;
using Raylib_cs;
using Wriggle.Desktop.Rendering;
using EColor = Wriggle.Engine.Maths.Color;

namespace Wriggle.Desktop.Window;

/// <summary>
/// Sends flat-coloured triangles to the graphics library's batch. Everything goes as quads (a triangle
/// repeats its last corner, two that make a quad go as one) so the batch never switches mode, which
/// would drop the texture in use.
/// </summary>
internal static class Painter
{
    const int Chunk = 1024;

    static void Begin(int triangles)
    {
        Rlgl.CheckRenderBatchLimit(4 * triangles);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.TexCoord2f(0.5f, 0.5f);
    }

    static void Col(EColor c, float alpha = 1f) =>
        Rlgl.Color4ub(GpuMeshes.Byte(c.r), GpuMeshes.Byte(c.g), GpuMeshes.Byte(c.b), GpuMeshes.Byte(c.a * alpha));

    /// <summary>Triangles in 2D, through a mapping to screen pixels.</summary>
    public static void Draw(TriangleList list, Matrix3x2 toScreen, float alpha = 1f)
    {
        for (int start = 0; start < list.Count; start += Chunk)
        {
            int end = Math.Min(list.Count, start + Chunk);
            Begin(end - start);
            for (int t = start; t < end; t++)
            {
                Col(list.ColorOf(t), alpha);
                var a = Vector2.Transform(list.A(t), toScreen);
                var b = Vector2.Transform(list.B(t), toScreen);
                var c = Vector2.Transform(list.C(t), toScreen);
                var d = c;
                if (t + 1 < end && list.MakesQuadWithNext(t)) d = Vector2.Transform(list.C(++t), toScreen);
                Rlgl.Vertex2f(a.X, a.Y); Rlgl.Vertex2f(b.X, b.Y); Rlgl.Vertex2f(c.X, c.Y); Rlgl.Vertex2f(d.X, d.Y);
            }
            Rlgl.End();
        }
    }

    /// <summary>Triangles drawn in a plane of the world: 2D points are (x, y, 0) of <paramref name="toWorld"/>.</summary>
    public static void Draw(TriangleList list, Matrix4x4 toWorld)
    {
        for (int start = 0; start < list.Count; start += Chunk)
        {
            int end = Math.Min(list.Count, start + Chunk);
            Begin(end - start);
            for (int t = start; t < end; t++)
            {
                Col(list.ColorOf(t));
                var a = Vector3.Transform(new Vector3(list.A(t), 0), toWorld);
                var b = Vector3.Transform(new Vector3(list.B(t), 0), toWorld);
                var c = Vector3.Transform(new Vector3(list.C(t), 0), toWorld);
                var d = c;
                if (t + 1 < end && list.MakesQuadWithNext(t)) d = Vector3.Transform(new Vector3(list.C(++t), 0), toWorld);
                Rlgl.Vertex3f(a.X, a.Y, a.Z); Rlgl.Vertex3f(b.X, b.Y, b.Z); Rlgl.Vertex3f(c.X, c.Y, c.Z); Rlgl.Vertex3f(d.X, d.Y, d.Z);
            }
            Rlgl.End();
        }
    }

    /// <summary>Quads in the world, each corner with its own colour.</summary>
    public static void Draw(WorldQuads quads)
    {
        for (int start = 0; start < quads.Count; start += Chunk)
        {
            int end = Math.Min(quads.Count, start + Chunk);
            Begin(end - start);
            for (int i = start * 4; i < end * 4; i++)
            {
                var p = quads.Corner(i);
                Col(quads.ColorOf(i));
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            Rlgl.End();
        }
    }

    /// <summary>A flat disc facing the camera.</summary>
    public static void Billboard(Vector3 centre, Vector3 right, Vector3 up, float radius, EColor color, int segments = 8)
    {
        Begin(segments);
        Col(color);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = centre + (right * MathF.Cos(a0) + up * MathF.Sin(a0)) * radius;
            var p1 = centre + (right * MathF.Cos(a1) + up * MathF.Sin(a1)) * radius;
            Rlgl.Vertex3f(centre.X, centre.Y, centre.Z);
            Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
            Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
            Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
        }
        Rlgl.End();
    }
}
