namespace Brambleport.Platform;

/// <summary>What the pointer and the back key did this frame.</summary>
public struct InputState
{
    public bool pointerDown, pointerHeld, pointerUp, backPressed;
    /// <summary>Reference-screen pixels (1080 x 1920), origin bottom-left, y up.</summary>
    public Vector2 pointerPosition;
}

/// <summary>Feeds the input of one frame: the desktop window, or a script in tests.</summary>
public interface IInputSource
{
    void Sample(ref InputState state);
}

/// <summary>Queued presses, drags and back presses, one step per frame; for tests and automation.</summary>
public sealed class ScriptedInput : IInputSource
{
    readonly Queue<Action<ScriptedInput>> steps = new();
    bool held;
    Vector2 position;
    bool down, up, back;

    public ScriptedInput Press(Vector2 at) { steps.Enqueue(s => { s.position = at; s.down = true; s.held = true; }); return this; }
    public ScriptedInput MoveTo(Vector2 at) { steps.Enqueue(s => s.position = at); return this; }
    public ScriptedInput Release() { steps.Enqueue(s => { s.up = true; s.held = false; }); return this; }
    public ScriptedInput Back() { steps.Enqueue(s => s.back = true); return this; }
    public ScriptedInput Idle(int frames = 1) { for (int i = 0; i < frames; i++) steps.Enqueue(_ => { }); return this; }

    /// <summary>Press, move in a few frames and release.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int frames = 4)
    {
        Press(from);
        for (int i = 1; i <= frames; i++) MoveTo(Vector2.Lerp(from, to, i / (float)frames));
        return Release();
    }

    public ScriptedInput Tap(Vector2 at) => Press(at).Release();
    public bool IsIdle => steps.Count == 0;

    public void Sample(ref InputState state)
    {
        down = up = back = false;
        if (steps.Count > 0) steps.Dequeue()(this);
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
        source?.Sample(ref s);
        state = s;
    }

    public static bool GetMouseButtonDown(int button) => button == 0 && state.pointerDown;
    public static bool GetMouseButton(int button) => button == 0 && state.pointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && state.pointerUp;
    public static Vector3 mousePosition => new(state.pointerPosition.X, state.pointerPosition.Y, 0);
    public static bool GetBackKeyDown() => state.backPressed;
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
    static readonly List<string> opened = new();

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

    public static void OpenURL(string url) => opened.Add(url);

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
        quitRequested = false;
        internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        systemLanguage = SystemLanguage.English;
        targetFrameRate = 60;
    }
}
