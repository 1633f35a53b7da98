using static Brambleport.UiBuild;

namespace Brambleport;

/// <summary>
/// The tutorial view: a dark overlay that sorts with the board (so lifted cells draw above it), the page
/// description, the skip button and one page per tutorial the shipped levels name.
/// </summary>
public static class TutorialScene
{
    public const string CATEGORY_TUTORIAL = "Tutorial";

    static readonly UiKit Ui = UiKit.Shell;

    /// <summary>Pages as scene data: (tutorial, waits for the swap, hand, cells). The hand shows the swap between the first two cells; a waiting page ends on a swap between any two.</summary>
    static readonly (TutorialType type, bool wait, bool hand, int2[] cells)[] pages =
    {
        // level 1: the red above the blue drops into the row of two reds
        (TutorialType.MATCH_BASIC, true, true, new[] { new int2(4, 5), new int2(4, 4), new int2(3, 4), new int2(5, 4) }),
        // the other levels start on a drawn board, so their pages show the taught thing rather than wait for a set swap
        (TutorialType.MATCH_4LINE, false, false, Array.Empty<int2>()),
        (TutorialType.MATCH_LADYBIRD, false, false, Array.Empty<int2>()),
        (TutorialType.MATCH_CROSS, false, false, Array.Empty<int2>()),
        (TutorialType.MATCH_5RAINBOW, false, false, Array.Empty<int2>()),
        (TutorialType.MATCH_COMBINE, false, false, Array.Empty<int2>()),
        (TutorialType.MISSION_BISCUIT, false, false, Cells((2, 4), (3, 4), (4, 4), (5, 4), (6, 4))),
        (TutorialType.MISSION_BLOCK, false, false, Cells((2, 5), (6, 5), (3, 4), (4, 4), (5, 4), (2, 3), (6, 3))),
        (TutorialType.MISSION_JAM, false, false, Cells((2, 4), (1, 3), (2, 3), (3, 3), (4, 3), (3, 2))),
        (TutorialType.MISSION_CHOCOLATE, false, false, Cells((2, 4), (3, 4), (4, 4), (5, 4), (6, 4))),
        (TutorialType.MISSION_STONE, false, false, Cells((1, 6), (7, 6), (3, 4), (5, 4), (1, 2), (7, 2), (4, 1))),
        (TutorialType.MISSION_BAG, false, false, Cells((0, 4), (2, 4), (4, 4), (6, 4), (8, 4))),
        (TutorialType.MISSION_CANDLE, false, false, Cells((0, 4), (8, 4), (1, 0), (3, 0), (5, 0), (7, 0))),
        (TutorialType.MISSION_WEED, false, false, Cells((2, 4), (6, 4))),
        (TutorialType.MISSION_GLASS, false, false, Cells((3, 5), (4, 5), (5, 5), (3, 4), (5, 4), (3, 3), (4, 3), (5, 3))),
        (TutorialType.MISSION_KEYBOX, false, false, Cells((2, 0), (4, 0), (6, 0))),
        (TutorialType.MISSION_DONUT, false, false, Cells((0, 0), (1, 0), (2, 0), (3, 0), (4, 0), (5, 0), (6, 0), (7, 0), (8, 0))),
        (TutorialType.MISSION_BUNNY, false, false, Cells((1, 6), (7, 6), (3, 4), (5, 4), (1, 2), (7, 2))),
    };

    static int2[] Cells(params (int x, int y)[] cells)
    {
        var list = new int2[cells.Length];
        for (int i = 0; i < cells.Length; i++) list[i] = new int2(cells[i].x, cells[i].y);
        return list;
    }

    /// <summary>The cells each page lifts, for the checks that they fit their levels.</summary>
    public static IReadOnlyList<int2> PageCells(TutorialType type)
    {
        foreach (var p in pages) if (p.type == type) return p.cells;
        return Array.Empty<int2>();
    }

    public static void RegisterTemplates()
    {
        Templates.Register(TutorialPage.TEMPLATE_HAND, static go =>
        {
            Sprite(go, "Booster_finger", UIAssistant.LAYER_TUTORIAL, 20, new Vector2(0.9f, 0.9f));
            // the fingertip rests on the cell's centre
            go.transform.localEulerAngles = new Vector3(0, 0, 20f);
        });
    }

    /// <summary>Builds the view and makes the node "Tutorial" show it over the board screen.</summary>
    public static void Register(GameScene.Parts parts, FlowGraph graph)
    {
        using (Engine.Build())
        {
            var canvasGo = new GameObject("TutorialCanvas");
            var canvas = canvasGo.AddComponent<Canvas>();
            canvas.renderMode = RenderMode.ScreenSpaceCamera;
            canvas.sortingLayerName = UIAssistant.LAYER_UI;
            canvas.sortingOrder = 0;

            var view = GameScene.View(parts, canvasGo.transform, CATEGORY_TUTORIAL, UIAssistant.NAME_TUTORIAL);
            view.showAnimation = ViewAnimation.Fade;
            var go = view.gameObject;

            // the overlay takes no touches: presses must reach the board, whose layer mask does the limiting
            Img(go.transform, "Dim", "White", new Vector2(1400, 2400), Vector2.Zero, Color.FromHex("#120A24").WithAlpha(0.72f)).raycastTarget = false;
            // above the target panel, in the strip the top bar leaves free on the board screen
            var card = Img(go.transform, "Card", "RoundedRect", new Vector2(1040, 140), new Vector2(0, 880), Color.FromHex("#FFF8EC"));
            card.raycastTarget = false;
            var desc = Ui.Txt(go.transform, "Description", "", 40, new Vector2(0, 880), Ui.Ink, 0f);
            desc.size = new Vector2(1000, 130);

            var container = new GameObject("TaskContainer", go.transform);
            foreach (var (type, wait, hand, cells) in pages)
            {
                var pageGo = new GameObject(type.ToString(), container.transform);
                var page = pageGo.AddComponent<TutorialPage>();
                page.waitforuserinter = wait;
                page.tutorialHand = hand;
                page.slotpoint.AddRange(cells);
                pageGo.SetActive(false);
            }

            // under the board, above the booster row
            var skip = SpriteButton(go.transform, "Tutorial.Skip", "ButtonOrange", new Vector2(380, 130), new Vector2(0, -610));
            var skipGo = skip.gameObject;
            var caption = Ui.Txt(skipGo.transform, "Caption", "Skip", 50, new Vector2(0, 6), Color.white, 5f);
            caption.textLabel.outlineColor = Color.FromHex("#A65A00");

            var tab = go.AddComponent<TutorialPageTab>();
            TutorialPageTab.Install(tab);
            tab.TaskContainer = container;
            tab.tutorialDesc = desc;
            tab.skipCaption = caption;
            skip.onClick.AddListener(tab.OnClickSkip);
            view.OnShow.AddListener(tab.OnShow);
            view.OnShowFinished.AddListener(tab.OnShowFinish);
            view.OnHide.AddListener(tab.OnHide);

            // the outer page set of the boosters chosen before a level: no page is ever current
            var outer = new GameObject("TutorialPageOuterTab", canvasGo.transform);
            outer.AddComponent<TutorialPageOuterTab>();
        }
        graph.AddScreen(UIAssistant.NODE_TUTORIAL, (UIAssistant.CATEGORY_INGAME, UIAssistant.NAME_INGAME), (CATEGORY_TUTORIAL, UIAssistant.NAME_TUTORIAL));
    }

}
