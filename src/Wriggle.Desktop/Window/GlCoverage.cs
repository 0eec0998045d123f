namespace Wriggle.Desktop.Window;

/// <summary>
/// Coverage from alpha on a multisampled target: a pixel shader that cuts its own outline gets the same
/// smooth edge the samples give a triangle's, and alpha goes back to one so nothing is blended.
/// </summary>
internal static unsafe class GlCoverage
{
    const uint GL_SAMPLE_ALPHA_TO_COVERAGE = 0x809E, GL_SAMPLE_ALPHA_TO_ONE = 0x809F, GL_SAMPLE_BUFFERS = 0x80A8;

    static delegate* unmanaged<uint, void> enable, disable;
    static delegate* unmanaged<uint, int*, void> getIntegerv;
    static bool looked;

    /// <summary>True when the bound target has samples to cover and the calls to say so were found.</summary>
    public static bool Multisampled()
    {
        if (!looked) Find();
        if (getIntegerv == null || enable == null || disable == null) return false;
        int buffers = 0;
        getIntegerv(GL_SAMPLE_BUFFERS, &buffers);
        return buffers > 0;
    }

    public static void Begin()
    {
        if (!looked) Find();
        if (enable == null) return;
        enable(GL_SAMPLE_ALPHA_TO_COVERAGE);
        enable(GL_SAMPLE_ALPHA_TO_ONE);
    }

    public static void End()
    {
        if (disable == null) return;
        disable(GL_SAMPLE_ALPHA_TO_COVERAGE);
        disable(GL_SAMPLE_ALPHA_TO_ONE);
    }

    static void Find()
    {
        looked = true;
        enable = (delegate* unmanaged<uint, void>)GlInfo.Export("glEnable");
        disable = (delegate* unmanaged<uint, void>)GlInfo.Export("glDisable");
        getIntegerv = (delegate* unmanaged<uint, int*, void>)GlInfo.Export("glGetIntegerv");
    }
}
