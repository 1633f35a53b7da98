using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brambleport.Desktop;

/// <summary>Where a sprite sits in the atlas.</summary>
public readonly record struct AtlasSprite(Rectangle Source, int Slice);

/// <summary>
/// One texture holding every sprite, painted from <see cref="SpriteRecipes"/> at start (or read back
/// from the <see cref="AtlasCache"/>), so that a frame is a few draw calls. It is as tall as its
/// sprites need plus a band of free rows; once uploaded the CPU copy is let go. A picture first asked
/// for later is painted into the free band and only its own block is uploaded, mipmaps included.
/// </summary>
public sealed class Atlas : IDisposable
{
    public const int Width = 2048;
    const int Pad = 4;
    // Late pictures sit on blocks aligned to this many pixels, so that mip levels up to log2 of it
    // hold their texels alone and can be uploaded without the rest of the atlas.
    internal const int LateBlock = 32;
    const int LateMipLevels = 6;
    const int LateRows = 384;

    readonly Dictionary<string, AtlasSprite> sprites = new(StringComparer.Ordinal);
    readonly Dictionary<string, AtlasSprite> paintings = new(StringComparer.Ordinal);
    byte[]? pixels;
    // Set when the start set is in a sound cache file: it is uploaded from there band by band.
    AtlasCache? source;
    byte[]? sourceKey;
    readonly List<(int x, int y, int w, int h, byte[] block)> pendingBlocks = new();
    Func<byte[]> PaintStartSet = () => throw new InvalidOperationException("the atlas is not prepared");
    int lateTop, lateX, lateY, lateRowHeight;
    bool uploaded;

    public Texture2D Texture { get; private set; }
    public int Height { get; private set; }
    /// <summary>Whether the start set came from the cache ("cache") or was painted ("painted").</summary>
    public string Source { get; private set; } = "";
    /// <summary>Pictures painted after the start set, each uploaded on its own.</summary>
    public int LatePaintings { get; private set; }

    public int Count => sprites.Count;

    /// <summary>The pictures painted at start: every listed recipe and the six piece colours.</summary>
    public static List<(string name, string key, SpriteRecipe recipe)> StartSet()
    {
        var set = new List<(string, string, SpriteRecipe)>(SpriteRecipes.Table.Count + SpriteRecipes.PieceColours.Length);
        foreach (var name in SpriteRecipes.Table.Keys) set.Add((name, "", null!));
        foreach (var colour in SpriteRecipes.PieceColours) set.Add((colour, "", null!));
        for (int i = 0; i < set.Count; i++)
        {
            var recipe = SpriteRecipes.Resolve(set[i].Item1, out var key);
            set[i] = (set[i].Item1, key, recipe);
        }
        return set;
    }

    /// <summary>
    /// Lays out and fills the start set: from the cache when it holds this layout, else painted on all
    /// cores and written to the cache. Call <see cref="Upload"/> once a window exists.
    /// </summary>
    public void Prepare(AtlasCache? cache, Guid build)
    {
        var set = StartSet();
        var unique = new List<(string key, SpriteRecipe recipe)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (_, key, recipe) in set)
            if (seen.Add(key)) unique.Add((key, recipe));
        // Tallest first packs the shelves tightly; the key breaks ties so the layout is the same every run.
        unique.Sort((a, b) =>
        {
            int c = b.recipe.Height.CompareTo(a.recipe.Height);
            if (c == 0) c = b.recipe.Width.CompareTo(a.recipe.Width);
            return c != 0 ? c : string.CompareOrdinal(a.key, b.key);
        });

        var placed = new List<(string key, int x, int y, int w, int h)>(unique.Count);
        int shelfX = Pad, shelfY = Pad, shelfHeight = 0;
        foreach (var (key, r) in unique)
        {
            if (shelfX + r.Width + Pad > Width) { shelfX = Pad; shelfY += shelfHeight + Pad; shelfHeight = 0; }
            placed.Add((key, shelfX, shelfY, r.Width, r.Height));
            shelfX += r.Width + Pad * 2;
            shelfHeight = Math.Max(shelfHeight, r.Height + Pad);
        }
        lateTop = RoundUp(shelfY + shelfHeight + Pad, LateBlock);
        Height = RoundUp(lateTop + LateRows, 64);
        lateX = 0;
        lateY = lateTop;
        lateRowHeight = 0;

        var recipes = unique.ToDictionary(u => u.key, u => u.recipe, StringComparer.Ordinal);
        PaintStartSet = () =>
        {
            var buffer = new byte[Width * Height * 4];
            Parallel.ForEach(placed, p => PaintInto(p.key, recipes[p.key], buffer, Width, p.x, p.y));
            return buffer;
        };
        var cacheKey = AtlasCache.Key(build, Width, Height, placed);
        if (cache != null && cache.IsSound(cacheKey, Width, Height))
        {
            source = cache;
            sourceKey = cacheKey;
            Source = "cache";
        }
        else
        {
            Source = "painted";
            pixels = PaintStartSet();
            cache?.Write(cacheKey, Width, Height, pixels);
        }

        var slices = unique.ToDictionary(u => u.key, u => u.recipe.Slice, StringComparer.Ordinal);
        foreach (var (key, x, y, w, h) in placed)
            paintings[key] = new AtlasSprite(new Rectangle(x, y, w, h), slices[key]);
        foreach (var (name, key, _) in set) sprites[name] = paintings[key];
    }

    static int RoundUp(int v, int step) => (v + step - 1) / step * step;

    static void PaintInto(string key, SpriteRecipe recipe, byte[] dst, int dstWidth, int x, int y)
    {
        var painter = new Painter(recipe.Width, recipe.Height);
        try { recipe.Paint(painter); }
        catch (Exception e) { Console.Error.WriteLine($"sprite '{key}': {e.Message}"); }
        painter.CopyTo(dst, dstWidth, x, y);
    }

    /// <summary>Uploads the atlas with its mipmaps and lets the CPU copy go.</summary>
    public void Upload()
    {
        if (pixels == null && source != null && UploadFromCache())
        {
            FinishUpload();
            return;
        }
        if (pixels == null) throw new InvalidOperationException("the atlas is not prepared");
        var image = new Image
        {
            Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        unsafe
        {
            fixed (byte* p = pixels)
            {
                image.Data = p;
                Texture = Raylib.LoadTextureFromImage(image);
            }
        }
        var t = Texture;
        Raylib.GenTextureMipmaps(ref t);
        Texture = t;
        FinishUpload();
    }

    // Bands of rows straight from the file into an empty texture: no whole copy on the CPU side.
    unsafe bool UploadFromCache()
    {
        uint id = Rlgl.LoadTexture(null, Width, Height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return false;
        bool read = source!.ReadRows(sourceKey!, Width, Height, 128, (y, rows, band) =>
        {
            fixed (byte* p = band) Rlgl.UpdateTexture(id, 0, y, Width, rows, PixelFormat.UncompressedR8G8B8A8, p);
        });
        if (!read)
        {
            // The file went away or changed since it was checked: paint after all.
            Rlgl.UnloadTexture(id);
            source = null;
            Source = "painted";
            pixels = PaintStartSet();
            return false;
        }
        var t = new Texture2D { Id = id, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.GenTextureMipmaps(ref t);
        Texture = t;
        return true;
    }

    void FinishUpload()
    {
        Raylib.SetTextureFilter(Texture, TextureFilter.Trilinear);
        uploaded = true;
        pixels = null;
        source = null;
        foreach (var (x, y, w, h, block) in pendingBlocks) UploadBlock(x, y, w, h, block);
        pendingBlocks.Clear();
    }

    /// <summary>The sprite for a name; a picture not yet in the atlas is painted on first use.</summary>
    public AtlasSprite Get(string name)
    {
        if (sprites.TryGetValue(name, out var s)) return s;
        var recipe = SpriteRecipes.Resolve(name, out var key);
        if (!paintings.TryGetValue(key, out s))
        {
            s = PaintLate(key, recipe);
            paintings[key] = s;
        }
        sprites[name] = s;
        return s;
    }

    AtlasSprite PaintLate(string key, SpriteRecipe recipe)
    {
        int bw = RoundUp(recipe.Width + 2 * Pad, LateBlock), bh = RoundUp(recipe.Height + 2 * Pad, LateBlock);
        if (lateX + bw > Width) { lateX = 0; lateY += lateRowHeight; lateRowHeight = 0; }
        if (bw > Width || lateY + bh > Height)
        {
            // Full: fall back to an existing sprite rather than fail the frame.
            return sprites.TryGetValue("RoundedRect", out var fallback) ? fallback : default;
        }
        int bx = lateX, by = lateY;
        lateX += bw;
        lateRowHeight = Math.Max(lateRowHeight, bh);
        LatePaintings++;

        var block = new byte[bw * bh * 4];
        PaintInto(key, recipe, block, bw, Pad, Pad);
        if (pixels != null)
            for (int row = 0; row < bh; row++)
                block.AsSpan(row * bw * 4, bw * 4).CopyTo(pixels.AsSpan(((by + row) * Width + bx) * 4));
        else if (uploaded) UploadBlock(bx, by, bw, bh, block);
        else pendingBlocks.Add((bx, by, bw, bh, block));
        return new AtlasSprite(new Rectangle(bx + Pad, by + Pad, recipe.Width, recipe.Height), recipe.Slice);
    }

    /// <summary>
    /// Straight-alpha RGBA block of bw x bh at (bx, by) and its first mip levels, each the 2 x 2 average
    /// of the level below as mipmap generation makes it.
    /// </summary>
    internal static List<(int level, int w, int h, byte[] data)> MipChain(byte[] block, int bw, int bh, int levels)
    {
        var chain = new List<(int, int, int, byte[])> { (0, bw, bh, block) };
        var src = block;
        int w = bw, h = bh;
        for (int level = 1; level < levels && w >= 2 && h >= 2; level++)
        {
            int nw = w / 2, nh = h / 2;
            var dst = new byte[nw * nh * 4];
            for (int y = 0; y < nh; y++)
                for (int x = 0; x < nw; x++)
                    for (int c = 0; c < 4; c++)
                    {
                        int a = ((2 * y) * w + 2 * x) * 4 + c, b = ((2 * y + 1) * w + 2 * x) * 4 + c;
                        dst[(y * nw + x) * 4 + c] = (byte)((src[a] + src[a + 4] + src[b] + src[b + 4] + 2) >> 2);
                    }
            chain.Add((level, nw, nh, dst));
            src = dst;
            w = nw;
            h = nh;
        }
        return chain;
    }

    bool glMissing;

    void UploadBlock(int bx, int by, int bw, int bh, byte[] block)
    {
        if (!glMissing)
        {
            try
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableTexture(Texture.Id);
                unsafe
                {
                    foreach (var (level, w, h, data) in MipChain(block, bw, bh, LateMipLevels))
                        fixed (byte* p = data)
                            Gl.TexSubImage2D(Gl.Texture2D, level, bx >> level, by >> level, w, h, Gl.Rgba, Gl.UnsignedByte, p);
                }
                Rlgl.DisableTexture();
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { glMissing = true; }
        }
        // Without direct access to GL: this block, then the mipmaps of the whole texture again.
        unsafe
        {
            fixed (byte* p = block) Rlgl.UpdateTexture(Texture.Id, bx, by, bw, bh, PixelFormat.UncompressedR8G8B8A8, p);
        }
        var t = Texture;
        Raylib.GenTextureMipmaps(ref t);
        Texture = t;
    }

    /// <summary>Straight-alpha RGBA of the whole atlas until it is uploaded (for tests and tools).</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    public void Dispose()
    {
        if (uploaded) Raylib.UnloadTexture(Texture);
        uploaded = false;
    }

    static class Gl
    {
        public const uint Texture2D = 0x0DE1, Rgba = 0x1908, UnsignedByte = 0x1401;

        [DllImport("libGL.so.1", EntryPoint = "glTexSubImage2D")]
        public static extern unsafe void TexSubImage2D(uint target, int level, int x, int y, int width, int height, uint format, uint type, void* data);
    }
}
