namespace Brambleport.Desktop;

/// <summary>
/// The CPU half of the start-up, run on worker threads while the window opens: the atlas (read from
/// the build's file or the cache, or painted) and the font glyphs. The window's thread then only
/// uploads them. Painting, which takes every core, waits until the window shows its loading frame.
/// </summary>
public sealed class Preload
{
    readonly Thread atlasThread, fontThread;
    readonly ManualResetEventSlim windowShown = new();
    Exception? failure;

    public Atlas Atlas { get; } = new();
    public Fonts Fonts { get; } = new();

    Preload(AtlasCache? cache, AtlasCache? shipped)
    {
        AddRecipes();
        var build = BuildId;
        atlasThread = Start("atlas", () => Atlas.Prepare(cache, build, shipped, windowShown.Wait));
        fontThread = Start("fonts", Fonts.Prepare);
    }

    static void AddRecipes()
    {
        ShellRecipes.AddTo(SpriteRecipes.Table);
        BoosterRecipes.AddTo(SpriteRecipes.Table);
        MetaMiscRecipes.AddTo(SpriteRecipes.Table);
    }

    /// <summary>
    /// The build's step: paints the atlas into the folder beside the program that a start reads first,
    /// leaving only this build's file there. Exit code 0 when the folder holds it.
    /// </summary>
    public static int PaintForBuild(string folder)
    {
        AddRecipes();
        var atlas = new Atlas();
        atlas.Prepare(new AtlasCache(folder, keepFiles: 1), BuildId);
        if (atlas.Stored)
        {
            Console.WriteLine($"atlas: {(atlas.Source == "painted" ? "painted into" : "already in")} {folder}");
            return 0;
        }
        Console.Error.WriteLine($"atlas: could not write into {folder}; the first start paints it");
        return 1;
    }

    /// <summary>The build of the program, part of every atlas file's key.</summary>
    public static Guid BuildId => typeof(Atlas).Assembly.ManifestModule.ModuleVersionId;

    public static Preload Begin(AtlasCache? cache, AtlasCache? shipped = null) => new(cache, shipped);

    /// <summary>The window shows its loading frame: painting may take the cores now.</summary>
    public void WindowShown() => windowShown.Set();

    Thread Start(string name, Action work)
    {
        var t = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { failure ??= e; }
        })
        { Name = "preload " + name, IsBackground = true };
        t.Start();
        return t;
    }

    /// <summary>Waits for the atlas; rethrows what went wrong preparing it.</summary>
    public Atlas TakeAtlas()
    {
        windowShown.Set();
        atlasThread.Join();
        if (failure != null) throw new InvalidOperationException("preparing the sprites failed", failure);
        return Atlas;
    }

    public Fonts TakeFonts()
    {
        fontThread.Join();
        if (failure != null) throw new InvalidOperationException("preparing the fonts failed", failure);
        return Fonts;
    }
}
