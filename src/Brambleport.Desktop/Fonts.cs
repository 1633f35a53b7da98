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

    /// <summary>Paths of the fonts fontconfig picks for the patterns (null where it picks no TrueType or OpenType file).</summary>
    public static string?[] FindFonts(params string[] patterns) =>
        (FontConfig.Match(patterns) ?? patterns.Select(FindFont).ToArray()).Select(p => IsFontFile(p) ? p : null).ToArray();

    static bool IsFontFile(string? path) =>
        !string.IsNullOrEmpty(path) && File.Exists(path)
        && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    /// <summary>Path of the font fc-match prints for a pattern, or null: for where fontconfig's library cannot be loaded.</summary>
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
            return p.ExitCode == 0 && IsFontFile(path) ? path : null;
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
        var faces = FindFonts("sans-serif:style=Regular", "sans-serif:style=Bold");
        regularPending = Rasterise(faces[0], cps);
        boldPending = Rasterise(faces[1], cps);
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
        return new Pending { Glyphs = glyphs, Recs = recs, Atlas = CoverageWithMipmaps(atlas), Count = cps.Length, Path = path };
    }

    /// <summary>
    /// The coverage of a font image (Raylib's is grey and alpha, the grey always white) as one channel
    /// with its whole mipmap chain appended, made here on the worker thread: asking the GL for the chain
    /// costs the window's thread over 100 ms with a software renderer, which first has to compile the
    /// pipeline that draws it. Each texel is the mean of the 2 x 2 above it, averaged across and then
    /// down, each step rounding half up, as that renderer's own chain is. One channel holds the texture
    /// in half the bytes; <see cref="Upload"/> has the GL read it as white with that alpha.
    /// </summary>
    internal static unsafe Raylib_cs.Image CoverageWithMipmaps(Raylib_cs.Image image)
    {
        if (image.Data == null || image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps != 1) return image;
        int w = image.Width, h = image.Height;
        int levels = MipmapLevels(w, h);
        long total = 0;
        for (int level = 0; level < levels; level++) total += (long)Math.Max(1, w >> level) * Math.Max(1, h >> level);
        byte* chain = (byte*)Raylib.MemAlloc((uint)total);
        if (chain == null) return image;
        var greyAlpha = new ReadOnlySpan<byte>(image.Data, w * h * 2);
        for (int i = 0; i < w * h; i++) chain[i] = greyAlpha[i * 2 + 1];
        Raylib.UnloadImage(image);
        byte* src = chain;
        for (int level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            byte* dst = src + (long)w * h;
            Halve(new ReadOnlySpan<byte>(src, w * h), w, h, new Span<byte>(dst, nw * nh));
            src = dst;
            w = nw;
            h = nh;
        }
        return new Raylib_cs.Image { Data = chain, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>Levels of a full chain down to 1 x 1, as the GL counts them.</summary>
    internal static int MipmapLevels(int w, int h) => 1 + (int)Math.Floor(Math.Log2(Math.Max(1, Math.Max(w, h))));

    /// <summary>One level of the chain from the one above (w x h, one channel); a side of 1 stays 1.</summary>
    internal static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst)
    {
        int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
        for (int y = 0; y < nh; y++)
        {
            var r0 = src.Slice(Math.Min(2 * y, h - 1) * w, w);
            var r1 = src.Slice(Math.Min(2 * y + 1, h - 1) * w, w);
            var d = dst.Slice(y * nw, nw);
            for (int x = 0; x < nw; x++)
            {
                int c0 = Math.Min(2 * x, w - 1), c1 = Math.Min(2 * x + 1, w - 1);
                int top = (r0[c0] + r0[c1] + 1) >> 1;
                int bottom = (r1[c0] + r1[c1] + 1) >> 1;
                d[x] = (byte)((top + bottom + 1) >> 1);
            }
        }
    }

    /// <summary>
    /// A one-channel chain back as grey and alpha (white, the coverage as alpha), for a GL whose
    /// channel mapping cannot be set from here.
    /// </summary>
    static unsafe Raylib_cs.Image AsGreyAlpha(Raylib_cs.Image coverage)
    {
        long texels = 0;
        for (int level = 0; level < coverage.Mipmaps; level++)
            texels += (long)Math.Max(1, coverage.Width >> level) * Math.Max(1, coverage.Height >> level);
        byte* both = (byte*)Raylib.MemAlloc((uint)(texels * 2));
        if (both == null) return coverage;
        byte* a = (byte*)coverage.Data;
        for (long i = 0; i < texels; i++)
        {
            both[i * 2] = 255;
            both[i * 2 + 1] = a[i];
        }
        Raylib.UnloadImage(coverage);
        return coverage with { Data = both, Format = PixelFormat.UncompressedGrayAlpha };
    }

    const int GL_TEXTURE_2D = 0x0DE1, GL_TEXTURE_SWIZZLE_RGBA = 0x8E46, GL_RED = 0x1903, GL_ONE = 1;

    /// <summary>Raylib's loaded glTexParameteriv (it keeps the GL's entry points in exported pointers), or null.</summary>
    static unsafe delegate* unmanaged<int, int, int*, void> TexParameteriv()
    {
        try
        {
            var lib = System.Runtime.InteropServices.NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glad_glTexParameteriv", out var slot)) return null;
            return (delegate* unmanaged<int, int, int*, void>)*(nint*)slot;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException) { return null; }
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
        var image = p.Atlas;
        var swizzle = image.Format == PixelFormat.UncompressedGrayscale ? TexParameteriv() : null;
        if (image.Format == PixelFormat.UncompressedGrayscale && swizzle == null) image = AsGreyAlpha(image);
        // every level at once; the CPU copy goes as soon as the texture holds it
        var t = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (t.Id == 0) return Raylib.GetFontDefault();
        if (t.Mipmaps == 1) Raylib.GenTextureMipmaps(ref t);
        if (swizzle != null)
        {
            // the one channel is the alpha of white glyphs
            var rgba = stackalloc int[] { GL_ONE, GL_ONE, GL_ONE, GL_RED };
            Rlgl.EnableTexture(t.Id);
            swizzle(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_RGBA, rgba);
            Rlgl.DisableTexture();
        }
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
