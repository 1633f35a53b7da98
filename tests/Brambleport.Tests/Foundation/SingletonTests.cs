/*
 * Tests how a singleton service is found, created and withheld, and how a serializable dictionary
 * is rebuilt from two parallel lists. Instance hands out a component already in the scene or else
 * creates a named object, and later requests return the same one. Once that instance is destroyed
 * or the application quits, it gives null.
 */
using Serialize;

namespace Brambleport.Tests.Foundation;

/// <summary>
/// Has no members of its own, so the tests see the behaviour of the base class alone.
/// </summary>
public sealed class ProbeService : Singleton<ProbeService> { }

public class SingletonTests
{
    public SingletonTests() => World.Reset();

    [Fact]
    public void FirstRequestCreatesOneNamedObjectThatSurvivesSceneLoads()
    {
        // Taken before the first request: one more object after two requests proves that the
        // second created nothing.
        int before = Engine.ObjectCount;
        var a = ProbeService.Instance;
        var b = ProbeService.Instance;
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Equal(before + 1, Engine.ObjectCount);
        Assert.Equal("(singleton) ProbeService", a!.gameObject.name);

        SceneManager.Register("Empty", () => { });
        SceneManager.LoadScene("Empty");
        Assert.False(a.IsDestroyed);
        Assert.Same(a, ProbeService.Instance);
    }

    [Fact]
    public void ComponentAlreadyInTheSceneIsHandedOut()
    {
        var placed = World.Make<ProbeService>("placed");
        // Counted after placing the component, so the number holds only if Instance creates no
        // object.
        int before = Engine.ObjectCount;
        Assert.Same(placed, ProbeService.Instance);
        Assert.Equal(before, Engine.ObjectCount);
    }

    [Fact]
    public void NothingIsHandedOutOnceItsOwnInstanceIsDestroyed()
    {
        var a = ProbeService.Instance!;
        Component.Destroy(a.gameObject);
        Assert.Null(ProbeService.Instance);
    }

    [Fact]
    public void DestroyingAnotherCopyKeepsTheServiceOn()
    {
        var a = ProbeService.Instance!;
        // Made while a is already the instance, so destroying it must not end the service.
        var stray = World.Make<ProbeService>("stray");
        Component.Destroy(stray.gameObject);
        Assert.Same(a, ProbeService.Instance);
    }

    [Fact]
    public void NothingIsHandedOutAfterTheApplicationQuits()
    {
        Assert.NotNull(ProbeService.Instance);
        Engine.RaiseApplicationQuit();
        Assert.Null(ProbeService.Instance);
    }

    /// <summary>
    /// Keys and values pair by index. Reading stops at the first repeated key: cross 1 and spoon 2
    /// stay, while the second cross and the finger after it are dropped. Lists of unequal length,
    /// three keys against two values, give an empty dictionary.
    /// </summary>
    [Theory]
    [InlineData(new[] { "cross", "spoon", "cross", "finger" }, new[] { 1, 2, 3, 4 }, new[] { "cross", "spoon" })]
    [InlineData(new[] { "cross", "spoon", "finger" }, new[] { 1, 2 }, new string[0])]
    [InlineData(new[] { "cross", "spoon", "finger" }, new[] { 1, 2, 3 }, new[] { "cross", "spoon", "finger" })]
    public void SerializableDictionaryRebuildsFromItsLists(string[] keys, int[] values, string[] expected)
    {
        var d = SerializableDictionary<string, int>.FromLists(keys, values);
        Assert.Equal(expected, d.Keys.ToArray());
        for (int i = 0; i < expected.Length; i++) Assert.Equal(values[i], d[expected[i]]);

        d["coin"] = 9;
        d.OnBeforeSerialize(); // run-time changes are not written back
        Assert.DoesNotContain("coin", d.g_InspectorKeys);
    }
}
