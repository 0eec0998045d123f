using Raylib_cs;
using Image = Raylib_cs.Image;
using static Raylib_cs.Raylib;

namespace Wriggle.Desktop.Window;

/// <summary>Writes what has been drawn this frame as a PNG file, to any path (the library's own helper only writes by file name into the working folder).</summary>
internal static unsafe class Screenshot
{
    public static bool Capture(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            // Read exactly the render size the frame was drawn at (the library's own capture guesses it from the window on high-DPI screens).
            // A replay's steps see the recorded screen, not this window: the window's own render size then.
            int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
            byte* pixels = Rlgl.ReadScreenPixels(w, h);
            // Blending leaves see-through alpha in the frame buffer; the picture itself is opaque.
            for (long i = 3; i < (long)w * h * 4; i += 4) pixels[i] = 255;
            var image = new Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int size = 0;
            byte* png;
            var type = ".png"u8;
            fixed (byte* t = type)
            {
                // The library wants a terminated string.
                sbyte* z = stackalloc sbyte[type.Length + 1];
                for (int i = 0; i < type.Length; i++) z[i] = (sbyte)t[i];
                z[type.Length] = 0;
                png = ExportImageToMemory(image, z, &size);
            }
            UnloadImage(image);
            if (png == null || size <= 0)
            {
                Console.Error.WriteLine($"Wriggle: the screenshot could not be encoded.");
                return false;
            }
            File.WriteAllBytes(full, new ReadOnlySpan<byte>(png, size));
            MemFree(png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Console.Error.WriteLine($"Wriggle: could not write the screenshot {full}: {e.Message}");
            return false;
        }
        if (!File.Exists(full))
        {
            Console.Error.WriteLine($"Wriggle: the screenshot {full} was not written.");
            return false;
        }
        Console.Out.WriteLine($"Wriggle: screenshot written to {full}");
        return true;
    }
}
