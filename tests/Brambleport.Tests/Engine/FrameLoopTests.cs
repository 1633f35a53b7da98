/*
 * Pins down the engine's frame loop: when routines start, resume and stop, when objects are
 * destroyed, and how delayed calls, fixed steps, world positions and seeded random numbers behave.
 * Most tests make a Probe, start a routine that writes to a list, step the world and compare the
 * list. The constructor resets the world before each test, so frame numbers in the expected logs
 * count the steps taken since then.
 */
namespace Brambleport.Tests.EngineLayer;



public class FrameLoopTests
{
    /// <summary>
    /// Records its own lifecycle calls in log, while its routines write to whatever list the test
    /// passes in.
    /// </summary>
    sealed class Probe : Component
    {
        public readonly List<string> log = new();
        protected override void Awake() => log.Add("Awake");
        protected override void OnEnable() => log.Add("OnEnable");
        protected override void Start() => log.Add("Start");
        protected override void Update() => log.Add("Update");
        protected override void LateUpdate() => log.Add("LateUpdate");
        protected override void OnDisable() => log.Add("OnDisable");
        protected override void OnDestroy() => log.Add("OnDestroy");

        /// <summary>
        /// Takes functions rather than ready values, so each wait object is made only when the
        /// routine reaches it.
        /// </summary>
        public IEnumerator Routine(List<string> into, Func<object?>[] yields)
        {
            // A routine that runs out logs "end" and then "finally"; one that is stopped logs
            // "finally" alone. Tests tell the two apart by this.
            try
            {
                into.Add("start");
                foreach (var y in yields) { yield return y(); into.Add($"resumed@{Time.frameCount}"); }
                into.Add("end");
            }
            finally { into.Add("finally"); }
        }

        public int pings;
        public void Ping() => pings++;
    }

    public FrameLoopTests() => World.Reset();

    [Fact]
    public void RoutineRunsSynchronouslyToItsFirstYield()
    {
        var p = World.Make<Probe>();
        var log = new List<string>();
        p.StartCoroutine(p.Routine(log, new Func<object?>[] { () => null }));
        // No frame has run yet, so "start" can only come from StartCoroutine itself.
        Assert.Equal(new[] { "start" }, log);
        World.Step();
        Assert.Equal(new[] { "start", "resumed@1", "end", "finally" }, log);
    }

    [Theory]
    [InlineData(0.25f, 0.1f, 3)]   // 0.1, 0.2, 0.3: third frame after the yield
    [InlineData(0.3f, 0.1f, 3)]    // exactly t accumulated counts
    [InlineData(0.5f, 1f / 60f, 30)]
    [InlineData(0f, 0.1f, 1)]      // a zero wait still waits one frame
    public void TimedWaitResumesOnFirstFrameWithEnoughTime(float t, float dt, int expectedFrames)
    {
        var p = World.Make<Probe>();
        var log = new List<string>();
        p.StartCoroutine(p.Routine(log, new Func<object?>[] { () => new WaitForSeconds(t) }));
        int frames = 0;
        // The cap of 1000 frames turns a wait that never ends into a failure instead of a hung
        // test run.
        while (!log.Contains("end")) { World.Step(dt); frames++; Assert.True(frames < 1000); }
        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void TimedWaitCountsScaledTimeAndRealtimeWaitDoesNot()
    {
        var p = World.Make<Probe>();
        var scaled = new List<string>();
        var real = new List<string>();
        Time.timeScale = 0f;
        p.StartCoroutine(p.Routine(scaled, new Func<object?>[] { () => new WaitForSeconds(0.1f) }));
        p.StartCoroutine(p.Routine(real, new Func<object?>[] { () => new WaitForSecondsRealtime(0.1f) }));
        // Ten steps of 0.05 make 0.5 seconds of real time but, at scale 0, no scaled time, so only
        // the realtime wait of 0.1 runs out.
        World.Steps(10, 0.05f);
        Assert.DoesNotContain("end", scaled);
        Assert.Contains("end", real);
    }

    [Fact]
    public void NestedRoutineResumesItsCallerInTheSameFrame()
    {
        var p = World.Make<Probe>();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add($"inner-done@{Time.frameCount}"); }
        // Waits first on a bare enumerator, then on a handle. In frame 1 the first Inner ends,
        // Outer resumes and the second Inner runs to its yield; in frame 2 both finish. If handing
        // back cost a frame, outer would log 2 instead of 1.
        IEnumerator Outer() { yield return Inner(); log.Add($"outer@{Time.frameCount}"); var c = p.StartCoroutine(Inner()); yield return c; log.Add($"outer2@{Time.frameCount}"); }
        p.StartCoroutine(Outer());
        World.Steps(3);
        Assert.Equal(new[] { "inner", "inner-done@1", "outer@1", "inner", "inner-done@2", "outer2@2" }, log);
    }

    [Fact]
    public void EveryRoutineWaitingOnOneResumesInStartOrderTheFrameItEnds()
    {
        var p = World.Make<Probe>();
        var log = new List<string>();
        // Two yields make this end in frame 2. Waiters a and b join before frame 1 and c after it,
        // yet all three must resume in frame 2, in the order they started.
        IEnumerator Work() { yield return null; yield return null; log.Add($"work@{Time.frameCount}"); }
        var work = p.StartCoroutine(Work());
        IEnumerator Waiter(string name) { yield return work; log.Add($"{name}@{Time.frameCount}"); }
        p.StartCoroutine(Waiter("a"));
        p.StartCoroutine(Waiter("b"));
        World.Step();
        p.StartCoroutine(Waiter("c"));
        World.Steps(3);
        Assert.Equal(new[] { "work@2", "a@2", "b@2", "c@2" }, log);
        // A routine that has ended no longer holds anyone up.
        p.StartCoroutine(Waiter("late"));
        // No step is taken after the start: waiting on an ended routine passes straight through
        // inside StartCoroutine, still in frame 4.
        Assert.Equal("late@4", log[^1]);
    }

    [Theory]
    [InlineData("handle")]
    [InlineData("enumerator")]
    public void StoppingANestedRoutineRunsEveryFinallyInnermostFirst(string how)
    {
        var p = World.Make<Probe>();
        var log = new List<string>();
        // Nests three routines, the innermost held by a 100 second wait, so no finally block can
        // run unless the stop reaches all the way down.
        IEnumerator Level(int depth)
        {
            try
            {
                if (depth < 3) yield return Level(depth + 1);
                else yield return new WaitForSeconds(100f);
            }
            finally { log.Add($"finally{depth}"); }
        }
        var outer = Level(1);
        var c = p.StartCoroutine(outer);
        World.Step();
        // A routine can be stopped by the handle StartCoroutine returned or by the enumerator it
        // was given; both must unwind the same chain.
        if (how == "handle") p.StopCoroutine(c); else p.StopCoroutine(outer);
        Assert.Equal(new[] { "finally3", "finally2", "finally1" }, log);
        Assert.True(c.IsDone);
    }

    [Fact]
    public void EndOfFrameWaitsResumeAfterLateUpdateEveryFrame()
    {
        var p = World.Make<Probe>();
        var log = new List<string>();
        IEnumerator Ender(string name) { while (true) { yield return new WaitForEndOfFrame(); log.Add($"{name}@{Time.frameCount}"); } }
        // This step makes the routines start after frame 1. So a logs in frames 2 and 3, and b,
        // started after frame 3, logs first in frame 4, behind a.
        World.Step();
        p.StartCoroutine(Ender("a"));
        World.Steps(2);
        p.StartCoroutine(Ender("b"));
        World.Step();
        Assert.Equal(new[] { "a@2", "a@3", "a@4", "b@4" }, log);
        Assert.Equal("LateUpdate", p.log[^1]);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("stopall")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void StoppingTheOwnerRunsFinallyBlocks(string how)
    {
        var p = World.Make<Probe>();
        var log = new List<string>();
        var c = p.StartCoroutine(p.Routine(log, new Func<object?>[] { () => new WaitForSeconds(100f) }));
        World.Step();
        switch (how)
        {
            case "stop": p.StopCoroutine(c); break;
            case "stopall": p.StopAllCoroutines(); break;
            case "deactivate": p.gameObject.SetActive(false); break;
            // Destruction waits for the end of the frame, so this case needs a step; the other
            // three must stop the routine at once.
            case "destroy": Component.Destroy(p.gameObject); World.Step(); break;
        }
        // The missing "end" shows that the routine was cut off rather than allowed to finish.
        Assert.Equal(new[] { "start", "finally" }, log);
        Assert.True(c.IsDone);
    }

    [Fact]
    public void DisablingABehaviourKeepsItsRoutines()
    {
        var p = World.Make<Probe>();
        var log = new List<string>();
        p.StartCoroutine(p.Routine(log, new Func<object?>[] { () => null }));
        // Only the component is disabled here. Deactivating its whole game object does end the
        // routines, as the test above shows.
        p.enabled = false;
        World.Step();
        Assert.Contains("end", log);
    }

    [Fact]
    public void DestroyHappensAtTheEndOfTheFrame()
    {
        var p = World.Make<Probe>();
        var child = new GameObject("child", p.transform).AddComponent<Probe>();
        bool seenAliveInFrame = false;
        IEnumerator Killer()
        {
            Component.Destroy(p.gameObject);
            // Looks right after the Destroy call, within the same frame, when the object must
            // still be alive and still be found by name.
            seenAliveInFrame = !p.gameObject.IsDestroyed && GameObject.Find("test") != null;
            yield break;
        }
        // The killer runs on a separate object, so destroying p does not stop the routine that
        // does it.
        var runner = World.Make<Probe>("runner");
        World.Step();
        runner.StartCoroutine(WaitThen(Killer()));
        World.Step();
        Assert.True(seenAliveInFrame);
        Assert.True(p.gameObject.IsDestroyed);
        // Destroying a parent takes its children along, with their OnDestroy calls.
        Assert.True(child.IsDestroyed);
        Assert.Contains("OnDestroy", child.log);
        Assert.Null(GameObject.Find("test"));
        Assert.False(p.IsAlive());
    }

    /// <summary>
    /// Yields once first, so that the inner routine runs inside a frame and not inside the
    /// StartCoroutine call.
    /// </summary>
    static IEnumerator WaitThen(IEnumerator then) { yield return null; yield return then; }

    [Fact]
    public void DelayedDestroyWaitsItsTime()
    {
        var p = World.Make<Probe>();
        Component.Destroy(p.gameObject, 0.5f);
        // Checks at 0.45 and about 0.55 seconds, either side of the 0.5 second delay, leaving room
        // for the length of a frame.
        World.RunFor(0.45f);
        Assert.False(p.IsDestroyed);
        World.RunFor(0.1f);
        Assert.True(p.IsDestroyed);
    }

    [Fact]
    public void DelayedCallByNameRunsOnceAndCanBeCancelled()
    {
        var a = World.Make<Probe>("a");
        var b = World.Make<Probe>("b");
        a.Invoke(nameof(Probe.Ping), 0.2f);
        // Both probes have a call pending under the same method name, so cancelling on b must
        // leave the one on a alone.
        b.Invoke(nameof(Probe.Ping), 0.2f);
        Assert.True(b.IsInvoking(nameof(Probe.Ping)));
        b.CancelInvoke(nameof(Probe.Ping));
        Assert.False(b.IsInvoking(nameof(Probe.Ping)));
        // Runs for five times the delay, so a call that wrongly repeated would push the count
        // above 1.
        World.RunFor(1f);
        Assert.Equal(1, a.pings);
        Assert.Equal(0, b.pings);
    }

    [Fact]
    public void RepeatingCallKeepsItsRate()
    {
        var a = World.Make<Probe>();
        a.InvokeRepeating(nameof(Probe.Ping), 0.2f, 0.2f);
        // Calls fall due at 0.2, 0.4, 0.6, 0.8 and 1.0 seconds, which makes five. The extra 0.01
        // keeps rounding in the summed time from losing the last.
        World.RunFor(1.01f, 0.01f);
        Assert.Equal(5, a.pings);
    }

    [Fact]
    public void LifecycleOrderAndStartOnTheFirstFrame()
    {
        var p = World.Make<Probe>();
        // Awake and OnEnable come while the component is being made; Start waits for the first
        // frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.log);
        World.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, p.log);
        p.gameObject.SetActive(false);
        World.Step();
        // A frame has passed since the deactivation, so OnDisable being last also shows that no
        // further Update or LateUpdate came.
        Assert.Equal("OnDisable", p.log[^1]);
    }

    sealed class NeedsSibling : Component
    {
        public Probe? found;
        protected override void Awake() => found = GetComponent<Probe>();
    }

    [Fact]
    public void TemplateTreeIsAwokenOnceWhole()
    {
        // NeedsSibling is added before the Probe it looks for in Awake. It finds one only if the
        // whole template is built before anything is woken.
        Templates.Register("pair", go => { go.AddComponent<NeedsSibling>(); go.AddComponent<Probe>(); });
        var made = Templates.Instantiate("pair")!;
        Assert.NotNull(made.GetComponent<NeedsSibling>()!.found);
        Assert.Null(Templates.Instantiate("no such template"));
    }

    [Fact, ExpectsEngineErrors]
    public void AnExceptionInARoutineEndsOnlyThatRoutine()
    {
        var p = World.Make<Probe>();
        // Throws in frame 1, while the other routine needs frames 1 and 2 to reach "end", so the
        // loop has to carry on after the error.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        var log = new List<string>();
        p.StartCoroutine(Bad());
        p.StartCoroutine(p.Routine(log, new Func<object?>[] { () => null, () => null }));
        World.Steps(3);
        Assert.Contains("end", log);
        Assert.Single(Engine.Errors);
    }

    [Fact, ExpectsEngineErrors]
    public void ARoutineThatNeverWaitsIsStoppedNotHung()
    {
        var p = World.Make<Probe>();
        // Each Empty ends at once and hands control straight back, so this never lets a frame
        // pass. StartCoroutine has to give up and report an error; reaching the assertion at all
        // is half the test.
        IEnumerator Spin() { while (true) yield return Empty(); }
        static IEnumerator Empty() { yield break; }
        p.StartCoroutine(Spin());
        Assert.NotEmpty(Engine.Errors);
    }

    [Fact, ExpectsEngineErrors]
    public void MessagesAndRoutinesByName()
    {
        var p = World.Make<Probe>();
        p.SendMessage(nameof(Probe.Ping));
        Assert.Equal(1, p.pings);
        // An unknown name gives a handle that is already done, so callers can still wait on the
        // result.
        var r = p.StartCoroutine("NoSuchRoutine");
        Assert.True(r.IsDone);
    }

    [Fact]
    public void WorldPositionFollowsParentsAndReparentingKeepsIt()
    {
        var parent = new GameObject("p");
        parent.transform.localPosition = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new Vector3(1, 1, 0);
        // The child's offset is scaled by the parent before the parent's position is added: 10 + 2
        // * 1 = 12 and 0 + 2 * 1 = 2.
        Assert.Equal(new Vector3(12, 2, 0), child.transform.position);
        child.transform.SetParent(null);
        Assert.Equal(new Vector3(12, 2, 0), child.transform.position);
        parent.transform.localEulerAngles = new Vector3(0, 0, 90);
        // The parent is now turned by 90 degrees, so the new local position goes through a
        // rotation. That costs some rounding, hence the ranges below instead of exact values.
        child.transform.SetParent(parent.transform, true);
        var back = child.transform.position;
        Assert.InRange(back.X, 11.999f, 12.001f);
        Assert.InRange(back.Y, 1.999f, 2.001f);
    }

    [Fact]
    public void FixedStepsRunAtFiftyHertz()
    {
        var p = World.Make<Probe>();
        int ticks = 0;
        IEnumerator Wheel() { while (true) { yield return new WaitForFixedUpdate(); ticks++; } }
        p.StartCoroutine(Wheel());
        World.RunFor(1f, 0.01f);
        // One second at fifty steps a second gives 50 ticks; one either way allows for rounding in
        // the summed frame times.
        Assert.InRange(ticks, 49, 51);
    }

    [Fact]
    public void SeededRandomReplaysAndEmptyRangesGiveTheLowerEnd()
    {
        World.Reset(seed: 42);
        var a = Enumerable.Range(0, 20).Select(_ => Rand.Range(0, 100)).ToArray();
        World.Reset(seed: 42);
        var b = Enumerable.Range(0, 20).Select(_ => Rand.Range(0, 100)).ToArray();
        Assert.Equal(a, b);
        Assert.Equal(5, Rand.Range(5, 5));
        // A range whose upper end lies below its lower end gives the first argument too, not an
        // error.
        Assert.Equal(5, Rand.Range(5, 2));
        Assert.Equal(1.5f, Rand.Range(1.5f, 1.5f));
    }

    /// <summary>
    /// Logs its tag after each wait, so the first entry comes one frame after the start and the
    /// routine ends with its last entry.
    /// </summary>
    static IEnumerator Tags(List<string> log, string tag, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            yield return null;
            log.Add(tag);
        }
    }

    [Fact]
    public void AnEndedHandleRunsAgainOnlyOnceOffTheListAndThenAfterTheRoutinesBeforeIt()
    {
        var p = World.Make<Probe>();
        var log = new List<string>();
        // The second argument offers an old handle for reuse; null offers none.
        var h = p.StartCoroutine(Tags(log, "a", 9), null);
        p.StartCoroutine(Tags(log, "b", 5));
        p.StopCoroutine(h);
        // Stopped but still in the list until the frame ends: a new handle.
        Assert.NotSame(h, p.StartCoroutine(Tags(log, "c", 1), h));
        World.Step();

        // The step has taken the stopped routine off the list, so its handle is free to run again.
        // Its new routine goes behind b, which is why the log below reads b, d and not d, b.
        Assert.Same(h, p.StartCoroutine(Tags(log, "d", 2), h));
        Assert.False(h.IsDone);
        log.Clear();
        World.Step();
        Assert.Equal(new[] { "b", "d" }, log);
        World.Step();
        // Tags was given 2 frames, so its second entry is also its end, and the reused handle must
        // report done again.
        Assert.True(h.IsDone);
        Assert.Equal(new[] { "b", "d", "b", "d" }, log);
    }
}
