using System.Diagnostics;
using Brambleport.Platform;
using Raylib_cs;

namespace Brambleport.Desktop;

public static class Program
{
    public const int WindowWidth = 540, WindowHeight = 960;
    const float MaxFrameTime = 0.1f;

    public static int Main(string[] args)
    {
        Options options;
        try { options = Options.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (options.Help) { Console.WriteLine(Options.Usage); return 0; }
        try { return Run(options); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Brambleport stopped: {e}");
            return 1;
        }
    }

    static int Run(Options options)
    {
        var input = new DesktopInput();
        string dataDir = options.ResolveDataDir();
        Directory.CreateDirectory(dataDir);
        // Autoplay drags the pieces with a scripted pointer instead of the mouse.
        ScriptedInput? autoplay = options.Autoplay ? new ScriptedInput() : null;
        Engine.Reset(new EngineOptions { Seed = options.Seed, DataDir = dataDir, Input = autoplay ?? (IInputSource)input });

        var stats = new RunStats();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Sprites and glyphs are made on other threads while the window opens.
        var preload = Preload.Begin(new AtlasCache(AtlasCache.DefaultFolder()));
        // No multisampling: every sprite and glyph carries its own soft edge, and a software renderer
        // draws a multisampled frame several times slower.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(WindowWidth, WindowHeight, "Brambleport");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("Brambleport: no window could be opened (is there a display?)"); return 1; }
        Raylib.SetWindowMinSize(WindowWidth / 2, WindowHeight / 2);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The frame rate is kept by the pacer below, after the frame's work, so that work can be timed alone.
        Raylib.SetTargetFPS(0);
        var pacer = new FramePacer();
        stats.Phase("window");

        using var atlas = preload.TakeAtlas();
        atlas.Upload();
        stats.Phase("atlas");
        using var fonts = preload.TakeFonts();
        fonts.Load();
        TextLabel.Measurer = fonts;
        using var audio = new DesktopAudio();
        audio.Open();
        // Without a device the silent recorder stays in place and the game plays on without sound.
        if (audio.Ready) Audio.Backend = audio;
        var renderer = new SceneRenderer(atlas, fonts);
        stats.Phase("fonts_audio");

        Boot(options, autoplay);
        stats.Phase("boot");

        int frame = 0;
        bool shotTaken = false, focused = true;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        while (true)
        {
            if (Raylib.WindowShouldClose() || Application.quitRequested) break;
            pacer.BeginFrame();
            stats.BeginFrame();

            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                // Losing focus is when a phone would save; the game's pause and focus handlers do it.
                focused = nowFocused;
                Engine.RaiseApplicationFocus(focused);
                Engine.RaiseApplicationPause(!focused);
            }

            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Clamp(now - last, 0.0, MaxFrameTime);
            last = now;
            input.Box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            FeedTyping();
            Engine.Step(dt);
            stats.EndPart();
            audio.Tick();

            frame++;
            bool lastFrame = options.Frames > 0 && frame >= options.Frames;
            Raylib.BeginDrawing();
            renderer.Draw(input.Box);
            stats.EndPart();
            if (lastFrame && options.Screenshot != null) { SaveScreenshot(options.Screenshot); shotTaken = true; }
            Raylib.EndDrawing();
            stats.EndFrame();
            if (frame == 1) stats.Phase("first_frame");
            if (lastFrame) break;
            // the battery-saving switch changes the frame rate while the game runs
            pacer.WaitForNextFrame(Application.targetFrameRate);
        }

        if (options.Screenshot != null && !shotTaken)
        {
            Raylib.BeginDrawing();
            renderer.Draw(new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            SaveScreenshot(options.Screenshot);
            Raylib.EndDrawing();
        }

        if (autoplay != null) Console.WriteLine($"moves played: {Component.FindObjectOfType<AutoPlayer>()?.movesMade ?? 0}");

        // Closing is a focus loss too: the game saves in its pause and focus handlers before quitting.
        if (focused) Engine.RaiseApplicationFocus(false);
        Engine.RaiseApplicationPause(true);
        Engine.RaiseApplicationQuit();

        if (ReferenceEquals(Audio.Backend, audio)) Audio.Backend = null!;
        audio.Dispose();
        fonts.Dispose();
        atlas.Dispose();
        Raylib.CloseWindow();
        foreach (var e in Engine.Errors) Console.Error.WriteLine($"error: {e.Message}");
        if (options.Stats)
        {
            foreach (var line in stats.Lines()) Console.WriteLine(line);
            Console.WriteLine($"atlas.height: {atlas.Height} px");
            Console.WriteLine($"atlas.from_cache: {(atlas.Source == "cache" ? 1 : 0)} bool");
            Console.WriteLine($"atlas.late_paintings: {atlas.LatePaintings} sprites");
            Console.WriteLine($"fonts.texture_rows: {fonts.Regular.Texture.Height + fonts.Bold.Texture.Height} px");
        }
        return 0;
    }

    // Reused: typing is read every frame while a text field has the focus.
    static readonly System.Text.StringBuilder typed = new();

    /// <summary>Characters typed this frame go to the focused text field; backspace and enter as '\b' and '\n'.</summary>
    static void FeedTyping()
    {
        if (InputField.focused == null) return;
        typed.Clear();
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed()) typed.Append(char.ConvertFromUtf32(c));
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) typed.Append('\b');
        if (Raylib.IsKeyPressed(KeyboardKey.Enter)) typed.Append('\n');
        if (typed.Length > 0) InputField.TypeToFocused(typed.ToString());
    }

    /// <summary>The game's start: the splash, which loads the game; a level of its own with --level or --autoplay.</summary>
    static void Boot(Options options, ScriptedInput? autoplay)
    {
        if (autoplay != null)
        {
            PlayScene.requestedLevel = options.Level ?? 1;
            PlayScene.autoplay = autoplay;
            PlayScene.Register();
            SceneManager.LoadScene(PlayScene.Name);
            return;
        }
        GameScene.Register();
        if (options.Level is int level)
        {
            // straight into the game at that level, past the splash and without spending a heart
            StartPoint.requestedLevel = level;
            // the splash starts the services; without it the rewarded videos need the ads started here
            AdsAssistantS.Instance?.Initialize();
            SceneManager.LoadScene(GameScene.Name);
            return;
        }
        SplashScene.Register();
        SceneManager.LoadScene(SplashScene.Name);
    }

    static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (!Raylib.ExportImage(image, full)) Console.Error.WriteLine($"Brambleport: could not write {full}");
        Raylib.UnloadImage(image);
    }
}
