namespace Brambleport.Platform;

/// <summary>How an offline stand-in of an outside service answers its next calls.</summary>
public enum StandInReply { Succeed, Fail, Never }

/// <summary>
/// One operation's behaviour in a stand-in: the reply and how many frames later it arrives.
/// Answers always come later, on the main thread, from the frame loop; never inside the call that asked.
/// </summary>
public sealed class StandInPlan
{
    public StandInReply reply = StandInReply.Succeed;
    /// <summary>Frames between the call and its answer (at least one).</summary>
    public int frames = 3;

    public StandInPlan Set(StandInReply r, int afterFrames = 3)
    {
        reply = r;
        frames = afterFrames;
        return this;
    }
}

/// <summary>Delivers the stand-ins' answers after their frames, at the end of the frame loop's systems step.</summary>
public sealed class StandInQueue : IFrameSystem
{
    static readonly StandInQueue instance = new();
    readonly FrameCountdown pending = new();
    readonly List<Action> due = new();

    static StandInQueue() => Engine.OnReset(static () => instance.pending.Clear());

    /// <summary>Answers in flight (tests use it to see that a call never answered).</summary>
    public static int Pending => instance.pending.Count;

    /// <summary>Runs <paramref name="onSuccess"/> or <paramref name="onFailure"/> after the plan's frames, or drops both when the plan never answers.</summary>
    public static void Answer(StandInPlan plan, Action onSuccess, Action onFailure)
    {
        switch (plan.reply)
        {
            case StandInReply.Never: return;
            case StandInReply.Fail: Post(plan.frames, onFailure); return;
            default: Post(plan.frames, onSuccess); return;
        }
    }

    public static void Post(int frames, Action answer)
    {
        Engine.AddSystem(instance);
        instance.pending.Add(frames, answer);
    }

    public void Tick()
    {
        pending.TakeDue(due);
        // answers may post further answers; those wait for the next frame
        for (int i = 0; i < due.Count; i++)
        {
            try { due[i](); }
            catch (Exception e) { Engine.ReportError(e); }
        }
        due.Clear();
    }
}

/// <summary>Answers waiting a number of frames (at least one), in the order they were posted.</summary>
internal sealed class FrameCountdown
{
    readonly List<(int frames, Action answer)> pending = new();

    public int Count => pending.Count;

    public void Add(int frames, Action answer) => pending.Add((Math.Max(1, frames), answer));

    public void Clear() => pending.Clear();

    /// <summary>Counts one frame down and moves the answers whose time has come to <paramref name="due"/>.</summary>
    public void TakeDue(List<Action> due)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var (frames, answer) = pending[i];
            if (frames <= 1) { due.Add(answer); pending.RemoveAt(i--); }
            else pending[i] = (frames - 1, answer);
        }
    }
}
