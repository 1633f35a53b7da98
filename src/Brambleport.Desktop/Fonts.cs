using System.Diagnostics;
using System.Numerics;
using Brambleport.Platform;
using Raylib_cs;

namespace Brambleport.Desktop;

/// <summary>The text font: a sans face found through fontconfig, else Raylib's built-in font.</summary>
public sealed class Fonts : ITextMeasurer, IDisposable
{
    public const int BaseSize = 96;
    public Font Regular { get; private set; }
    public Font Bold { get; private set; }
    public string? Source { get; private set; }
    bool loaded;

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022, 0x20AC, 0x2013, 0x2014, 0x2605, 0x2606, 0x2665, 0x2713, 0x00D7, 0x2190, 0x2192 });
        return list.ToArray();
    }

    /// <summary>Path of the font fontconfig picks for a pattern, or null.</summary>
    public static string? FindFont(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            return p.ExitCode == 0 && path.Length > 0 && File.Exists(path) &&
                   (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                ? path : null;
        }
        catch (Exception) { return null; }
    }

    /// <summary>A face rasterised on the CPU, waiting for its texture.</summary>
    unsafe sealed class Pending
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Raylib_cs.Image Atlas;
        public int Count;
        public string? Path;
    }

    Pending? regularPending, boldPending;

    /// <summary>
    /// Finds the faces and rasterises their glyphs: CPU work only, so it may run on another thread
    /// while the window opens. <see cref="Load"/> makes the textures.
    /// </summary>
    public void Prepare()
    {
        var cps = Codepoints();
        regularPending = Rasterise(FindFont("sans-serif:style=Regular"), cps);
        boldPending = Rasterise(FindFont("sans-serif:style=Bold"), cps);
    }

    // Two pixels around each glyph keep both faces on a 2048 x 1024 texture (four need a 2048 x 2048 one for the bold).
    const int GlyphPadding = 2;

    static unsafe Pending? Rasterise(string? path, int[] cps)
    {
        if (path == null) return null;
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* codepoints = cps)
            glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, codepoints, cps.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, BaseSize, GlyphPadding, 0);
        // The texture is all that draws text; the glyph images are not kept.
        for (int i = 0; i < cps.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return new Pending { Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = cps.Length, Path = path };
    }

    /// <summary>Makes the font textures (on the window's thread), preparing first when that has not been done.</summary>
    public void Load()
    {
        if (regularPending == null && boldPending == null) Prepare();
        Regular = Upload(regularPending, out var src);
        Bold = Upload(boldPending, out var boldSrc);
        regularPending = boldPending = null;
        Source = boldSrc ?? src;
        loaded = true;
    }

    static unsafe Font Upload(Pending? p, out string? source)
    {
        source = null;
        if (p == null || p.Atlas.Data == null) return Raylib.GetFontDefault();
        var t = Raylib.LoadTextureFromImage(p.Atlas);
        Raylib.UnloadImage(p.Atlas);
        if (t.Id == 0) return Raylib.GetFontDefault();
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        source = p.Path;
        return new Font { BaseSize = BaseSize, GlyphCount = p.Count, GlyphPadding = GlyphPadding, Texture = t, Recs = p.Recs, Glyphs = p.Glyphs };
    }

    public Font For(bool bold) => bold ? Bold : Regular;

    public static float Spacing(float size) => size * 0.02f;

    public Vector2 Measure(string text, float fontSize)
    {
        if (!loaded || string.IsNullOrEmpty(text) || fontSize <= 0f) return new Vector2(0, fontSize);
        var m = Raylib.MeasureTextEx(Regular, text, BaseSize, Spacing(BaseSize));
        return m * (fontSize / BaseSize);
    }

    public void Dispose()
    {
        if (!loaded) return;
        var def = Raylib.GetFontDefault();
        if (Regular.Texture.Id != def.Texture.Id) Raylib.UnloadFont(Regular);
        if (Bold.Texture.Id != def.Texture.Id) Raylib.UnloadFont(Bold);
        loaded = false;
    }
}
