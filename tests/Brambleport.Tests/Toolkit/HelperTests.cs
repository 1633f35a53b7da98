/*
 * Exercises the small helpers for enum parsing, easing, vectors, random choice, device state and
 * transforms. The parsing and maths cases are pure calls, while the others read engine state and
 * therefore call World.Reset before they set or read it, so nothing carries over from an earlier
 * test.
 */
using Tavrin.Utils;

namespace Brambleport.Tests.Toolkit;

public class HelperTests
{
    /// <summary>
    /// One bit for each name, so "A, C" parses to 1 | 4 = 5, a value without a name of its own.
    /// </summary>
    public enum Flags { None = 0, A = 1, B = 2, C = 4 }

    [Theory]
    [InlineData("B", true, Flags.B)]
    [InlineData("b", true, Flags.B)]
    [InlineData("A, C", true, Flags.A | Flags.C)]
    [InlineData("2", true, Flags.B)]
    [InlineData("Bx", false, Flags.None)]
    [InlineData("", false, Flags.None)]
    [InlineData(null, false, Flags.None)]
    public void EnumCommon_parses_names_flag_sets_and_numbers(string? text, bool ok, Flags expected)
    {
        // A failed parse must also leave the default, None, in the out value.
        Assert.Equal(ok, EnumCommon.TryParse(text, out Flags r));
        Assert.Equal(expected, r);
    }

    [Fact]
    public void EnumCommon_can_respect_letter_case()
    {
        // The false turns off the case-insensitive matching that the shorter overload applies to
        // the same "b".
        Assert.False(EnumCommon.TryParse("b", false, out Flags r));
        Assert.Equal(Flags.None, r);
    }

    /// <summary>
    /// The two halves mirror each other: 2 * 0.25² = 0.125, and 1 - 2 * 0.25² = 0.875 at 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.125f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.875f)]
    [InlineData(1f, 1f)]
    public void EaseInOutQuad(float t, float expected) =>
        Assert.Equal(expected, EasingFunctions.easeInOutQuad(t), 5);

    /// <summary>
    /// Halfway the curve is a quarter of each end plus half the middle point: x = 0.5 * 2 + 0.25 *
    /// 4 = 2 and y = 0.5 * 2 = 1. Parameters below 0 or above 1 give the end points.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0.5f, 2f, 1f)]
    [InlineData(2f, 4f, 0f)]
    public void Bezier_clamps_its_parameter(float t, float x, float y)
    {
        var p = Utils.Bezier(new Vector3(0, 0, 0), new Vector3(2, 2, 0), new Vector3(4, 0, 0), t);
        Assert.Equal(x, p.X, 5);
        Assert.Equal(y, p.Y, 5);
    }

    [Fact]
    public void ScaleVector_scales_per_axis() =>
        Assert.Equal(new Vector3(2, -3, 0), Utils.ScaleVector(new Vector3(1, 1, 5), 2, -3, 0));

    [Fact]
    public void GetRandom_reaches_every_element_and_gives_default_for_nothing()
    {
        World.Reset(seed: 7);
        Assert.Null(Utils.GetRandom<string>(null));
        Assert.Equal(0, Utils.GetRandom(new List<int>()));
        Assert.Equal(0, Utils.GetRandom(Enumerable.Empty<int>()));
        var seenList = new HashSet<int>();
        var seenSet = new HashSet<int>();
        // A sorted set has no index access, unlike the array, so both kinds of collection are
        // drawn from.
        var set = new SortedSet<int> { 10, 20, 30 };
        // With three equally likely values, 300 draws leave practically no chance of missing one.
        for (int i = 0; i < 300; i++)
        {
            seenList.Add(Utils.GetRandom(new[] { 1, 2, 3 }));
            seenSet.Add(Utils.GetRandom(set));
        }
        Assert.Equal(new[] { 1, 2, 3 }, seenList.OrderBy(v => v));
        Assert.Equal(new[] { 10, 20, 30 }, seenSet.OrderBy(v => v));
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    public void Network_check_follows_reachability(NetworkReachability r, bool expected)
    {
        World.Reset();
        Application.internetReachability = r;
        Assert.Equal(expected, Utils.IsNetwrokAvailable());
    }

    [Fact]
    public void Korean_devices_get_the_page_suffix()
    {
        World.Reset();
        Assert.Equal("", Utils.GetISOLanguage());
        // Set after the first check, which covers the language a reset leaves.
        Application.systemLanguage = SystemLanguage.Korean;
        Assert.Equal("_kr", Utils.GetISOLanguage());
    }

    [Fact]
    public void TransformEx_clears_children_and_resets_the_node()
    {
        World.Reset();
        var root = new GameObject("root");
        new GameObject("a", root.transform);
        new GameObject("b", root.transform);
        root.transform.localPosition = new Vector3(1, 2, 3);
        root.transform.localScale = new Vector3(2, 2, 2);
        root.transform.localEulerAngles = new Vector3(0, 0, 45);
        root.transform.Clear();
        root.transform.Init();
        // A frame passes before the count, so children whose removal waits for the end of a frame
        // are gone too.
        World.Step();
        Assert.Equal(0, root.transform.childCount);
        Assert.Equal(Vector3.Zero, root.transform.localPosition);
        Assert.Equal(Vector3.One, root.transform.localScale);
        Assert.Equal(Vector3.Zero, root.transform.localEulerAngles);
    }
}
