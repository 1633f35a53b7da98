/*
 * Checks who owns an effect shown by FieldAssistant.ShowParticle and what happens when its time is
 * up. PoolWithGlow builds a board scene and a pool for the "TestGlow" effect, and each test then
 * shows that effect and moves the world's clock past its lifetime of one second. Without a parent
 * argument the effect comes from the pool and returns to it; under a foreign parent it is built
 * and destroyed instead.
 */
using Tavrin.ObjectPool;

namespace Brambleport.Tests.Board;

public class ShowParticleTests
{
    // A pooled effect that never hands itself back, so only the board's timer can.
    static SPManager PoolWithGlow()
    {
        World.Reset();
        BoardScene.Build();
        World.Step();
        Templates.Register("TestGlow", go => new GameObject("View", go.transform));
        var pool = SPManager.instance;
        pool.AddToCollection("TestGlow", false, 1, null, "TestGlow");
        pool.InstantiatePoolGameObjects();
        ContentAssistant.main.content["TestGlow"] = "TestGlow";
        return pool;
    }

    static GameObject Shown(SPManager pool)
    {
        // Fails for no active item as well as for more than one, so it also proves that a single
        // effect was taken.
        var items = pool.GetAllItemInACategory("TestGlow")!;
        return Assert.Single(items, go => go.activeSelf);
    }

    [Fact]
    public void A_pooled_effect_is_taken_from_its_pool_and_handed_back_when_its_time_is_up()
    {
        var pool = PoolWithGlow();
        // Counted after the pool has been filled, so an unchanged count later means that showing
        // and recycling created and destroyed nothing on balance.
        int objects = Engine.ObjectCount;

        FieldAssistant.main!.ShowParticle("TestGlow", new Vector3(1, 2, 0), 1f, 1000, "UI");
        World.Step();
        var go = Shown(pool);
        Assert.Same(FieldAssistant.main.transform, go.transform.parent);
        Assert.Equal(new Vector3(1, 2, 0), go.transform.position);
        Assert.Equal(objects, Engine.ObjectCount);

        // The two runs straddle the one-second lifetime: still active after about 0.8 s, handed
        // back by about 1.1 s.
        World.RunFor(0.8f);
        Assert.True(go.activeSelf);
        World.RunFor(0.3f);
        Assert.False(go.activeSelf);
        Assert.Same(pool.ParentTransform, go.transform.parent);
        Assert.Equal(objects, Engine.ObjectCount);
        Engine.ThrowIfErrors();
    }

    [Fact]
    public void An_effect_handed_back_early_and_taken_again_is_not_recycled_by_the_earlier_timer()
    {
        var pool = PoolWithGlow();
        FieldAssistant.main!.ShowParticle("TestGlow", Vector3.Zero, 1f, 1000, "UI");
        World.Step();
        var go = Shown(pool);
        Assert.True(pool.DisablePoolObject(go));

        // The pool gives out the same object again while the first timer would still be pending.
        // Running 2 s passes its end, and the new use must stay active.
        var again = pool.GetNextAvailablePoolItem("TestGlow", true);
        Assert.Same(go, again);
        World.RunFor(2f);
        Assert.True(go.activeSelf);
        Engine.ThrowIfErrors();
    }

    [Fact]
    public void An_effect_under_another_parent_is_built_and_destroyed_and_leaves_the_pool_alone()
    {
        var pool = PoolWithGlow();
        var holder = new GameObject("Holder");
        FieldAssistant.main!.ShowParticle("TestGlow", Vector3.Zero, holder.transform, Vector3.One, 1f, 1000, "UI");
        World.Step();
        Assert.DoesNotContain(pool.GetAllItemInACategory("TestGlow")!, go => go.activeSelf);
        Assert.Equal(1, holder.transform.childCount);
        // Just past the lifetime of one second, the holder must have lost its child.
        World.RunFor(1.1f);
        Assert.Equal(0, holder.transform.childCount);
        Engine.ThrowIfErrors();
    }
}
