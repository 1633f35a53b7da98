namespace Brambleport.Platform;

/// <summary>What the pointer and the back key did this frame.</summary>
public struct InputState
{
    public bool pointerDown, pointerHeld, pointerUp, backPressed;
    /// <summary>Mouse-wheel notches turned this frame: positive away from the player (up), negative towards.</summary>
    public float scroll;
    /// <summary>Reference-screen pixels (1080 x 1920), origin bottom-left, y up.</summary>
    public Vector2 pointerPosition;
}

/// <summary>Feeds the input of one frame: the desktop window, or a script in tests.</summary>
public interface IInputSource
{
    void Sample(ref InputState state);
}

/// <summary>
/// Keeps a window's per-frame button state in step with the presses and releases its system counted:
/// a press and its release within one frame leave the button's state unchanged, so the frame sampler
/// sees no edge; the counts still show a click, which then becomes a press and a release in one frame.
/// </summary>
public sealed class ShortClickCatcher
{
    long seenPresses, seenReleases, seenBacks;
    // a surplus is acted on in the frame after it shows: by then the window has read those events too
    bool clickArmed, backArmed;

    /// <summary>
    /// Adds this frame's edges to the state; <paramref name="presses"/> and <paramref name="releases"/> are
    /// the system's running totals (they may come a frame before or after the frame's own edges). A
    /// click is only made while the pointer is over the window; one outside is used up without a click.
    /// </summary>
    public void Sample(ref InputState state, long presses, long releases, bool overWindow)
    {
        if (state.pointerDown) seenPresses++;
        if (state.pointerUp) seenReleases++;
        bool surplus = presses - seenPresses >= 1 && releases - seenReleases >= 1;
        if (state.pointerDown || state.pointerUp || state.pointerHeld || !surplus)
        {
            clickArmed = false;
            return;
        }
        if (!clickArmed)
        {
            clickArmed = true;
            return;
        }
        clickArmed = false;
        seenPresses++;
        seenReleases++;
        if (!overWindow) return;
        state.pointerDown = true;
        state.pointerUp = true;
    }

    /// <summary>A back key press released within one frame; <paramref name="backPresses"/> is the system's running total.</summary>
    public void SampleBack(ref InputState state, long backPresses, bool keyDown, bool overWindow)
    {
        if (state.backPressed) seenBacks++;
        if (state.backPressed || keyDown || backPresses - seenBacks < 1)
        {
            backArmed = false;
            return;
        }
        if (!backArmed)
        {
            backArmed = true;
            return;
        }
        backArmed = false;
        seenBacks++;
        if (overWindow) state.backPressed = true;
    }
}

/// <summary>Queued presses, drags and back presses, one step per frame; for tests and automation.</summary>
public sealed class ScriptedInput : IInputSource
{
    readonly Queue<Action<ScriptedInput>> steps = new();
    bool held;
    Vector2 position;
    bool down, up, back;
    float wheel;

    public ScriptedInput Press(Vector2 at) { steps.Enqueue(s => { s.position = at; s.down = true; s.held = true; }); return this; }
    public ScriptedInput MoveTo(Vector2 at) { steps.Enqueue(s => s.position = at); return this; }
    public ScriptedInput Release() { steps.Enqueue(s => { s.up = true; s.held = false; }); return this; }
    public ScriptedInput Back() { steps.Enqueue(s => s.back = true); return this; }
    public ScriptedInput Wheel(Vector2 at, float notches) { steps.Enqueue(s => { s.position = at; s.wheel = notches; }); return this; }
    public ScriptedInput Idle(int frames = 1) { for (int i = 0; i < frames; i++) steps.Enqueue(_ => { }); return this; }

    /// <summary>Press, move in a few frames and release.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int frames = 4)
    {
        Press(from);
        for (int i = 1; i <= frames; i++) MoveTo(Vector2.Lerp(from, to, i / (float)frames));
        return Release();
    }

    public ScriptedInput Tap(Vector2 at) => Press(at).Release();
    /// <summary>A press and its release in one frame (a quick click between two frames of the window).</summary>
    public ScriptedInput Click(Vector2 at) { steps.Enqueue(s => { s.position = at; s.down = true; s.up = true; s.held = false; }); return this; }
    public bool IsIdle => steps.Count == 0;

    public void Sample(ref InputState state)
    {
        down = up = back = false;
        wheel = 0f;
        if (steps.Count > 0) steps.Dequeue()(this);
        state.scroll = wheel;
        state.pointerDown = down;
        state.pointerUp = up;
        state.pointerHeld = held;
        state.backPressed = back;
        state.pointerPosition = position;
    }
}

public static class Input
{
    static IInputSource? source;
    static InputState state;

    public static IInputSource? Source { get => source; set => source = value; }

    internal static void Reset(IInputSource? s) { source = s; state = default; }

    internal static void Sample()
    {
        var s = state;
        s.pointerDown = s.pointerUp = s.backPressed = false;
        s.scroll = 0f;
        source?.Sample(ref s);
        state = s;
    }

    public static bool GetMouseButtonDown(int button) => button == 0 && state.pointerDown;
    public static bool GetMouseButton(int button) => button == 0 && state.pointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && state.pointerUp;
    public static Vector3 mousePosition => new(state.pointerPosition.X, state.pointerPosition.Y, 0);
    public static bool GetBackKeyDown() => state.backPressed;
    /// <summary>Wheel notches of this frame (positive: turned up).</summary>
    public static float mouseScrollDelta => state.scroll;
    public static int touchCount => state.pointerHeld || state.pointerUp ? 1 : 0;
}

public static class Screen
{
    public const int ReferenceWidth = 1080, ReferenceHeight = 1920;
    public static int width => ReferenceWidth;
    public static int height => ReferenceHeight;
}

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

public enum SystemLanguage { English, Korean, Other }

public static class Application
{
    static string dataPath = "";
    static readonly RecentList<string> opened = new();

    public static string platform { get; set; } = "Desktop";
    public static string version { get; set; } = "1.0.0";
    public static string identifier { get; set; } = "com.brambleport.game";
    public static SystemLanguage systemLanguage { get; set; } = SystemLanguage.English;
    public static NetworkReachability internetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public static int targetFrameRate { get; set; } = 60;
    public static bool isPlaying => true;
    public static bool quitRequested { get; private set; }
    public static string persistentDataPath => dataPath;
    public static string temporaryCachePath => Path.Combine(dataPath, "cache");
    public static IReadOnlyList<string> OpenedUrls => opened;

    /// <summary>The link as an absolute https address a browser may open, or null: no other scheme, no user part.</summary>
    public static Uri? BrowserLink(string? link)
    {
        if (string.IsNullOrWhiteSpace(link) || !Uri.TryCreate(link, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttps || uri.Host.Length == 0 || uri.UserInfo.Length > 0) return null;
        return uri;
    }

    /// <summary>Opens links outside the game (the desktop program's browser); unset, links are only recorded.</summary>
    /// <remarks>It answers false when the link could not be handed to a browser.</remarks>
    public static Func<string, bool>? urlHandler;

    /// <summary>A link the installed opener could not open, so the game can tell the player.</summary>
    public static Action<string>? linkNotOpened;

    public static void OpenURL(string url)
    {
        opened.Add(url);
        if (urlHandler == null) return;
        bool handed;
        try { handed = urlHandler(url); }
        catch (Exception e)
        {
            Engine.ReportError(e);
            handed = false;
        }
        if (!handed) linkNotOpened?.Invoke(url);
    }

    static string? scratch;

    static string ScratchFolder()
    {
        if (scratch != null) return scratch;
        scratch = Path.Combine(Path.GetTempPath(), "brambleport-scratch-" + Environment.ProcessId);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        return scratch;
    }
    public static void Quit() => quitRequested = true;

    internal static void Reset(string? dir)
    {
        if (dir == null)
        {
            // A world without a data folder gets a scratch one, emptied on every reset so worlds never share saves.
            dataPath = ScratchFolder();
            try { if (Directory.Exists(dataPath)) Directory.Delete(dataPath, true); }
            catch (IOException) { }
        }
        else dataPath = dir;
        OwnerOnly.CreateDirectory(dataPath);
        opened.Clear();
        urlHandler = null;
        linkNotOpened = null;
        quitRequested = false;
        internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        systemLanguage = SystemLanguage.English;
        targetFrameRate = 60;
    }
}
