using Raylib_cs;

namespace Brambleport.Desktop;

/// <summary>Where a sprite sits in the atlas.</summary>
public readonly record struct AtlasSprite(Rectangle Source, int Slice);

/// <summary>
/// One texture holding every sprite, painted from <see cref="SpriteRecipes"/> at start. Names first
/// seen later are painted into the free space and uploaded on their own, so a frame stays a few draws.
/// </summary>
public sealed class Atlas : IDisposable
{
    public const int Size = 4096;
    const int Pad = 4;

    readonly Dictionary<string, AtlasSprite> sprites = new(StringComparer.Ordinal);
    readonly byte[] pixels = new byte[Size * Size * 4];
    int shelfX = Pad, shelfY = Pad, shelfHeight;
    bool uploaded;
    public Texture2D Texture { get; private set; }

    public int Count => sprites.Count;

    /// <summary>Paints the listed recipes; call <see cref="Upload"/> once a window exists.</summary>
    public void PaintTable()
    {
        foreach (var name in SpriteRecipes.Table.Keys) Paint(name, SpriteRecipes.Table[name]);
        foreach (var colour in SpriteRecipes.PieceColours) Get(colour);
    }

    public void Upload()
    {
        var image = new Image
        {
            Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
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
        Raylib.SetTextureFilter(Texture, TextureFilter.Trilinear);
        uploaded = true;
    }

    /// <summary>The sprite for a name, painting it on first use.</summary>
    public AtlasSprite Get(string name)
    {
        if (sprites.TryGetValue(name, out var s)) return s;
        s = Paint(name, SpriteRecipes.Resolve(name));
        if (uploaded)
        {
            // Re-upload the whole image so the mipmaps stay right; it happens once per new name.
            Raylib.UpdateTexture(Texture, pixels);
            var t = Texture;
            Raylib.GenTextureMipmaps(ref t);
            Texture = t;
        }
        return s;
    }

    AtlasSprite Paint(string name, SpriteRecipe recipe)
    {
        if (sprites.TryGetValue(name, out var known)) return known;
        if (!Place(recipe.Width, recipe.Height, out int x, out int y))
        {
            // Full: fall back to an existing sprite rather than fail the frame.
            var fallback = sprites.Count > 0 ? sprites["RoundedRect"] : default;
            sprites[name] = fallback;
            return fallback;
        }
        var painter = new Painter(recipe.Width, recipe.Height);
        try { recipe.Paint(painter); }
        catch (Exception e) { Console.Error.WriteLine($"sprite '{name}': {e.Message}"); }
        painter.CopyTo(pixels, Size, x, y);
        var s = new AtlasSprite(new Rectangle(x, y, recipe.Width, recipe.Height), recipe.Slice);
        sprites[name] = s;
        return s;
    }

    bool Place(int w, int h, out int x, out int y)
    {
        if (shelfX + w + Pad > Size) { shelfX = Pad; shelfY += shelfHeight + Pad; shelfHeight = 0; }
        x = shelfX;
        y = shelfY;
        if (y + h + Pad > Size || w + 2 * Pad > Size) return false;
        shelfX += w + Pad * 2;
        shelfHeight = Math.Max(shelfHeight, h + Pad);
        return true;
    }

    /// <summary>Straight-alpha RGBA of the whole atlas (for tests and tools).</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    public void Dispose()
    {
        if (uploaded) Raylib.UnloadTexture(Texture);
        uploaded = false;
    }
}
