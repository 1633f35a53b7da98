using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Brambleport.Platform;

/// <summary>A picture in memory: RGBA rows, top row first.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height * 4) throw new ArgumentException("pixels do not match the size");
        this.width = width;
        this.height = height;
        this.pixels = pixels;
    }

    public readonly int width, height;
    public readonly byte[] pixels;
    /// <summary>Name under which a renderer finds it (<see cref="RuntimeTextures"/>).</summary>
    public string name = "";
}

/// <summary>Pictures made while the game runs, by sprite name, for renderers that draw them.</summary>
public static class RuntimeTextures
{
    static readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);

    static RuntimeTextures() => Engine.OnReset(static () => textures.Clear());

    public static void Register(string name, Texture2D texture)
    {
        texture.name = name;
        textures[name] = texture;
    }

    public static Texture2D? Get(string? name) => name != null && textures.TryGetValue(name, out var t) ? t : null;
}

/// <summary>
/// JPEG and PNG decoding and JPEG encoding of downloaded pictures. Anything that is not a whole, sane picture
/// (unknown format, cut short, damaged, too large) decodes to nothing.
/// </summary>
public static class ImageCodec
{
    public const int MaxBytes = 8 * 1024 * 1024;
    public const int MaxSide = 4096;

    static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
    static readonly byte[] PngEnd = { 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82 };

    public static Texture2D? Decode(byte[]? data)
    {
        if (data == null || data.Length < 16 || data.Length > MaxBytes) return null;
        if (!LooksWhole(data)) return null;
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(data, false));
            if (info == null || info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > MaxSide || info.Value.Height > MaxSide) return null;
            var image = ImageResult.FromMemory(data, ReadComponents.RedGreenBlueAlpha);
            if (image == null || image.Width != info.Value.Width || image.Height != info.Value.Height) return null;
            return new Texture2D(image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the decoder reports damaged data by throwing
            return null;
        }
    }

    /// <summary>A JPEG from its start marker to its end marker, or a PNG from its signature to its end chunk.</summary>
    static bool LooksWhole(byte[] d)
    {
        if (d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF)
        {
            // the end marker, allowing a little padding after it
            int from = Math.Max(2, d.Length - 64);
            for (int i = d.Length - 2; i >= from; i--)
                if (d[i] == 0xFF && d[i + 1] == 0xD9) return true;
            return false;
        }
        if (d.AsSpan(0, PngSignature.Length).SequenceEqual(PngSignature))
            return d.AsSpan(d.Length - PngEnd.Length).SequenceEqual(PngEnd);
        return false;
    }

    public static byte[] EncodeToJPG(Texture2D texture, int quality = 90)
    {
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(texture.pixels, texture.width, texture.height, WriteComponents.RedGreenBlueAlpha, output, quality);
        return output.ToArray();
    }

    public static byte[] EncodeToPNG(Texture2D texture)
    {
        using var output = new MemoryStream();
        new ImageWriter().WritePng(texture.pixels, texture.width, texture.height, WriteComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }
}
