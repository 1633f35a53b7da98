/*
 * Tests the check that runs after every test by calling its After method by hand, with one method
 * that carries the opt-in attribute and one that does not. The engine's error list is shared, so
 * each test resets the world first and relies on After to empty the list again.
 */
using System.Reflection;

namespace Brambleport.Tests.EngineLayer;

public class EngineErrorCheckTests
{
    [ExpectsEngineErrors]
    static void OptedIn() { }
    static void NotOptedIn() { }

    static MethodInfo Method(string name) => typeof(EngineErrorCheckTests).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!;

    [Theory]
    [InlineData(nameof(NotOptedIn), true)]
    [InlineData(nameof(OptedIn), false)]
    public void ACaughtErrorFailsTheTestUnlessItIsExpected(string method, bool fails)
    {
        World.Reset();
        Engine.ReportError(new InvalidOperationException("caught in a routine"));
        var check = new NoEngineErrorsAttribute();

        var thrown = Record.Exception(() => check.After(Method(method)));

        Assert.Equal(fails, thrown != null);
        // The first caught error becomes the AggregateException's InnerException, so its message
        // must survive there.
        if (fails) Assert.Contains("caught in a routine", thrown!.InnerException!.Message);
        // cleared either way, so the next test starts clean
        Assert.Empty(Engine.Errors);
    }

    [Fact]
    public void ARoutineThatThrowsInsideATestIsSeenByTheCheck()
    {
        World.Reset();
        World.Make<FrameLoopProbe>().StartCoroutine(Throwing());
        World.Step();

        // After clears the list before it throws; otherwise the assembly-wide check would fail
        // this test too.
        Assert.Throws<AggregateException>(() => new NoEngineErrorsAttribute().After(Method(nameof(NotOptedIn))));

        static IEnumerator Throwing()
        {
            yield return null;
            throw new InvalidOperationException("late");
        }
    }

    sealed class FrameLoopProbe : Component;
}
