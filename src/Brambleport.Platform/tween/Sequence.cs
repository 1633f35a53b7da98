namespace Brambleport.Platform;

/// <summary>
/// Tweens and callbacks placed on one timeline. A member captures its start value when the
/// timeline first reaches it, so a move appended after another move starts where that one ended.
/// </summary>
public sealed class Sequence : Tween
{
    struct Item
    {
        public Tween? tween;
        public Action? callback;
        public float at;
    }

    readonly List<Item> items = new();
    float lastAt;
    float seqTime = -1f;

    internal Sequence() { }

    internal override Ease DefaultEase => Ease.Linear;

    /// <summary>Adds the tween after everything so far.</summary>
    public Sequence Append(Tween t) => Place(duration, t);

    /// <summary>Adds the tween at the start of the last appended (or joined) member, so they run together.</summary>
    public Sequence Join(Tween t) => Place(lastAt, t);

    /// <summary>Adds the tween at a time of the timeline.</summary>
    public Sequence Insert(float atPosition, Tween t) => Place(MathF.Max(0f, atPosition), t);

    /// <summary>Adds a pause after everything so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        lastAt = duration;
        duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => PlaceCallback(duration, callback);
    public Sequence JoinCallback(Action callback) => PlaceCallback(lastAt, callback);
    public Sequence InsertCallback(float atPosition, Action callback) => PlaceCallback(MathF.Max(0f, atPosition), callback);

    Sequence Place(float at, Tween t)
    {
        if (t == this || t.killed || t.owner != null || started) return this;
        t.owner = this;
        t.playing = true;
        if (t.loops < 0) t.loops = 1; // an endless member would never let the timeline end
        items.Add(new Item { tween = t, at = at });
        lastAt = at;
        duration = MathF.Max(duration, at + t.Span);
        return this;
    }

    Sequence PlaceCallback(float at, Action callback)
    {
        if (started) return this;
        items.Add(new Item { callback = callback, at = at });
        lastAt = at;
        duration = MathF.Max(duration, at);
        return this;
    }

    internal void Recalculate()
    {
        float d = duration;
        foreach (var it in items)
            if (it.tween != null) d = MathF.Max(d, it.at + it.tween.Span);
        duration = d;
    }

    internal override void Startup() { }

    internal override void RenderLoop(int loopIndex, float local)
    {
        float t = duration <= 0f ? 0f : EasedFraction(loopIndex, local) * duration;
        MoveTo(t);
    }

    internal override void OnLoopStart(int loopIndex)
    {
        if (loopType == LoopType.Yoyo) return;
        int inc = loopType == LoopType.Incremental ? loopIndex : 0;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var c = items[i].tween;
            if (c == null || c.killed) continue;
            if (c is Tweener tw) tw.outerIncrement = inc;
            if (c.started) Render(c, 0f);
        }
        seqTime = -1f;
    }

    internal override void OnRewind() => seqTime = -1f;

    void MoveTo(float t)
    {
        float last = seqTime;
        seqTime = t;
        if (t >= last)
        {
            for (int i = 0; i < items.Count && !killed; i++)
            {
                var it = items[i];
                if (it.callback != null)
                {
                    if (last < it.at && it.at <= t) Tweens.Invoke(it.callback, this);
                    continue;
                }
                var c = it.tween!;
                if (c.killed) continue;
                float ct = t - it.at - c.delay;
                if (ct < 0f && !c.started) continue;
                if (c.completed && ct >= c.FullDuration) continue;
                Render(c, MathF.Max(0f, ct));
            }
        }
        else
        {
            for (int i = items.Count - 1; i >= 0 && !killed; i--)
            {
                var c = items[i].tween;
                if (c == null || c.killed || !c.started) continue;
                Render(c, MathF.Max(0f, t - items[i].at - c.delay));
            }
        }
    }

    static void Render(Tween c, float pos)
    {
        if (c.TargetGone) { c.KillQuiet(); return; }
        c.delayElapsed = c.delay;
        c.GotoPosition(MathF.Min(pos, c.FullDuration));
    }

    internal override void KillQuiet()
    {
        base.KillQuiet();
        foreach (var it in items) it.tween?.KillQuiet();
    }
}
