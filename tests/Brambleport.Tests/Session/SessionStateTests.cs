/*
 * Checks the session's own counters and flags without a board: what Reset restores, how antifreeze
 * holds are counted, the share of the limit left, and two small helpers for random ranges and
 * colour masks. Fresh builds a clean world with a level profile and one session, and each test
 * then sets the fields it needs directly.
 */
namespace Brambleport.Tests.Session;

public class SessionStateTests
{
    static SessionAssistant Fresh(int limit = 20)
    {
        World.Reset();
        // The limit feeds both movesCount and timeLeft on Reset, and it is the whole that
        // GetResource measures against.
        LevelProfile.main = new LevelProfile { level = 3, limit = limit };
        return World.Make<SessionAssistant>("session");
    }

    [Fact]
    public void Reset_prepares_a_new_level_and_clears_flags_an_interrupted_level_left()
    {
        var s = Fresh(25);
        int raised = 0;
        SessionAssistant.UpdateMoveCount += () => raised++;
        // Puts every field away from its starting value, so that a field Reset forgets shows up
        // below.
        s.eventCount = 9; s.lastMovementId = 40; s.swapEvent = 3; s.isPlaying = true;
        s.swaping = true; s.HoldAntifreeze(); s.isBurstTime = true; s.extraMoveCount = 3;
        s.reachedTheTargets[FieldTarget.Color] = true;

        SessionAssistant.Reset();

        Assert.Equal((0, 0, 0, false), (s.eventCount, s.lastMovementId, s.swapEvent, s.isPlaying));
        Assert.Equal(25, s.movesCount);
        Assert.Equal(25f, s.timeLeft);
        // The count goes back to 1, not to 0 like the other counters.
        Assert.Equal(1, s.extraMoveCount);
        Assert.True(s.iteraction);
        Assert.False(s.swaping);
        Assert.False(s.isOnAntifreeze);
        Assert.False(s.isBurstTime);
        Assert.Empty(s.reachedTheTargets);
        Assert.Equal(1, raised);
        // The stamp is raised before it is returned, so the first one after a reset is 1 and 0 is
        // never handed out.
        Assert.Equal(1, s.GetMovementID());
        Assert.Equal(2, s.GetMovementID());
    }

    [Fact]
    public void A_reset_drops_the_watchdog_holds_of_the_level_before()
    {
        var s = Fresh();
        // Each hold returns its own key, and only that key releases it. A plain counter would let
        // the old level's late release cancel the new hold.
        int old = s.HoldAntifreeze();
        SessionAssistant.Reset();
        Assert.False(s.isOnAntifreeze);

        int fresh = s.HoldAntifreeze();
        // a strike of the level before that ends late does not release the new level's hold
        s.ReleaseAntifreeze(old);
        Assert.True(s.isOnAntifreeze);
        s.ReleaseAntifreeze(fresh);
        s.ReleaseAntifreeze(fresh);
        Assert.False(s.isOnAntifreeze);
        // a release too many never leaves a debt for the next hold
        s.HoldAntifreeze();
        Assert.True(s.isOnAntifreeze);
    }

    /// <summary>
    /// Each case leaves the other resource at zero, so reading the wrong one gives 0 instead of 10
    /// / 20 = 0.5 or 5 / 20 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(Limitation.Moves, 10, 0f, 0.5f)]
    [InlineData(Limitation.Time, 0, 5f, 0.25f)]
    public void Resource_is_the_share_of_the_limit_left(Limitation kind, int moves, float time, float expected)
    {
        var s = Fresh(20);
        LevelProfile.main!.limitation = kind;
        s.movesCount = moves;
        s.timeLeft = time;
        Assert.Equal(expected, s.GetResource(), 4);
    }

    [Fact]
    public void Settled_only_while_playing_and_no_piece_is_busy()
    {
        var s = Fresh();
        Assert.False(s.CanIWait());
        s.isPlaying = true;
        Assert.True(s.CanIWait());
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    [InlineData(-4, -4)]
    public void Random_ranges_with_an_empty_or_negative_span_give_their_lower_end(int min, int max)
    {
        World.Reset();
        Assert.Equal(min, Rand.Range(min, max));
        Assert.Equal((float)min, Rand.Range((float)min, (float)max));
    }

    [Fact]
    public void Colour_mask_restore_of_an_absent_colour_is_minus_one()
    {
        var s = Fresh();
        s.RegenColorMask();
        Assert.Equal(4, s.GetRestoreColorMask(4));
        // Callers must check for -1 before using the result as an index.
        Assert.Equal(-1, s.GetRestoreColorMask(10));
    }
}
