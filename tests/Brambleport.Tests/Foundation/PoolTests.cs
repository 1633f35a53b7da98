/*
 * Checks how SPManager hands out, takes back and rebuilds pooled game objects. The constructor
 * registers two templates that differ in their Marker, and Pool and Entry build a manager from a
 * few settings. An instance counts as free while it is inactive, so the tests steer the pool
 * through SetActive and then look at which instance the next request returns, how long the list
 * has grown and which parent an instance has.
 */
using Tavrin.ObjectPool;

namespace Brambleport.Tests.Foundation;

public class PoolTests
{
    public PoolTests()
    {
        World.Reset();
        Templates.Register("TestCoin", go => go.AddComponent<Marker>().kind = "coin");
        Templates.Register("TestGem", go => go.AddComponent<Marker>().kind = "gem");
    }

    /// <summary>
    /// The template sets kind on its instances, so a test can see which template an instance was
    /// made from.
    /// </summary>
    sealed class Marker : Component { public string kind = ""; }

    static SPManager Pool(params SPManager.PoolCollectionInfo[] entries) =>
        FoundationScene.AddPool(null, entries.ToList());

    static SPManager.PoolCollectionInfo Entry(string name, int qty, string item, bool activeFirst = false, params string[] templates)
    {
        var e = new SPManager.PoolCollectionInfo { _Name = name, InstantiateQty = qty, Item = item, ActiveFirstItem = activeFirst };
        e.templates.AddRange(templates);
        return e;
    }

    [Fact]
    public void PoolThatRunsDryGrowsByOneFromItsItem()
    {
        var pool = Pool(Entry("Coin", 3, "TestCoin"));
        var taken = new List<GameObject>();
        // Activating the instance is what marks it as taken. Without SetActive in this loop, the
        // pool would return the same first instance three times.
        for (int i = 0; i < 3; i++)
        {
            var go = pool.GetNextAvailablePoolItem("Coin", false)!;
            Assert.False(go.activeSelf); // the taker activates it after placing it
            go.SetActive(true);
            taken.Add(go);
        }
        Assert.Equal(3, taken.Distinct().Count());
        // No inactive instance is left, so the pool makes a fourth; the true argument has the pool
        // activate it.
        var fourth = pool.GetNextAvailablePoolItem("Coin", true)!;
        Assert.True(fourth.activeSelf);
        Assert.DoesNotContain(fourth, taken);
        Assert.Equal("TestCoin", fourth.name);
        Assert.Equal(4, pool.GetAllItemInACategory("Coin")!.Count);
        Assert.Same(pool.transform, fourth.transform.parent);

        // a deactivated instance is free again, first in list order
        taken[1].SetActive(false);
        Assert.Same(taken[1], pool.GetNextAvailablePoolItem("Coin", false));
        Assert.Null(pool.GetNextAvailablePoolItem("Nope", false));
    }

    [Fact]
    public void EntriesOfOneNameShareAPoolAndGrowFromTheFirstItem()
    {
        // The two Mixed entries fill one list in order: two gems, then one coin. Empty starts with
        // no instances.
        var pool = Pool(Entry("Mixed", 2, "TestGem"), Entry("Mixed", 1, "TestCoin"), Entry("Empty", 0, "TestCoin"));
        var items = pool.GetAllItemInACategory("Mixed")!;
        Assert.Equal(new[] { "gem", "gem", "coin" }, items.Select(g => g.GetComponent<Marker>()!.kind).ToArray());
        foreach (var go in items) go.SetActive(true);
        // The last instance in the list is a coin, so getting a gem shows that growth follows the
        // first entry of that name.
        Assert.Equal("gem", pool.GetNextAvailablePoolItem("Mixed", false)!.GetComponent<Marker>()!.kind);

        Assert.Empty(pool.GetAllItemInACategory("Empty")!);
        // A pool of quantity 0 is still known by name: the request makes its first instance and
        // does not return null.
        Assert.NotNull(pool.GetNextAvailablePoolItem("Empty", false));
        Assert.Single(pool.GetAllItemInACategory("Empty")!);
    }

    [Fact]
    public void ActiveFirstItemIsSkippedByTheFirstRequest()
    {
        var pool = Pool(Entry("Coin", 2, "TestCoin", activeFirst: true));
        var items = pool.GetAllItemInACategory("Coin")!;
        Assert.True(items[0].activeSelf);
        Assert.Same(items[1], pool.GetNextAvailablePoolItem("Coin", false));
    }

    [Fact]
    public void GivenBackInstanceSurvivesTheBoardAndRebuildReplacesIdleOnes()
    {
        var pool = Pool(Entry("Coin", 2, "TestCoin"));
        var board = new GameObject("Board");
        var go = pool.GetNextAvailablePoolItem("Coin", false)!;
        // The instance now belongs to the board. DisablePoolObject has to move it back under the
        // pool, or destroying the board would destroy it too.
        go.transform.SetParent(board.transform);
        go.SetActive(true);

        Assert.True(pool.DisablePoolObject(go));
        Assert.False(go.activeSelf);
        Assert.Same(pool.transform, go.transform.parent);
        Component.Destroy(board);
        Assert.False(go.IsDestroyed);

        // An object the pool did not make is refused with false.
        Assert.False(pool.DisablePoolObject(new GameObject("stranger")));

        var old = pool.GetAllItemInACategory("Coin")!.ToArray();
        pool.InstantiatePoolGameObjects();
        // Destroy takes effect at the end of the frame, so the old instances are checked only
        // after a step.
        World.Step();
        Assert.All(old, o => Assert.True(o.IsDestroyed));
        var fresh = pool.GetNextAvailablePoolItem("Coin", false)!;
        Assert.DoesNotContain(fresh, old);
        Assert.Equal(2, pool.transform.childCount);
    }

    [Fact]
    public void TakingEverythingBackSkipsOnlyTheDestroyedInstance()
    {
        var pool = Pool(Entry("Coin", 3, "TestCoin"), Entry("Gem", 2, "TestGem"));
        var board = new GameObject("Board");
        var coins = Enumerable.Range(0, 3).Select(_ => Take(pool, "Coin", board)).ToArray();
        var gems = Enumerable.Range(0, 2).Select(_ => Take(pool, "Gem", board)).ToArray();
        // The destroyed instance comes first in the pool's list, so a loop that stopped at it
        // would leave the other four on the board.
        Component.DestroyImmediate(coins[0]); // its holder destroyed it instead of giving it back

        pool.DisableAllExistingInPoolObjects();

        Assert.All(coins.Skip(1).Concat(gems), go =>
        {
            Assert.False(go.activeSelf);
            Assert.Same(pool.transform, go.transform.parent);
        });
        // the destroyed one is never handed out again
        var next = pool.GetNextAvailablePoolItem("Coin", false);
        // The destroyed coins[0] stands first but is passed over, so the next in list order is
        // handed out.
        Assert.Same(coins[1], next);
        Assert.False(pool.DisablePoolObject(coins[0]));
    }

    /// <summary>
    /// Does what a user of the pool does: takes an inactive instance, places it under a parent,
    /// then activates it so that the next call gets another one.
    /// </summary>
    static GameObject Take(SPManager pool, string name, GameObject parent)
    {
        var go = pool.GetNextAvailablePoolItem(name, false)!;
        go.transform.SetParent(parent.transform);
        go.SetActive(true);
        return go;
    }
}
