namespace Brambleport.Tests.Platform;

public class TweenTests
{
    public TweenTests() => World.Reset();

    static Transform Obj(string name = "t") => new GameObject(name).transform;

    public static IEnumerable<object[]> AllEases() =>
        Enum.GetValues<Ease>().Where(e => e != Ease.Unset).Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f), 4);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 0.99999f), 1);
    }

    [Theory]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutCirc, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.5f)]
    public void Eases_follow_their_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 4);

    [Fact]
    public void Back_eases_overshoot_and_flash_returns_to_the_start_between_flashes()
    {
        Assert.True(Enumerable.Range(1, 99).Max(i => EaseCurves.Evaluate(Ease.OutBack, i / 100f)) > 1.05f);
        Assert.True(Enumerable.Range(1, 99).Min(i => EaseCurves.Evaluate(Ease.InBack, i / 100f)) < -0.05f);
        // two flashes: up at one third, back down at two thirds, up again at the end
        Assert.Equal(1f, EaseCurves.Evaluate(Ease.Flash, 1f / 3f, 2f), 3);
        Assert.Equal(0f, EaseCurves.Evaluate(Ease.Flash, 2f / 3f, 2f), 3);
    }

    [Fact]
    public void A_move_ends_exactly_on_the_first_frame_with_its_duration_played()
    {
        var t = Obj();
        var tw = t.DOMove(new Vector3(6, 0, 0), 0.5f).SetEase(Ease.Linear);
        World.Steps(15); // 0.25 s
        Assert.Equal(3f, t.position.X, 3);
        World.Steps(14);
        Assert.True(tw.IsActive());
        Assert.True(t.position.X < 6f);
        World.Step();
        Assert.Equal(new Vector3(6, 0, 0), t.position);
        Assert.False(tw.IsActive());
    }

    static IEnumerator WaitFor(Tween tw, List<string> log)
    {
        yield return tw.WaitForCompletion();
        log.Add("resumed@" + Time.frameCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_a_tween_midway_ends_its_completion_wait(bool complete)
    {
        var t = Obj();
        var log = new List<string>();
        var tw = t.DOLocalMove(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("complete"));
        var host = World.Make<Host>();
        host.StartCoroutine(WaitFor(tw, log));
        World.Steps(30);
        tw.Kill(complete);
        World.Step();
        Assert.Contains(log, s => s.StartsWith("resumed@"));
        Assert.Equal(complete, log.Contains("complete"));
        Assert.Equal(complete ? 10f : 5f, t.localPosition.Y, 2);
        World.Steps(60);
        Assert.Equal(complete ? 10f : 5f, t.localPosition.Y, 2);
    }

    [Fact]
    public void Killing_by_a_missing_target_leaves_every_tween_running()
    {
        var t = Obj();
        var moving = t.DOLocalMove(new Vector3(0, 10, 0), 1f).SetTarget(t);
        var counting = Tweens.Float(0f, 1f, 1f, _ => { });
        CanvasGroup? notMadeYet = null;
        Assert.Equal(0, notMadeYet!.DOKill());
        Assert.True(moving.IsActive());
        Assert.True(counting.IsActive());
    }

    [Fact]
    public void An_endless_tween_keeps_its_waiter_until_killed()
    {
        var t = Obj();
        var log = new List<string>();
        var tw = t.DOMoveX(1, 0.2f).SetLoops(-1, LoopType.Yoyo);
        World.Make<Host>().StartCoroutine(WaitFor(tw, log));
        World.RunFor(3f);
        Assert.Empty(log);
        Tweens.Kill(t);
        World.Step();
        Assert.Single(log);
    }

    [Fact]
    public void A_sequence_runs_appends_after_each_other_joins_together_and_callbacks_on_time()
    {
        var t = Obj();
        var log = new List<(string what, float time)>();
        var seq = Tweens.Sequence()
            .Append(t.DOMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Join(t.DOScale(2f, 0.5f).SetEase(Ease.Linear))
            .Append(t.DOMove(new Vector3(1, 2, 0), 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add(("callback", Time.time)))
            .OnComplete(() => log.Add(("complete", Time.time)));
        Assert.Equal(1.5f, seq.Duration(), 4);

        World.RunFor(0.25f);
        Assert.Equal(new Vector3(0.5f, 0, 0), t.position, new VecEq(0.01f));
        Assert.Equal(1.5f, t.localScale.X, 2);
        World.RunFor(0.5f); // 0.75 s: the second move started from where the first ended
        Assert.Equal(new Vector3(1f, 1f, 0), t.position, new VecEq(0.01f));
        Assert.Equal(2f, t.localScale.X, 3);
        World.RunFor(0.5f); // 1.25 s: in the interval
        Assert.Equal(new Vector3(1, 2, 0), t.position);
        Assert.Empty(log);
        World.RunFor(0.3f);
        Assert.Equal(2, log.Count);
        Assert.InRange(log[0].time, 1.5f - 1e-3f, 1.5f + World.Frame);
        Assert.Equal("complete", log[1].what);
    }

    [Fact]
    public void A_sequence_ease_shapes_the_whole_timeline()
    {
        var t = Obj();
        Tweens.Sequence()
            .Append(t.DOMoveX(1, 0.5f).SetEase(Ease.Linear))
            .Append(t.DOMoveX(2, 0.5f).SetEase(Ease.Linear))
            .SetEase(Ease.InQuad);
        World.RunFor(0.5f); // timeline at 0.25 of 1 s
        Assert.Equal(0.5f, t.position.X, 2);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 0.25f, 0f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0.75f, 0f)]
    [InlineData(LoopType.Incremental, 1.25f, 1.25f, 3f)]
    public void Loops_restart_go_back_or_add_up(LoopType type, float at, float expectedAt, float expectedEnd)
    {
        var t = Obj();
        int steps = 0;
        var tw = t.DOMoveX(1, 1f).SetEase(Ease.Linear).SetLoops(type == LoopType.Yoyo ? 2 : 3, type).OnStepComplete(() => steps++);
        if (type == LoopType.Restart) expectedEnd = 1f;
        World.RunFor(at);
        Assert.Equal(expectedAt, t.position.X, 2);
        World.RunFor(3f);
        Assert.Equal(expectedEnd, t.position.X, 4);
        Assert.Equal(type == LoopType.Yoyo ? 2 : 3, steps);
        Assert.False(tw.IsActive());
    }

    [Fact]
    public void Endless_incremental_sequence_keeps_turning()
    {
        var t = Obj();
        var seq = Tweens.Sequence()
            .Append(t.DOLocalRotate(new Vector3(0, 0, 360), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Incremental);
        World.RunFor(2.5f);
        Assert.Equal(900f, t.localEulerAngles.Z, 0);
        seq.Kill();
        World.RunFor(1f);
        Assert.Equal(900f, t.localEulerAngles.Z, 0);
    }

    [Fact]
    public void Restart_loops_of_a_sequence_start_each_member_from_its_start_again()
    {
        var t = Obj();
        t.position = new Vector3(5, 0, 0);
        Tweens.Sequence().Append(t.DOMoveX(10, 1f).SetEase(Ease.Linear)).SetLoops(-1, LoopType.Restart);
        World.RunFor(1.5f);
        Assert.Equal(7.5f, t.position.X, 1);
    }

    [Fact]
    public void Unscaled_tweens_play_while_time_is_stopped()
    {
        var a = Obj("a");
        var b = Obj("b");
        Time.timeScale = 0f;
        a.DOMoveX(1, 0.5f).SetUpdate(true);
        b.DOMoveX(1, 0.5f);
        World.RunFor(1f);
        Assert.Equal(1f, a.position.X);
        Assert.Equal(0f, b.position.X);
        Time.timeScale = 1f;
        World.RunFor(0.6f);
        Assert.Equal(1f, b.position.X);
    }

    [Fact]
    public void A_delayed_tween_takes_its_start_value_when_the_delay_ends()
    {
        var t = Obj();
        t.DOMoveX(10, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        World.RunFor(0.25f);
        Assert.Equal(0f, t.position.X);
        t.position = new Vector3(4, 0, 0);
        World.RunFor(0.75f); // 0.5 s into the move from 4 to 10
        Assert.Equal(7f, t.position.X, 1);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_and_releases_its_waiter()
    {
        var t = Obj();
        var log = new List<string>();
        var completed = false;
        var tw = t.DOMoveX(3, 1f).OnComplete(() => completed = true);
        var seq = Tweens.Sequence().Append(t.DOScale(3f, 1f));
        World.Make<Host>().StartCoroutine(WaitFor(tw, log));
        World.RunFor(0.3f);
        Component.Destroy(t.gameObject);
        World.RunFor(0.2f);
        Assert.False(tw.IsActive());
        Assert.Single(log);
        Assert.False(completed);
        World.RunFor(1f);
        Assert.False(seq.IsPlaying() && !seq.IsComplete() && seq.Elapsed() < 0.5f);
        Assert.Empty(Engine.Errors);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(5, 1f)]
    [InlineData(10, 0f)]
    public void Punch_and_shake_come_back_to_rest(int vibrato, float elasticity)
    {
        var t = Obj();
        t.localPosition = new Vector3(1, 1, 0);
        float maxOff = 0f;
        t.DOPunchScale(new Vector3(1, 1, 1), 0.5f, vibrato, elasticity);
        var shake = t.DOShakePosition(0.5f, 0.2f, vibrato, 90f);
        for (int i = 0; i < 29; i++)
        {
            World.Step();
            maxOff = MathF.Max(maxOff, (t.localPosition - new Vector3(1, 1, 0)).Length());
            Assert.InRange(t.localScale.X, elasticity == 0 ? 0.999f : 0f, 2.001f);
        }
        World.Step();
        Assert.Equal(Vector3.One, t.localScale);
        Assert.Equal(new Vector3(1, 1, 0), t.localPosition);
        Assert.InRange(maxOff, 1e-4f, 0.2f * 1.42f);
        Assert.False(shake.IsActive());
    }

    [Fact]
    public void Kill_by_target_and_a_float_tween_with_its_own_callback()
    {
        var t = Obj();
        float seen = -1;
        Tweens.Float(2f, 4f, 1f, v => seen = v).SetEase(Ease.Linear);
        t.DOMoveX(5, 1f);
        t.DOScale(2f, 1f);
        World.RunFor(0.5f);
        Assert.Equal(3f, seen, 1);
        Assert.Equal(2, t.DOKill());
        Assert.False(Tweens.IsTweening(t));
        World.RunFor(1f);
        Assert.Equal(4f, seen);
    }

    [Fact, ExpectsEngineErrors]
    public void A_failing_callback_is_reported_and_other_tweens_go_on()
    {
        var a = Obj("a");
        var b = Obj("b");
        a.DOMoveX(1, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        b.DOMoveX(1, 0.5f);
        World.RunFor(0.6f);
        Assert.Equal(1f, b.position.X);
        Assert.Single(Engine.Errors);
    }

    [Fact]
    public void World_reset_kills_every_tween()
    {
        var tw = Obj().DOMoveX(1, 10f);
        World.Reset();
        Assert.False(tw.IsActive());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    sealed class Host : Component { }

    sealed class VecEq(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => (a - b).Length() <= eps;
        public int GetHashCode(Vector3 v) => 0;
    }
}
