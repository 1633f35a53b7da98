/*
 * Runs iterator-based routines and delayed calls by name in step with the frame clocks. Starting a
 * routine pushes its iterator onto a handle and steps it at once; each yield either lets it go on
 * or parks it with a wait kind, and the tick, fixed-tick and end-of-frame passes advance the
 * handles whose wait is over. Ended handles stay in the shared list until compaction, so the
 * passes can index it while routine code starts and stops others. Delayed calls follow the same
 * pattern with their own list, binding names to methods through the reflection cache. Counters on
 * the owning component let stops and cancels skip the scan.
 */
using System.Reflection;

namespace Brambleport.Platform;

/// <summary>Something a routine can wait on; the routine resumes once it stops waiting.</summary>
public interface IYieldInstruction
{
    /// <summary>
    /// Read once at the yield, where false lets the routine go on in the same step, then in each
    /// Tick of a later frame until it turns false.
    /// </summary>
    bool KeepWaiting { get; }
}

/// <summary>
/// Measured on Time.timeD, so it stands still while the time scale is 0. The deadline is kept in
/// the routine, not here, so one instance can serve many yields.
/// </summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>
/// Measured on Time.unscaledTimeD, which grows by the whole frame time at any time scale, so it
/// also ends while scaled time stands still.
/// </summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

public sealed class WaitForFixedUpdate { }

public sealed class WaitForEndOfFrame { }

/// <summary>
/// A predicate that is already true at the yield costs no frame.
/// </summary>
public sealed class WaitUntil : IYieldInstruction
{
    readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) { this.predicate = predicate; }
    public bool KeepWaiting => !predicate();
}

public sealed class WaitWhile : IYieldInstruction
{
    readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) { this.predicate = predicate; }
    public bool KeepWaiting => predicate();
}

/// <summary>A running routine over frames, owned by a component.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// Tick handles Frame, Scaled, Unscaled and Instruction; FixedTick and EndOfFrame handle their
    /// own kinds; Routine is left only through ResumeWaiters. None means the routine is being
    /// stepped or has not parked yet.
    /// </summary>
    internal enum Wait { None, Frame, Scaled, Unscaled, Fixed, Instruction, Routine, EndOfFrame }

    internal readonly Component owner;
    // The outermost routine, and the routines it nests (innermost last); most routines nest at most one
    // deep, so the first nested level has a field of its own and the list is made only from the second.
    internal IEnumerator? root;
    internal IEnumerator? inner;
    internal List<IEnumerator>? nested;
    internal readonly string? methodName;
    internal Wait wait;
    /// <summary>
    /// Absolute deadline on the clock that the wait kind names: timeD for Scaled, unscaledTimeD for
    /// Unscaled. It means nothing in other waits.
    /// </summary>
    internal double resumeAt;
    /// <summary>
    /// Frame of the last park; Tick leaves the routine alone until the frame count is higher.
    /// </summary>
    internal int yieldFrame;
    internal long yieldFixedTick;
    internal IYieldInstruction? instruction;
    // Routines waiting for this one to end: nearly always one, so a list only from the second on.
    internal Coroutine? waiter;
    internal List<Coroutine>? waiters;
    internal bool done;
    /// <summary>
    /// True while a step of this routine is on the call stack. Its own code can reach Advance
    /// again, and an iterator must not be re-entered.
    /// </summary>
    internal bool advancing;
    // In the scheduler's list: an ended routine stays there until the end of the frame.
    internal bool listed;

    internal Coroutine(Component owner, string? methodName) { this.owner = owner; this.methodName = methodName; }

    public bool IsDone => done;
    public Component Owner => owner;

    /// <summary>
    /// Never listed or counted on the owner; a routine that yields it goes on at once because it is
    /// already done.
    /// </summary>
    internal static Coroutine Finished(Component owner) => new(owner, null) { done = true };

    /// <summary>
    /// The iterator to step next. It needs a non-empty stack: with root A, inner B and nested [C]
    /// it gives C, and after one Pop it gives B.
    /// </summary>
    internal IEnumerator Top => nested is { Count: > 0 } n ? n[^1] : inner ?? root!;
    internal int Depth => root == null ? 0 : 1 + (inner != null ? 1 : 0) + (nested?.Count ?? 0);

    /// <summary>
    /// Levels fill in the order root, inner, nested, and Pop empties them in reverse, so a null
    /// root means that nothing is left to run.
    /// </summary>
    internal void Push(IEnumerator e)
    {
        if (root == null) root = e;
        else if (inner == null) inner = e;
        else (nested ??= new List<IEnumerator>(2)).Add(e);
    }

    internal void Pop()
    {
        if (nested is { Count: > 0 } n) n.RemoveAt(n.Count - 1);
        else if (inner != null) inner = null;
        else root = null;
    }

    internal void ClearStack()
    {
        root = null;
        inner = null;
        nested?.Clear();
    }
}

/// <summary>The routine scheduler of the world.</summary>
internal static class Routines
{
    /// <summary>
    /// In start order. Only Compact and Reset take handles out; passes go by index and reread Count
    /// because a step may append new routines.
    /// </summary>
    internal static readonly List<Coroutine> all = new(256);
    static bool anyDone;
    internal static long fixedTick;
    /// <summary>
    /// Limit on MoveNext calls in one Advance, so a routine that keeps yielding finished waits is
    /// stopped instead of hanging the frame.
    /// </summary>
    const int MaxStepsPerAdvance = 100_000;
    const int MaxNesting = 256;

    internal static void Reset()
    {
        // A handle may outlive the list in its owner's hands, and Start refuses to reuse one still
        // marked as listed.
        foreach (var c in all) c.listed = false;
        all.Clear();
        anyDone = false;
        anyFixed = anyEndOfFrame = false;
        fixedTick = 0;
    }

    /// <summary>
    /// The first step runs before this returns, so the handle may already be done when the caller
    /// gets it.
    /// </summary>
    internal static Coroutine Start(Component owner, IEnumerator routine, string? methodName, Coroutine? reuse = null)
    {
        if (!(owner.enabledFlag && owner.gameObject.activeInHierarchy))
        {
            Engine.ReportError(new InvalidOperationException($"Routine not started: '{owner}' is inactive"));
            return Coroutine.Finished(owner);
        }
        // A handle only its owner holds may run again once it has ended and left the list; the new run
        // still goes to the end of the list, as a new handle would.
        Coroutine c;
        // A listed handle would end up in the list twice, and one still advancing would have its
        // outer Advance carry on with the new run. Owner and name are readonly, so they must match
        // already.
        if (reuse != null && reuse.done && !reuse.listed && !reuse.advancing && reuse.owner == owner
            && reuse.methodName == methodName && reuse.waiter == null && reuse.waiters == null)
        {
            c = reuse;
            c.ClearStack();
            c.done = false;
            c.wait = Coroutine.Wait.None;
            c.instruction = null;
        }
        else c = new Coroutine(owner, methodName);
        c.Push(routine);
        // List and count the handle before stepping it: the routine may end inside Advance, and
        // ending it lowers routineCount.
        all.Add(c);
        c.listed = true;
        owner.routineCount++;
        Advance(c);
        return c;
    }

    /// <summary>Runs the routine until it waits or ends; nested routines run inside the same call.</summary>
    internal static void Advance(Coroutine c)
    {
        if (c.done || c.advancing) return;
        c.advancing = true;
        c.wait = Coroutine.Wait.None;
        c.instruction = null;
        int steps = 0;
        try
        {
            while (!c.done)
            {
                if (++steps > MaxStepsPerAdvance)
                {
                    Engine.ReportError(new InvalidOperationException($"Routine of '{c.owner}' yields without waiting"));
                    Stop(c);
                    return;
                }
                // Read anew on each turn, since a yielded iterator pushes a level and an ended one
                // pops it.
                var top = c.Top;
                bool moved;
                try { moved = top.MoveNext(); }
                catch (Exception e)
                {
                    // A throw at any depth ends the whole routine; the outer iterators get no
                    // chance to catch it.
                    Engine.ReportError(e);
                    Stop(c);
                    return;
                }
                if (c.done) return; // stopped from inside its own step
                if (!moved)
                {
                    // The level has ended, so the one that yielded it continues in the same call
                    // and nesting costs no extra frame.
                    c.Pop();
                    if (c.root == null) { Finish(c); return; }
                    continue;
                }
                // Case order matters: an object that is both an IEnumerator and an
                // IYieldInstruction is run as a nested routine, not polled.
                switch (top.Current)
                {
                    case null:
                        Park(c, Coroutine.Wait.Frame);
                        return;
                    case WaitForSeconds w:
                        Park(c, Coroutine.Wait.Scaled);
                        // Yielding 0.5 seconds at timeD 10.0 sets 10.5, and the first later frame
                        // whose clock reaches that resumes it.
                        c.resumeAt = Time.timeD + w.seconds;
                        return;
                    case WaitForSecondsRealtime w:
                        Park(c, Coroutine.Wait.Unscaled);
                        c.resumeAt = Time.unscaledTimeD + w.seconds;
                        return;
                    case WaitForFixedUpdate:
                        Park(c, Coroutine.Wait.Fixed);
                        c.yieldFixedTick = fixedTick;
                        return;
                    case WaitForEndOfFrame:
                        Park(c, Coroutine.Wait.EndOfFrame);
                        return;
                    case IEnumerator nested:
                        // Depth counts the root, so 256 levels may be open and the next one ends
                        // the routine.
                        if (c.Depth >= MaxNesting)
                        {
                            Engine.ReportError(new InvalidOperationException($"Routine of '{c.owner}' nests too deep"));
                            Stop(c);
                            return;
                        }
                        c.Push(nested);
                        continue;
                    case Coroutine other:
                        // An ended routine wakes nobody any more, and one waiting on itself could
                        // never end, so neither parks.
                        if (other.done || other == c) continue;
                        Park(c, Coroutine.Wait.Routine);
                        if (other.waiter == null) other.waiter = c;
                        else (other.waiters ??= new List<Coroutine>(1)).Add(c);
                        return;
                    case IYieldInstruction y:
                        if (!y.KeepWaiting) continue;
                        Park(c, Coroutine.Wait.Instruction);
                        c.instruction = y;
                        return;
                    // Any other yielded value, such as a number, waits one frame just as null
                    // does.
                    default:
                        Park(c, Coroutine.Wait.Frame);
                        return;
                }
            }
        }
        finally { c.advancing = false; }
    }

    /// <summary>
    /// Stamps the frame so that a routine parked in frame 7 is not looked at by Tick before frame
    /// 8, and raises the flag its pass depends on.
    /// </summary>
    static void Park(Coroutine c, Coroutine.Wait wait)
    {
        c.wait = wait;
        c.yieldFrame = Time.frames;
        if (wait == Coroutine.Wait.Fixed) anyFixed = true;
        else if (wait == Coroutine.Wait.EndOfFrame) anyEndOfFrame = true;
    }

    // Set when a routine parks on a fixed step or the end of the frame; a pass over every routine for
    // those waits is skipped while none has parked since the last pass.
    static bool anyFixed, anyEndOfFrame;

    /// <summary>
    /// For a routine that ran to its end, with its stack already empty. The state is settled before
    /// the waiters wake, because they run at once and may read IsDone.
    /// </summary>
    static void Finish(Coroutine c)
    {
        c.done = true;
        c.owner.routineCount--;
        anyDone = true;
        ResumeWaiters(c);
    }

    /// <summary>
    /// Disposing a suspended iterator runs its pending finally blocks. A throw is reported here so
    /// the outer levels are still disposed.
    /// </summary>
    static void Dispose(IEnumerator e)
    {
        if (e is not IDisposable d) return;
        try { d.Dispose(); }
        catch (Exception ex) { Engine.ReportError(ex); }
    }

    static void ResumeWaiters(Coroutine c)
    {
        // Detach the waiters first, since waking them runs routine code. They resume inside this
        // call in the order they began waiting; those stopped meanwhile are skipped.
        var first = c.waiter;
        var w = c.waiters;
        c.waiter = null;
        c.waiters = null;
        if (first != null && !first.done && first.wait == Coroutine.Wait.Routine) Advance(first);
        if (w == null) return;
        for (int i = 0; i < w.Count; i++)
            if (!w[i].done && w[i].wait == Coroutine.Wait.Routine) Advance(w[i]);
    }

    /// <summary>Ends a routine, running the pending finally blocks of every nested level.</summary>
    internal static void Stop(Coroutine c)
    {
        if (c.done) return;
        // Set before any finally block runs, so a nested Stop or Advance on this routine returns
        // at once and the count drops only once.
        c.done = true;
        c.owner.routineCount--;
        anyDone = true;
        // Levels unwind from the innermost outwards, as a thrown exception would unwind them.
        var deeper = c.nested;
        if (deeper != null)
            for (int i = deeper.Count - 1; i >= 0; i--) Dispose(deeper[i]);
        if (c.inner != null) Dispose(c.inner);
        if (c.root != null) Dispose(c.root);
        c.ClearStack();
        // Waiters resume after a stop just as after a normal end.
        ResumeWaiters(c);
    }

    internal static void StopAll(Component owner)
    {
        if (owner.routineCount == 0) return;
        for (int i = 0; i < all.Count; i++)
            if (all[i].owner == owner && !all[i].done) Stop(all[i]);
    }

    internal static void StopByName(Component owner, string name)
    {
        if (owner.routineCount == 0) return;
        for (int i = 0; i < all.Count; i++)
            if (all[i].owner == owner && !all[i].done && all[i].methodName == name) Stop(all[i]);
    }

    /// <summary>
    /// Compares the outermost iterator by reference, so passing one that runs nested inside a
    /// routine stops nothing.
    /// </summary>
    internal static void StopByEnumerator(Component owner, IEnumerator e)
    {
        if (owner.routineCount == 0) return;
        for (int i = 0; i < all.Count; i++)
            if (all[i].owner == owner && !all[i].done && all[i].root == e) Stop(all[i]);
    }

    internal static int RunningCount
    {
        get { int n = 0; for (int i = 0; i < all.Count; i++) if (!all[i].done) n++; return n; }
    }

    internal static void Tick()
    {
        int frame = Time.frames;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            // Also passes over routines started or parked earlier in this same pass, so each gets
            // at most one timed resume per frame.
            if (c.done || c.yieldFrame >= frame) continue;
            switch (c.wait)
            {
                case Coroutine.Wait.Frame:
                    Advance(c);
                    break;
                case Coroutine.Wait.Scaled:
                    // The small margin absorbs rounding in the summed frame times: a clock at
                    // 0.4999995 counts as having reached 0.5 instead of costing another frame.
                    if (Time.timeD + 1e-6 >= c.resumeAt) Advance(c);
                    break;
                case Coroutine.Wait.Unscaled:
                    if (Time.unscaledTimeD + 1e-6 >= c.resumeAt) Advance(c);
                    break;
                case Coroutine.Wait.Instruction:
                    bool keep;
                    // A condition that throws ends its own routine only; the pass goes on with the
                    // rest.
                    try { keep = c.instruction!.KeepWaiting; }
                    catch (Exception e) { Engine.ReportError(e); Stop(c); break; }
                    if (!keep) Advance(c);
                    break;
            }
        }
    }

    internal static void FixedTick()
    {
        fixedTick++;
        if (!anyFixed) return;
        // Cleared before the loop, so a routine that parks on a fixed step again raises it for the
        // next tick. Its stamp then equals fixedTick, which keeps it out of this pass.
        anyFixed = false;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.done && c.wait == Coroutine.Wait.Fixed && c.yieldFixedTick < fixedTick) Advance(c);
        }
    }

    internal static void EndOfFrame()
    {
        if (!anyEndOfFrame) return;
        anyEndOfFrame = false;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.done && c.wait == Coroutine.Wait.EndOfFrame) Advance(c);
        }
    }

    /// <summary>
    /// Must not run inside a pass: removing entries shifts the indexes and a routine would be
    /// skipped. Clearing listed is what opens an ended handle to reuse.
    /// </summary>
    internal static void Compact()
    {
        if (!anyDone) return;
        anyDone = false;
        all.RemoveAll(static c =>
        {
            if (!c.done) return false;
            c.listed = false;
            return true;
        });
    }
}

/// <summary>Delayed calls of a component's method by name.</summary>
internal static class Invoker
{
    sealed class Call
    {
        public Component target = null!;
        public string name = "";
        public Action action = null!;
        public double at;
        /// <summary>
        /// Interval in scaled seconds; zero or less means the call runs once.
        /// </summary>
        public float repeat;
        /// <summary>
        /// Frame in which the call was added; it runs in a later frame at the earliest, even with
        /// no delay.
        /// </summary>
        public int frame;
        public bool cancelled;
    }

    static readonly List<Call> calls = new();
    static bool anyCancelled;

    internal static void Reset() { calls.Clear(); anyCancelled = false; }

    /// <summary>
    /// The name is bound here, so a missing method is reported to the caller's frame and not when
    /// the call falls due. Only methods without parameters qualify.
    /// </summary>
    internal static void Add(Component target, string name, float time, float repeat)
    {
        var action = MethodCache.Bind(target, name);
        if (action == null)
        {
            Engine.ReportError(new MissingMethodException($"{target.GetType().Name} has no method '{name}' to invoke"));
            return;
        }
        calls.Add(new Call { target = target, name = name, action = action, at = Time.timeD + time, repeat = repeat, frame = Time.frames });
        target.invokeCount++;
    }

    /// <summary>
    /// A null name cancels all calls of the target. Entries are only marked, so an action may
    /// cancel calls while Tick is walking the list.
    /// </summary>
    internal static void Cancel(Component target, string? name)
    {
        if (target.invokeCount == 0) return;
        foreach (var c in calls)
            if (!c.cancelled && c.target == target && (name == null || c.name == name)) Drop(c);
    }

    /// <summary>
    /// The one place that lowers invokeCount; callers check cancelled first, so a call is not
    /// counted down twice.
    /// </summary>
    static void Drop(Call c)
    {
        c.cancelled = true;
        c.target.invokeCount--;
        anyCancelled = true;
    }

    /// <summary>
    /// A one-time call is dropped before its action runs, so that action no longer sees itself as
    /// pending, while a repeating one does.
    /// </summary>
    internal static bool IsInvoking(Component target, string? name)
    {
        if (target.invokeCount == 0) return false;
        foreach (var c in calls)
            if (!c.cancelled && c.target == target && (name == null || c.name == name)) return true;
        return false;
    }

    internal static void Tick()
    {
        // Calls added by actions wait for a later Tick. The second bound in the loop covers an
        // action that empties the list through Reset.
        int n = calls.Count;
        for (int i = 0; i < n && i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.cancelled) continue;
            if (c.target.IsDestroyed) { Drop(c); continue; }
            if (c.frame >= Time.frames || Time.timeD + 1e-6 < c.at) continue;
            // Rescheduled before the action, so the action can cancel its own repeat. The next
            // time counts from the due time, not the clock: due at 1.0 with repeat 0.5 and run at
            // 1.2, it is next due at 1.5. After a long frame it catches up one call per Tick.
            if (c.repeat > 0f) c.at += c.repeat;
            else Drop(c);
            try { c.action(); }
            catch (Exception e) { Engine.ReportError(e); }
        }
        if (anyCancelled)
        {
            anyCancelled = false;
            calls.RemoveAll(static c => c.cancelled);
        }
    }
}

/// <summary>Method lookup by name, cached per type, for messages, delayed calls and routines by name.</summary>
internal static class MethodCache
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    static readonly Dictionary<(Type, string), MethodInfo[]> cache = new();

    /// <summary>
    /// Results run from the most derived type up, and an empty result is cached too, so a missing
    /// name is searched once per type.
    /// </summary>
    static MethodInfo[] Lookup(Type type, string name)
    {
        if (cache.TryGetValue((type, name), out var found)) return found;
        var list = new List<MethodInfo>();
        // Each level is asked for its own methods because reflection on a derived type leaves out
        // private methods of its bases. Comparing base definitions keeps an override and drops the
        // virtual method it replaces.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition && !list.Exists(x => x.GetBaseDefinition() == m.GetBaseDefinition()))
                    list.Add(m);
        found = list.ToArray();
        cache[(type, name)] = found;
        return found;
    }

    /// <summary>
    /// A method that can take the argument wins over one without parameters. With Hit() and
    /// Hit(int), 5 picks Hit(int), while null picks Hit() because a value type cannot take null.
    /// </summary>
    static MethodInfo? Pick(MethodInfo[] ms, object? arg)
    {
        MethodInfo? none = null;
        foreach (var m in ms)
        {
            var ps = m.GetParameters();
            if (ps.Length == 1 && (arg == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(arg))) return m;
            if (ps.Length == 0) none ??= m;
        }
        return none;
    }

    /// <summary>
    /// False means only that no method fits; a method that threw still counts as called. Reflection
    /// wraps the exception, so the inner one is reported.
    /// </summary>
    internal static bool Call(Component target, string name, object? arg)
    {
        var m = Pick(Lookup(target.GetType(), name), arg);
        if (m == null) return false;
        try { m.Invoke(target, m.GetParameters().Length == 1 ? new[] { arg } : null); }
        catch (TargetInvocationException e) { Engine.ReportError(e.InnerException ?? e); }
        return true;
    }

    internal static Action? Bind(Component target, string name)
    {
        foreach (var m in Lookup(target.GetType(), name))
            if (m.GetParameters().Length == 0)
                return (Action)Delegate.CreateDelegate(typeof(Action), target, m);
        return null;
    }

    /// <summary>
    /// Takes the first fit in lookup order, unlike Pick: a method without parameters is used as
    /// soon as it is met, and the argument is then ignored.
    /// </summary>
    internal static IEnumerator? CallRoutine(Component target, string name, object? arg)
    {
        foreach (var m in Lookup(target.GetType(), name))
        {
            if (!typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) return (IEnumerator?)m.Invoke(target, null);
            if (ps.Length == 1 && (arg == null || ps[0].ParameterType.IsInstanceOfType(arg))) return (IEnumerator?)m.Invoke(target, new[] { arg });
        }
        return null;
    }
}
