using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Wriggle.Engine.Color;

namespace Wriggle.Desktop.Window;

/// <summary>
/// Lays out and draws text from one font atlas, onto any plane: a text frame is an origin (top left of
/// the first line) and the directions of one unit to the right and one unit up. The UI passes its
/// rectangle mapping, world labels the camera's axes.
/// </summary>
internal sealed unsafe class Glyphs : IDisposable
{
    readonly Font font;
    readonly bool owned;
    public float baseSize => font.BaseSize;
    /// <summary>Line spacing as a share of the font size.</summary>
    public const float LineSpacing = 1.15f;

    static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

    /// <summary>The first scalable font found on the system (or in WRIGGLE_FONT); the built-in bitmap font otherwise.</summary>
    public Glyphs()
    {
        var env = Environment.GetEnvironmentVariable("WRIGGLE_FONT");
        string[] paths = env != null ? [env, .. Candidates] : Candidates;
        foreach (var path in paths)
        {
            if (!File.Exists(path)) continue;
            var codepoints = new int[256 - 32 + 4];
            int n = 0;
            for (int c = 32; c < 256; c++) codepoints[n++] = c;
            codepoints[n++] = 0x2026; // …
            codepoints[n++] = 0x00D7; // ×
            codepoints[n++] = 0x2022; // •
            codepoints[n++] = 0x20AC; // €
            var f = LoadFontEx(path, 64, codepoints, n);
            if (!IsFontValid(f) || f.GlyphCount == 0) continue;
            GenTextureMipmaps(ref f.Texture);
            SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            font = f;
            owned = true;
            return;
        }
        font = GetFontDefault();
    }

    static int Codepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return c;
    }

    float Advance(int index) => font.Glyphs[index].AdvanceX != 0 ? font.Glyphs[index].AdvanceX : font.Recs[index].Width;

    /// <summary>Width of one line at a font size, in the same units as the size.</summary>
    public float Measure(ReadOnlySpan<char> line, float size)
    {
        float scale = size / font.BaseSize;
        float spacing = Spacing(size);
        float w = 0f;
        int count = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = Codepoint(line, ref i);
            w += Advance(GetGlyphIndex(font, cp)) * scale;
            count++;
        }
        return count > 0 ? w + spacing * (count - 1) : 0f;
    }

    float Spacing(float size) => owned ? 0f : size / 10f;

    /// <summary>
    /// Draws one line; <paramref name="origin"/> is its top left, <paramref name="right"/> and
    /// <paramref name="up"/> are one unit of the size along the line and upwards.
    /// </summary>
    public void DrawLine(ReadOnlySpan<char> line, float size, Vector3 origin, Vector3 right, Vector3 up, EColor color)
    {
        if (line.Length == 0 || color.a <= 0f) return;
        float scale = size / font.BaseSize;
        float spacing = Spacing(size);
        float pad = font.GlyphPadding;
        float tw = font.Texture.Width, th = font.Texture.Height;
        byte r = GpuMeshes.Byte(color.r), g = GpuMeshes.Byte(color.g), b = GpuMeshes.Byte(color.b), a = GpuMeshes.Byte(color.a);

        Rlgl.CheckRenderBatchLimit(4 * line.Length);
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        float x = 0f;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = Codepoint(line, ref i);
            int gi = GetGlyphIndex(font, cp);
            var rec = font.Recs[gi];
            var info = font.Glyphs[gi];
            if (cp != ' ' && cp != '\t' && rec.Width > 0 && rec.Height > 0)
            {
                // Text space: u to the right, v downwards from the top of the line.
                float u0 = x + (info.OffsetX - pad) * scale;
                float v0 = (info.OffsetY - pad) * scale;
                float u1 = u0 + (rec.Width + 2 * pad) * scale;
                float v1 = v0 + (rec.Height + 2 * pad) * scale;
                float s0 = (rec.X - pad) / tw, t0 = (rec.Y - pad) / th;
                float s1 = (rec.X + rec.Width + pad) / tw, t1 = (rec.Y + rec.Height + pad) / th;
                Corner(origin, right, up, u0, v0, s0, t0);
                Corner(origin, right, up, u0, v1, s0, t1);
                Corner(origin, right, up, u1, v1, s1, t1);
                Corner(origin, right, up, u1, v0, s1, t0);
            }
            x += Advance(gi) * scale + spacing;
        }
        Rlgl.End();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
    }

    static void Corner(Vector3 origin, Vector3 right, Vector3 up, float u, float v, float s, float t)
    {
        var p = origin + right * u - up * v;
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Draws a block of lines (split at '\n') placed in a box: <paramref name="hAlign"/> 0 left, 0.5 centre,
    /// 1 right of <paramref name="boxLeft"/>..<paramref name="boxRight"/>; <paramref name="vAlign"/> likewise
    /// from the top of <paramref name="boxTop"/>..<paramref name="boxBottom"/> (in "up" units, top larger).
    /// Returns the end of the last line in box coordinates (for a caret).
    /// </summary>
    public Vector2 DrawBlock(ReadOnlySpan<char> text, float size, float boxLeft, float boxRight, float boxTop, float boxBottom,
        float hAlign, float vAlign, Vector3 frameOrigin, Vector3 right, Vector3 up, EColor color, EColor outline, bool bold)
    {
        int lines = 1;
        foreach (var ch in text) if (ch == '\n') lines++;
        float lineH = size * LineSpacing;
        float blockH = size + lineH * (lines - 1);
        float top = boxTop - ((boxTop - boxBottom) - blockH) * vAlign;
        var end = new Vector2(boxLeft + (boxRight - boxLeft) * hAlign, top - size);
        int start = 0;
        for (int li = 0; li < lines; li++)
        {
            int nl = text[start..].IndexOf('\n');
            var line = nl < 0 ? text[start..] : text.Slice(start, nl);
            start += (nl < 0 ? line.Length : nl + 1);
            float w = Measure(line, size);
            float left = boxLeft + ((boxRight - boxLeft) - w) * hAlign;
            float y = top - lineH * li;
            var o = frameOrigin + right * left + up * y;
            if (outline.a > 0f)
            {
                float d = size * 0.07f;
                for (int k = 0; k < 8; k++)
                {
                    float ang = k * MathF.PI / 4f;
                    DrawLine(line, size, o + right * (MathF.Cos(ang) * d) + up * (MathF.Sin(ang) * d), right, up, outline);
                }
            }
            DrawLine(line, size, o, right, up, color);
            if (bold) DrawLine(line, size, o + right * (size * 0.04f), right, up, color);
            end = new Vector2(left + w, y - size);
        }
        return end;
    }

    public void Dispose()
    {
        if (owned) UnloadFont(font);
    }
}
