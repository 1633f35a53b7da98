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
        using var input = new DesktopInput();
        string dataDir = options.ResolveDataDir();
        Directory.CreateDirectory(dataDir);
        // Autoplay drags the pieces with a scripted pointer instead of the mouse.
        ScriptedInput? autoplay = options.Autoplay ? new ScriptedInput() : null;
        // The tour presses and drags with a scripted pointer too, and keeps its own steady clock.
        ScriptedInput? tourInput = options.Tour != null ? new ScriptedInput() : null;
        Engine.Reset(new EngineOptions { Seed = options.Seed, DataDir = dataDir, Input = autoplay ?? tourInput ?? (IInputSource)input });
        WindowTour? tour = null;
        if (tourInput != null)
        {
            WindowTour.PreparePlayer();
            tour = new WindowTour(tourInput, Console.Out);
            // the tour checks the links are asked for; it opens no browser
            Application.urlHandler = static link => Console.WriteLine($"tour: link {link}");
        }
        else Application.urlHandler = LinkOpener.Open;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(WindowWidth, WindowHeight, "Brambleport");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("Brambleport: no window could be opened (is there a display?)"); return 1; }
        Raylib.SetWindowMinSize(WindowWidth / 2, WindowHeight / 2);
        Raylib.SetExitKey(KeyboardKey.Null);
        int appliedFps = Math.Max(1, Application.targetFrameRate);
        Raylib.SetTargetFPS(appliedFps);
        // Painting the sprites takes a moment: the window shows a loading screen meanwhile, never black.
        DrawLoadingFrame(options.Tour != null ? Path.Combine(options.Tour, "window-first-frame.png") : null);

        using var atlas = new Atlas();
        ShellRecipes.AddTo(SpriteRecipes.Table);
        BoosterRecipes.AddTo(SpriteRecipes.Table);
        MetaMiscRecipes.AddTo(SpriteRecipes.Table);
        atlas.PaintTable();
        atlas.Upload();
        using var fonts = new Fonts();
        fonts.Load();
        TextLabel.Measurer = fonts;
        using var audio = new DesktopAudio();
        audio.Open();
        // Without a device the silent recorder stays in place and the game plays on without sound.
        if (audio.Ready) Audio.Backend = audio;
        var renderer = new SceneRenderer(atlas, fonts);

        Boot(options, autoplay);

        int frame = 0;
        bool shotTaken = false, focused = true;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        while (true)
        {
            if (Raylib.WindowShouldClose() || Application.quitRequested) break;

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
            // the battery-saving switch changes the frame rate while the game runs
            if (Math.Max(1, Application.targetFrameRate) != appliedFps)
            {
                appliedFps = Math.Max(1, Application.targetFrameRate);
                Raylib.SetTargetFPS(appliedFps);
            }
            audio.Tick();

            frame++;
            bool lastFrame = (options.Frames > 0 && frame >= options.Frames) || (tour != null && tour.Done);
            Raylib.BeginDrawing();
            renderer.Draw(input.Box);
            if (lastFrame && options.Screenshot != null) { SaveScreenshot(options.Screenshot); shotTaken = true; }
            if (tour?.ShotThisFrame is string shot) SaveScreenshot(Path.Combine(options.Tour!, shot + ".png"));
            Raylib.EndDrawing();
            if (lastFrame) break;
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

    /// <summary>The splash screen's sky and a loading line, drawn before anything is loaded.</summary>
    static void DrawLoadingFrame(string? screenshot)
    {
        var box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        int x = (int)box.OffsetX, y = (int)box.OffsetY;
        int w = (int)(Screen.width * box.Scale), h = (int)(Screen.height * box.Scale);
        const string text = "Loading ..";
        int size = Math.Max(12, (int)(64 * box.Scale));
        // both buffers of the swap chain get the picture, so no frame in between is black
        for (int i = 0; i < 2; i++)
        {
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
