using System.Runtime.InteropServices;

namespace Wriggle.Desktop;

/// <summary>Opens and closes an X display connection, to learn whether a window can open there.</summary>
internal static class XDisplay
{
    public enum Answer { Opened, Refused, NoLibrary }

    delegate IntPtr OpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    delegate int CloseDisplay(IntPtr display);

    public static Answer TryOpen(string name)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib)) return Answer.NoLibrary;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return Answer.NoLibrary;
            var d = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open)(name);
            if (d == IntPtr.Zero) return Answer.Refused;
            Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close)(d);
            return Answer.Opened;
        }
        finally { NativeLibrary.Free(lib); }
    }
}
