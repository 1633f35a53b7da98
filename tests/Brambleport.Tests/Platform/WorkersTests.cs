/*
 * Checks that the wait for tracked background tasks stays open while one is still running and
 * completes normally whether that task succeeds or throws.
 */
namespace Brambleport.Tests.Platform;

public class WorkersTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a failed worker ends the wait too, without failing it
    public async Task Idle_ends_only_once_every_listed_task_has_ended(bool fails)
    {
        // The gate holds the worker open, so the check that idle is incomplete cannot race with
        // its end.
        var gate = new TaskCompletionSource();
        var worker = Workers.Track(Task.Run(async () =>
        {
            await gate.Task;
            if (fails) throw new InvalidOperationException("worker failed");
        }));

        var idle = Workers.Idle();
        Assert.False(idle.IsCompleted);
        gate.SetResult();
        await idle.WaitAsync(TimeSpan.FromSeconds(15));
        Assert.Equal(TaskStatus.RanToCompletion, idle.Status);
        Assert.Equal(fails, worker.IsFaulted);
        await Workers.Idle().WaitAsync(TimeSpan.FromSeconds(15));
    }
}
