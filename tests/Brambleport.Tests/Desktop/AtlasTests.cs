/*
 * Tests the sprite atlas on plain pixel arrays, from the cache file up to the scaled copies.
 * AtlasCache stores one image per key and must refuse anything but an intact file of the right key
 * and size. Atlas.Prepare takes its pixels from the cache, then from the build's file, and paints
 * only when neither can be used; Source tells which way it went. Get then finds a sprite by name
 * and paints a late one into the free rows. The remaining tests cover the smaller copies and the
 * choice between them.
 */
using Brambleport.Desktop;
using Rectangle = Raylib_cs.Rectangle;

namespace Brambleport.Tests.Desktop;

/// <summary>The sprite atlas painted without a window: its layout, its disk cache and late pictures.</summary>
public class AtlasTests
{
    /// <summary>
    /// A fixed build id lets two Prepare calls agree on the cache file; a different id must lead to
    /// a new painting.
    /// </summary>
    static readonly Guid Build = new("0f1e2d3c-4b5a-6978-8796-a5b4c3d2e1f0");

    /// <summary>
    /// The recipe table is static and shared, so it is filled once here, not in an instance
    /// constructor, which xUnit would run for each test.
    /// </summary>
    static AtlasTests()
    {
        ShellRecipes.AddTo(SpriteRecipes.Table);
        BoosterRecipes.AddTo(SpriteRecipes.Table);
        MetaMiscRecipes.AddTo(SpriteRecipes.Table);
    }

    /// <summary>
    /// XxHash128 yields 16 bytes, a length the cache accepts; different seeds stand for different
    /// keys.
    /// </summary>
    static byte[] Key(int seed) => System.IO.Hashing.XxHash128.Hash(new[] { (byte)seed });

    static byte[] Picture(int width, int height)
    {
        var px = new byte[width * height * 4];
        // The cast wraps at 256: bytes 0, 1 and 2 are 3, 10 and 17, byte 36 is 255 and byte 37 is
        // 6.
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 7 + 3);
        return px;
    }

    [Theory]
    [InlineData("sound", true)]
    [InlineData("pixel flipped", false)]
    [InlineData("cut short", false)]
    [InlineData("other key", false)]
    [InlineData("other size", false)]
    [InlineData("missing", false)]
    [InlineData("named pipe", false)]
    [InlineData("link to /dev/zero", false)]
    public void The_cache_gives_back_only_the_file_it_wrote_for_the_key_and_size(string damage, bool read)
    {
        var dir = Directory.CreateTempSubdirectory("brambleport-atlas-").FullName;
        try
        {
            var cache = new AtlasCache(dir);
            var pixels = Picture(64, 32);
            Assert.True(cache.Write(Key(1), 64, 32, pixels));
            var path = cache.PathFor(Key(1));
            int w = 64, h = 32;
            var key = Key(1);
            switch (damage)
            {
                case "pixel flipped":
                    var bytes = File.ReadAllBytes(path);
                    // The 8192 pixel bytes end the file, so the byte 100 from the end is pixel
                    // data. Flipping one bit leaves the length and the header as they were, and
                    // only a check of the content can notice it.
                    bytes[^100] ^= 0x40;
                    File.WriteAllBytes(path, bytes);
                    break;
                case "cut short":
                    // A single missing byte must be enough for a refusal.
                    using (var f = new FileStream(path, FileMode.Open)) f.SetLength(f.Length - 1);
                    break;
                case "other key": key = Key(2); break;
                // 128x16 has as many pixels as 64x32, so the byte count matches and only the
                // stored dimensions can give the mismatch away.
                case "other size": h = 16; w = 128; break;
                case "missing": File.Delete(path); break;
                // opening a pipe would wait for a writer for good
                case "named pipe": HostileFile.Make(HostileFile.Kind.NamedPipe, path); break;
                case "link to /dev/zero": HostileFile.Make(HostileFile.Kind.LinkToDevZero, path); break;
            }
            var back = cache.TryRead(key, w, h);
            if (read) Assert.Equal(pixels, back);
            else Assert.Null(back);
            // IsSound has to reach the same verdict as TryRead for each kind of damage.
            Assert.Equal(read, cache.IsSound(key, w, h));
            if (read)
            {
                var bands = new List<byte>();
                // 32 rows do not divide by 5, so at least one band is shorter than the limit. The
                // bands are copied inside the callback and must join up to the whole picture in
                // order.
                Assert.True(cache.ReadRows(key, w, h, 5, (_, rows, band) => { Assert.InRange(rows, 1, 5); bands.AddRange(band.ToArray()); }));
                Assert.Equal(pixels, bands.ToArray());
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_costs_only_the_cache()
    {
        var file = Path.GetTempFileName();
        try
        {
            // A folder cannot be made below a plain file, so creating it fails whatever rights the
            // user has. Both calls must then report failure by their return value instead of
            // throwing.
            var cache = new AtlasCache(Path.Combine(file, "sub"));
            Assert.False(cache.Write(Key(1), 4, 4, Picture(4, 4)));
            Assert.Null(cache.TryRead(Key(1), 4, 4));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Painted_and_cached_atlases_hold_each_sprite_as_its_recipe_paints_it_alone()
    {
        var dir = Directory.CreateTempSubdirectory("brambleport-atlas-").FullName;
        try
        {
            var painted = new Atlas();
            // The folder is empty, so this call has to paint, and it leaves the file that the next
            // atlas reads.
            painted.Prepare(new AtlasCache(dir), Build);
            Assert.Equal("painted", painted.Source);
            var cached = new Atlas();
            cached.Prepare(new AtlasCache(dir), Build);
            Assert.Equal("cache", cached.Source);
            // The cached atlas is uploaded from the file band by band; the file holds the painted pixels.
            Assert.True(cached.Pixels.IsEmpty);
            // Single demands exactly one file, so this must come before the rebuild below, which
            // prepares with another key in the same folder.
            var file = File.ReadAllBytes(Directory.GetFiles(dir, "atlas-*.bin").Single());
            // The pixels are the tail of the file; whatever precedes them is skipped by counting
            // back from the end.
            Assert.True(painted.Pixels.SequenceEqual(file.AsSpan(file.Length - painted.Pixels.Length)));
            // A new build of the program paints again.
            var rebuilt = new Atlas();
            rebuilt.Prepare(new AtlasCache(dir), Guid.NewGuid());
            Assert.Equal("painted", rebuilt.Source);

            // Painted on many threads into one image, every sprite is still exactly its own painting.
            var set = Atlas.StartSet();
            // Samples every 17th sprite to save time, and adds the last one of the set whatever
            // its index.
            foreach (var (name, _, recipe) in set.Where((_, i) => i % 17 == 0).Append(set[^1]))
            {
                var at = painted.Get(name).Source;
                var alone = new byte[recipe.Width * recipe.Height * 4];
                var painter = new Painter(recipe.Width, recipe.Height);
                recipe.Paint(painter);
                painter.CopyTo(alone, recipe.Width, 0, 0);
                for (int y = 0; y < recipe.Height; y++)
                {
                    // A sprite's rows are not adjacent in the atlas, so they are compared one at a
                    // time. For a sprite at (10, 20), row 3 starts at pixel 23 * Atlas.Width + 10,
                    // with four bytes to a pixel.
                    var row = painted.Pixels.Slice((((int)at.Y + y) * Atlas.Width + (int)at.X) * 4, recipe.Width * 4);
                    Assert.True(row.SequenceEqual(alone.AsSpan(y * recipe.Width * 4, recipe.Width * 4)), $"sprite '{name}' row {y}");
                }
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_start_reads_the_atlas_the_build_painted_and_paints_only_without_a_sound_file()
    {
        var dir = Directory.CreateTempSubdirectory("brambleport-atlas-").FullName;
        try
        {
            string shippedDir = Path.Combine(dir, "program", "atlas"), cacheDir = Path.Combine(dir, "cache");
            // an older build's file, which the build's step clears away
            Directory.CreateDirectory(shippedDir);
            var older = Path.Combine(shippedDir, "atlas-0123456789abcdef.bin");
            File.WriteAllBytes(older, new byte[16]);
            // Dated a day back so that it counts as a leftover and not as a file of the present
            // build.
            File.SetLastWriteTimeUtc(older, DateTime.UtcNow.AddDays(-1));
            Assert.Equal(0, Preload.PaintForBuild(shippedDir));
            // Exactly one file may remain, which shows both that the new one was written and that
            // the old one was removed.
            var shippedFile = Assert.Single(Directory.GetFiles(shippedDir, "atlas-*.bin"));
            Assert.NotEqual(older, shippedFile);

            // the first start on a machine: nothing in the cache, the build's file is read and nothing is painted
            var shipped = new AtlasCache(shippedDir);
            int paintings = 0;
            var first = new Atlas();
            // The last argument is called before painting, so the counter, which runs on through
            // all three starts, tells how often that happened.
            first.Prepare(new AtlasCache(cacheDir), Preload.BuildId, shipped, () => paintings++);
            Assert.Equal(("build", 0), (first.Source, paintings));
            Assert.False(Directory.Exists(cacheDir), "the cache was written though the build's file was read");

            // a damaged file from the build is passed over: painted after the hook, and kept in the cache
            var bytes = File.ReadAllBytes(shippedFile);
            // Flips one bit in the pixel tail, leaving name and length intact, so the file is
            // found but must fail the check.
            bytes[^7] ^= 0x10;
            File.WriteAllBytes(shippedFile, bytes);
            var second = new Atlas();
            second.Prepare(new AtlasCache(cacheDir), Preload.BuildId, shipped, () => paintings++);
            Assert.Equal(("painted", 1, true), (second.Source, paintings, second.Stored));
            var third = new Atlas();
            third.Prepare(new AtlasCache(cacheDir), Preload.BuildId, shipped, () => paintings++);
            // The build's file is still damaged, yet the counter stays at 1, because the second
            // start stored its painting in the cache.
            Assert.Equal(("cache", 1), (third.Source, paintings));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_key_of_the_wrong_length_is_refused_before_anything_is_written()
    {
        var dir = Directory.CreateTempSubdirectory("brambleport-atlas-").FullName;
        try
        {
            // 32 bytes is twice the length of a proper key. The empty folder afterwards shows that
            // the refusal came before any file was opened.
            Assert.Throws<ArgumentException>(() => new AtlasCache(dir).Write(new byte[32], 4, 4, Picture(4, 4)));
            Assert.Empty(Directory.GetFiles(dir));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Names_that_paint_the_same_picture_share_it_and_a_new_picture_is_painted_once()
    {
        var atlas = new Atlas();
        // With no cache given, the atlas is painted in memory and nothing is stored.
        atlas.Prepare(null, Build);
        Assert.Equal(atlas.Get("Red"), atlas.Get("SimpleChipRed"));
        Assert.Equal(atlas.Get("Panel"), atlas.Get("SettingsWindow"));
        Assert.NotEqual(atlas.Get("Red").Source, atlas.Get("Blue").Source);
        // The names asked for so far belong to the start set, so none of them may cause a late
        // painting.
        Assert.Equal(0, atlas.LatePaintings);

        var late = atlas.Get("HLineBombRedGlowing");
        Assert.Equal(late, atlas.Get("HorizontalBombRed"));
        var generic = atlas.Get("Zqx");
        // Three names but two paintings: the first two share one picture, and the unknown name
        // gets the generic one.
        Assert.Equal(2, atlas.LatePaintings);
        // Late pictures sit in the free rows, apart from each other and from the start set.
        Assert.NotEqual(late.Source, generic.Source);
        Assert.True(late.Source.Y > atlas.Get("Red").Source.Y);
        // Level 2 is the quarter copy, because each level halves the sides: 1 << 2 = 4.
        Assert.Equal(late.Source.Width / 4, late.At(2).Width);
        Assert.InRange(generic.Source.Y + generic.Source.Height, 0, atlas.Height);
        // Reads the alpha byte of the pixel 64 right and 64 down inside the generic picture, to
        // show that it was really painted.
        Assert.True(atlas.Pixels[(((int)generic.Source.Y + 64) * Atlas.Width + (int)generic.Source.X + 64) * 4 + 3] > 0);
    }

    [Fact]
    public void The_smaller_copies_halve_a_block_and_average_its_texels()
    {
        int w = 64, h = 32;
        var block = new byte[w * h * 4];
        // opaque white on the left half, clear on the right; one grey texel pair on the edge
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w / 2; x++)
                block.AsSpan((y * w + x) * 4, 4).Fill(255);
        // At level 1 the copy is 32x16: column 15 is the last opaque one and column 16 the first
        // clear one. The edge at column 32 of the block falls between source squares, so no texel
        // mixes the two halves.
        for (int level = 1; level < Atlas.Levels; level++)
        {
            int k = 1 << level, lw = w / k;
            var copy = new byte[lw * (h / k) * 4];
            Atlas.Downsample(block, w, w, h, level, copy);
            Assert.Equal(255, copy[3]);
            Assert.Equal(255, copy[(lw / 2 - 1) * 4 + 3]);
            Assert.Equal(0, copy[(lw / 2) * 4 + 3]);
        }
        // Here one square does mix: two white and two clear texels give 510 / 4 = 127.5 in each
        // channel, rounded up to 128. Colour is averaged just like alpha, without weighting.
        var mixed = new byte[] { 255, 255, 255, 255, 0, 0, 0, 0, 255, 255, 255, 255, 0, 0, 0, 0 };
        var half = new byte[4];
        Atlas.Downsample(mixed, 2, 2, 2, 1, half);
        Assert.Equal(new byte[] { 128, 128, 128, 128 }, half);
    }

    /// <summary>
    /// The switch lies between neighbouring sizes: a width of 100 is nearer to 128 than to 64 and
    /// keeps the full size, while 80 is nearer to 64. Level 2 is the smallest copy, so widths of 4
    /// and even 0 end there, and enlarging stays at level 0.
    /// </summary>
    [Theory]
    [InlineData(128f, 128f, 0)]
    [InlineData(128f, 100f, 0)]
    [InlineData(128f, 80f, 1)]
    [InlineData(128f, 64f, 1)]
    [InlineData(128f, 40f, 2)]
    [InlineData(128f, 4f, 2)]
    [InlineData(128f, 0f, 2)]
    [InlineData(16f, 200f, 0)]
    public void A_sprite_is_drawn_from_the_copy_nearest_its_drawn_size(float source, float drawn, int level)
    {
        Assert.Equal(level, Atlas.LevelFor(source, drawn));
    }

    [Fact]
    public void Each_sprite_has_half_and_quarter_copies_made_from_its_full_size_pixels()
    {
        var atlas = new Atlas();
        atlas.Prepare(null, Build);
        // Cuts a rectangle out of the atlas into a tightly packed array, the layout Downsample
        // writes, so that the two can be compared directly.
        byte[] Region(Rectangle r)
        {
            var data = new byte[(int)r.Width * (int)r.Height * 4];
            for (int y = 0; y < (int)r.Height; y++)
                atlas.Pixels.Slice((((int)r.Y + y) * Atlas.Width + (int)r.X) * 4, (int)r.Width * 4).CopyTo(data.AsSpan(y * (int)r.Width * 4));
            return data;
        }
        var all = new List<Rectangle>();
        foreach (var name in new[] { "Red", "Panel", "Button", "LineBeam" })
        {
            var s = atlas.Get(name);
            var full = Region(s.Source);
            for (int level = 1; level < Atlas.Levels; level++)
            {
                var at = s.At(level);
                Assert.Equal((s.Source.Width / (1 << level), s.Source.Height / (1 << level)), (at.Width, at.Height));
                Assert.InRange(at.Y + at.Height, 0, atlas.Height);
                var expected = new byte[(int)at.Width * (int)at.Height * 4];
                // Each level is worked out from the full-size pixels and not from the level
                // before, which could differ through repeated rounding. The stride is the sprite's
                // own width, as the region is already packed.
                Atlas.Downsample(full, (int)s.Source.Width, (int)s.Source.Width, (int)s.Source.Height, level, expected);
                Assert.Equal(expected, Region(at));
            }
            // Level 0 is included, so the pairwise test below also keeps the full-size pictures
            // apart from the copies.
            for (int level = 0; level < Atlas.Levels; level++) all.Add(s.At(level));
        }
        // no two copies overlap
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                Assert.False(all[i].X < all[j].X + all[j].Width && all[j].X < all[i].X + all[i].Width
                    && all[i].Y < all[j].Y + all[j].Height && all[j].Y < all[i].Y + all[i].Height, $"copies {i} and {j} overlap");
    }
}
