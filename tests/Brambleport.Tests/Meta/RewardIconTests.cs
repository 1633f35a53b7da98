namespace Brambleport.Tests.Meta;

public class RewardIconTests
{
    // The field hands out the picture the chest shows for each reward, in the game scene and on a bare board.
    [Theory]
    [InlineData("cross")]
    [InlineData("spoon")]
    [InlineData("finger")]
    [InlineData("coin")]
    public void Every_reward_has_the_chests_picture(string item)
    {
        ShellWorld.Start();
        var chest = Component.FindObjectsOfType<MockUpItem>(true).Single(m => m.itemName.ToString() == item);
        string? shown = chest.sr!.sprite;
        Assert.False(string.IsNullOrEmpty(shown));
        Assert.Equal(shown, FieldAssistant.main!.GetItemImage(item));

        World.Reset();
        BoardScene.Build();
        World.Step();
        Assert.Equal(shown, FieldAssistant.main!.GetItemImage(item));
    }
}
