namespace Brambleport;

// The session's few touches of the screen flow: node changes by name and the touch-to-skip layer.
public partial class SessionAssistant
{
    /// <summary>Shows (true) or hides (false) the touch-to-skip layer of the end-of-level burst; the screens install it.</summary>
    public static Action<bool>? touchToSkipView;

    /// <summary>The last node the session moved the flow to, also when the flow graph lacks that screen.</summary>
    public string? lastNode;

    FlowController? flow;

    FlowController? Flow
    {
        get
        {
            if (flow == null || flow.IsDestroyed)
                flow = UIAssistant.main != null && UIAssistant.main.flow != null ? UIAssistant.main.flow : FindObjectOfType<FlowController>();
            return flow;
        }
    }

    void GoToNode(string node)
    {
        lastNode = node;
        CloseLeaveLevel();
        var f = Flow;
        // Screens not built yet have no node; the change is still recorded above.
        if (f?.graph?.GetNode(node) != null) f.SetActiveNodeByName(node);
    }

    /// <summary>Closes the leave-level question, so it never stays over the window the session opens.</summary>
    void CloseLeaveLevel()
    {
        var f = Flow;
        if (f?.activeNode?.name == UIAssistant.NODE_LEVEL_QUIT) f.GoBack();
    }

    /// <summary>The active node; a board played without a flow graph counts as "InGame".</summary>
    string CurrentNodeName => Flow?.activeNode?.name ?? UIAssistant.NODE_INGAME;

    static void ShowTouchToSkip() => touchToSkipView?.Invoke(true);

    static void HideTouchToSkip() => touchToSkipView?.Invoke(false);
}
