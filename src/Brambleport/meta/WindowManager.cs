/*
 * Keeps a stack of windows whose top is the open one, and reports opens and closes through four
 * callbacks. OpenWindow hides the old top, pushes and shows the new window and raises openStart;
 * CloseWindow pops the top, raises closeStart and brings back the window below through ShowTop.
 * For a window with an animator, a coroutine waits Time_Open or Time_Close before the end
 * callback, and a closing window stays visible until then. bBackGround is one backdrop shared by
 * the whole stack.
 */
namespace Brambleport;

/// <summary>
/// A window stack: opening a window hides the one below it, closing the top one shows the one below
/// again; windows with an animator play their open and close through its bool "is_open".
/// </summary>
public class WindowManager : Component
{
    public static WindowManager? Instance;

    /// <summary>
    /// A window can be destroyed while it is still stacked, so IsAlive is asked before its active
    /// state is changed.
    /// </summary>
    readonly Stack<GameObject> windows = new();
    readonly object gate = new();
    Action<GameObject, object?>? openStart, openEnd, closeStart, closeEnd;

    public string is_open => "is_open";
    public float Time_Close = 0.3f;
    public float Time_Open = 0.6f;
    public GameObject? bBackGround;

    public event Action<GameObject, object?> WindowOpenStart { add { lock (gate) openStart += value; } remove { lock (gate) openStart -= value; } }
    public event Action<GameObject, object?> WindowOpenEnd { add { lock (gate) openEnd += value; } remove { lock (gate) openEnd -= value; } }
    public event Action<GameObject, object?> WindowCloseStart { add { lock (gate) closeStart += value; } remove { lock (gate) closeStart -= value; } }
    public event Action<GameObject, object?> WindowCloseEnd { add { lock (gate) closeEnd += value; } remove { lock (gate) closeEnd -= value; } }

    static WindowManager()
    {
        Engine.OnReset(static () => Instance = null);
    }

    protected override void Awake()
    {
        // The first manager to wake takes Instance; a later one leaves it alone, and OnDestroy
        // clears it just for the holder.
        if (Instance == null) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Replaces the whole handler lists, so handlers added through the four events are dropped too;
    /// null leaves that stage without a handler.
    /// </summary>
    public void SetWindowCallBack(Action<GameObject, object?>? onOpenStartCallback, Action<GameObject, object?>? onOpeneEndCallback,
        Action<GameObject, object?>? onCloseStartCallback, Action<GameObject, object?>? onCloseEndCallback)
    {
        lock (gate)
        {
            openStart = onOpenStartCallback;
            openEnd = onOpeneEndCallback;
            closeStart = onCloseStartCallback;
            closeEnd = onCloseEndCallback;
        }
    }

    static void Raise(Action<GameObject, object?>? handler, GameObject window, object? args) => handler?.Invoke(window, args);

    public void OpenWindow(GameObject windowobj) => OpenWindow(windowobj, null, true);

    public void OpenWindow(GameObject windowobj, object? args, bool bBG)
    {
        if (windowobj == null) return;
        // Opening the window already on top does nothing: no second push and no callback.
        if (windows.Count > 0 && windows.Peek() == windowobj) return;
        if (windows.Count > 0 && windows.Peek().IsAlive()) windows.Peek().SetActive(false);
        windows.Push(windowobj);
        windowobj.SetActive(true);
        if (bBackGround != null && bBG) bBackGround.SetActive(true);
        Raise(openStart, windowobj, args);
        var animator = AnimatorOf(windowobj);
        if (animator == null) return;
        animator.SetBool(is_open, true);
        StartCoroutine(AfterOpen(windowobj, args));
    }

    /// <summary>
    /// Raises openEnd after a wait of Time_Open seconds, without asking the animator or checking
    /// that the window is still on top.
    /// </summary>
    IEnumerator AfterOpen(GameObject window, object? args)
    {
        yield return new WaitForSeconds(Time_Open);
        Raise(openEnd, window, args);
    }

    public void CloseWindow() => CloseWindow((object?)null);

    public bool CloseWindow(object? args)
    {
        if (windows.Count == 0) return false;
        // Popped before closeStart is raised, so a handler that calls GetOpenWindow already gets
        // the window below, or null.
        var window = windows.Pop();
        Raise(closeStart, window, args);
        if (bBackGround != null && bBackGround.activeSelf) bBackGround.SetActive(false);
        var animator = window.IsAlive() ? AnimatorOf(window) : null;
        if (animator != null)
        {
            animator.SetBool(is_open, false);
            StartCoroutine(AfterClose(window, args));
        }
        else
        {
            // With no animation to wait for, the window hides and the next one shows at once;
            // closeEnd belongs to the animated path.
            if (window.IsAlive()) window.SetActive(false);
            ShowTop();
        }
        return true;
    }

    /// <summary>
    /// Closes windowId just when it is on top; deeper in the stack it stays where it is and the
    /// result is false.
    /// </summary>
    public bool CloseWindow(GameObject windowId, object? args)
    {
        if (windows.Count == 0 || windows.Peek() != windowId) return false;
        return CloseWindow(args);
    }

    IEnumerator AfterClose(GameObject window, object? args)
    {
        yield return new WaitForSeconds(Time_Close);
        Raise(closeEnd, window, args);
        if (window.IsAlive()) window.SetActive(false);
        ShowTop();
    }

    void ShowTop()
    {
        if (windows.Count == 0 || !windows.Peek().IsAlive()) return;
        windows.Peek().SetActive(true);
        if (bBackGround != null) bBackGround.SetActive(true);
    }

    /// <summary>
    /// Closes whatever is on top when the time runs out, which may not be the window that was open
    /// at the call.
    /// </summary>
    public void CloseWindowTimer(float time, object? args) => StartCoroutine(CloseLater(time, args));

    IEnumerator CloseLater(float time, object? args)
    {
        yield return new WaitForSeconds(time);
        CloseWindow(args);
    }

    public GameObject? GetOpenWindow() => windows.Count > 0 ? windows.Peek() : null;

    static Animator? AnimatorOf(GameObject window) =>
        window.GetComponent<Animator>() ?? window.GetComponentInChildren<Animator>(true);
}
