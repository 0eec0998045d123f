using System.Runtime.InteropServices;

namespace Wriggle.Desktop.Window;

/// <summary>The name of the graphics renderer behind the window's context, asked of the GL library itself.</summary>
internal static class GlInfo
{
    const uint GL_RENDERER = 0x1F01;

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    delegate IntPtr GetString(uint name);

    static readonly string[] Libraries = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    /// <summary>The renderer's name ("llvmpipe (LLVM …)", "NVIDIA GeForce …"), or empty when it cannot be asked.</summary>
    public static string RendererName()
    {
        foreach (var lib in Libraries)
        {
            if (!TryExport(lib, "glGetString", out var fn)) continue;
            try
            {
                var text = Marshal.PtrToStringAnsi(Marshal.GetDelegateForFunctionPointer<GetString>(fn)(GL_RENDERER));
                if (!string.IsNullOrWhiteSpace(text)) return text.Trim();
            }
            catch (Exception) { return ""; }
        }
        return "";
    }

    /// <summary>A GL 1.x entry point from the first system GL library that has it, or 0.</summary>
    public static IntPtr Export(string name)
    {
        foreach (var lib in Libraries)
            if (TryExport(lib, name, out var fn)) return fn;
        return IntPtr.Zero;
    }

    static bool TryExport(string lib, string name, out IntPtr fn)
    {
        fn = IntPtr.Zero;
        return NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, name, out fn);
    }
}
