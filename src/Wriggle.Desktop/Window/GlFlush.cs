namespace Wriggle.Desktop.Window;

/// <summary>
/// Hands the commands sent so far to the graphics driver without waiting for them. A software renderer
/// only starts filling pixels when it is told to, so without this the frame's thousands of meshes are
/// all drawn in the stall at the end of the scene instead of alongside the rest of the sending.
/// </summary>
internal static unsafe class GlFlush
{
    static delegate* unmanaged<void> flush;
    static bool looked;

    public static void Now()
    {
        if (!looked) Find();
        if (flush != null) flush();
    }

    static void Find()
    {
        looked = true;
        flush = (delegate* unmanaged<void>)GlInfo.Export("glFlush");
    }
}
