/*
 * Checks the tutorial pages laid over the board: which cells they lift, what ends them and how the
 * board is put back. Lifting shows in the layer of a cell's object, which Layer reads by name:
 * "Tutorial" for cells that take the taught swap, "UI" on a page that does not wait for one, and
 * "Slot" for a cell in its normal state. AtTutorial brings a new player to the first page, and
 * Drag turns two cells into a pointer gesture on screen. A page must have finished showing before
 * a skip counts, so the tests run 0.6 s after reaching its node.
 */
using Tavrin.Utils;

namespace Brambleport.Tests.Meta;

public class TutorialTests
{
    /// <summary>
    /// y grows upwards, so From lies right above To, and Side1 is the left neighbour of To. Far is
    /// a corner cell that the first page leaves alone.
    /// </summary>
    static readonly int2 From = new(4, 5), To = new(4, 4), Side1 = new(3, 4), Far = new(0, 0);

    static void Drag(ShellWorld w, int2 a, int2 b)
    {
        // Cells live in world space and the pointer on screen, so both ends go through the camera
        // that the controls use, or the main one if none is set.
        var cam = ControlAssistant.main!.controlCamera ?? Camera.main!;
        var p = cam.WorldToScreenPoint(Slot.GetSlot(a)!.transform.position);
        var q = cam.WorldToScreenPoint(Slot.GetSlot(b)!.transform.position);
        w.input.Drag(new Vector2(p.X, p.Y), new Vector2(q.X, q.Y), 6).Idle(2);
        World.Steps(10);
        // past the double-tap window, so the next press is a single one
        World.RunFor(0.5f);
    }

    static ShellWorld AtTutorial()
    {
        var w = ShellWorld.Start(tutorials: true);
        w.RunUntilNode(UIAssistant.NODE_TUTORIAL);
        // Reaching the node is not enough: until the view has finished showing, a skip is ignored.
        w.Run(0.6f);
        return w;
    }

    static string Layer(int2 c) => LayerMask.LayerToName(Slot.GetSlot(c)!.gameObject.layer);

    [Fact]
    public void ThePageTextLiesOnScreenClearOfTheTargetPanel()
    {
        AtTutorial();
        var tab = TutorialPageTab.main!;
        Assert.NotEqual("", tab.tutorialDesc!.text);
        // the panel's sheet is 250 high around its centre, in reference pixels above the screen's centre
        float panelTop = 960f + PlayScene.PanelY + 125f;
        // Screen y grows upwards, so min.Y is a part's lower edge. The limit is the centre of a
        // 1920 high screen (960), plus the panel's offset, plus half of its 250 high sheet (125).
        // Card and text are measured separately, so text that runs out of its card is noticed too.
        foreach (var part in new UIElement[] { tab.transform.Find("Card")!.GetComponent<Image>()!, tab.tutorialDesc })
        {
            Assert.True(part.TryGetScreenRect(out var min, out var size));
            Assert.True(min.Y >= panelTop, $"{part.gameObject.name} reaches down to {min.Y}, under the panel's top {panelTop}");
            Assert.True(min.Y + size.Y <= 1920f, $"{part.gameObject.name} is cut off at the top");
        }
    }

    [Fact]
    public void FirstLevelLiftsItsCellsTakesTheTaughtSwapThenPutsTheBoardBack()
    {
        var w = AtTutorial();
        var tab = TutorialPageTab.main!;
        Assert.Equal(TutorialType.MATCH_BASIC, tab.currentTutorial);
        Assert.True(SessionAssistant.tutorialRunning!());
        foreach (var c in new[] { From, To, Side1 }) Assert.Equal("Tutorial", Layer(c));
        Assert.Equal("Slot", Layer(Far));
        Assert.Equal("Tutorial", Slot.GetSlot(From)!.chip!.GetComponent<SpriteRenderer>()!.sortingLayerName);
        // The hand is found by its sprite together with the sorting layer, so the same sprite
        // drawn on another layer is not taken for it.
        var hand = Component.FindObjectsOfType<SpriteRenderer>().FirstOrDefault(s => s.sprite == "Booster_finger" && s.sortingLayerName == "Tutorial")?.gameObject;
        Assert.NotNull(hand);
        // Kept to show that the stray drag costs no move and the taught swap exactly one.
        int moves = SessionAssistant.main!.GetMovesCount();

        // a drag off the lifted cells hits nothing
        Drag(w, Far, new int2(1, 0));
        Assert.Equal(UIAssistant.NODE_TUTORIAL, w.Node);
        Assert.Equal(moves, SessionAssistant.main.GetMovesCount());
        Assert.Equal(TutorialType.MATCH_BASIC, tab.currentTutorial);

        Drag(w, From, To);
        Assert.Equal(UIAssistant.NODE_INGAME, w.Node);
        Assert.Equal(TutorialType.NONE, tab.currentTutorial);
        Assert.False(SessionAssistant.tutorialRunning!());
        // The level's own tutorial mark has to be cleared along with the page's current type.
        Assert.Equal(TutorialType.NONE, LevelProfile.main!.tutorial);
        foreach (var c in new[] { From, To, Side1 }) Assert.Equal("Slot", Layer(c));
        // The hand may be destroyed or only hidden; either way it must be out of sight.
        Assert.True(hand!.IsDestroyed || !hand.activeInHierarchy);
        // The move is counted only after the swap and what follows from it have had time to play
        // out.
        w.Run(3f);
        Assert.Equal(moves - 1, SessionAssistant.main.GetMovesCount());
        // After the match a cell may hold another piece or none, so empty cells are passed over
        // and whichever piece is there must be drawn on the normal layer.
        foreach (var c in new[] { From, To, Side1 })
            if (Slot.GetSlot(c)!.chip is { } chip) Assert.Equal("Chips", chip.GetComponent<SpriteRenderer>()!.sortingLayerName);
        Assert.True(VelbrookPrefs.GetBool(TutorialPageTab.keyShownPrefix + TutorialType.MATCH_BASIC, false));
        Engine.ThrowIfErrors();
    }

    // the hand shows the first two cells, but the page waits for a swap between any two lifted cells
    [Theory]
    [InlineData(4, 4, 3, 4)] // the second and the third
    [InlineData(3, 4, 4, 4)] // the same pair dragged the other way
    [InlineData(4, 4, 5, 4)] // the second and the fourth
    public void AnySwapBetweenLiftedCellsEndsThePage(int ax, int ay, int bx, int by)
    {
        var w = AtTutorial();
        // The page is looked up by the name of its enum value, so the child object must be named
        // exactly like the type.
        var page = TutorialPageTab.main!.TaskContainer!.transform.Find(TutorialType.MATCH_BASIC.ToString())!.GetComponent<TutorialPage>()!;
        var a = new int2(ax, ay);
        var b = new int2(bx, by);
        // Guards the test data: a row that names a cell the page does not lift fails here and not
        // as a puzzling drag.
        Assert.Contains(a, page.slotpoint);
        Assert.Contains(b, page.slotpoint);

        Drag(w, a, b);

        // The frames stepped inside Drag are enough for the page to close, so nothing more is run.
        Assert.Equal(UIAssistant.NODE_INGAME, w.Node);
        Assert.Equal(TutorialType.NONE, TutorialPageTab.main.currentTutorial);
        foreach (var c in page.slotpoint) Assert.Equal("Slot", Layer(c));
        Engine.ThrowIfErrors();
    }

    [Fact]
    public void SkipActsOnceAndTheTutorialIsNotShownAgainAfterARestart()
    {
        var w = AtTutorial();
        w.Click("Tutorial.Skip");
        World.Step();
        Assert.Equal(UIAssistant.NODE_INGAME, w.Node);
        Assert.Equal("Slot", Layer(From));
        // The page is shown again by hand and given a single frame, far less than the 0.6 s that
        // AtTutorial allows.
        w.UI.SetActiveNodeByName(UIAssistant.NODE_TUTORIAL);
        World.Step();
        // the view has not finished showing again, so the skip is not armed
        TutorialPageTab.main!.OnClickSkip();
        World.Step();
        Assert.Equal(UIAssistant.NODE_TUTORIAL, w.Node);

        // a new run on the same device save opens level 1 straight on the board
        var saved = VelbrookPrefs.GetString(TutorialPageTab.keyShownPrefix + TutorialType.MATCH_BASIC, "");
        Assert.Equal("True", saved);
        // The saved text is read before the second start and written back in its callback, so the
        // new run finds the key as the first one left it.
        var again = ShellWorld.Start(() => VelbrookPrefs.SetString(TutorialPageTab.keyShownPrefix + TutorialType.MATCH_BASIC, saved), tutorials: true);
        again.RunUntilNode(UIAssistant.NODE_INGAME);
        Assert.Equal(TutorialType.NONE, TutorialPageTab.main!.currentTutorial);
        Engine.ThrowIfErrors();
    }

    [Fact]
    public void BackKeySkipsTheTutorialAfterATenthOfASecond()
    {
        var w = AtTutorial();
        w.input.Back();
        World.Step();
        // A second press during the short delay must neither close the page at once nor stop it
        // from closing.
        w.input.Back();
        World.Step();
        Assert.Equal(UIAssistant.NODE_TUTORIAL, w.Node);
        // 0.2 s is longer than the tenth of a second the skip waits.
        w.Run(0.2f);
        Assert.Equal(UIAssistant.NODE_INGAME, w.Node);
        Assert.Equal("Slot", Layer(From));
        Engine.ThrowIfErrors();
    }

    [Fact]
    public void PageThatDoesNotWaitLiftsToTheUiLayerSoNoCellTakesADrag()
    {
        var w = ShellWorld.Start(tutorials: true);
        w.RunUntilNode(UIAssistant.NODE_TUTORIAL);
        w.Run(0.6f);
        var page = TutorialPageTab.main!.TaskContainer!.transform.Find(TutorialType.MATCH_BASIC.ToString())!.GetComponent<TutorialPage>()!;
        // The page is hidden first so that its cells go back to normal. The flag is changed before
        // OnShow, which picks the layer by it: "UI" here in place of "Tutorial".
        page.OnHide();
        page.waitforuserinter = false;
        page.OnShow();
        Assert.Equal("UI", Layer(From));
        Drag(w, From, To);
        Assert.Equal(UIAssistant.NODE_TUTORIAL, w.Node);
        // The node alone would not reveal a swap that had started under the page, so the session's
        // flag is checked as well.
        Assert.False(SessionAssistant.main!.swaping);
        page.waitforuserinter = true;
        Engine.ThrowIfErrors();
    }
}

/// <summary>
/// Checks the cell lists of the later pages against the boards they belong to, so that moving a
/// piece in a level without moving the page's cells is noticed. Each row goes the player's way:
/// decoration screen, play button, tutorial, skip.
/// </summary>
public class TutorialPageDataTests
{
    // each page lifts cells that hold what its level teaches
    [Theory]
    [InlineData(13, TutorialType.MISSION_BISCUIT)]
    [InlineData(15, TutorialType.MISSION_BLOCK)]
    [InlineData(18, TutorialType.MISSION_JAM)]
    [InlineData(21, TutorialType.MISSION_CHOCOLATE)]
    [InlineData(23, TutorialType.MISSION_STONE)]
    [InlineData(26, TutorialType.MISSION_BAG)]
    [InlineData(28, TutorialType.MISSION_CANDLE)]
    [InlineData(30, TutorialType.MISSION_WEED)]
    [InlineData(32, TutorialType.MISSION_GLASS)]
    [InlineData(34, TutorialType.MISSION_KEYBOX)]
    [InlineData(36, TutorialType.MISSION_DONUT)]
    [InlineData(38, TutorialType.MISSION_BUNNY)]
    public void PageLiftsTheTaughtCellsOfItsLevelAboveTheOverlay(int level, TutorialType type)
    {
        var w = ShellWorld.Start(ShellWorld.Player(level), tutorials: true);
        w.RunUntilNode(UIAssistant.NODE_DECORATION);
        w.Run(0.5f);
        w.Click("PlayButton");
        w.RunUntilNode(UIAssistant.NODE_TUTORIAL);
        Assert.Equal(type, TutorialPageTab.main!.currentTutorial);
        var cells = TutorialScene.PageCells(type);
        // An empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(cells);
        foreach (var c in cells)
        {
            var slot = Slot.GetSlot(c);
            Assert.True(slot != null, $"({c.x},{c.y}) is not a cell of level {level}");
            // A cell counts as taught if it holds a block, a biscuit or jam, is a sugar drop cell,
            // or carries a piece other than SimpleChip. One listed cell with only a plain piece
            // fails the row.
            bool taught = slot!.block != null || slot.biscuit != null || slot.jam != null || slot.sugarDropSlot
                || (slot.chip != null && slot.chip.chipType != "SimpleChip");
            Assert.True(taught, $"({c.x},{c.y}) of level {level} holds nothing the page teaches");
            Assert.Equal("UI", LayerMask.LayerToName(slot.gameObject.layer));
        }
        // Gives the page time to finish showing, or the skip would be ignored.
        w.Run(0.6f);
        w.Click("Tutorial.Skip");
        World.Step();
        Assert.Equal(UIAssistant.NODE_INGAME, w.Node);
        Engine.ThrowIfErrors();
    }
}
