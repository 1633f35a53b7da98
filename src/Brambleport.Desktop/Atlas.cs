using Raylib_cs;

namespace Brambleport.Desktop;

/// <summary>Where a sprite sits in the atlas.</summary>
public readonly record struct AtlasSprite(Rectangle Source, int Slice);

/// <summary>
/// One texture holding every sprite, painted from <see cref="SpriteRecipes"/> at start (or read back
/// from the <see cref="AtlasCache"/>), so that a frame is a few draw calls. It is as tall as its
/// sprites need plus a band of free rows; once uploaded the CPU copy is let go. A picture first asked
/// for later is painted into the free band and only its own block is uploaded.
///
/// Below the full-size sprites the texture holds two smaller copies of them, at half and at a quarter
/// of the size: the renderer picks the copy nearest the size a sprite is drawn at and samples it
/// bilinearly. That looks like a mipmapped texture without its cost: a software renderer draws plain
/// bilinear quads on a fast path that mipmapped sampling does not take.
/// </summary>
public sealed class Atlas : IDisposable
{
    public const int Width = 2048;
    const int Pad = 4;
    // Late pictures sit on blocks aligned to this many pixels, so that their smaller copies hold their
    // texels alone and can be uploaded without the rest of the atlas.
    internal const int LateBlock = 32;
    const int LateRows = 128;
    /// <summary>The full size and the half- and quarter-size copies.</summary>
    public const int Levels = 3;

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
    /// <summary>Height of the texture: the full-size sprites (<see cref="FullHeight"/>) and the smaller copies below.</summary>
    public int Height { get; private set; }
    /// <summary>Rows of the full-size sprites.</summary>
    public int FullHeight { get; private set; }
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
        FullHeight = RoundUp(lateTop + LateRows, 64);
        Height = FullHeight + FullHeight / 2;
        lateX = 0;
        lateY = lateTop;
        lateRowHeight = 0;

        var recipes = unique.ToDictionary(u => u.key, u => u.recipe, StringComparer.Ordinal);
        PaintStartSet = () =>
        {
            var buffer = new byte[Width * Height * 4];
            Parallel.ForEach(placed, p => PaintInto(p.key, recipes[p.key], buffer, Width, p.x, p.y));
            MakeSmallerCopies(buffer, 0, 0, Width, FullHeight, Width);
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

    /// <summary>Uploads the atlas and lets the CPU copy go.</summary>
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
        Texture = new Texture2D { Id = id, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return true;
    }

    void FinishUpload()
    {
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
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
        for (int level = 0; level < Levels; level++)
        {
            var (lx, ly) = LevelOrigin(level);
            int k = 1 << level, lw = bw / k, lh = bh / k;
            var data = level == 0 ? block : new byte[lw * lh * 4];
            if (level > 0) Downsample(block, bw, bw, bh, level, data);
            int x = lx + bx / k, y = ly + by / k;
            if (pixels != null)
                for (int row = 0; row < lh; row++)
                    data.AsSpan(row * lw * 4, lw * 4).CopyTo(pixels.AsSpan(((y + row) * Width + x) * 4));
            else if (uploaded) UploadBlock(x, y, lw, lh, data);
            else pendingBlocks.Add((x, y, lw, lh, data));
        }
        return new AtlasSprite(new Rectangle(bx + Pad, by + Pad, recipe.Width, recipe.Height), recipe.Slice);
    }

    /// <summary>Top-left corner of the copy of the given level: the full size, then half and quarter size below it.</summary>
    (int x, int y) LevelOrigin(int level) => level switch { 0 => (0, 0), 1 => (0, FullHeight), _ => (Width / 2, FullHeight) };

    /// <summary>Where a sprite's copy of the given level lies (0 full size, 1 half, 2 quarter).</summary>
    public Rectangle SourceAt(Rectangle full, int level)
    {
        if (level <= 0) return full;
        var (ox, oy) = LevelOrigin(level);
        float k = 1 << level;
        return new Rectangle(ox + full.X / k, oy + full.Y / k, full.Width / k, full.Height / k);
    }

    /// <summary>
    /// The level whose copy is nearest in size to drawing <paramref name="sourcePixels"/> texels over
    /// <paramref name="drawnPixels"/> screen pixels, as nearest-mipmap selection chooses it.
    /// </summary>
    public static int LevelFor(float sourcePixels, float drawnPixels)
    {
        if (drawnPixels <= 0f) return Levels - 1;
        float shrink = sourcePixels / drawnPixels;
        // The boundaries fall half a level past each step: 2^0.5 and 2^1.5.
        return shrink < 1.41421356f ? 0 : shrink < 2.82842712f ? 1 : 2;
    }

    // Writes the half- and quarter-size copies of the full-size rows into the rows below them.
    void MakeSmallerCopies(byte[] image, int x, int y, int w, int h, int stride)
    {
        var (x1, y1) = LevelOrigin(1);
        var (x2, y2) = LevelOrigin(2);
        Halve(image.AsSpan((y * stride + x) * 4), stride, w, h, image.AsSpan((y1 * stride + x1) * 4), stride);
        Halve(image.AsSpan((y1 * stride + x1) * 4), stride, w / 2, h / 2, image.AsSpan((y2 * stride + x2) * 4), stride);
    }

    /// <summary>
    /// The copy of a w x h straight-alpha RGBA block at the given level (1 half, 2 quarter), each texel
    /// the average of the 2 x 2 texels of the level above, as mipmap generation makes it.
    /// </summary>
    internal static void Downsample(byte[] block, int stride, int w, int h, int level, byte[] dst)
    {
        if (level == 1) { Halve(block, stride, w, h, dst, w / 2); return; }
        var half = new byte[(w / 2) * (h / 2) * 4];
        Halve(block, stride, w, h, half, w / 2);
        Downsample(half, w / 2, w / 2, h / 2, level - 1, dst);
    }

    static void Halve(ReadOnlySpan<byte> src, int srcStride, int w, int h, Span<byte> dst, int dstStride)
    {
        int nw = w / 2, nh = h / 2;
        for (int y = 0; y < nh; y++)
        {
            var a = src.Slice(2 * y * srcStride * 4, 2 * nw * 4);
            var b = src.Slice((2 * y + 1) * srcStride * 4, 2 * nw * 4);
            var d = dst.Slice(y * dstStride * 4, nw * 4);
            for (int x = 0; x < nw; x++)
                for (int c = 0; c < 4; c++)
                {
                    int i = x * 8 + c;
                    d[x * 4 + c] = (byte)((a[i] + a[i + 4] + b[i] + b[i + 4] + 2) >> 2);
                }
        }
    }

    unsafe void UploadBlock(int x, int y, int w, int h, byte[] data)
    {
        fixed (byte* p = data) Rlgl.UpdateTexture(Texture.Id, x, y, w, h, PixelFormat.UncompressedR8G8B8A8, p);
    }

    /// <summary>Straight-alpha RGBA of the whole atlas until it is uploaded (for tests and tools).</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    public void Dispose()
    {
        if (uploaded) Raylib.UnloadTexture(Texture);
        uploaded = false;
    }
}
