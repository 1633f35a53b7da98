namespace Brambleport.Desktop;

/// <summary>
/// The CPU half of the start-up, run on worker threads while the window opens: the atlas (read from
/// the cache or painted) and the font glyphs. The window's thread then only uploads them.
/// </summary>
public sealed class Preload
{
    readonly Thread atlasThread, fontThread;
    Exception? failure;

    public Atlas Atlas { get; } = new();
    public Fonts Fonts { get; } = new();

    Preload(AtlasCache? cache)
    {
        ShellRecipes.AddTo(SpriteRecipes.Table);
        BoosterRecipes.AddTo(SpriteRecipes.Table);
        MetaMiscRecipes.AddTo(SpriteRecipes.Table);
        var build = typeof(Atlas).Assembly.ManifestModule.ModuleVersionId;
        atlasThread = Start("atlas", () => Atlas.Prepare(cache, build));
        fontThread = Start("fonts", Fonts.Prepare);
    }

    public static Preload Begin(AtlasCache? cache) => new(cache);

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
