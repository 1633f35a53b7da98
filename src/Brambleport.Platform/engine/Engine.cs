/*
 * Runs the game world from static state: it registers objects and components, drives their
 * lifecycle callbacks, advances frames and destroys what is queued. A component enters through
 * RegisterComponent, is woken at once or when the outermost build scope closes, and then joins the
 * start queue and the phase lists that Step runs in a fixed order. Destroy requests made during a
 * frame wait for its end, and destroyed entries stay in the lists until Compact, so searches test
 * the destroyed flags. Exceptions from lifecycle callbacks, systems and reset hooks go to
 * ReportError, so one failure does not stop the rest. Reset tears the world down and sets up the
 * next one from EngineOptions.
 */
namespace Brambleport.Platform;

public sealed class EngineOptions
{
    /// <summary>
    /// Seeds the random source only when Random is null.
    /// </summary>
    public int Seed { get; init; }
    /// <summary>The data folder (persistent data path); created when missing. Null keeps a fresh temp folder.</summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Null leaves the clock as GameClock.Reset sets it.
    /// </summary>
    public IClock? Clock { get; init; }
    public IInputSource? Input { get; init; }
    public IRandomSource? Random { get; init; }
    /// <summary>Write routine and callback errors to standard error as they happen.</summary>
    public bool LogErrors { get; init; } = true;
}

/// <summary>A system ticked once per frame after LateUpdate (tweens, clip players, particles).</summary>
public interface IFrameSystem
{
    /// <summary>
    /// Called in the order the systems were added; an exception is reported and the next system
    /// still runs.
    /// </summary>
    void Tick();
}

/// <summary>The world: objects, the frame loop, clocks and the destroy queue.</summary>
public static class Engine
{
    /// <summary>
    /// Creation order, which the searches rely on. Destroyed objects remain until Compact.
    /// </summary>
    static readonly List<GameObject> objects = new(512);
    static readonly List<Component> behaviours = new(1024);
    /// <summary>
    /// Components registered or activated inside a build scope, waiting for the outermost one to
    /// close.
    /// </summary>
    static readonly List<Component> pendingAwake = new();
    static readonly List<GameObject> destroyQueue = new();
    static readonly List<Component> componentDestroyQueue = new();
    /// <summary>
    /// The time is absolute, on the scale of Time.timeD.
    /// </summary>
    static readonly List<(object target, double at)> delayedDestroys = new();
    static readonly List<IFrameSystem> systems = new();
    static readonly List<Action> resetHooks = new();
    static readonly List<Exception> errors = new();
    /// <summary>
    /// Not cleared by Reset, so ids keep rising and do not repeat from one world to the next.
    /// </summary>
    static long nextId;
    /// <summary>
    /// Number of build scopes open now; waking is held back while it is above zero.
    /// </summary>
    static int buildDepth;
    /// <summary>
    /// anyDestroyed spares a frame the Compact pass when nothing was destroyed.
    /// </summary>
    static bool inFrame, anyDestroyed;
    /// <summary>
    /// Game time not yet used up by fixed steps, carried from frame to frame.
    /// </summary>
    static double fixedAccumulator;
    static bool logErrors = true;

    public static bool InFrame => inFrame;
    public static IReadOnlyList<Exception> Errors => errors;
    public static event Action<Exception>? ErrorReported;

    internal static long NextId() => ++nextId;

    /// <summary>Makes a fresh world: every object goes (with its OnDestroy), clocks, random and input start over.</summary>
    public static void Reset(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        // Only roots are destroyed here, newest first, since DestroyNow takes the whole subtree
        // with it.
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var go = objects[i];
            if (!go.destroyed && go.transform.parentT == null) DestroyNow(go);
        }
        // The lists are emptied after the teardown, because OnDisable and OnDestroy may still have
        // queued destroys, starts or routines. The error list is emptied below for the same
        // reason, so teardown errors do not count against the new world. Systems and reset hooks
        // are kept.
        objects.Clear();
        behaviours.Clear();
        updateList.Clear();
        lateList.Clear();
        fixedList.Clear();
        startQueue.Clear();
        pendingAwake.Clear();
        destroyQueue.Clear();
        componentDestroyQueue.Clear();
        delayedDestroys.Clear();
        Routines.Reset();
        Invoker.Reset();
        Time.Reset();
        fixedAccumulator = 0;
        buildDepth = 0;
        inFrame = false;
        anyDestroyed = false;
        errors.Clear();
        logErrors = options.LogErrors;
        Rand.source = options.Random ?? new SeededRandom(options.Seed);
        GameClock.Reset();
        if (options.Clock != null) GameClock.Use(options.Clock);
        Input.Reset(options.Input);
        Application.Reset(options.DataDir);
        SceneManager.Reset();
        // Hooks run last, when clock, random source and input are already fresh. The copy lets a
        // hook register another one, which first runs at the next reset.
        foreach (var hook in resetHooks.ToArray())
        {
            try { hook(); }
            catch (Exception e) { ReportError(e); }
        }
    }

    /// <summary>Registers static state to clear on every world reset.</summary>
    public static void OnReset(Action hook)
    {
        lock (resetHooks) resetHooks.Add(hook);
    }

    public static void AddSystem(IFrameSystem system)
    {
        // A system already listed is not added twice, so a reset hook can add its system again
        // without it ticking twice a frame.
        if (!systems.Contains(system)) systems.Add(system);
    }

    public static void RemoveSystem(IFrameSystem system) => systems.Remove(system);

    public static void ReportError(Exception e)
    {
        // The error is stored and logged before subscribers run, so a handler already finds it in
        // Errors.
        errors.Add(e);
        if (logErrors) Console.Error.WriteLine($"[engine] {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        ErrorReported?.Invoke(e);
    }

    /// <summary>Forgets the reported errors (the test harness, once it has checked them).</summary>
    internal static void ClearErrors() => errors.Clear();

    /// <summary>Throws when any routine or callback reported an error since the last reset (tests).</summary>
    public static void ThrowIfErrors()
    {
        if (errors.Count > 0) throw new AggregateException("The world reported errors", errors);
    }

    /// <summary>Runs one frame of dt seconds.</summary>
    public static void Step(float dt)
    {
        // A nested step would run the phase lists while they are being walked. The flag set here
        // also makes Destroy queue its work instead of doing it at once.
        if (inFrame) throw new InvalidOperationException("Step inside a frame");
        inFrame = true;
        try
        {
            // 1. clocks and fixed steps
            Time.Advance(dt);
            fixedAccumulator += Time.dt;
            int fixedSteps = 0;
            // With a fixed step of 0.02 s, a frame of 0.05 s runs two steps and carries 0.01 s
            // over. The 1e-9 lets a step run when rounding leaves the sum a hair short. Ten steps
            // per frame is the limit, so a long frame cannot cause ever longer ones.
            while (fixedAccumulator + 1e-9 >= Time.fixedDeltaTime && fixedSteps < 10)
            {
                fixedAccumulator -= Time.fixedDeltaTime;
                fixedSteps++;
                fixedList.Run(2);
                Routines.FixedTick();
            }
            // At the limit the backlog is dropped: a frame of 0.5 s with a step of 0.02 s
            // simulates 0.2 s and forgets the other 0.3 s.
            if (fixedSteps == 10) fixedAccumulator = 0;

            // 2. input
            Input.Sample();

            // 3. Start, then Update, in creation order
            RunStarts();
            updateList.Run(1);

            // 4. routines, 5. delayed calls
            Routines.Tick();
            Invoker.Tick();

            // 6. LateUpdate, then systems (tweens)
            lateList.Run(3);
            // Walked by index, so a system added during a tick runs in the same frame and does not
            // break the loop.
            for (int i = 0; i < systems.Count; i++)
            {
                try { systems[i].Tick(); }
                catch (Exception e) { ReportError(e); }
            }
            Routines.EndOfFrame();

            // 7. end of frame: delayed and queued destroys, scene change
            if (delayedDestroys.Count > 0) RunDelayedDestroys();
            // Comes after the delayed destroys, which only move due targets into the queues while
            // a frame runs.
            FlushDestroyQueue();
            SceneManager.EndOfFrame();
            Routines.Compact();
            // Last, so that what the destroy queue and the scene change removed leaves the lists
            // in this same frame.
            if (anyDestroyed) Compact();
        }
        finally { inFrame = false; }
    }

    static readonly PhaseList updateList = new(Phases.Update), lateList = new(Phases.LateUpdate), fixedList = new(Phases.FixedUpdate);
    static readonly List<Component> startQueue = new(256);

    static void RunStarts()
    {
        // Only the entries present now are handled. Components queued by a running Start stay for
        // the next frame.
        int n = startQueue.Count;
        for (int i = 0; i < n; i++)
        {
            var c = startQueue[i];
            if (c.started || c.destroyed) { c.startQueued = false; continue; }
            if (c.awoken && c.isActiveAndEnabled)
            {
                // Set before the call, so Start runs once even if it throws, and also for types
                // that do not override it.
                c.started = true;
                c.startQueued = false;
                if ((c.overrides & Phases.Start) != 0) Safe(c, 0);
                continue;
            }
            c.startQueued = false; // inactive for now: queued again when it wakes
        }
        // every entry seen has left the queue; what was queued while the starts ran stays
        startQueue.RemoveRange(0, n);
    }

    static void JoinPhases(Component c)
    {
        // The flag keeps a component that is switched off and on before its Start from being
        // queued twice.
        if (!c.started && !c.startQueued) { c.startQueued = true; startQueue.Add(c); }
        if ((c.overrides & Phases.Update) != 0) updateList.Add(c);
        if ((c.overrides & Phases.LateUpdate) != 0) lateList.Add(c);
        if ((c.overrides & Phases.FixedUpdate) != 0) fixedList.Add(c);
    }

    /// <summary>
    /// The start queue is left alone: RunStarts drops an entry whose component is inactive when its
    /// turn comes.
    /// </summary>
    static void LeavePhases(Component c)
    {
        if (c.inPhases == 0) return;
        updateList.Remove(c);
        lateList.Remove(c);
        fixedList.Remove(c);
    }

    internal static void RunPhase(Component c, int phase) => Safe(c, phase);

    /// <summary>
    /// Phase numbers are 0 Start, 1 Update, 2 FixedUpdate and 3 LateUpdate, matching the values
    /// Step passes to the lists.
    /// </summary>
    static void Safe(Component c, int phase)
    {
        try
        {
            switch (phase)
            {
                case 0: c.CallStart(); break;
                case 1: c.CallUpdate(); break;
                case 2: c.CallFixedUpdate(); break;
                default: c.CallLateUpdate(); break;
            }
        }
        catch (Exception e) { ReportError(e); }
    }

    public static void RunFor(float seconds, float dt = 1f / 60f)
    {
        // Rounds up to whole frames: 0.1 s at a dt of 0.04 is 2.5, so three frames run. The small
        // subtraction keeps a quotient barely above a whole number from costing an extra frame.
        int frames = (int)Math.Ceiling(seconds / dt - 1e-6);
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps until the condition holds; throws when it has not within maxSeconds of game time.</summary>
    public static int RunUntil(Func<bool> condition, float maxSeconds, float dt = 1f / 60f)
    {
        // The condition is tested before each step and once more after the last allowed one. The
        // result is the number of frames stepped, 0 when it held from the start.
        int frames = 0, limit = (int)Math.Ceiling(maxSeconds / dt);
        while (!condition())
        {
            if (frames >= limit) throw new TimeoutException($"Condition not met within {maxSeconds} s of game time");
            Step(dt);
            frames++;
        }
        return frames;
    }

    // ---- objects and components ------------------------------------------------------------

    internal static void RegisterObject(GameObject go) => objects.Add(go);

    internal static void RegisterComponent(Component c)
    {
        behaviours.Add(c);
        // Inside a build scope waking waits. Otherwise Awake and OnEnable run before this method
        // returns, if the object is active.
        if (buildDepth > 0) { pendingAwake.Add(c); return; }
        Wake(c);
    }

    /// <summary>
    /// Brings a component to life as far as its state allows. The awoken and enabledCalled flags
    /// make repeated calls harmless: Awake runs once in a lifetime, OnEnable once per enabling.
    /// </summary>
    static void Wake(Component c)
    {
        if (c.destroyed || c.gameObject.destroyed || !c.gameObject.activeInHierarchyFlag) return;
        if (!c.awoken)
        {
            c.awoken = true;
            try { c.CallAwake(); }
            catch (Exception e) { ReportError(e); }
        }
        // Everything is tested again because Awake may have disabled, deactivated or destroyed the
        // component.
        if (c.enabledFlag && !c.enabledCalled && c.gameObject.activeInHierarchyFlag && !c.destroyed)
        {
            // Flag and lists are set before the callback, so an OnEnable that disables its own
            // component goes through Sleep and leaves the lists again.
            c.enabledCalled = true;
            JoinPhases(c);
            try { c.CallOnEnable(); }
            catch (Exception e) { ReportError(e); }
        }
    }

    /// <summary>
    /// Undoes Wake. OnDisable runs only if OnEnable was due before it, so the two stay paired.
    /// </summary>
    static void Sleep(Component c, bool stopRoutines = true)
    {
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            LeavePhases(c);
            try { c.CallOnDisable(); }
            catch (Exception e) { ReportError(e); }
        }
        if (stopRoutines) Routines.StopAll(c);
    }

    /// <summary>Objects built inside the scope are awoken together when it closes, so Awake sees the whole tree.</summary>
    public static BuildScope Build() { buildDepth++; return new BuildScope(); }

    /// <summary>
    /// Each scope must be disposed exactly once, since Dispose lowers the shared depth; a using
    /// statement does that.
    /// </summary>
    public readonly struct BuildScope : IDisposable
    {
        public void Dispose()
        {
            if (--buildDepth > 0) return;
            while (pendingAwake.Count > 0)
            {
                // Copied and cleared first, because an Awake may open a scope of its own, whose
                // closing drains this same list.
                var batch = pendingAwake.ToArray();
                pendingAwake.Clear();
                foreach (var c in batch) Wake(c);
            }
        }
    }

    internal static void RefreshActive(Transform root)
    {
        var go = root.gameObject;
        bool now = go.ComputeActiveInHierarchy();
        if (now == go.activeInHierarchyFlag)
        {
            // children may still differ when re-parented under a parent of another state
            return;
        }
        Transform.treeVersion++;
        Propagate(root, now);
    }

    /// <summary>
    /// Sets the active flag from parent to children, waking or putting to sleep each object's
    /// components before its children are visited. A branch whose flag already fits is skipped
    /// whole: a child switched off by itself stays off, with all below it, when the parent comes
    /// on.
    /// </summary>
    static void Propagate(Transform t, bool active)
    {
        var go = t.gameObject;
        bool now = active && go.activeSelfFlag;
        if (now == go.activeInHierarchyFlag) return;
        go.activeInHierarchyFlag = now;
        if (now)
        {
            // A component registered in this scope may already be waiting, hence the Contains
            // test. The loops go by index because an Awake may add components to the object.
            if (buildDepth > 0) { foreach (var c in go.components) if (!pendingAwake.Contains(c)) pendingAwake.Add(c); }
            else for (int i = 0; i < go.components.Count; i++) Wake(go.components[i]);
        }
        else for (int i = 0; i < go.components.Count; i++) Sleep(go.components[i]);
        for (int i = 0; i < t.children.Count; i++) Propagate(t.children[i], now);
    }

    internal static void RefreshEnabled(Component c)
    {
        if (c.enabledFlag) { if (c.gameObject.activeInHierarchyFlag) Wake(c); }
        else Sleep(c, stopRoutines: false); // a disabled behaviour keeps its routines; deactivation stops them
    }

    public static void Destroy(GameObject? go, float delay = 0f)
    {
        if (go == null || go.destroyed) return;
        // A delayed request does not set destroyPending, so a plain Destroy can still come
        // earlier; the delayed one then finds the object destroyed and does nothing.
        if (delay > 0f) { delayedDestroys.Add((go, Time.timeD + delay)); return; }
        if (go.destroyPending) return;
        go.destroyPending = true;
        destroyQueue.Add(go);
        // Outside a frame the object is gone when this returns; inside one it lives until the end
        // of the frame.
        if (!inFrame) FlushDestroyQueue();
    }

    public static void Destroy(Component? c, float delay = 0f)
    {
        if (c == null || c.destroyed) return;
        // An object cannot be without its transform, so the whole object goes.
        if (c is Transform t) { Destroy(t.gameObject, delay); return; }
        if (delay > 0f) { delayedDestroys.Add((c, Time.timeD + delay)); return; }
        if (c.destroyPending) return;
        c.destroyPending = true;
        componentDestroyQueue.Add(c);
        if (!inFrame) FlushDestroyQueue();
    }

    /// <summary>
    /// Skips the queue even during a frame, so callbacks run before this returns and later phases
    /// no longer see the object.
    /// </summary>
    public static void DestroyImmediate(GameObject? go)
    {
        if (go == null || go.destroyed) return;
        DestroyNow(go);
    }

    static void RunDelayedDestroys()
    {
        // Backwards, so that RemoveAt does not shift entries still to be visited.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, at) = delayedDestroys[i];
            if (Time.timeD + 1e-6 < at) continue;
            delayedDestroys.RemoveAt(i);
            if (target is GameObject g) Destroy(g);
            else if (target is Component c) Destroy(c);
        }
    }

    static void FlushDestroyQueue()
    {
        // Loops until both queues are empty, because an OnDestroy may queue more. Each batch is
        // copied and its queue cleared first, so such additions form the next batch.
        while (componentDestroyQueue.Count > 0 || destroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                var cs = componentDestroyQueue.ToArray();
                componentDestroyQueue.Clear();
                foreach (var c in cs) DestroyComponentNow(c);
            }
            if (destroyQueue.Count > 0)
            {
                var gs = destroyQueue.ToArray();
                destroyQueue.Clear();
                foreach (var g in gs) if (!g.destroyed) DestroyNow(g);
            }
        }
    }

    static void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        Transform.treeVersion++;
        // OnDisable comes before OnDestroy. The component leaves its object's list only
        // afterwards, so both callbacks can still find it there.
        Sleep(c);
        Retire(c);
        c.gameObject.components.Remove(c);
    }

    // Marks the component destroyed, drops its routines and delayed calls, and runs OnDestroy.
    static void Retire(Component c)
    {
        // Set before OnDestroy, so IsDestroyed is already true inside that callback. A component
        // that never woke gets no OnDestroy.
        c.destroyed = true;
        anyDestroyed = true;
        Routines.StopAll(c);
        Invoker.Cancel(c, null);
        if (c.awoken)
        {
            try { c.CallOnDestroy(); }
            catch (Exception e) { ReportError(e); }
        }
    }

    static void DestroyNow(GameObject go)
    {
        // An object later in a batch may already have gone with its parent.
        if (go.destroyed) return;
        // disable the whole subtree first, then destroy children before parents' OnDestroy completes
        if (go.activeInHierarchyFlag) Propagate(go.transform, false);
        MarkDestroyed(go);
        go.transform.SetParentRaw(null);
    }

    /// <summary>
    /// Marks the object first, then retires its components, then goes through the children from
    /// last to first, so a parent's OnDestroy runs before those of its children.
    /// </summary>
    static void MarkDestroyed(GameObject go)
    {
        go.destroyed = true;
        anyDestroyed = true;
        foreach (var c in go.components) Retire(c);
        for (int i = go.transform.children.Count - 1; i >= 0; i--) MarkDestroyed(go.transform.children[i].gameObject);
    }

    static void Compact()
    {
        anyDestroyed = false;
        // RemoveAll keeps the order of what remains, so searches still go by creation.
        objects.RemoveAll(static o => o.destroyed);
        behaviours.RemoveAll(static c => c.destroyed || c.gameObject.destroyed);
    }

    // ---- finding ------------------------------------------------------------------------------

    /// <summary>Live objects in creation order (a snapshot).</summary>
    public static GameObject[] AllObjects()
    {
        var list = new List<GameObject>(objects.Count);
        foreach (var o in objects) if (!o.destroyed) list.Add(o);
        return list.ToArray();
    }

    /// <summary>
    /// Counts instead of using the list length, which includes destroyed objects until the next
    /// Compact.
    /// </summary>
    public static int ObjectCount { get { int n = 0; foreach (var o in objects) if (!o.destroyed) n++; return n; } }
    public static int RoutineCount => Routines.RunningCount;

    internal static GameObject? FindObject(string nameOrPath)
    {
        // With a slash the first part must name an active root: "/Canvas/Panel/Title" looks in
        // each root "Canvas" for "Panel/Title", trying the next root of that name if one lacks it.
        // Without a slash, the oldest active object of that name at any depth is found.
        if (nameOrPath.Contains('/'))
        {
            var path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = slash < 0 ? path : path[..slash];
            foreach (var o in objects)
            {
                if (o.destroyed || o.transform.parentT != null || o.name != rootName || !o.activeInHierarchy) continue;
                if (slash < 0) return o;
                var t = o.transform.Find(path[(slash + 1)..]);
                if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        foreach (var o in objects) if (!o.destroyed && o.activeInHierarchy && o.name == nameOrPath) return o;
        return null;
    }

    internal static T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        // The first match in creation order wins. T may be an interface, as the test is on the
        // component's type.
        foreach (var c in behaviours)
            if (c is T t && !c.destroyed && !c.gameObject.destroyed && (includeInactive || c.isActiveAndEnabled)) return t;
        return null;
    }

    internal static T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Adds the matching components to <paramref name="results"/> (cleared first), in creation order.</summary>
    internal static void FindObjectsOfType<T>(List<T> results, bool includeInactive) where T : class
    {
        results.Clear();
        foreach (var c in behaviours)
            if (c is T t && !c.destroyed && !c.gameObject.destroyed && (includeInactive || c.isActiveAndEnabled)) results.Add(t);
    }

    /// <summary>Destroys every root object not marked to survive scene loads (scene change).</summary>
    internal static void DestroySceneObjects()
    {
        // The copy allows OnDestroy callbacks to create objects, which this pass does not destroy.
        // Only a root's own mark counts; children share the fate of their root.
        foreach (var o in objects.ToArray())
            if (!o.destroyed && o.transform.parentT == null && !o.dontDestroyOnLoad) DestroyNow(o);
    }

    // ---- application events --------------------------------------------------------------------

    public static void RaiseApplicationPause(bool paused) => Broadcast(c => c.CallOnApplicationPause(paused));
    public static void RaiseApplicationFocus(bool focused) => Broadcast(c => c.CallOnApplicationFocus(focused));
    public static void RaiseApplicationQuit() => Broadcast(c => c.CallOnApplicationQuit());

    static void Broadcast(Action<Component> call)
    {
        foreach (var c in behaviours.ToArray())
        {
            // Disabled and inactive components are called too, provided they have woken. The test
            // is made just before each call, since an earlier callback may have destroyed the
            // component.
            if (c.destroyed || !c.awoken || c.gameObject.destroyed) continue;
            try { call(c); }
            catch (Exception e) { ReportError(e); }
        }
    }
}
