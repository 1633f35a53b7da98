using Raylib_cs;

namespace Brambleport.Desktop;

/// <summary>Where a sprite sits in the atlas: at full size, and its copies at half and a quarter of the size.</summary>
public readonly record struct AtlasSprite(Rectangle Source, int Slice, Rectangle Half = default, Rectangle Quarter = default)
{
    /// <summary>The copy of a level: 0 full size, 1 half, 2 quarter.</summary>
    public Rectangle At(int level) => level switch { 0 => Source, 1 => Half, _ => Quarter };
}

/// <summary>
/// One texture holding every sprite, painted from <see cref="SpriteRecipes"/> at start (or read back
/// from the <see cref="AtlasCache"/>), so that a frame is a few draw calls. It is as tall as its
/// sprites need plus a band of free rows; once uploaded the CPU copy is let go. A picture first asked
/// for later is painted into the free band and only its own rectangles are uploaded.
///
/// Each sprite is held at full size and as copies at half and a quarter of the size: the renderer
/// picks the copy nearest the size a sprite is drawn at and samples it bilinearly. That looks like a
/// mipmapped texture without its cost: a software renderer draws plain bilinear quads on a fast path
/// that mipmapped sampling does not take.
/// </summary>
public sealed class Atlas : IDisposable
{
    public const int Width = 2048;
    const int Pad = 4;
    const int LateRows = 192;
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
    Shelves late;
    bool uploaded;

    public Texture2D Texture { get; private set; }
    public int Height { get; private set; }
    /// <summary>Whether the start set came from the build's file ("build"), the cache ("cache") or was painted ("painted").</summary>
    public string Source { get; private set; } = "";
    /// <summary>Whether the cache given to <see cref="Prepare"/> holds the start set afterwards.</summary>
    public bool Stored { get; private set; }
    /// <summary>Pictures painted after the start set, each uploaded on its own.</summary>
    public int LatePaintings { get; private set; }

    public int Count => sprites.Count;

    /// <summary>Rows of rectangles, left to right, a new row when one is full.</summary>
    struct Shelves
    {
        int x, y, rowHeight, bottom;

        public Shelves(int top, int bottom) { x = Pad; y = top + Pad; rowHeight = 0; this.bottom = bottom; }

        public int Used => y + rowHeight + Pad;

        public bool Place(int w, int h, out int px, out int py)
        {
            if (x + w + Pad > Width) { x = Pad; y += rowHeight + Pad; rowHeight = 0; }
            px = x;
            py = y;
            if (w + 2 * Pad > Width || y + h + Pad > bottom) return false;
            x += w + Pad * 2;
            rowHeight = Math.Max(rowHeight, h + Pad);
            return true;
        }
    }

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
    /// Lays out and fills the start set: from the file the build painted beside the program, else from
    /// the cache, when one holds this layout; else painted on all cores and written to the cache.
    /// <paramref name="beforePainting"/> runs just before the painting takes the cores. Call
    /// <see cref="Upload"/> once a window exists.
    /// </summary>
    public void Prepare(AtlasCache? cache, Guid build, AtlasCache? shipped = null, Action? beforePainting = null)
    {
        var set = StartSet();
        var unique = new List<(string key, SpriteRecipe recipe)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (_, key, recipe) in set)
            if (seen.Add(key)) unique.Add((key, recipe));
        var recipes = unique.ToDictionary(u => u.key, u => u.recipe, StringComparer.Ordinal);

        // Every copy of every picture is a rectangle of its own; tallest first packs the rows tightly and
        // the key breaks ties so the layout is the same every run.
        var rects = new List<(string key, int level, int w, int h)>(unique.Count * Levels);
        foreach (var (key, r) in unique)
            for (int level = 0; level < Levels; level++) rects.Add((key, level, r.Width >> level, r.Height >> level));
        rects.Sort((a, b) =>
        {
            int c = b.h.CompareTo(a.h);
            if (c == 0) c = b.w.CompareTo(a.w);
            if (c == 0) c = string.CompareOrdinal(a.key, b.key);
            return c != 0 ? c : a.level.CompareTo(b.level);
        });
        var shelves = new Shelves(0, int.MaxValue);
        var at = new Dictionary<string, Rectangle[]>(StringComparer.Ordinal);
        var placed = new List<(string key, int x, int y, int w, int h)>(rects.Count);
        foreach (var (key, level, w, h) in rects)
        {
            shelves.Place(w, h, out int x, out int y);
            if (!at.TryGetValue(key, out var levels)) at[key] = levels = new Rectangle[Levels];
            levels[level] = new Rectangle(x, y, w, h);
            placed.Add((key + "@" + level, x, y, w, h));
        }
        int lateTop = RoundUp(shelves.Used, 4);
        Height = RoundUp(lateTop + LateRows, 16);
        late = new Shelves(lateTop, Height);

        PaintStartSet = () =>
        {
            var buffer = new byte[Width * Height * 4];
            Parallel.ForEach(unique, u => PaintInto(u.key, u.recipe, buffer, at[u.key]));
            return buffer;
        };
        var cacheKey = AtlasCache.Key(build, Width, Height, placed);
        if (shipped != null && shipped.IsSound(cacheKey, Width, Height))
        {
            source = shipped;
            sourceKey = cacheKey;
            Source = "build";
        }
        else if (cache != null && cache.IsSound(cacheKey, Width, Height))
        {
            source = cache;
            sourceKey = cacheKey;
            Source = "cache";
            Stored = true;
        }
        else
        {
            Source = "painted";
            beforePainting?.Invoke();
            pixels = PaintStartSet();
            Stored = cache?.Write(cacheKey, Width, Height, pixels) ?? false;
        }

        foreach (var (key, r) in unique)
        {
            var levels = at[key];
            paintings[key] = new AtlasSprite(levels[0], r.Slice, levels[1], levels[2]);
        }
        foreach (var (name, key, _) in set) sprites[name] = paintings[key];
    }

    static int RoundUp(int v, int step) => (v + step - 1) / step * step;

    /// <summary>Paints a recipe and its smaller copies, and writes each into its rectangle of dst (Width wide).</summary>
    static void PaintInto(string key, SpriteRecipe recipe, byte[] dst, Rectangle[] at)
    {
        foreach (var (level, w, data) in Paint(key, recipe))
            Blit(data, w, dst, (int)at[level].X, (int)at[level].Y, (int)at[level].Height);
    }

    /// <summary>A recipe painted at full size, then halved and halved again.</summary>
    static List<(int level, int width, byte[] data)> Paint(string key, SpriteRecipe recipe)
    {
        var painter = new Painter(recipe.Width, recipe.Height);
        try { recipe.Paint(painter); }
        catch (Exception e) { Console.Error.WriteLine($"sprite '{key}': {e.Message}"); }
        var full = new byte[recipe.Width * recipe.Height * 4];
        painter.CopyTo(full, recipe.Width, 0, 0);
        var copies = new List<(int, int, byte[])>(Levels) { (0, recipe.Width, full) };
        for (int level = 1; level < Levels; level++)
        {
            var copy = new byte[(recipe.Width >> level) * (recipe.Height >> level) * 4];
            Downsample(full, recipe.Width, recipe.Width, recipe.Height, level, copy);
            copies.Add((level, recipe.Width >> level, copy));
        }
        return copies;
    }

    static void Blit(byte[] src, int w, byte[] dst, int x, int y, int h)
    {
        for (int row = 0; row < h; row++)
            src.AsSpan(row * w * 4, w * 4).CopyTo(dst.AsSpan(((y + row) * Width + x) * 4));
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
        foreach (var (x, y, w, h, block) in pendingBlocks) UploadRect(x, y, w, h, block);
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
        var levels = new Rectangle[Levels];
        var trial = late;
        for (int level = 0; level < Levels; level++)
        {
            if (!trial.Place(recipe.Width >> level, recipe.Height >> level, out int x, out int y))
                // Full: fall back to an existing sprite rather than fail the frame.
                return sprites.TryGetValue("RoundedRect", out var fallback) ? fallback : default;
            levels[level] = new Rectangle(x, y, recipe.Width >> level, recipe.Height >> level);
        }
        late = trial;
        LatePaintings++;
        foreach (var (level, w, data) in Paint(key, recipe))
        {
            var r = levels[level];
            if (pixels != null) Blit(data, w, pixels, (int)r.X, (int)r.Y, (int)r.Height);
            else if (uploaded) UploadRect((int)r.X, (int)r.Y, w, (int)r.Height, data);
            else pendingBlocks.Add(((int)r.X, (int)r.Y, w, (int)r.Height, data));
        }
        return new AtlasSprite(levels[0], recipe.Slice, levels[1], levels[2]);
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

    unsafe void UploadRect(int x, int y, int w, int h, byte[] data)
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
