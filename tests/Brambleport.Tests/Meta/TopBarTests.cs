/*
 * Checks the bar that shows hearts, gold and stars against the player's profile. Each shell test
 * starts a ShellWorld with chosen saved values, changes the profile or moves the game clock, and
 * reads the label texts after some frames. Moving the clock draws nothing by itself, so a short
 * run follows before a label is read. Gains may take some frames to show, while losses must be
 * readable straight after the call. The time format for unlimited hearts is also tested on its
 * own, without a world.
 */
namespace Brambleport.Tests.Meta;

public class TopBarTests
{
    static TopContainer Top(ShellWorld w) => w.parts.top;

    [Theory]
    [InlineData(3, 2, 777)] // the decoration screen shows the bar
    [InlineData(1, 2, 777)] // a new player's first level: the bar first shows over its windows
    public void TheBarShowsTheProfilesValuesFromItsFirstShownFrame(int level, int hearts, int gold)
    {
        // With frames: 0 the stepping is left to the loop below, which can then stop at the first
        // frame in which the bar is active.
        var w = ShellWorld.Start(() =>
        {
            // Player returns a delegate, so the second pair of brackets runs it here, next to the
            // extra star value.
            ShellWorld.Player(level, hearts, gold)();
            VelbrookPrefs.SetInt(ProfileAssistant.keyUserStar, 4);
        }, frames: 0);
        var top = Top(w);
        // The bar is looked at before each step, so the labels are read in the very frame it turns
        // active. The limit of 600 frames turns a bar that stays hidden into a failure instead of
        // an endless loop.
        for (int frame = 0; frame < 600 && !top.gameObject.activeInHierarchy; frame++)
        {
            if (w.Node == UIAssistant.NODE_INGAME) SessionAssistant.main!.movesCount = 0; // out of moves opens a window with the bar
            World.Step();
        }
        Assert.True(top.gameObject.activeInHierarchy, "the bar never showed");
        Assert.Equal(hearts.ToString(), top.heart_number!.text);
        Assert.Equal(gold.ToString(), top.gold_number!.text);
        Assert.Equal("4", top.star_number!.text);
    }

    [Theory]
    [InlineData(999_999, "999999")]
    [InlineData(1_000_000, "1M")]
    [InlineData(12_345_678, "12.3M")]
    [InlineData(999_999_999, "999.9M")] // cut off, never more than is held
    [InlineData(int.MaxValue, "2.1B")]
    public void ALargeCountIsShortenedToFitItsPill(int count, string shown)
    {
        var w = ShellWorld.Start(() =>
        {
            ShellWorld.Player(3, 5, count)();
            VelbrookPrefs.SetInt(ProfileAssistant.keyUserStar, count);
        });
        w.Run(0.5f);
        // Gold and stars hold the same count and must be cut the same way: 12,345,678 is 12.345
        // million and shows 12.3M, while 999,999,999 would round up to 1000M and so stays at
        // 999.9M.
        Assert.Equal((shown, shown), (Top(w).gold_number!.text, Top(w).star_number!.text));
    }

    [Fact]
    public void SpendingAHeartFromAFullBarStartsTheClockAndItGivesTheHeartBackOnTime()
    {
        var w = ShellWorld.Start(ShellWorld.Player(3, 5));
        var top = Top(w);
        Assert.False(top.timeHeart!.activeSelf);
        ProfileAssistant.main.IncreaseHeart(-1, true);
        Assert.Equal("4", top.heart_number!.text); // decreases show at once
        Assert.True(top.timeHeart.activeSelf);
        Assert.Equal("30:00", top.heartTimeText!.text);

        // 29:30 of the 30:00 interval has passed, which leaves 00:30. The run after it gives the
        // label time to refresh.
        w.clock.Advance(TimeSpan.FromMinutes(29) + TimeSpan.FromSeconds(30));
        w.Run(0.3f);
        Assert.Equal("00:30", top.heartTimeText.text);

        w.clock.Advance(TimeSpan.FromSeconds(40)); // due 10 s ago
        w.Run(0.25f);
        Assert.Equal(5, w.Profile.user_heart);
        // The profile has its fifth heart by now, but a gain reaches the label later than a loss
        // does, so the text gets another 0.8 s.
        w.Run(0.8f);
        Assert.Equal("5", top.heart_number.text);
        Assert.False(top.timeHeart.activeSelf);
        // At five hearts nothing is due any more: the stored moment is empty text and the
        // repeating UpdateHeartTime call has ended.
        Assert.Equal("", w.Profile.heart_increase_time);
        Assert.False(top.IsInvoking(nameof(TopContainer.UpdateHeartTime)));
    }

    [Fact]
    public void TheHeartLabelSaysFullOnlyWhileTheShownCountIsFullInEveryFrameAfterAWin()
    {
        var w = ShellWorld.Start(ShellWorld.Player(2, 5));
        var session = w.PlayUntilTheBoardPlays();
        Array.Clear(session.countOfEachTargetCount); // the targets are reached: the win pays a heart
        w.RunUntilNode(UIAssistant.NODE_LEVEL_CLEAR, 60f);
        w.Run(0.6f);
        var top = Top(w);
        var full = top.timeHeart!.transform.parent!.Find("Full")!.gameObject;
        w.Click("LevelClear.Continue");
        for (int frame = 0; frame < 150; frame++)
        {
            World.Step();
            // The cap is judged by the label and not by the profile, which may already hold a
            // heart the label has yet to show. Checking in each frame catches a mismatch that
            // lasts for only one.
            bool atCap = int.Parse(top.heart_number!.text) >= 5;
            Assert.True(atCap == full.activeInHierarchy, $"frame {frame}: {top.heart_number.text} hearts, Full shown: {full.activeInHierarchy}");
            Assert.NotEqual(full.activeInHierarchy, top.timeHeart.activeInHierarchy);
        }
        Assert.Equal("5", top.heart_number!.text);
    }

    [Theory]
    [InlineData(1, 7200, 5, 0)]      // 7200 / 1800 + 1 = 5 hearts, capped at 4 more
    [InlineData(3, 10, 4, 10)]       // due 10 s ago: one heart, the next one due in 10 s
    [InlineData(2, 1810, 4, 10)]     // two intervals started: two hearts
    public void ATickGivesTheHeartsDueSinceTheStoredMoment(int hearts, int dueSecondsAgo, int heartsAfter, int nextDueIn)
    {
        var w = ShellWorld.Start(ShellWorld.Player(3, hearts));
        w.Profile.heart_increase_time = Moment.ToText(GameClock.Now.AddSeconds(-dueSecondsAgo));
        // The tick is called directly, so the result rests on the stored moment alone. For 1810
        // seconds, 1810 / 1800 + 1 gives 2 hearts, which takes 2 to 4.
        Top(w).UpdateHeartTime();
        Assert.Equal(heartsAfter, w.Profile.user_heart);
        // A full bar waits for no further heart, so the nextDueIn of the first row is not
        // compared.
        if (heartsAfter < 5)
        {
            Assert.True(Moment.TryParse(w.Profile.heart_increase_time, out var due));
            Assert.Equal(nextDueIn, Moment.SecondsBetween(GameClock.Now, due));
        }
    }

    [Theory]
    [InlineData(1, 5, 0, "01:05:00")]
    [InlineData(25, 5, 0, "01:05:00")]  // whole days are not shown
    [InlineData(24, 5, 0, "05:00")]
    [InlineData(0, 42, 7, "42:07")]
    public void UnlimitedHeartsShowTheirTimeLeft(int hours, int minutes, int seconds, string shown)
    {
        // A TimeSpan of 25 hours is one day and one hour, hence 01. One of 24 hours has an hour
        // part of zero, and the text then shrinks to minutes and seconds.
        Assert.Equal(shown, TopContainer.FormatInfinity(new TimeSpan(hours, minutes, seconds)));
    }

    [Fact]
    public void UnlimitedHeartsKeepTheClockTickingWithTheBadge()
    {
        var w = ShellWorld.Start(ShellWorld.Player(3, 5));
        ProfileAssistant.main.IncreaseInfinityHeartTime(65, 0, true);
        var top = Top(w);
        Assert.True(top.infinityHeart!.activeSelf);
        Assert.Equal("01:05:00", top.heartTimeText!.text);
        // 65 minutes less 6 leaves 59, so the text also changes from three parts to two.
        w.clock.Advance(TimeSpan.FromMinutes(6));
        w.Run(0.3f);
        Assert.Equal("59:00", top.heartTimeText.text);
    }

    [Fact]
    public void GoldCountsUpWithOneSoundAndFallsAtOnce()
    {
        var w = ShellWorld.Start(ShellWorld.Player(3, 5, 100));
        var top = Top(w);
        var heard = new List<TopContainer.TopItem>();
        TopContainer.UpdateTopInfo += heard.Add;
        // Without a recorder the count is -1, and the sound check further down is skipped.
        int sounds = Audio.Recorder?.CountOf("Earn_coin") ?? -1;
        ProfileAssistant.main.IncreaseGold(1000, true);
        World.Steps(5);
        int shown = top.gold;
        // Strictly between 100 and 1100: the count has started to rise but has not arrived.
        Assert.InRange(shown, 101, 1099);
        w.Run(0.6f);
        Assert.Equal("1100", top.gold_number!.text);
        if (sounds >= 0) Assert.Equal(sounds + 1, Audio.Recorder!.CountOf("Earn_coin"));

        ProfileAssistant.main.IncreaseGold(-900, true);
        // 1100 - 900 = 200, read with no frame in between.
        Assert.Equal("200", top.gold_number.text);
        top.TopInfoUpdate(TopContainer.TopItem.Gold);
        // Two gold changes and one direct call make three entries, so the frames of the count-up
        // must not raise the event again.
        Assert.Equal(new[] { TopContainer.TopItem.Gold, TopContainer.TopItem.Gold, TopContainer.TopItem.Gold }, heard);
    }
}
