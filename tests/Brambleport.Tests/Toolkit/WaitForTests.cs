using Tavrin.Utils;

namespace Brambleport.Tests.Toolkit;

public class WaitForTests
{
    /// <summary>Steps the wait by hand at a steady smoothed frame time; gives the step on which it ended.</summary>
    static int StepsUntilEnd(float delay, Func<int, bool> holdsOnStep, int maxSteps = 50)
    {
        World.Reset();
        World.Steps(5, 0.1f); // smoothed frame time settles at 0.1
        int step = 0;
        var wait = Utils.WaitFor(() => holdsOnStep(step), delay);
        while (step < maxSteps)
        {
            step++;
            if (!wait.MoveNext()) return step;
            World.Step(0.1f);
        }
        return -1;
    }

    [Theory]
    [InlineData(0.25f, -1, 4)]  // holds throughout: 0.1, 0.2, 0.3, then ends
    [InlineData(0.25f, 3, 7)]   // fails on the third step: the count restarts at zero
    [InlineData(0f, -1, 2)]     // delay 0 ends one frame after the first frame on which it held
    public void Wait_ends_once_the_condition_held_longer_than_the_delay(float delay, int failingStep, int endStep) =>
        Assert.Equal(endStep, StepsUntilEnd(delay, s => s != failingStep));

    [Fact]
    public void Wait_whose_condition_never_holds_does_not_end() =>
        Assert.Equal(-1, StepsUntilEnd(0f, _ => false));

    sealed class Waiter : Component
    {
        public Func<bool> condition = () => true;
        public int endedOnFrame = -1;

        public IEnumerator Run()
        {
            yield return Utils.WaitFor(condition, 0.25f);
            endedOnFrame = Time.frameCount;
        }
    }

    [Fact]
    public void Wait_runs_as_a_nested_routine()
    {
        World.Reset();
        World.Steps(3, 0.1f);
        var w = World.Make<Waiter>();
        w.StartCoroutine(w.Run());
        int started = Time.frameCount;
        World.Steps(5, 0.1f);
        Assert.Equal(started + 3, w.endedOnFrame);
    }
}
