using Brambleport.Tests.Pieces;

namespace Brambleport.Tests.Bombs;

public class EffectTests
{
    static int Gold => ProfileAssistant.main.local_profile.user_gold;

    static void Board()
    {
        BoardFixture.Build("R G B / G B R");
        if (ProfileAssistant.main == null) FoundationScene.AddProfile();
    }

    [Theory]
    [InlineData(0.3f)]   // the board goes while they fly
    [InlineData(1.5f)]   // the board goes after they landed
    public void Coins_pay_once_whether_they_land_or_the_board_goes_first(float removeAfter)
    {
        Board();
        int before = Gold;
        CoinBubble.Bubbling(Vector3.Zero, null, 10, 2);
        Assert.Equal(10, CoinBubble.TotalCoinBubbleCount());
        Assert.All(CoinBubble.all, c => Assert.True(MathF.Abs(c.transform.position.X) <= 1f && MathF.Abs(c.transform.position.Y) <= 1f));

        World.RunFor(removeAfter);
        FieldAssistant.main!.RemoveField();
        Assert.Equal(before + 20, Gold);
        World.RunFor(2f);

        Assert.Equal(before + 20, Gold);
        Assert.Equal(0, CoinBubble.TotalCoinBubbleCount());
    }

    [Fact]
    public void Coins_paid_ahead_by_the_win_screen_pay_nothing_more_when_taken_back()
    {
        Board();
        int before = Gold;
        CoinBubble.Bubbling(Vector3.Zero, null, 4, 1);
        World.Steps(5);
        Assert.Equal(4, CoinBubble.PayCoinsInFlight());
        FieldAssistant.main!.RemoveField();
        World.RunFor(2f);
        Assert.Equal(before + 4, Gold);
    }
}
