namespace Brambleport;

/// <summary>A part of the shell that follows the active node of the flow controller beside it.</summary>
public abstract class FlowNodeFollower : Component
{
    FlowController? flow;

    protected override void Start()
    {
        flow = GetComponent<FlowController>();
        flow?.onActiveNodeChanged.AddListener(OnNode);
        if (flow?.activeNode != null) OnNode(flow.activeNode);
    }

    protected override void OnDestroy() => flow?.onActiveNodeChanged.RemoveListener(OnNode);

    protected abstract void OnNode(FlowNode node);
}

/// <summary>Hides the top bar while the board is played; the windows over the board show it again.</summary>
public sealed class TopBarSwitch : FlowNodeFollower
{
    public GameObject? bar;

    protected override void OnNode(FlowNode node)
    {
        bar?.SetActive(Shows(node.name, UIAssistant.main != null && UIAssistant.main.IsInGame));
    }

    /// <summary>The bar is off on the board; over it, only the windows that spend or sell show it.</summary>
    public static bool Shows(string node, bool overBoard) => Popups.Of(node).topBar switch
    {
        TopBar.Shown => true,
        TopBar.Hidden => false,
        _ => !overBoard,
    };
}

/// <summary>Shows <see cref="other"/> exactly while this object is off (the "Full" text beside the heart timer).</summary>
public sealed class ShowOtherWhenOff : Component
{
    public GameObject? other;
    protected override void OnEnable() => other?.SetActive(false);
    protected override void OnDisable() => other?.SetActive(true);
}
