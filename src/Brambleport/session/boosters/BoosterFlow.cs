namespace Brambleport;

// The few touches of the screen flow the boosters make, through the shell.
internal static class BoosterFlow
{
    static UIAssistant? Shell => UIAssistant.main != null && !UIAssistant.main.IsDestroyed && UIAssistant.main.flow?.activeNode != null ? UIAssistant.main : null;

    /// <summary>The active node; null when there are no screens (a board played on its own).</summary>
    public static string? CurrentNode => Shell?.GetCurrentNodeName();

    public static void SetNode(string node)
    {
        var shell = Shell;
        if (shell != null && shell.flow?.graph?.GetNode(node) != null) shell.SetActiveNodeByName(node);
    }

    public static void GoBack() => Shell?.GoBack(false);

    public static void Show(string popup) => Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, popup);
}
