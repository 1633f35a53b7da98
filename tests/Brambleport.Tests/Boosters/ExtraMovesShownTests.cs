/*
 * Checks that the moves of a booster chosen before a level are already counted in the goals window
 * and on the panel while the booster is still on its way, and that the board ends with the same
 * number. StartWithBooster chooses the booster and presses play; the helpers read the two labels,
 * and landing is recognised by no SUBoosterMove object being left.
 */
using Brambleport.Tests.Meta;

namespace Brambleport.Tests.Boosters;

/// <summary>The extra-moves booster chosen before a level: every count the player sees is the one the board plays with.</summary>
public class ExtraMovesShownTests
{
    static ShellWorld StartWithBooster(int level, bool tutorials)
    {
        var w = ShellWorld.Start(ShellWorld.Player(level), tutorials: tutorials);
        w.Run(0.5f);
        w.Click("SUBooster." + SUBoosterMove.Id);
        w.Click("PlayButton");
        // Only two frames, so that the goals window is still open when the test reads it.
        World.Steps(2);
        return w;
    }

    /// <summary>
    /// Single also fails when two panels exist, so a leftover one cannot go unnoticed.
    /// </summary>
    static string Panel() => Component.FindObjectsOfType<TargetMissionListView>().Single().moveText!.text;

    static string GoalsWindow() => Component.FindObjectsOfType<GoalTargets>().Single().moves!.text;

    static bool Landed() => Component.FindObjectsOfType<SUBoosterMove>().Length == 0;

    // Level 3 opens with a tutorial page; the booster lands only once the page has ended.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePanelShowsTheBoostedMovesFromTheGoalsWindowOn(bool tutorials)
    {
        var w = StartWithBooster(3, tutorials);
        int moves = LevelProfile.main!.limit + SUBoosterMove.ExtraMoves;
        string shown = moves.ToString();

        Assert.Equal(UIAssistant.NODE_GOAL, w.Node);
        Assert.Equal(shown + " moves", GoalsWindow());
        World.RunUntil(() => w.Node != UIAssistant.NODE_GOAL, 5f);
        Assert.Equal(shown, Panel());

        if (tutorials)
        {
            Assert.Equal(UIAssistant.NODE_TUTORIAL, w.Node);
            w.Run(1f);
            // The page holds the booster back for the whole second, yet the panel already includes
            // its moves.
            Assert.False(Landed());
            Assert.Equal(shown, Panel());
            w.Click("Tutorial.Skip");
        }
        World.RunUntil(Landed, 5f);
        w.Run(0.5f);
        // landed once: neither shown twice nor lost
        Assert.Equal(moves, SessionAssistant.main!.movesCount);
        Assert.Equal(shown, Panel());
        Engine.ThrowIfErrors();
    }

    [Fact]
    public void ALevelLeftBeforeItsBoosterLandedLeavesNoMovesOnTheWay()
    {
        var w = StartWithBooster(3, tutorials: true);
        w.RunUntilNode(UIAssistant.NODE_TUTORIAL, 5f);
        // Without this check the test would also pass if the booster had landed before the level
        // was left.
        Assert.False(Landed());

        SessionAssistant.main!.Quit();
        World.Steps(2);
        Assert.True(Landed());
        Assert.Equal(0, SUBoosterMove.MovesOnTheWay(LevelProfile.main));
    }
}
