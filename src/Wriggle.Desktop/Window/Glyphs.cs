using System.Numerics;
using Raylib_cs;
using Wriggle.Desktop.Rendering;
using static Raylib_cs.Raylib;
using EColor = Wriggle.Engine.Maths.Color;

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

    /// <summary>The font a release carries beside the executable, so text looks the same on any system.</summary>
    static string OwnFont => Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf");

    /// <summary>The first scalable font found: WRIGGLE_FONT, the release's own, the system's; the built-in bitmap font otherwise.</summary>
    public Glyphs()
    {
        var env = Environment.GetEnvironmentVariable("WRIGGLE_FONT");
        string[] paths = env != null ? [env, OwnFont, .. Candidates] : [OwnFont, .. Candidates];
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
    /// Lays out one line into <paramref name="run"/>: its top left at (<paramref name="x0"/>, <paramref name="y0"/>)
    /// in box units, y upwards.
    /// </summary>
    void LayLine(ReadOnlySpan<char> line, float size, float x0, float y0, EColor color, GlyphRun run)
    {
        if (line.Length == 0 || color.a <= 0f) return;
        float scale = size / font.BaseSize;
        float spacing = Spacing(size);
        float pad = font.GlyphPadding;
        float tw = font.Texture.Width, th = font.Texture.Height;
        byte r = GpuMeshes.Byte(color.r), g = GpuMeshes.Byte(color.g), b = GpuMeshes.Byte(color.b), a = GpuMeshes.Byte(color.a);
        float x = 0f;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = Codepoint(line, ref i);
            int gi = GetGlyphIndex(font, cp);
            var rec = font.Recs[gi];
            var info = font.Glyphs[gi];
            if (cp != ' ' && cp != '\t' && rec.Width > 0 && rec.Height > 0)
            {
                // Within the line: u to the right, v downwards from its top.
                float u0 = x + (info.OffsetX - pad) * scale;
                float v0 = (info.OffsetY - pad) * scale;
                float u1 = u0 + (rec.Width + 2 * pad) * scale;
                float v1 = v0 + (rec.Height + 2 * pad) * scale;
                run.Add(new GlyphRun.Quad
                {
                    left = x0 + u0, right = x0 + u1, top = y0 - v0, bottom = y0 - v1,
                    s0 = (rec.X - pad) / tw, t0 = (rec.Y - pad) / th,
                    s1 = (rec.X + rec.Width + pad) / tw, t1 = (rec.Y + rec.Height + pad) / th,
                    r = r, g = g, b = b, a = a,
                });
            }
            x += Advance(gi) * scale + spacing;
        }
    }

    /// <summary>
    /// Lays out a block of lines (split at '\n') placed in a box: <paramref name="hAlign"/> 0 left, 0.5 centre,
    /// 1 right of <paramref name="boxLeft"/>..<paramref name="boxRight"/>; <paramref name="vAlign"/> likewise
    /// from the top of <paramref name="boxTop"/>..<paramref name="boxBottom"/> (top larger). The run is cleared
    /// first; its end is the end of the last line in box units (for a caret).
    /// </summary>
    public void Layout(ReadOnlySpan<char> text, float size, float boxLeft, float boxRight, float boxTop, float boxBottom,
        float hAlign, float vAlign, EColor color, EColor outline, bool bold, GlyphRun run)
    {
        run.Clear();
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
            if (outline.a > 0f)
            {
                float d = size * 0.07f;
                for (int k = 0; k < 8; k++)
                {
                    float ang = k * MathF.PI / 4f;
                    LayLine(line, size, left + MathF.Cos(ang) * d, y + MathF.Sin(ang) * d, outline, run);
                }
            }
            LayLine(line, size, left, y, color, run);
            if (bold) LayLine(line, size, left + size * 0.04f, y, color, run);
            end = new Vector2(left + w, y - size);
        }
        run.end = end;
    }

    /// <summary>
    /// Draws a laid-out run on a plane: box point (x, y) goes to <paramref name="origin"/> + x·<paramref name="right"/>
    /// + y·<paramref name="up"/>.
    /// </summary>
    public void Draw(GlyphRun run, Vector3 origin, Vector3 right, Vector3 up)
    {
        if (run.Count == 0) return;
        const int Chunk = 1024;
        for (int startQ = 0; startQ < run.Count; startQ += Chunk)
        {
            int endQ = Math.Min(run.Count, startQ + Chunk);
            Rlgl.CheckRenderBatchLimit(4 * (endQ - startQ));
            Rlgl.SetTexture(font.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = startQ; i < endQ; i++)
            {
                ref readonly var q = ref run[i];
                Rlgl.Color4ub(q.r, q.g, q.b, q.a);
                var l = origin + right * q.left;
                var r = origin + right * q.right;
                var t = up * q.top;
                var b = up * q.bottom;
                Corner(l + t, q.s0, q.t0);
                Corner(l + b, q.s0, q.t1);
                Corner(r + b, q.s1, q.t1);
                Corner(r + t, q.s1, q.t0);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
    }

    static void Corner(Vector3 p, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        if (owned) UnloadFont(font);
    }
}
