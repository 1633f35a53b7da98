namespace Brambleport.Platform;

/// <summary>
/// Work handed to other threads whose end the frame loop picks up: a stand-in's task answered from the thread
/// pool, an HTTP exchange. Each is listed while it runs, so a run that must be repeatable can wait for the work
/// of a frame to end before it steps the next, instead of stepping frames against the clock.
/// </summary>
public static class Workers
{
    static readonly HashSet<Task> running = new();

    /// <summary>Lists the task until it ends, and gives it back.</summary>
    public static Task Track(Task task)
    {
        if (task.IsCompleted) return task;
        lock (running) running.Add(task);
        task.ContinueWith(static t => { lock (running) running.Remove(t); },
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }

    /// <summary>Ends (never faulted) once every task listed now has ended.</summary>
    internal static Task Idle()
    {
        Task[] now;
        lock (running) now = running.ToArray();
        if (now.Length == 0) return Task.CompletedTask;
        return Task.WhenAll(now).ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
