namespace Brambleport;

// The few touches of the screen flow the boosters make, by node and signal name.
internal static class BoosterFlow
{
    public const string NODE_INGAME = "InGame";
    public const string NODE_TUTORIAL = "Tutorial";
    public const string NODE_SELECTSLOTTOUSE = "SelectSlotToUse";
    public const string SIGNAL_CATEGORY_SHOW = "Show";
    public const string SIGNAL_NAME_SELECTSLOTTOUSE = "SelectSlotToUse";
    public const string SIGNAL_NAME_STOREBOOSTER = "StoreBooster";
    public const string SIGNAL_NAME_STORE = "Store";

    static FlowController? Flow => UIAssistant.main != null && !UIAssistant.main.IsDestroyed ? UIAssistant.main.flow : null;

    /// <summary>The active node; null when there is no flow (a board played on its own).</summary>
    public static string? CurrentNode => Flow?.activeNode?.name;

    public static void SetNode(string node)
    {
        var f = Flow;
        if (f?.graph?.GetNode(node) != null) f.SetActiveNodeByName(node);
    }

    public static void GoBack() => Flow?.GoBack();

    public static void Show(string popup) => Signals.Send(SIGNAL_CATEGORY_SHOW, popup);
}
