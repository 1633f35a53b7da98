namespace Brambleport.Platform;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Odd loops play backwards.</summary>
    Yoyo,
    /// <summary>Each loop starts where the last one ended.</summary>
    Incremental,
}

/// <summary>
/// A timed animation driven once per frame after LateUpdate. Also the wait for its own end:
/// a routine that yields a tween resumes once it has completed or was killed.
/// </summary>
public abstract class Tween : IYieldInstruction
{
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal float delay;
    internal Ease ease = Ease.Unset;
    internal float overshoot = EaseCurves.DefaultOvershoot;
    internal bool unscaled, autoKill = true, relative;
    internal object? target, id;
    internal GameObject? link;
    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

    internal Sequence? owner;
    internal bool killed, playing = true, started, completed, queued;
    internal float delayElapsed;
    internal float position;
    internal int loop;
    internal float lastLocal = -1f;

    /// <summary>Speed multiplier of this tween.</summary>
    public float timeScale = 1f;

    // ---- state ------------------------------------------------------------------------------------

    /// <summary>Not killed (a completed tween stays active only without auto-kill).</summary>
    public bool IsActive() => !killed;
    public bool IsPlaying() => !killed && playing && !completed;
    public bool IsComplete() => completed;
    public bool KeepWaiting => !killed && !completed;

    /// <summary>Seconds of one loop, or of all loops (infinite loops give infinity).</summary>
    public float Duration(bool includeLoops = true) =>
        !includeLoops ? duration : loops < 0 ? float.PositiveInfinity : duration * loops;

    /// <summary>Seconds played, without the delay.</summary>
    public float Elapsed() => position;
    public int CompletedLoops() => loop;
    public object? Target => target;
    public object? Id => id;

    internal float FullDuration => loops < 0 ? float.PositiveInfinity : duration * loops;
    internal float Span => delay + (loops < 0 ? duration : duration * loops);

    internal bool TargetGone =>
        (link != null && link.IsDestroyed) || (target is Component c && c.IsDestroyed) || (target is GameObject g && g.IsDestroyed);

    // ---- control ----------------------------------------------------------------------------------

    /// <summary>Stops the tween for good; with complete it first jumps to the end and runs OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && !completed) Finish();
        KillQuiet();
        Tweens.Invoke(onKill, this);
    }

    internal virtual void KillQuiet()
    {
        killed = true;
        playing = false;
    }

    /// <summary>Jumps to the end, runs OnComplete and (with auto-kill) goes away.</summary>
    public void Complete()
    {
        if (killed || completed) return;
        Finish();
        if (autoKill && owner == null) Kill();
    }

    void Finish()
    {
        if (loops < 0)
        {
            // an endless tween completes at the end of its current loop
            EnsureStarted();
            RenderLoop(loop, duration);
            completed = true;
            Tweens.Invoke(onComplete, this);
            return;
        }
        delayElapsed = delay;
        GotoPosition(FullDuration);
    }

    public void Pause() { if (!killed) playing = false; }
    public void Play() { if (!killed) playing = true; }
    public void TogglePause() { if (!killed) playing = !playing; }

    /// <summary>Back to the start (delay included) and playing; also after completion without auto-kill.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (killed) return;
        if (started) { RenderLoop(0, 0f); OnRewind(); }
        loop = 0;
        position = 0f;
        lastLocal = -1f;
        completed = false;
        delayElapsed = includeDelay ? 0f : delay;
        playing = true;
        if (owner == null && !queued) Tweens.Add(this);
    }

    /// <summary>Moves to a time (seconds without delay) and renders it.</summary>
    public void Goto(float seconds, bool andPlay = false)
    {
        if (killed) return;
        delayElapsed = delay;
        GotoPosition(MathF.Max(0f, seconds));
        playing = andPlay && !completed;
    }

    public IYieldInstruction WaitForCompletion() => this;

    // ---- playback ---------------------------------------------------------------------------------

    /// <summary>Advances by a frame's time; the manager calls it for top-level tweens.</summary>
    internal void Advance(float dt)
    {
        if (killed || !playing || completed) return;
        dt *= timeScale;
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay - 1e-6f) return;
            dt = delayElapsed - delay;
            delayElapsed = delay;
        }
        GotoPosition(position + dt);
    }

    internal void EnsureStarted()
    {
        if (started) return;
        started = true;
        Startup();
        Tweens.Invoke(onStart, this);
    }

    /// <summary>Sets the played time (clamped to the full duration), rendering every loop crossed.</summary>
    internal void GotoPosition(float pos)
    {
        EnsureStarted();
        if (killed) return;
        float full = FullDuration;
        bool ends = loops >= 0 && pos >= full - 1e-5f;
        if (ends) pos = full;
        position = pos;

        int newLoop; float local;
        if (duration <= 0f) { newLoop = ends ? Math.Max(0, loops - 1) : loop; local = duration; }
        else if (ends) { newLoop = Math.Max(0, loops - 1); local = duration; }
        else
        {
            newLoop = (int)(pos / duration);
            local = pos - newLoop * duration;
        }

        int guard = 0;
        while (loop < newLoop && !killed)
        {
            RenderLoop(loop, duration);
            loop++;
            OnLoopStart(loop);
            Tweens.Invoke(onStepComplete, this);
            if (++guard > 1000) { loop = newLoop; break; } // a tiny loop duration under a huge frame
        }
        if (loop > newLoop) { loop = newLoop; OnLoopStart(loop); }
        if (killed) return;
        RenderLoop(loop, local);
        Tweens.Invoke(onUpdate, this);
        if (ends && !completed && !killed)
        {
            completed = true;
            if (loops != 0) Tweens.Invoke(onStepComplete, this);
            Tweens.Invoke(onComplete, this);
        }
        else if (!ends && completed) completed = false;
    }

    /// <summary>Renders a time inside one loop (0..duration).</summary>
    internal abstract void RenderLoop(int loopIndex, float local);
    /// <summary>Captures start values the first time the tween plays.</summary>
    internal abstract void Startup();
    internal virtual void OnLoopStart(int loopIndex) { }
    internal virtual void OnRewind() { }

    /// <summary>Fraction 0..1 of a loop after loop direction and ease.</summary>
    internal float EasedFraction(int loopIndex, float local)
    {
        float t = duration <= 0f ? 1f : local / duration;
        if (loopType == LoopType.Yoyo && (loopIndex & 1) == 1) t = 1f - t;
        var e = ease == Ease.Unset ? DefaultEase : ease;
        return EaseCurves.Evaluate(e, t, overshoot);
    }

    internal virtual Ease DefaultEase => Tweens.defaultEase;
}

/// <summary>Fluent settings of every tween; each returns the tween itself.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.ease = ease; return t; }
    /// <summary>Ease with an overshoot (back eases) or a flash count (flash eases).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot) where T : Tween { t.ease = ease; t.overshoot = overshoot; return t; }
    /// <summary>Loops: -1 for endless.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        t.loops = loops < 0 ? -1 : loops == 0 ? 1 : loops;
        t.loopType = type;
        t.owner?.Recalculate();
        return t;
    }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.delay = MathF.Max(0f, seconds); t.owner?.Recalculate(); return t; }
    /// <summary>Unscaled (true) runs on the real frame time and ignores <see cref="Time.timeScale"/>.</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween { t.unscaled = unscaled; return t; }
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween { t.relative = relative; return t; }
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween { t.autoKill = autoKill; return t; }
    public static T SetId<T>(this T t, object id) where T : Tween { t.id = id; return t; }
    public static T SetTarget<T>(this T t, object target) where T : Tween { t.target = target; return t; }
    /// <summary>Kills the tween when the object is destroyed.</summary>
    public static T SetLink<T>(this T t, GameObject go) where T : Tween { t.link = go; return t; }
    public static T SetTimeScale<T>(this T t, float scale) where T : Tween { t.timeScale = scale; return t; }
    public static T OnStart<T>(this T t, Action a) where T : Tween { t.onStart = a; return t; }
    public static T OnUpdate<T>(this T t, Action a) where T : Tween { t.onUpdate = a; return t; }
    public static T OnStepComplete<T>(this T t, Action a) where T : Tween { t.onStepComplete = a; return t; }
    public static T OnComplete<T>(this T t, Action a) where T : Tween { t.onComplete = a; return t; }
    public static T OnKill<T>(this T t, Action a) where T : Tween { t.onKill = a; return t; }
}
