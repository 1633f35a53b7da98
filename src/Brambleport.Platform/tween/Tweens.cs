/*
 * Holds all tweens in two lists and advances them once per frame through a driver registered with
 * Engine. The factories put each new tween in the pending list, and Tick moves it to the active
 * list before advancing it. Killing a tween leaves its entry in place, and the sweep at the end of
 * Tick drops it. A tween that belongs to a sequence has an owner, so the loops here pass over it
 * and leave it to that owner.
 */
namespace Brambleport.Platform;

/// <summary>The tween library: factories, kill by target, and the per-frame driver.</summary>
public static class Tweens
{
    /// <summary>Ease of tweens that name none.</summary>
    public static Ease defaultEase = Ease.OutQuad;

    /// <summary>
    /// Entries leave only in Tick's sweep or in ResetAll, so a kill made by a callback does not
    /// shift the indexes of a running loop.
    /// </summary>
    static readonly List<Tween> active = new(256);
    /// <summary>
    /// New tweens wait here, so one made inside a callback does not join the active list while Tick
    /// walks it; it first advances on the next Tick.
    /// </summary>
    static readonly List<Tween> pending = new(64);
    static readonly Driver driver = new();

    sealed class Driver : IFrameSystem
    {
        public void Tick() => Tweens.Tick();
    }

    static Tweens()
    {
        Engine.OnReset(ResetAll);
        Engine.AddSystem(driver);
    }

    /// <summary>Tweens playing or waiting (top level; members of sequences are not counted).</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            // A completed tween with autoKill off is not killed, so it still counts.
            foreach (var t in active) if (!t.killed && t.owner == null) n++;
            foreach (var t in pending) if (!t.killed && t.owner == null) n++;
            return n;
        }
    }

    /// <summary>
    /// Quiet kills keep callbacks from running during a reset. The driver is registered again here
    /// because the static constructor runs only once.
    /// </summary>
    static void ResetAll()
    {
        foreach (var t in active) t.KillQuiet();
        foreach (var t in pending) t.KillQuiet();
        active.Clear();
        pending.Clear();
        defaultEase = Ease.OutQuad;
        Engine.AddSystem(driver);
    }

    /// <summary>
    /// The queued flag stays true while the tween is in either list; the sweep in Tick clears it.
    /// </summary>
    internal static void Add(Tween t)
    {
        t.queued = true;
        pending.Add(t);
    }

    /// <summary>
    /// Reports a throwing callback instead of passing the exception on, so the code that called it
    /// carries on. A null callback does nothing.
    /// </summary>
    internal static void Invoke(Action? a, Tween t)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Engine.ReportError(e); }
    }

    static void Tick()
    {
        // Must come before the loop, so that tweens made since the last Tick advance in this one.
        if (pending.Count > 0)
        {
            active.AddRange(pending);
            pending.Clear();
        }
        float dt = Time.deltaTime, udt = Time.unscaledDeltaTime;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            // Make queues a tween before it can join a sequence, so owned tweens do turn up here;
            // advancing them would move them apart from their sequence.
            if (t.killed || t.owner != null) continue;
            // a tween whose object went away stops without running its callbacks
            if (t.TargetGone) { t.KillQuiet(); continue; }
            // A tween that throws is killed, or it would throw and be reported again on each
            // frame.
            try { t.Advance(t.unscaled ? udt : dt); }
            catch (Exception e) { Engine.ReportError(e); t.KillQuiet(); continue; }
            // With autoKill off, a completed tween stays listed until something kills it.
            if (t.completed && t.autoKill && !t.killed) t.Kill();
        }
        // Removal waits until the loop is over, since removing inside it would shift the indexes
        // and skip tweens.
        active.RemoveAll(static t =>
        {
            if (!t.killed && t.owner == null) return false;
            t.queued = false;
            return true;
        });
    }

    /// <summary>
    /// Shared start of the Tweener factories. A negative duration becomes 0 (-1 gives 0). The tween
    /// is queued before the caller fills in its accessors and end value, which works because only a
    /// later Tick advances it.
    /// </summary>
    static Tweener Make(Tweener.Kind kind, float duration, object? target)
    {
        var t = new Tweener { kind = kind, duration = MathF.Max(0f, duration), target = target };
        Add(t);
        return t;
    }

    // ---- generic factories -------------------------------------------------------------------------

    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        var t = Make(Tweener.Kind.Float, duration, null);
        // End values of each kind share one Vector4; a single number uses X and leaves the rest 0.
        t.getF = getter; t.setF = setter; t.endInput = new Vector4(endValue, 0, 0, 0);
        return t;
    }

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        var t = Make(Tweener.Kind.Vector, duration, null);
        t.getV = getter; t.setV = setter; t.endInput = new Vector4(endValue, 0);
        return t;
    }

    /// <summary>
    /// Names a transform and a property instead of taking accessor delegates.
    /// </summary>
    internal static Tweener To(Transform tr, Tweener.Prop prop, Vector3 endValue, float duration)
    {
        var t = Make(Tweener.Kind.Vector, duration, null);
        t.tr = tr; t.prop = prop; t.endInput = new Vector4(endValue, 0);
        return t;
    }

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        var t = Make(Tweener.Kind.Color, duration, null);
        // Packs r, g, b, a into X, Y, Z, W in that order.
        t.getC = getter; t.setC = setter; t.endInput = new Vector4(endValue.r, endValue.g, endValue.b, endValue.a);
        return t;
    }

    /// <summary>Tweens only the alpha of a colour.</summary>
    public static Tweener ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        To(() => getter().a, a => { var c = getter(); c.a = a; setter(c); }, endAlpha, duration);

    /// <summary>A value from one number to another, reported to the callback each frame.</summary>
    public static Tweener Float(float from, float to, float duration, Action<float> onValue)
    {
        // Both lambdas capture this variable, so the getter returns the last value written. It
        // begins at the from value, and creating the tween does not call onValue.
        float v = from;
        return To(() => v, x => { v = x; onValue(x); }, to, duration);
    }

    /// <summary>Swings a vector around its start and back to it.</summary>
    public static Tweener Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var t = Make(Tweener.Kind.Punch, duration, null);
        // Elasticity is held to 0..1, so 1.5 counts as 1; vibrato is passed on as given.
        t.getV = getter; t.setV = setter; t.strength = punch; t.vibrato = vibrato; t.elasticity = Math.Clamp(elasticity, 0f, 1f);
        return t;
    }

    /// <summary>Shakes a vector in x and y around its start and ends on it.</summary>
    public static Tweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var t = Make(Tweener.Kind.Shake, duration, null);
        t.getV = getter; t.setV = setter; t.strength = strength; t.vibrato = vibrato;
        t.randomness = Math.Clamp(randomness, 0f, 180f); t.fadeOut = fadeOut;
        return t;
    }

    public static Sequence Sequence()
    {
        // Queued while still empty; the caller appends to it before the next Tick.
        var s = new Sequence();
        Add(s);
        return s;
    }

    /// <summary>Runs the callback after a delay (an empty tween with OnComplete).</summary>
    public static Tween DelayedCall(float delay, Action callback, bool unscaled = false) =>
        Sequence().AppendInterval(delay).OnComplete(callback).SetUpdate(unscaled);

    // ---- by target -----------------------------------------------------------------------------------

    /// <summary>Kills every top-level tween of the target (or with that id); returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        // a missing target (a component not made yet) names no tween: it must not match every tween without an id
        if (targetOrId == null) return 0;
        int n = 0;
        // Both lists are searched, so a tween made this frame can be killed before it has advanced
        // once.
        n += KillIn(active, targetOrId, complete);
        n += KillIn(pending, targetOrId, complete);
        return n;
    }

    static int KillIn(List<Tween> list, object key, bool complete)
    {
        int n = 0;
        // Indexed rather than foreach, because a kill may run a callback that adds a tween to the
        // pending list, and foreach would then throw.
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.killed || t.owner != null) continue;
            // Equals compares by value and accepts null, so a string or boxed number works as an
            // id. A tween that matches by both target and id is killed and counted once.
            if (!Equals(t.target, key) && !Equals(t.id, key)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public static void KillAll(bool complete = false)
    {
        // Members of sequences are left out; they end with the sequence that owns them.
        for (int i = 0; i < active.Count; i++) if (active[i].owner == null) active[i].Kill(complete);
        for (int i = 0; i < pending.Count; i++) if (pending[i].owner == null) pending[i].Kill(complete);
    }

    public static bool IsTweening(object targetOrId)
    {
        // Completed tweens kept by autoKill off do not count as tweening, although ActiveCount
        // includes them.
        foreach (var t in active) if (!t.killed && t.owner == null && !t.completed && (Equals(t.target, targetOrId) || Equals(t.id, targetOrId))) return true;
        // A queued tween counts even though it has not advanced yet.
        foreach (var t in pending) if (!t.killed && t.owner == null && (Equals(t.target, targetOrId) || Equals(t.id, targetOrId))) return true;
        return false;
    }
}
