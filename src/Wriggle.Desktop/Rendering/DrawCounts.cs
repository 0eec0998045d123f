namespace Wriggle.Desktop.Rendering;

/// <summary>
/// Mesh draw calls and triangles sent to the driver since the last <see cref="Take"/>: on a software
/// renderer the frame's cost follows them, and unlike a time they do not change with the machine's load.
/// Lines, sprites, labels and particles go through the library's own batch and are not counted here.
/// </summary>
public static class DrawCounts
{
    static long calls, triangles;

    /// <summary>One call drawing <paramref name="copies"/> copies of a mesh of <paramref name="meshTriangles"/> triangles.</summary>
    public static void Call(int meshTriangles, int copies = 1)
    {
        calls++;
        triangles += (long)meshTriangles * copies;
    }

    /// <summary>The counts so far, starting again from zero.</summary>
    public static (long calls, long triangles) Take()
    {
        var r = (calls, triangles);
        calls = triangles = 0;
        return r;
    }
}
