using System.Runtime.InteropServices;

namespace Wriggle.Desktop.Window;

/// <summary>The name of the graphics renderer behind the window's context, asked of the GL library itself.</summary>
internal static class GlInfo
{
    const uint GL_RENDERER = 0x1F01;

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    delegate IntPtr GetString(uint name);

    /// <summary>The renderer's name ("llvmpipe (LLVM …)", "NVIDIA GeForce …"), or empty when it cannot be asked.</summary>
    public static string RendererName()
    {
        foreach (var lib in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(lib, out var handle)) continue;
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var fn)) continue;
            try
            {
                var text = Marshal.PtrToStringAnsi(Marshal.GetDelegateForFunctionPointer<GetString>(fn)(GL_RENDERER));
                if (!string.IsNullOrWhiteSpace(text)) return text.Trim();
            }
            catch (Exception) { return ""; }
        }
        return "";
    }
}
