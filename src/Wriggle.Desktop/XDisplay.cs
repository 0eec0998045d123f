using System.Runtime.InteropServices;

namespace Wriggle.Desktop;

/// <summary>Opens and closes an X display connection, to learn whether a window can open there.</summary>
internal static class XDisplay
{
    public enum Answer { Opened, Refused, NoLibrary, NoOpenGl }

    delegate IntPtr OpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    delegate int CloseDisplay(IntPtr display);
    delegate int QueryExtension(IntPtr display, out int errorBase, out int eventBase);

    public static Answer TryOpen(string name)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib)) return Answer.NoLibrary;
        // The libraries stay loaded: the window library loads them again at once, and unloading a
        // graphics driver's library is not always safe.
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return Answer.NoLibrary;
        var d = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open)(name);
        if (d == IntPtr.Zero) return Answer.Refused;
        try { return HasOpenGl(d) ? Answer.Opened : Answer.NoOpenGl; }
        finally { Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close)(d); }
    }

    /// <summary>The window's drawing needs OpenGL on the display (GLX); without it the library crashes as well.</summary>
    static bool HasOpenGl(IntPtr display)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGLX.so.0", out gl)) return false;
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query)) return false;
        return Marshal.GetDelegateForFunctionPointer<QueryExtension>(query)(display, out _, out _) != 0;
    }
}
