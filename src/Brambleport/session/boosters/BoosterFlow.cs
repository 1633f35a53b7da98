namespace Brambleport;

// The few touches of the screen flow the boosters make, through the shell.
internal static class BoosterFlow
{
    public const string NODE_INGAME = UIAssistant.NODE_INGAME;
    public const string NODE_TUTORIAL = UIAssistant.NODE_TUTORIAL;
    public const string NODE_SELECTSLOTTOUSE = UIAssistant.NODE_SELECTSLOTTOUSE;
    public const string SIGNAL_NAME_SELECTSLOTTOUSE = UIAssistant.SIGNAL_NAME_SELECTSLOTTOUSE;
    public const string SIGNAL_NAME_STOREBOOSTER = UIAssistant.SIGNAL_NAME_STOREBOOSTER;
    public const string SIGNAL_NAME_STORE = UIAssistant.SIGNAL_NAME_STORE;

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
