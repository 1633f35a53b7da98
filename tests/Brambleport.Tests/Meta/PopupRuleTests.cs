/*
 * Starts a shell, brings it to one node and checks what the popup rules make of it: whether the
 * top bar shows, where the back key leads, and whether the flow graph, the Popups rows and the
 * built views agree. Both theories go through At, which settles the world on the node before they
 * assert. The remaining test walks the graph itself and compares it with the rows and views in
 * both directions. UnbuiltViews searches the living objects, so a shell must have been started
 * before it is called.
 */
namespace Brambleport.Tests.Meta;

/// <summary>The shell's rules per node: the top bar, the back key and the dim layer's tap.</summary>
public class PopupRuleTests
{
    /// <summary>
    /// The closing assertion guards the theories: a node that did not open fails here, not later as
    /// a wrong bar or a wrong back target.
    /// </summary>
    static ShellWorld At(bool overBoard, string node)
    {
        ShellWorld w;
        if (overBoard)
        {
            w = ShellWorld.Start();
            w.RunUntilNode(UIAssistant.NODE_INGAME);
        }
        else
        {
            w = ShellWorld.Start(ShellWorld.Player(3));
        }
        w.Run(0.3f);
        // Skipped when the start already landed on the node, so the NODE_INGAME rows test the node
        // as play reached it.
        if (w.Node != node) w.UI.SetActiveNodeByName(node);
        w.Run(0.4f);
        Assert.Equal(node, w.Node);
        return w;
    }

    [Theory]
    [InlineData(false, UIAssistant.NODE_DECORATION, true)]
    [InlineData(false, UIAssistant.SIGNAL_NAME_STORE, true)]
    [InlineData(false, UIAssistant.NODE_SETTINGS, true)]
    [InlineData(false, UIAssistant.NODE_DAILYMISSION, true)]
    [InlineData(false, UIAssistant.NODE_EXIT, true)]
    [InlineData(true, UIAssistant.NODE_INGAME, false)]
    [InlineData(true, UIAssistant.NODE_GOAL, false)]
    [InlineData(true, UIAssistant.NODE_LEVEL_FAIL, true)]
    [InlineData(true, UIAssistant.NODE_LEVEL_RETRY, false)]
    [InlineData(true, UIAssistant.NODE_LEVEL_CLEAR, false)]
    [InlineData(true, UIAssistant.NODE_LEVEL_QUIT, false)]
    [InlineData(true, UIAssistant.SIGNAL_NAME_HEARTPOPUP, true)]
    [InlineData(true, UIAssistant.SIGNAL_NAME_STORE, true)]
    [InlineData(true, UIAssistant.SIGNAL_NAME_STOREBOOSTER, true)]
    [InlineData(true, UIAssistant.NODE_SELECTSLOTTOUSE, false)]
    public void TheTopBarShowsOffTheBoardAndOverItOnlyWithTheWindowsThatSpendOrSell(bool overBoard, string node, bool shows)
    {
        var w = At(overBoard, node);
        Assert.Equal(shows, w.parts.top.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false, UIAssistant.NODE_DECORATION, UIAssistant.NODE_EXIT)]
    [InlineData(false, UIAssistant.SIGNAL_NAME_STORE, UIAssistant.NODE_DECORATION)]
    [InlineData(false, UIAssistant.SIGNAL_NAME_STARPOPUP, UIAssistant.NODE_DECORATION)]
    [InlineData(false, UIAssistant.NODE_SETTINGS, UIAssistant.NODE_DECORATION)]
    [InlineData(false, UIAssistant.SIGNAL_NAME_RANKING, UIAssistant.NODE_DECORATION)]
    [InlineData(true, UIAssistant.NODE_INGAME, UIAssistant.NODE_LEVEL_QUIT)]
    [InlineData(true, UIAssistant.NODE_LEVEL_QUIT, UIAssistant.NODE_INGAME)]
    [InlineData(true, UIAssistant.SIGNAL_NAME_STOREBOOSTER, UIAssistant.NODE_INGAME)]
    [InlineData(true, UIAssistant.NODE_SELECTSLOTTOUSE, UIAssistant.NODE_INGAME)]
    [InlineData(true, UIAssistant.NODE_LEVEL_RETRY, UIAssistant.NODE_LEVEL_RETRY)]
    [InlineData(true, UIAssistant.NODE_LEVEL_CLEAR, UIAssistant.NODE_LEVEL_CLEAR)]
    public void TheBackKeyAsksOnTheScreensClosesThePopupsAndLeavesTheLevelWindowsToThemselves(bool overBoard, string node, string after)
    {
        var w = At(overBoard, node);
        // For LEVEL_RETRY and LEVEL_CLEAR the expected node equals the starting one, so those rows
        // prove that the key changes nothing there.
        w.input.Back();
        World.Steps(2);
        Assert.Equal(after, w.Node);
    }

    [Fact]
    public void EveryNodeOfTheGameHasItsRowAndEveryWindowBuiltIsReachable()
    {
        var w = ShellWorld.Start(ShellWorld.Player(3));
        var graph = w.parts.flow.graph!;
        // Gathers the views of all nodes, for the reverse check of built windows at the end.
        var shown = new HashSet<(string, string)>();
        foreach (var node in graph.Nodes)
        {
            Assert.True(Popups.Find(node.name) != null, "no row for the node " + node.name);
            var row = Popups.Of(node.name);
            bool overDim = node.views.Contains((UIAssistant.CATEGORY_POPUP, UIAssistant.NAME_BACKGROUND));
            // A row's dimmed flag must match whether its node shows the popup background. Screen
            // rows are exempt: one that is not dimmed may still list the background, while a row
            // of another kind would fail.
            Assert.True(row.dimmed == overDim || row.kind == PopupKind.Screen, node.name + ": dim layer and row disagree");
            foreach (var v in node.views) shown.Add(v);
        }
        foreach (var row in Popups.All) Assert.True(graph.GetNode(row.node) != null, "a row without a node: " + row.node);
        var missing = UnbuiltViews(graph);
        Assert.True(missing.Length == 0, string.Join("\n", missing));
        foreach (var key in w.parts.views.Keys)
        {
            // Keys read "category/name", so "Popup/HeartPopup" splits into the pair that shown
            // holds. Views of other categories are not required to have a node.
            var parts = key.Split('/');
            if (parts[0] == UIAssistant.CATEGORY_POPUP) Assert.True(shown.Contains((parts[0], parts[1])), "no node shows the window " + key);
        }

        // a popup opens by its signal, named like its node
        Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, UIAssistant.NODE_SETTINGS);
        World.Step();
        Assert.Equal(UIAssistant.NODE_SETTINGS, w.Node);
    }

    /// <summary>Each view a node of the graph shows that no built object is: a row whose window was never made.</summary>
    public static string[] UnbuiltViews(FlowGraph graph)
    {
        // Passing true includes inactive objects, without which a hidden window would be reported
        // as not built. The pairs compare by value, so the set lookup matches on category and
        // name.
        var built = Component.FindObjectsOfType<UIView>(true).Select(v => (v.viewCategory, v.viewName)).ToHashSet();
        return graph.Nodes.SelectMany(n => n.views.Where(v => !built.Contains(v)).Select(v => $"node \"{n.name}\" shows the view {v.category}/{v.name}, which is not built"))
            .ToArray();
    }
}
