
/*
 * Checks the effects that fly over the board: coins that pay gold, a booster icon travelling to
 * its area, and the conversion of a canvas position to a world point. Each flight is started by a
 * static Bubbling call and then followed by running World for stretches that match its stages.
 * Gold lives in a shared profile, so the coin tests compare it with a value read beforehand.
 */
namespace Brambleport.Tests.Bombs;

public class EffectTests
{
    /// <summary>
    /// Read from the profile on each use, so a stored copy can be compared with the current amount.
    /// </summary>
    static int Gold => ProfileAssistant.main.local_profile.user_gold;

    static void Board()
    {
        TextBoard.Build("R G B / G B R");
        // An existing profile is kept together with its gold, which is why the tests measure
        // differences.
        if (ProfileAssistant.main == null) FoundationScene.AddProfile();
    }

    [Theory]
    [InlineData(0.3f)]   // the board goes while they fly
    [InlineData(1.5f)]   // the board goes after they landed
    public void Coins_pay_once_whether_they_land_or_the_board_goes_first(float removeAfter)
    {
        Board();
        int before = Gold;
        // Ten coins worth 2 each, so 20 gold in all.
        CoinBubble.Bubbling(Vector3.Zero, null, 10, 2);
        Assert.Equal(10, CoinBubble.TotalCoinBubbleCount());
        Assert.All(CoinBubble.all, c => Assert.True(MathF.Abs(c.transform.position.X) <= 1f && MathF.Abs(c.transform.position.Y) <= 1f));

        World.RunFor(removeAfter);
        FieldAssistant.main!.RemoveField();
        // After 0.3 s the removal itself has to pay for the flying coins; after 1.5 s they have
        // paid already and it must add nothing.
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
        // Each coin is worth 1, so 4 is both the number of coins and their gold.
        Assert.Equal(4, CoinBubble.PayCoinsInFlight());
        FieldAssistant.main!.RemoveField();
        World.RunFor(2f);
        Assert.Equal(before + 4, Gold);
    }
}

public class BoosterBubbleTests
{
    [Fact]
    public void A_booster_icon_shows_its_own_picture_stamps_at_the_centre_and_lands_on_the_booster_area()
    {
        TextBoard.Build("R G B / G B R");
        var landing = new GameObject("landing").transform;
        landing.position = new Vector3(2f, -4f, 0f);
        UIEffects.Build(null, null, landing);
        World.Step();
        var start = new GameObject("start").transform;
        start.position = new Vector3(-1f, 1f, 0f);

        var go = BoosterBubble.Bubbling(start, "ladybird")!;
        Assert.NotNull(go);
        World.Steps(2);
        var items = go.transform.Find("Items")!;
        for (int i = 0; i < items.childCount; i++)
            Assert.Equal(items.GetChild(i).name == "ladybird", items.GetChild(i).gameObject.activeSelf);
        var hale = go.transform.Find("Hale")!.gameObject;
        Assert.False(hale.activeSelf);

        // Follows the stages: at about 0.7 s the icon is at the centre with Hale showing, at about
        // 1.8 s Hale is off, and at about 2.2 s the object is destroyed.
        World.RunFor(0.7f);
        Assert.True(hale.activeSelf);
        Assert.True(Vector3.Distance(go.transform.position, Vector3.Zero) < 1e-3f);
        World.RunFor(1.1f);
        Assert.False(hale.activeSelf);
        World.RunFor(0.4f);
        Assert.True(go.IsDestroyed);
        Assert.Empty(Engine.Errors);
    }
}

public class LandingPointTests
{
    [Fact]
    public void A_landing_point_on_the_overlay_canvas_is_taken_to_where_it_shows_over_the_board()
    {
        World.Reset();
        Transform icon, free;
        using (Engine.Build())
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.gameObject.tag = "MainCamera";
            cam.orthographicSize = 5f;
            cam.transform.position = new Vector3(3f, 40f, -10f);
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            canvas.renderMode = RenderMode.ScreenSpaceOverlay;
            icon = new GameObject("Gold", canvas.transform).transform;
            icon.localPosition = new Vector3(0f, 960f, 0f);
            free = new GameObject("Free").transform;
            free.position = new Vector3(1f, 2f, 0f);
        }
        World.Step();

        var top = UIEffects.WorldPoint(icon);
        // The camera stands at (3, 40) and sees 5 units up, so an icon at the middle of the top
        // edge shows at x = 3, y = 40 + 5 = 45.
        Assert.Equal(3f, top.X, 3);
        Assert.Equal(45f, top.Y, 3);
        // This transform has no canvas above it, so its position comes back unchanged.
        Assert.Equal(free.position, UIEffects.WorldPoint(free));
    }
}
