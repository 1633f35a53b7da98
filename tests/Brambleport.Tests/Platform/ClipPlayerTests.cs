/*
 * Checks the clip players, the skeleton one, the legacy one and the animator, against clip tables
 * that supply nothing but names and lengths. A test assigns a table, starts a clip, steps the
 * simulated clock to just before or after the clip's end, and reads the entry's state or counts
 * its completions. Waiting is checked by a coroutine that yields the entry and notes the frame in
 * which it goes on.
 */
namespace Brambleport.Tests.Platform;

public class ClipPlayerTests
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so each one starts in a fresh
    /// world.
    /// </summary>
    public ClipPlayerTests() => World.Reset();

    /// <summary>
    /// The lengths set the times used below: death ends at 0.5 s and basic at 1 s. Being strict,
    /// the table makes the skeleton player raise on a name it lacks.
    /// </summary>
    static readonly ClipTable Table = new ClipTable(1f, strict: true).Add("death", 0.5f).Add("basic", 1f).AddSkin("rock_basic");

    sealed class Host : Component { }

    /// <summary>
    /// The list stays empty while the wait lasts and gets one frame number when it ends, so its
    /// size tells whether the waiter was released.
    /// </summary>
    static IEnumerator Wait(IYieldInstruction y, List<int> frames)
    {
        yield return y;
        frames.Add(Time.frameCount);
    }

    [Fact]
    public void A_clip_played_once_completes_after_its_length_and_releases_its_waiter()
    {
        var anim = World.Make<SkeletonAnimation>();
        anim.clips = Table;
        var frames = new List<int>();
        int completions = 0;
        var entry = anim.AnimationState.SetAnimation(0, "death", false);
        entry.Complete += _ => completions++;
        World.Make<Host>().StartCoroutine(Wait(entry, frames));
        // 0.45 s is just short of the 0.5 s clip, and the next 0.1 s takes it past the end.
        World.RunFor(0.45f);
        Assert.Empty(frames);
        World.RunFor(0.1f);
        Assert.True(entry.IsComplete);
        // One more frame lets the waiter resume after the completion.
        World.Step();
        Assert.Single(frames);
        World.RunFor(2f);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_looping_clip_completes_every_loop_and_a_replaced_clip_ends_its_wait()
    {
        var anim = World.Make<SkeletonAnimation>();
        anim.clips = Table;
        int completions = 0;
        var loop = anim.AnimationState.SetAnimation(0, "basic", true);
        loop.Complete += _ => completions++;
        // Loops end at 1, 2 and 3 s; the extra 0.05 s keeps frame rounding from missing the third.
        World.RunFor(3.05f);
        Assert.Equal(3, completions);

        var death = anim.AnimationState.SetAnimation(0, "death", false);
        var frames = new List<int>();
        World.Make<Host>().StartCoroutine(Wait(death, frames));
        // Replaces death before any time has passed, so its waiter can be released by the
        // interruption alone, not by completion.
        anim.AnimationState.SetAnimation(0, "basic", false);
        World.Step();
        Assert.True(death.IsInterrupted);
        Assert.Single(frames);
        Assert.Equal("basic", anim.CurrentClip);
    }

    [Fact]
    public void A_replay_through_an_owned_entry_restarts_it_and_completes_again()
    {
        var anim = World.Make<SkeletonAnimation>();
        anim.clips = Table;
        // The last argument is an entry from an earlier play that may be used again; null asks for
        // a new one.
        var death = anim.AnimationState.SetAnimation(0, "death", false, null);
        World.RunFor(0.6f);
        Assert.True(death.IsComplete);
        var basic = anim.AnimationState.SetAnimation(0, "basic", true);

        // Handing back the finished entry restarts that same object, so the state left from its
        // first run has to be cleared: time back to zero, neither complete nor interrupted.
        var again = anim.AnimationState.SetAnimation(0, "death", false, death);
        Assert.Same(death, again);
        Assert.True(basic.IsInterrupted);
        Assert.Same(death, anim.AnimationState.GetCurrent(0));
        Assert.False(death.IsComplete);
        Assert.False(death.IsInterrupted);
        Assert.Equal(0f, death.TrackTime);
        Assert.False(death.Loop);

        var frames = new List<int>();
        World.Make<Host>().StartCoroutine(Wait(death, frames));
        World.RunFor(0.45f);
        Assert.Empty(frames);
        World.RunFor(0.1f);
        World.Step();
        Assert.Single(frames);
    }

    public static TheoryData<string> NotOwned => new() { "listened", "other clip", "other player", "other track" };

    [Theory]
    [MemberData(nameof(NotOwned))]
    public void An_entry_the_caller_does_not_own_alone_is_not_restarted(string kind)
    {
        var anim = World.Make<SkeletonAnimation>();
        anim.clips = Table;
        var other = World.Make<SkeletonAnimation>("other");
        other.clips = Table;
        // Each arm gives an entry that differs from a reusable one in a single way. "listened"
        // takes the last arm and gets its handler below.
        var given = kind switch
        {
            "other player" => other.AnimationState.SetAnimation(0, "death", false),
            "other clip" => anim.AnimationState.SetAnimation(0, "basic", false),
            "other track" => anim.AnimationState.SetAnimation(1, "death", false),
            _ => anim.AnimationState.SetAnimation(0, "death", false),
        };
        int completions = 0;
        if (kind == "listened") given.Complete += _ => completions++;
        // 1.1 s outlasts the longest clip, so the given entry has completed before it is offered
        // again.
        World.RunFor(1.1f);
        int before = completions;

        var played = anim.AnimationState.SetAnimation(0, "death", false, given);
        Assert.NotSame(given, played);
        Assert.Equal("death", played.Animation);
        World.RunFor(1f);
        // In the "listened" case the count was 1 and must stay so: reusing the entry would have
        // called the old handler for the new play.
        Assert.Equal(before, completions);
    }

    [Fact]
    public void Unknown_clips_and_skins_of_a_strict_table_raise()
    {
        var anim = World.Make<SkeletonAnimation>();
        anim.clips = Table;
        Assert.Throws<ArgumentException>(() => anim.AnimationState.SetAnimation(0, "nope", false));
        Assert.Throws<ArgumentException>(() => anim.Skeleton.SetSkin("nope"));
        anim.Skeleton.SetSkin("rock_basic");
        Assert.Equal("rock_basic", anim.Skeleton.Skin);
    }

    [Fact]
    public void Trying_an_unknown_clip_or_skin_answers_false_and_leaves_the_track_and_skin_as_they_were()
    {
        var anim = World.Make<SkeletonAnimation>();
        anim.clips = Table;
        var basic = anim.AnimationState.SetAnimation(0, "basic", true);

        Assert.False(anim.AnimationState.HasClip("nope"));
        // A refused play must not touch the entry it was offered: basic remains current and
        // uninterrupted.
        Assert.False(anim.AnimationState.TryPlay(0, "nope", false, basic, out var none));
        Assert.Null(none);
        Assert.Same(basic, anim.AnimationState.GetCurrent(0));
        Assert.False(basic.IsInterrupted);
        Assert.False(anim.Skeleton.TrySetSkin("nope"));
        Assert.False(anim.Skeleton.TrySetSkin(""));
        Assert.Equal("default", anim.Skeleton.Skin);

        Assert.True(anim.AnimationState.HasClip("death"));
        Assert.True(anim.AnimationState.TryPlay(0, "death", false, null, out var death));
        Assert.Same(death, anim.AnimationState.GetCurrent(0));
        Assert.True(basic.IsInterrupted);
        Assert.True(anim.Skeleton.TrySetSkin("rock_basic"));
        Assert.Equal("rock_basic", anim.Skeleton.Skin);
    }

    [Fact]
    public void Legacy_animation_plays_by_name_until_its_clip_ends()
    {
        var anim = World.Make<Animation>();
        anim.clips = Table;
        // The legacy player answers false for an unknown name even with the strict table.
        Assert.False(anim.Play("missing"));
        Assert.True(anim.Play("death"));
        Assert.True(anim.IsPlaying("death"));
        World.RunFor(0.55f);
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void Animator_plays_states_by_name_and_by_bool_rules_and_reports_the_length()
    {
        // This table is not strict, so a state it does not list, such as ShowSwitchView below,
        // takes the default length of 0.25 s.
        var table = new ClipTable(0.25f).Add("Open", 0.4f).Add("Close", 0.3f);
        var animator = World.Make<Animator>();
        animator.clips = table;
        // Each rule ties one value of the bool to a state, so setting the bool also switches the
        // state.
        animator.AddBoolRule("is_open", true, "Open").AddBoolRule("is_open", false, "Close");
        animator.SetBool("is_open", true);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Open"));
        Assert.Equal(0.4f, animator.GetCurrentAnimatorStateInfo(0).length);
        animator.SetBool("is_open", false);
        Assert.Equal(0.3f, animator.GetCurrentAnimatorStateInfo(0).length);
        animator.Play("ShowSwitchView");
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).length);
        // Playing a state by name leaves the bool at its last set value.
        Assert.False(animator.GetBool("is_open"));
    }

    [Fact]
    public void A_player_leaving_during_the_frame_walk_costs_no_other_player_its_frame()
    {
        var players = Enumerable.Range(0, 4).Select(i => World.Make<SkeletonAnimation>("p" + i)).ToArray();
        var entries = players.Select(p => { p.clips = Table; return p.AnimationState.SetAnimation(0, "basic", true); }).ToArray();
        // The first player's clip ends in the frame where half a second has passed and takes its piece away.
        var first = players[0].AnimationState.SetAnimation(0, "death", false);
        // Switching the object off inside the callback takes a player out while the players are
        // being stepped. If that shifted the rest along, the next one would miss a frame and its
        // track time would fall one frame short of the 60.
        first.Complete += _ => players[0].gameObject.SetActive(false);

        World.Steps(60);

        Assert.False(players[0].gameObject.activeSelf);
        for (int i = 1; i < players.Length; i++) Assert.Equal(60 * World.Frame, entries[i].TrackTime, 3);
    }
}
