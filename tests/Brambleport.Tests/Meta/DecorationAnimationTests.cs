/*
 * Runs one decoration item's appearing animation in a small hand-made scene and checks how long it
 * takes and what state it leaves behind. Each test builds a fresh item with its sprites, then
 * drives the animation's coroutine frame by frame through a shared runner, which returns the
 * simulated time and lets the test sample the item after each step. The world is reset before
 * every item is built and again on disposal, so no objects carry over between cases.
 */
namespace Brambleport.Tests.Meta;

public class DecorationAnimationTests : IDisposable
{
    public void Dispose() => World.Reset();

    // an item at its parent's origin whose picture is a 2-unit-high sprite 1.5 units up
    static (DecorationAnimation anim, SpriteRenderer sprite) Item(DecorationAnimation.Deco_Creation_Type type, float ownTime)
    {
        World.Reset();
        DecorationAnimation anim;
        SpriteRenderer sprite;
        using (Engine.Build())
        {
            var parent = new GameObject("scene");
            // With the parent off the world origin, world and local positions differ: an animation
            // that ended at world zero would leave the item at local (-2, -1, 0) and fail the
            // final position check.
            parent.transform.position = new Vector3(2f, 1f, 0f);
            var item = new GameObject("item", parent.transform);
            var group = new GameObject("_sprites", item.transform);
            var art = new GameObject("art", group.transform);
            art.transform.localPosition = new Vector3(0f, 1.5f, 0f);
            // The uneven start scale matters to the Y-axis kind, which must end at exactly (1, 1,
            // 1) rather than return to these values.
            art.transform.localScale = new Vector3(1.3f, 1f, 0.7f);
            sprite = art.AddComponent<SpriteRenderer>();
            sprite.size = new Vector2(1f, 2f);
            sprite.color = new Color(1f, 1f, 1f, 0f);
            var hidden = new GameObject("hidden", group.transform).AddComponent<SpriteRenderer>();
            hidden.color = new Color(1f, 1f, 1f, 0f);
            hidden.gameObject.SetActive(false);
            anim = item.AddComponent<DecorationAnimation>();
            anim.deco_Creation_Type = type;
            anim.deco_move_time = ownTime;
            anim.deco_ease = Ease.OutQuad;
        }
        return (anim, sprite);
    }

    /// <summary>
    /// Wraps the animation in a second coroutine that sets a flag once Initialization has finished,
    /// then steps the world until it sees the flag. The 10-second limit turns an animation that
    /// hangs into a failed assertion instead of an endless loop. The result is a whole number of
    /// frames, so callers need some tolerance.
    /// </summary>
    static float Run(DecorationAnimation anim, float createTime, Action<float>? watch = null)
    {
        bool done = false;
        IEnumerator Wrap()
        {
            yield return anim.Initialization(createTime);
            done = true;
        }
        anim.StartCoroutine(Wrap());
        float t = 0f;
        watch?.Invoke(t);
        while (!done && t < 10f)
        {
            World.Step();
            t += World.Frame;
            watch?.Invoke(t);
        }
        Assert.True(done);
        return t;
    }

    /// <summary>
    /// With createTime 0.25 the item's own time is 1.2, so a run of about 0.5 s proves the argument
    /// won; using the own time would take about 2.4 s.
    /// </summary>
    [Theory]
    [InlineData(DecorationAnimation.Deco_Creation_Type.InPlace, 0f, 1.2f)]
    [InlineData(DecorationAnimation.Deco_Creation_Type.Move_To_Down, 0.25f, 0.25f)]
    [InlineData(DecorationAnimation.Deco_Creation_Type.Move_To_Up, 0f, 0.4f)]
    [InlineData(DecorationAnimation.Deco_Creation_Type.Scale_Y_Axis, 0.3f, 0.3f)]
    public void EveryKindTakesTwoPhasesAndEndsVisibleInItsPlace(DecorationAnimation.Deco_Creation_Type type, float createTime, float phase)
    {
        // a time of 0 takes the item's own duration, any other time replaces it
        var (anim, sprite) = Item(type, createTime == 0f ? phase : 1.2f);
        var hidden = anim.transform.GetChild(0).Find("hidden")!.GetComponent<SpriteRenderer>()!;
        float lowest = float.MaxValue, highest = float.MinValue, maxScaleY = 0f;
        float took = Run(anim, createTime, _ =>
        {
            lowest = MathF.Min(lowest, anim.transform.localPosition.Y);
            highest = MathF.Max(highest, anim.transform.localPosition.Y);
            maxScaleY = MathF.Max(maxScaleY, sprite.transform.localScale.Y);
        });

        Assert.InRange(took, 2f * phase - 0.05f, 2f * phase + 0.1f);
        Assert.Equal(1f, sprite.color.a, 3);
        Assert.Equal(0f, hidden.color.a); // inactive sprites are left alone
        Assert.Equal(Vector3.Zero, anim.transform.localPosition);
        Assert.Equal(1.5f, sprite.transform.localPosition.Y, 3);
        switch (type)
        {
            case DecorationAnimation.Deco_Creation_Type.Move_To_Down: Assert.Equal(3f, highest, 1); break;
            case DecorationAnimation.Deco_Creation_Type.Move_To_Up: Assert.Equal(-20f, lowest, 1); break;
            case DecorationAnimation.Deco_Creation_Type.Scale_Y_Axis:
                Assert.Equal(1.05f, maxScaleY, 2); // deco_scale_size 0.2 overshoots by 5 %
                Assert.Equal(new Vector3(1f, 1f, 1f), sprite.transform.localScale);
                break;
        }
    }

    [Fact]
    public void TheEffectTurnsOnOnlyAfterTheAnimation()
    {
        // Two phases of 0.2 s end near 0.4 s, so sampling up to 0.35 s stays clear of the moment
        // the effect may turn on.
        var (anim, _) = Item(DecorationAnimation.Deco_Creation_Type.InPlace, 0.2f);
        var fx = new GameObject("fx_glow", anim.transform);
        fx.SetActive(false);
        anim.particleEffect = fx;
        bool onEarly = false;
        Run(anim, 0f, t => { if (t < 0.35f) onEarly |= fx.activeSelf; });
        Assert.False(onEarly);
        Assert.True(fx.activeSelf);
    }
}
