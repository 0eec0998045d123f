namespace Wriggle.Desktop.Rendering;

/// <summary>
/// Room of a mesh's GPU buffers. A mesh is first uploaded at its size; one that is rebuilt (a zone that
/// grows with every capture) is rewritten in its buffers while it fits, and when it outgrows them it
/// gets new ones with room to grow, so a steadily growing mesh is reallocated only now and then.
/// </summary>
public static class MeshCapacity
{
    /// <summary>Most vertices an indexed mesh can have: indices are 16-bit on the GPU side.</summary>
    public const int MaxIndexedVertices = ushort.MaxValue;

    /// <summary>Whether a mesh of these counts can be rewritten into buffers of this room.</summary>
    public static bool Fits(int roomVertices, int roomIndices, int vertices, int indices) =>
        vertices <= roomVertices && indices <= roomIndices;

    /// <summary>
    /// Buffer room for a mesh of these counts: its exact size on the first upload, half as much again
    /// for one that changed size before (up to what 16-bit indices reach).
    /// </summary>
    public static (int vertices, int indices) Room(int vertices, int indices, bool rebuilt)
    {
        if (!rebuilt || vertices > MaxIndexedVertices) return (vertices, indices);
        int v = Math.Min(MaxIndexedVertices, vertices + vertices / 2 + 8);
        int i = (indices + indices / 2 + 24) / 3 * 3;
        return (v, Math.Max(i, indices));
    }
}
