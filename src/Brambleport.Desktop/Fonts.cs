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

    public void Load()
    {
        var cps = Codepoints();
        Regular = LoadOne(FindFont("sans-serif:style=Regular"), cps, out var src);
        Bold = LoadOne(FindFont("sans-serif:style=Bold"), cps, out var boldSrc);
        Source = boldSrc ?? src;
        loaded = true;
    }

    static Font LoadOne(string? path, int[] cps, out string? source)
    {
        source = null;
        if (path != null)
        {
            var f = Raylib.LoadFontEx(path, BaseSize, cps, cps.Length);
            if (f.Texture.Id != 0 && f.GlyphCount > 0)
            {
                var t = f.Texture;
                Raylib.GenTextureMipmaps(ref t);
                f.Texture = t;
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                source = path;
                return f;
            }
        }
        return Raylib.GetFontDefault();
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
