using System.Diagnostics;
using Brambleport.Automation;
using Brambleport.Platform;
using Raylib_cs;

namespace Brambleport.Desktop;

public static class Program
{
    public const int WindowWidth = 540, WindowHeight = 960;
    const float MaxFrameTime = 0.1f;

    public static int Main(string[] args)
    {
        // a build step: the atlas painted into the program's folder, so that even a first start reads it
        if (args is [PaintAtlasOption, var folder]) return Preload.PaintForBuild(folder);
        Options options;
        try { options = Options.Parse(args); }
        catch (ArgumentException e) { return StartError(e.Message); }
        if (options.Help) { Console.WriteLine(Options.Usage); return 0; }
        if (options.Validate(GameStartup.LastShippedLevel) is string problem) return StartError(problem);
        if (DisplayProblem() is string noWindow)
        {
            Console.Error.WriteLine(noWindow);
            return 1;
        }
        try { return Run(options); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Brambleport stopped: {e}");
            return 1;
        }
    }

    const string PaintAtlasOption = "--paint-atlas";

    /// <summary>Exit code of a run whose last save could not be written.</summary>
    public const int ExitSaveFailed = 3;

    const string NoDisplay = "Brambleport: there is no display to open the window on; set DISPLAY, or run under Xvfb (xvfb-run)";

    /// <summary>One line on standard error and exit code 2: the run never started, nothing was written.</summary>
    static int StartError(string message)
    {
        Console.Error.WriteLine($"Brambleport: {message} (--help lists the options)");
        return 2;
    }

    /// <summary>Why the window cannot open, as its one line; null when a display answers.</summary>
    static string? DisplayProblem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (string.IsNullOrEmpty(x)) return wayland ? null : NoDisplay;
        if (wayland || XDisplay.Problem(x) is not string why) return null;
        return $"Brambleport: the display '{x}' (DISPLAY) cannot be opened: {why}; start its X server, set DISPLAY to one that runs, or run under Xvfb (xvfb-run)";
    }

    /// <summary>Exit code of a start on a data folder that another running game holds.</summary>
    const int ExitFolderInUse = 2;

    static int Run(Options options)
    {
        using var input = new DesktopInput();
        string dataDir = options.ResolveDataDir();
        // before anything is painted or written: a second game on the folder would save over this one
        using var folderLock = DataFolderLock.TryTake(dataDir);
        if (folderLock == null)
        {
            Console.Error.WriteLine($"Brambleport: another Brambleport is running on the data folder {dataDir}; close it, or start with another --data-dir");
            return ExitFolderInUse;
        }
        // The tour presses and drags with a scripted pointer, and keeps its own steady clock.
        ScriptedInput? tourInput = options.Tour != null ? new ScriptedInput() : null;
        WindowTour? tour = tourInput != null ? new WindowTour(tourInput, Console.Out) : null;

        var stats = new RunStats();
        NativeHeap.BeforeStart();
        Raylib.SetTraceLogLevel(DesktopAudio.LogLevel);
        // Sprites and glyphs are made on other threads while the window opens.
        var preload = Preload.Begin(new AtlasCache(AtlasCache.DefaultFolder()), new AtlasCache(AtlasCache.ProgramFolder()));
        // No multisampling: every sprite and glyph carries its own soft edge, and a software renderer
        // draws a multisampled frame several times slower. The window opens hidden and is shown with
        // its loading frame, so it is not black while the GL sets itself up.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(WindowWidth, WindowHeight, "Brambleport");
        if (!Raylib.IsWindowReady())
        {
            folderLock.ReleaseAndUndo();
            Console.Error.WriteLine("Brambleport: the window could not be opened on this display (no OpenGL context); run under Xvfb (xvfb-run) or check the graphics driver");
            return 1;
        }
        Raylib.SetWindowMinSize(WindowWidth / 2, WindowHeight / 2);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The frame rate is kept by the pacer below, after the frame's work, so that work can be timed alone.
        Raylib.SetTargetFPS(0);
        var pacer = new FramePacer();
        // Painting the sprites takes a moment: the window shows a loading screen meanwhile, never black.
        DrawLoadingFrame(options.Tour != null ? Path.Combine(options.Tour, "window-first-frame.png") : null);
        preload.WindowShown();
        stats.Phase("window");

        using var atlas = preload.TakeAtlas();
        atlas.Upload();
        stats.Phase("atlas");
        using var fonts = preload.TakeFonts();
        fonts.Load();
        TextLabel.Measurer = fonts;
        stats.Phase("fonts");
        using var audio = new DesktopAudio();
        audio.Open();
        // Without a device the silent recorder stays in place and the game plays on without sound.
        if (audio.Ready) Audio.Backend = audio;
        var renderer = new SceneRenderer(atlas, fonts);
        stats.Phase("audio");

        GameStartup.Start(new GameStartOptions { Seed = tour != null ? WindowTour.Seed : options.Seed, DataDir = dataDir, Input = tourInput ?? (IInputSource)input, Level = options.Level, Autoplay = options.Autoplay });
        // written before the first frame loads the game, so the game reads it
        if (tour != null) WindowTour.PreparePlayer();
        // the tour checks the links are asked for; it opens no browser
        Application.urlHandler = tour != null ? static link =>
        {
            Console.WriteLine($"tour: link {link}");
            return true;
        }
        : LinkOpener.Open;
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
            float dt = tour != null ? WindowTour.FrameTime : (float)Math.Clamp(now - last, 0.0, MaxFrameTime);
            last = now;
            tour?.Tick();
            input.Box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            FeedTyping();
            Engine.Step(dt);
            stats.EndPart();
            audio.Tick();

            frame++;
            bool lastFrame = (options.Frames > 0 && frame >= options.Frames) || (tour != null && tour.Done);
            Raylib.BeginDrawing();
            renderer.Draw(input.Box);
            stats.EndPart();
            if (lastFrame && options.Screenshot != null) { SaveScreenshot(options.Screenshot); shotTaken = true; }
            if (tour?.ShotThisFrame is string shot) SaveScreenshot(Path.Combine(options.Tour!, shot + ".png"));
            Raylib.EndDrawing();
            stats.EndFrame();
            if (frame == 1)
            {
                stats.Phase("first_frame");
                // The start-up's garbage (some 3 MB by the first frame, with no collection yet) goes now,
                // so the game's loading in the next frames reuses its room: about 1 MB less at the peak.
                GC.Collect();
                NativeHeap.AfterStart();
            }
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

        if (tour != null)
        {
            if (tour.Failure != null) Console.Error.WriteLine($"tour: {tour.Failure}");
            else if (!tour.Done) Console.Error.WriteLine("tour: the window closed before the walk ended");
            else Console.WriteLine("tour: done");
        }
        if (options.Autoplay) Console.WriteLine($"moves played: {GameStartup.AutoplayMoves}");

        // Closing is a focus loss too: the game saves in its pause and focus handlers before quitting.
        if (focused) Engine.RaiseApplicationFocus(false);
        Engine.RaiseApplicationPause(true);
        Engine.RaiseApplicationQuit();

        if (options.Stats)
            stats.TakeMemory(new[] { ("atlas", RunStats.TextureBytes(atlas.Texture)), ("font_regular", RunStats.TextureBytes(fonts.Regular.Texture)), ("font_bold", RunStats.TextureBytes(fonts.Bold.Texture)) });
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
            Console.WriteLine($"atlas.from_build: {(atlas.Source == "build" ? 1 : 0)} bool");
            Console.WriteLine($"atlas.from_cache: {(atlas.Source == "cache" ? 1 : 0)} bool");
            Console.WriteLine($"atlas.late_paintings: {atlas.LatePaintings} sprites");
            Console.WriteLine($"fonts.texture_rows: {fonts.Regular.Texture.Height + fonts.Bold.Texture.Height} px");
        }
        if (PlayerPrefs.LastSaveError != null)
        {
            // the reason was told when the save failed; the exit code tells whoever started the run
            Console.Error.WriteLine("Brambleport: the last save failed; progress since the last good save is not stored");
            return ExitSaveFailed;
        }
        return tour != null && (tour.Failure != null || !tour.Done) ? 1 : 0;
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

    /// <summary>The splash screen's sky and a loading line, drawn before anything is loaded.</summary>
    static void DrawLoadingFrame(string? screenshot)
    {
        var box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        int x = (int)box.OffsetX, y = (int)box.OffsetY;
        int w = (int)(Screen.width * box.Scale), h = (int)(Screen.height * box.Scale);
        const string text = "Loading ..";
        int size = Math.Max(12, (int)(64 * box.Scale));
        // Drawn once while hidden, so what it needs is made before the window shows; then in both
        // buffers of the swap chain, so no frame in between is black.
        for (int i = -1; i < 2; i++)
        {
            if (i == 0) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(SceneRenderer.BarColour);
            Raylib.DrawRectangleGradientV(x, y, w, h, new Raylib_cs.Color(176, 186, 246, 255), new Raylib_cs.Color(246, 184, 206, 255));
            Raylib.DrawText(text, x + (w - Raylib.MeasureText(text, size)) / 2, y + h * 3 / 4, size, new Raylib_cs.Color(110, 70, 160, 255));
            if (i == 0 && screenshot != null) SaveScreenshot(screenshot);
            Raylib.EndDrawing();
        }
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
