namespace Brambleport.Platform;

/// <summary>
/// Task answers of the stand-ins whose real SDKs report through tasks. The answer comes from the frame loop after
/// the plan's frames; with <c>onWorker</c> the task is completed from a thread-pool thread, as a real SDK's task
/// system does, so the game's completion handlers run off the main thread.
/// </summary>
public static class StandInTasks
{
    public static Task<T> Answer<T>(StandInPlan plan, Func<T> result, string failure, bool onWorker)
    {
        var tcs = new TaskCompletionSource<T>();
        StandInQueue.Answer(plan,
            () => Run(() => tcs.TrySetResult(result()), onWorker),
            () => Run(() => tcs.TrySetException(new InvalidOperationException(failure)), onWorker));
        return tcs.Task;
    }

    static void Run(Action complete, bool onWorker)
    {
        if (onWorker) Workers.Track(Task.Run(complete));
        else complete();
    }
}
