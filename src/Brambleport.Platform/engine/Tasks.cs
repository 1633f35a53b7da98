namespace Brambleport.Platform;

public static class TaskResults
{
    /// <summary>The value of a task that has finished; asking before it finishes is a fault, never a wait.</summary>
    public static T ResultOfFinished<T>(this Task<T> task)
    {
        if (!task.IsCompleted) throw new InvalidOperationException("The task has not finished: wait for it in a routine first");
        // Finished, so the read cannot block the frame loop.
#pragma warning disable RS0030
        return task.Result;
#pragma warning restore RS0030
    }
}
