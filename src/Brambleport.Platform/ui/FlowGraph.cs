namespace Brambleport.Platform;

/// <summary>A screen or popup of the flow graph and the views it shows.</summary>
public sealed class FlowNode
{
    internal FlowNode(string name, bool isPopup, (string category, string name)[] views) { this.name = name; this.isPopup = isPopup; this.views = views; }
    public readonly string name;
    /// <summary>A popup shows over the node under it; a screen hides every view it does not list.</summary>
    public readonly bool isPopup;
    public readonly (string category, string name)[] views;
    public override string ToString() => name;
}

/// <summary>The scene data's graph: nodes by name, and the signals that open them.</summary>
public sealed class FlowGraph
{
    readonly Dictionary<string, FlowNode> nodes = new(StringComparer.Ordinal);
    internal readonly List<(string category, string name, string node)> routes = new();
    public string startNode = "";

    public FlowGraph AddScreen(string name, params (string category, string name)[] views) => AddNode(new FlowNode(name, false, views));
    public FlowGraph AddPopup(string name, params (string category, string name)[] views) => AddNode(new FlowNode(name, true, views));

    FlowGraph AddNode(FlowNode n)
    {
        if (string.IsNullOrEmpty(n.name)) throw new ArgumentException("A flow node needs a name");
        nodes[n.name] = n;
        return this;
    }

    /// <summary>The signal (category, name) makes the node active.</summary>
    public FlowGraph Route(string signalCategory, string signalName, string nodeName)
    {
        routes.Add((signalCategory, signalName, nodeName));
        return this;
    }

    public FlowNode? GetNode(string name) => name != null && nodes.TryGetValue(name, out var n) ? n : null;
    public IEnumerable<FlowNode> Nodes => nodes.Values;
}

/// <summary>
/// Holds the flow graph's state: the active node, the nodes it came from (the back steps), and
/// shows and hides the nodes' views on each change.
/// </summary>
public class FlowController : Component
{
    const int MaxHistory = 32;
    FlowGraph? flowGraph;
    readonly List<FlowNode> history = new();
    readonly List<(string, string)> shownByFlow = new();
    readonly List<(SignalReceiver receiver, SignalStream stream)> connections = new();

    public readonly UIEvent<FlowNode> onActiveNodeChanged = new();

    public FlowNode? activeNode { get; private set; }
    /// <summary>The node a back step returns to (the screen under a popup), or null.</summary>
    public FlowNode? previousActiveNode => history.Count > 0 ? history[^1] : null;

    public FlowGraph? graph
    {
        get => flowGraph;
        set
        {
            Disconnect();
            flowGraph = value;
            if (isActiveAndEnabled) Connect();
        }
    }

    protected override void OnEnable() => Connect();
    protected override void OnDisable() => Disconnect();

    protected override void Start()
    {
        if (activeNode == null && flowGraph != null && flowGraph.startNode.Length > 0) SetActiveNodeByName(flowGraph.startNode);
    }

    void Connect()
    {
        if (flowGraph == null || connections.Count > 0) return;
        foreach (var (category, name, node) in flowGraph.routes)
        {
            string target = node;
            var stream = SignalStream.Get(category, name);
            var r = new SignalReceiver(_ => SetActiveNodeByName(target)).ConnectTo(stream);
            connections.Add((r, stream));
        }
    }

    void Disconnect()
    {
        foreach (var (r, s) in connections) r.DisconnectFrom(s);
        connections.Clear();
    }

    /// <summary>Makes the named node active; false (and no change) for a name the graph does not hold.</summary>
    public bool SetActiveNodeByName(string nodeName)
    {
        var node = flowGraph?.GetNode(nodeName);
        if (node == null)
        {
            Engine.ReportError(new ArgumentException($"Flow graph has no node '{nodeName}'"));
            return false;
        }
        if (node == activeNode) return true;
        if (activeNode != null)
        {
            history.Add(activeNode);
            if (history.Count > MaxHistory) history.RemoveAt(0);
        }
        Enter(node);
        return true;
    }

    /// <summary>The back step: the previously active node becomes active again. False when there is none.</summary>
    public bool GoBack()
    {
        if (history.Count == 0) return false;
        var node = history[^1];
        history.RemoveAt(history.Count - 1);
        Enter(node);
        // the node's own views stayed shown under the one that closed: they are on top again
        foreach (var (category, name) in node.views)
            foreach (var v in UIView.GetViews(category, name))
                if (v.IsVisible) v.OnShownAgain.Invoke();
        return true;
    }

    void Enter(FlowNode node)
    {
        activeNode = node;
        // what stays on screen: this node's views and, under a popup, the nodes below down to the first screen
        var keep = new List<(string, string)>(node.views);
        if (node.isPopup)
        {
            for (int i = history.Count - 1; i >= 0; i--)
            {
                keep.AddRange(history[i].views);
                if (!history[i].isPopup) break;
            }
        }
        for (int i = shownByFlow.Count - 1; i >= 0; i--)
        {
            var v = shownByFlow[i];
            if (keep.Contains(v)) continue;
            shownByFlow.RemoveAt(i);
            UIView.HideView(v.Item1, v.Item2);
        }
        foreach (var v in keep)
        {
            if (!shownByFlow.Contains(v)) shownByFlow.Add(v);
            UIView.ShowView(v.Item1, v.Item2);
        }
        onActiveNodeChanged.Invoke(node);
    }
}
